namespace Deadwave.Game;

/// <summary>How the game service presents an achievement: its identifier, name and what earns it.</summary>
public sealed record AchievementInfo(string Id, string Name, string Description)
{
    /// <summary>Every achievement of the game, in the order the service lists them.</summary>
    public static IReadOnlyList<AchievementInfo> All { get; } =
    [
        new(GPGSIds.achievement_beginner, "Beginner", "Complete mission level 4."),
        new(GPGSIds.achievement_expert_hunter, "Expert Hunter", "Complete mission level 8."),
        new(GPGSIds.achievement_expert_shooter, "Expert Shooter", "Complete mission level 12."),
        new(GPGSIds.achievement_pro_zombie_enemy, "Pro Zombie Enemy", "Complete mission level 14."),
        new(GPGSIds.achievement_shooter_hunter, "Shooter Hunter", "Complete mission level 16."),
        new(GPGSIds.achievement_shooter_zombie, "Shooter Zombie", "Complete mission level 18."),
        new(GPGSIds.achievement_zombie_destroyer, "Zombie Destroyer", "Complete mission level 20."),
        new(GPGSIds.achievement_zombie_hunter, "Zombie Hunter", "Complete mission level 25."),
        new(GPGSIds.achievement_zombie_killer, "Zombie Killer", "Buy the rail gun or the shotgun."),
        new(GPGSIds.achievement_zombie_hunter_pro, "Zombie Hunter Pro", "Buy the AK47."),
    ];

    /// <summary>The string-table key of what earns the achievement, in the player's language: "About" and its name without spaces.</summary>
    public string DescriptionKey => "About" + Name.Replace(" ", "", StringComparison.Ordinal);
}
