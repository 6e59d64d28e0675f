using System.Globalization;

namespace Deadwave.Game;

/// <summary>The level-info panel's heading: the chosen level's number, and where it is played and what it asks.</summary>
public sealed class LevelInfoLabels : Behaviour
{
    public Text? title;
    public Text? details;

    protected override void OnEnable()
    {
        int level = ProgressStore.Level.Get(1);
        if (title.Exists()) title.Content = "LEVEL " + level.ToString(CultureInfo.InvariantCulture);
        if (!details.Exists()) return;
        details.Content = MissionCatalog.Find(level) is MissionLevel m
            ? $"{m.Scene} · kill {m.Target.ToString(CultureInfo.InvariantCulture)} zombies"
            : "Coming soon";
    }
}
