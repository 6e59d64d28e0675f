namespace Deadwave.Game;

/// <summary>
/// The first-level tutorial overlay: two steps, each acknowledged once for good in the progress store.
/// Once step 2 is done the overlay never shows again. While any of its hints is on screen the level's waves
/// hold back (see <see cref="IsShown"/>), so a new player is not bitten while reading.
/// </summary>
public sealed class GamePlayTutorial : Behaviour
{
    public SceneObject?[] BlackPanels = [];
    public SceneObject?[] Arrows = [];

    private bool started;

    /// <summary>
    /// Whether any hint or arrow of the overlay is on screen. Before its first frame an overlay whose second
    /// step was done in an earlier level counts as closed already, since it hides itself then.
    /// </summary>
    public bool IsShown =>
        (started || !ProgressStore.NextLevel2.Is(ProgressStore.Click))
        && BlackPanels.Concat(Arrows).Any(o => o.Exists() && o.ActiveInHierarchy);

    protected override void Start()
    {
        started = true;
        if (!ProgressStore.NextLevel2.Is(ProgressStore.Click)) return;
        foreach (SceneObject? panel in BlackPanels) Hide(panel);
        foreach (SceneObject? arrow in Arrows) Hide(arrow);
        if (GameManager.instance is { } manager)
        {
            if (manager.SkipLevel.Length > 1) Hide(manager.SkipLevel[1]);
            if (manager.SkipLevel.Length > 2) Hide(manager.SkipLevel[2]);
        }
    }

    /// <summary>The tutorial's buttons call this with "next1" or "next2".</summary>
    public void CheckButton(string name)
    {
        if (name == "next1" && !ProgressStore.NextLevel1.IsPresent)
        {
            ProgressStore.NextLevel1.Set(ProgressStore.Click);
            HideStep(0, 1);
        }
        if (name == "next2" && !ProgressStore.NextLevel2.IsPresent)
        {
            ProgressStore.NextLevel2.Set(ProgressStore.Click);
            HideStep(2, 3);
        }
    }

    private void HideStep(int first, int second)
    {
        foreach (int i in (int[])[first, second])
        {
            if (i < BlackPanels.Length) Hide(BlackPanels[i]);
            if (i < Arrows.Length) Hide(Arrows[i]);
        }
    }

    private static void Hide(SceneObject? obj)
    {
        if (obj.Exists()) obj.SetActive(false);
    }
}
