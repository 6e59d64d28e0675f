namespace Deadwave.Game;

/// <summary>An achievement as the game service keeps it: its identifier, progress (100 = unlocked) and when it was reported.</summary>
public sealed record AchievementRecord(string Id, double Progress, string ReportedAt)
{
    public bool Unlocked => Progress >= 100.0;
}
