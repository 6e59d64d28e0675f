/*
 * Builds a cross-shaped texture once in Awake, then OnGUI draws the text at the top left and the
 * cross, spinning with the clock, at the top right.
 */
using Deadwave.Engine;

namespace Deadwave.Desktop;

/// <summary>Draws a line of text and a turning marker through the immediate-mode GUI, top left of the window.</summary>
public sealed class SampleGuiLabel : Behaviour
{
    public string Text = "Deadwave render sample";
    public Color Color = new(1f, 0.85f, 0.2f);
    public float FontSize = 26f;
    public float MarkerDegreesPerSecond = 90f;

    [Transient] public Texture? Marker;

    protected override void Awake() =>
        Marker = Texture.Generate("Marker", 16, 16, (u, v) => MathF.Abs(u - 0.5f) < 0.12f || MathF.Abs(v - 0.5f) < 0.12f ? Color.White : Color.Clear);

    protected override void OnGUI()
    {
        Gui.FontSize = FontSize;
        Gui.Color = Color;
        Gui.Label(new Rect(24f, 20f, 600f, 40f), Text);
        // Resets the text's colour so that it does not tint the marker.
        Gui.Color = Color.White;
        var marker = new Rect(Screen.Width - 64f, 24f, 32f, 32f);
        // Comes after the label so that only the marker turns; 90 degrees per second is one turn
        // in 4 seconds.
        Gui.RotateAroundPivot(Time.time * MarkerDegreesPerSecond, marker.Center);
        Gui.DrawTexture(marker, Marker);
    }
}
