namespace Deadwave.Game;

/// <summary>
/// Keeps the level buttons of levels that no scene of the build list carries locked, with their "Coming soon"
/// face shown, whatever the player has unlocked, so no button loads a missing scene. A level opens by itself as
/// soon as a scene that carries it joins the build list; <see cref="lockLevelsWithoutScene"/> = false turns the
/// rule off altogether.
/// </summary>
public sealed class LevelAvailability : Behaviour
{
    public bool lockLevelsWithoutScene = true;

    /// <summary>The level buttons, level 1 first.</summary>
    public List<Button?> levelButtons = [];

    /// <summary>Per level, what the button shows while its level has no scene.</summary>
    public List<SceneObject?> comingSoon = [];

    protected override void Awake() => Apply();

    protected override void Update() => Apply();

    /// <summary>Whether a level's button must stay locked because no scene carries the level.</summary>
    public bool IsComingSoon(int level) => lockLevelsWithoutScene && MissionCatalog.Find(level) == null;

    private void Apply()
    {
        for (int i = 0; i < levelButtons.Count; i++)
        {
            bool soon = IsComingSoon(i + 1);
            if (soon && levelButtons[i].Exists()) levelButtons[i]!.Interactable = false;
            if (i < comingSoon.Count && comingSoon[i].Exists() && comingSoon[i]!.ActiveSelf != soon) comingSoon[i]!.SetActive(soon);
        }
    }
}
