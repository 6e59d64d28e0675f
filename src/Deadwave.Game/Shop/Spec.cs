namespace Deadwave.Game;

/// <summary>The ratings of one gun of the carousel: its name, the power bar's fill (0 to 1) and four ratings in percent.</summary>
public sealed class Spec
{
    public string Name = "";
    public float Fill;
    public float Power;
    public float Range;
    public float Magazine;
    public float Reload;
}
