namespace Deadwave.Game;

/// <summary>Which way a touch button's press drives its axis.</summary>
public enum AxisSide
{
    Positive,
    Negative,
}
