/*
 * Holds the fixed text keys that tie an achievement's entry in AchievementInfo.All to its record;
 * being compile-time constants, their values are copied into assemblies that use them, so those
 * need rebuilding after a change.
 */
namespace Deadwave.Game;

/// <summary>The game service's identifiers of this game: one per achievement and the career leaderboard.</summary>
public static class GPGSIds
{
    public const string achievement_beginner = "CgkI-deadwave-0001";
    public const string achievement_expert_hunter = "CgkI-deadwave-0002";
    public const string achievement_expert_shooter = "CgkI-deadwave-0003";
    public const string achievement_pro_zombie_enemy = "CgkI-deadwave-0004";
    public const string achievement_shooter_hunter = "CgkI-deadwave-0005";
    public const string achievement_shooter_zombie = "CgkI-deadwave-0006";
    public const string achievement_zombie_destroyer = "CgkI-deadwave-0007";
    public const string achievement_zombie_hunter = "CgkI-deadwave-0008";
    /// <summary>
    /// From here the two achievements are described as earned by buying weapons, not by completing
    /// a mission level.
    /// </summary>
    public const string achievement_zombie_killer = "CgkI-deadwave-0009";
    public const string achievement_zombie_hunter_pro = "CgkI-deadwave-0010";
    /// <summary>
    /// Names a score board, so it has no entry in AchievementInfo.All.
    /// </summary>
    public const string leaderboard_career = "CgkI-deadwave-0011";
}
