namespace Deadwave.Game;

/// <summary>Switches a location on and off every <see cref="ToggleTimer"/> seconds.</summary>
public sealed class ToggleLocationMarker : Behaviour
{
    [Transient] public float time;
    public float ToggleTimer = 2.5f;
    public Location? LocationScript;

    protected override void Update()
    {
        time += Time.DeltaTime;
        if (!(ToggleTimer < time)) return;
        if (LocationScript.Exists()) LocationScript.Enabled = !LocationScript.Enabled;
        time = 0f;
    }
}
