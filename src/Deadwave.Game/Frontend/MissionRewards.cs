namespace Deadwave.Game;

/// <summary>
/// Fills the menu's reward lists (<see cref="UIManager.Grenadetext"/>, <see cref="UIManager.Cashtext"/>, indexed by
/// level) from the level scenes themselves (<see cref="MissionCatalog"/>), so the labels always show what a level
/// really gives: its grenades and the coins all its zombies pay. Sits before the <see cref="UIManager"/> on its
/// object, so the lists are ready when the menu first shows a level.
/// </summary>
public sealed class MissionRewards : Behaviour
{
    protected override void Awake()
    {
        if (GetComponent<UIManager>() is not UIManager ui)
        {
            Log.Error("MissionRewards needs a UIManager on its object.", this);
            return;
        }
        IReadOnlyDictionary<int, MissionLevel> levels = MissionCatalog.Levels;
        int last = levels.Count == 0 ? 0 : levels.Keys.Max();
        ui.Grenadetext = [];
        ui.Cashtext = [];
        for (int level = 0; level <= last; level++)
        {
            MissionLevel? m = MissionCatalog.Find(level);
            ui.Grenadetext.Add(m is MissionLevel g ? g.Grenades.ToString(System.Globalization.CultureInfo.InvariantCulture) : "");
            ui.Cashtext.Add(m?.Cash ?? 0);
        }
    }
}
