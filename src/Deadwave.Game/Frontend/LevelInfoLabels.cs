using System.Globalization;

namespace Deadwave.Game;

/// <summary>The level-info panel's heading: the chosen level's number, and where it is played, what it asks, and the difficulty's factors.</summary>
public sealed class LevelInfoLabels : Behaviour
{
    public Text? title;
    public Text? details;

    /// <summary>The difficulty chosen in the Options screen and what it does to the zombies.</summary>
    public Text? difficulty;

    protected override void OnEnable()
    {
        int level = ProgressStore.Level.Get(1);
        if (difficulty.Exists()) difficulty.Content = DifficultyFactors.Described();
        if (title.Exists()) title.Content = Localisation.Format("LevelTitle", level);
        if (!details.Exists()) return;
        details.Content = MissionCatalog.Find(level) is MissionLevel m
            ? Localisation.Format("LevelGoal", Localisation.GetString(ArenaKey(m.Scene)), m.Target)
            : Localisation.GetString("ComingSoonLine");
    }

    /// <summary>The string-table key of an arena's name in a sentence: "Arena" and its scene's name ("ArenaOutskirts").</summary>
    public static string ArenaKey(string scene) => "Arena" + scene.Replace(" ", "", StringComparison.Ordinal);
}
