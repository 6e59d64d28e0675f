using Deadwave.Engine;

namespace Deadwave.Desktop;

/// <summary>Turns its object steadily (degrees per second about each axis) and optionally bobs it up and down.</summary>
public sealed class SampleSpinner : Behaviour
{
    public Vector3 DegreesPerSecond = new(0f, 45f, 0f);
    public float BobHeight;
    public float BobSpeed = 1f;

    private Vector3 home;

    protected override void Start() => home = Transform.LocalPosition;

    protected override void Update()
    {
        Transform.Rotate(DegreesPerSecond * Time.DeltaTime);
        if (BobHeight != 0f) Transform.LocalPosition = home + new Vector3(0f, MathF.Sin(Time.time * BobSpeed) * BobHeight, 0f);
    }
}
