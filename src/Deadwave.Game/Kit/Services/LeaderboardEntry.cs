namespace Deadwave.Game;

/// <summary>One row of a leaderboard: a profile's name, its best score and when that was posted.</summary>
public sealed record LeaderboardEntry(string Player, long Score, string PostedAt);
