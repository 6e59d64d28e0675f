namespace Deadwave.Game;

/// <summary>The game service's own screens that a caller can ask for.</summary>
public enum GameServiceView
{
    Achievements,
    Leaderboards,

    /// <summary>The first sign-in on this machine: the player types a profile name.</summary>
    SignIn,
}
