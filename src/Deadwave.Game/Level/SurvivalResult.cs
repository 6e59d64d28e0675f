using System.Globalization;

namespace Deadwave.Game;

/// <summary>
/// The figures of a Survival run on the level-failed panel: the time survived, the kills and the best run so
/// far (kept in the progress store; more kills make a better run, the longer time breaks a tie). The game
/// manager hands it the run when the player dies in Survival. The figures take the row under the coins, and the
/// restart button moves down into the place of the skip-level button, which Survival does not offer.
/// </summary>
public sealed class SurvivalResult : Behaviour
{
    /// <summary>The row of figures, hidden until a Survival run ends.</summary>
    public SceneObject? figures;

    public Text? timeText;
    public Text? killsText;
    public Text? bestText;

    /// <summary>The best column's label, and the one shown instead when this run is the new best.</summary>
    public SceneObject? bestLabel;
    public SceneObject? newBestLabel;

    /// <summary>The restart button and where it stands in Survival.</summary>
    public RectTransform? restartButton;
    public Vector2 restartPosition;

    /// <summary>Records the run (kills, game seconds survived) and fills in the figures.</summary>
    public void ShowRun(int kills, float seconds)
    {
        int whole = Math.Max(0, (int)seconds);
        bool newBest = ProgressStore.RecordSurvivalRun(kills, whole);
        SetText(timeText, Clock(whole));
        SetText(killsText, kills.ToString(CultureInfo.InvariantCulture));
        SetText(bestText, Localisation.Format("BestIn", ProgressStore.SurvivalBest.Get(), Clock(ProgressStore.SurvivalBestTime.Get())));
        Show(bestLabel, !newBest);
        Show(newBestLabel, newBest);
        Show(figures, true);
        if (restartButton.Exists()) restartButton.AnchoredPosition = restartPosition;
    }

    /// <summary>Seconds as m:ss, or h:mm:ss from an hour on.</summary>
    public static string Clock(int seconds)
    {
        var t = TimeSpan.FromSeconds(seconds);
        return t.TotalHours >= 1
            ? string.Create(CultureInfo.InvariantCulture, $"{(int)t.TotalHours}:{t.Minutes:00}:{t.Seconds:00}")
            : string.Create(CultureInfo.InvariantCulture, $"{t.Minutes}:{t.Seconds:00}");
    }

    private static void SetText(Text? text, string value)
    {
        if (text.Exists()) text.Content = value;
    }

    private static void Show(SceneObject? obj, bool active)
    {
        if (obj.Exists()) obj.SetActive(active);
    }
}
