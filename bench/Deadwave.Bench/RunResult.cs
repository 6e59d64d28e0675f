namespace Deadwave.Bench;

/// <summary>How one seeded balance run of a mission level went.</summary>
/// <param name="Level">The mission level.</param>
/// <param name="Seed">The run's seed (the game's random source and the player's).</param>
/// <param name="Gun">The gun the player started with.</param>
/// <param name="Won">The kill target was reached before the player died.</param>
/// <param name="TimedOut">Neither win nor death within the time limit (counted as a loss).</param>
/// <param name="Seconds">Real seconds of play from the level's first frame to the win, the death or the time limit.</param>
/// <param name="Kills">Zombies killed.</param>
/// <param name="Target">The level's kill target.</param>
/// <param name="LowestHealth">The player's lowest health (0 for a death).</param>
/// <param name="GrenadesThrown">Grenades the player threw.</param>
/// <param name="ShotsFired">Rounds the player fired.</param>
/// <param name="ShotsOnTarget">Of them, those fired with the view's centre on a zombie.</param>
/// <param name="TutorialClosedAt">Seconds into the level at which the tutorial's last hint was closed (first level only).</param>
/// <param name="FirstZombieAt">Seconds into the level at which the first zombie appeared.</param>
/// <param name="OpeningSides">Compass sides (of N, E, S, W seen from the player's start) the first two waves came from.</param>
/// <param name="Errors">Errors the game logged during the run.</param>
/// <param name="DamageBy">Damage the player took, by the kind of zombie that dealt it.</param>
/// <param name="Note">For a run that timed out: where the player and the zombies left stood.</param>
internal sealed record RunResult(
    int Level, int Seed, string Gun, bool Won, bool TimedOut, float Seconds, int Kills, int Target, float LowestHealth,
    int GrenadesThrown, int ShotsFired, int ShotsOnTarget, float? TutorialClosedAt, float? FirstZombieAt, string OpeningSides, int Errors, Dictionary<string, float> DamageBy, string Note);
