namespace Deadwave.Engine.Tests;

/// <summary>A component with every kind of reference a scene file can set.</summary>
public sealed class Turret : Behaviour
{
    public float range = 10f;
    public FireMode type;
    public Transform? muzzle;
    public SceneObject? target;
    public CallCounter? counter;
    public SceneObject? shell;
    public CallCounter? shellCounter;
    public TestShape? model;
    public List<Waypoint> route = [];
    public Transform[] guards = [];
    public GridCell cell;
    public SceneEvent onFire = new();

    public void Fire() => onFire.Invoke();
}
