namespace Deadwave.Game;

/// <summary>Sets the game back to normal speed when the menu starts (a level may have left it paused).</summary>
public sealed class InitializeAds : Behaviour
{
    protected override void Start() => Time.TimeScale = 1f;
}
