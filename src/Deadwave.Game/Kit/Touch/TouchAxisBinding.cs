namespace Deadwave.Game;

/// <summary>One axis a touch button drives while pressed: +1 on the positive side, −1 on the negative side.</summary>
public sealed class TouchAxisBinding
{
    /// <summary>The axis name ("Horizontal", "Grenade", ...), as <see cref="TouchInput.GetAxis"/> asks for it.</summary>
    public string axis = "";

    public AxisSide side = AxisSide.Positive;

    /// <summary>The value this binding adds to its axis while the button is pressed.</summary>
    public float Value => side == AxisSide.Negative ? -1f : 1f;
}
