using System.Globalization;

namespace Deadwave.Game;

/// <summary>
/// Writes the frame rate, averaged over <see cref="updateInterval"/>, into a location's first text and colours
/// the text widget on its own object by it (red below 10, yellow below 30, green otherwise).
/// </summary>
public sealed class MarkerFPS : Behaviour
{
    public float updateInterval = 0.5f;
    [Transient] public float accum;
    [Transient] public int frames;
    [Transient] public float timeleft;
    public Location? LocationScript;

    protected override void Start() => timeleft = updateInterval;

    protected override void Update()
    {
        timeleft -= Time.DeltaTime;
        if (Time.DeltaTime > 0f) accum += Time.TimeScale / Time.DeltaTime;
        frames += 1;
        if (timeleft > 0f) return;
        float fps = accum / frames;
        if (LocationScript.Exists()) LocationScript.Display_1_Text = string.Format(CultureInfo.InvariantCulture, "{0:F2} FPS", fps);
        if (GetComponent<Text>() is { } text)
            text.Color = fps < 10f ? Color.Red : fps < 30f ? Color.Yellow : Color.Green;
        accum = 0f;
        frames = 0;
        timeleft = updateInterval;
    }
}
