using System.Globalization;

namespace Deadwave.Game;

/// <summary>
/// A plain menu that gets the player into a level: mode buttons and level buttons. A mode button stores its own
/// object name as "Mode" ("Mission" opens the level buttons, "Survival" loads the arena at once); a level button
/// stores "level" and loads the arena. Levels open up to one past "UnlockLevels" (the others are shown but
/// cannot be pressed). Coming back from a level's "Next" ("LevelSelection" = "Shown") opens on the level buttons
/// and deletes the key. Escape on the level buttons goes back to the modes.
/// </summary>
public sealed class QuickMenu : Behaviour
{
    /// <summary>The scene that holds the mission levels and the Survival content.</summary>
    public string arenaScene = "Outskirts";

    public SceneObject? modePanel;
    public SceneObject? levelPanel;

    /// <summary>The level buttons, level 1 first.</summary>
    public Button?[] levelButtons = [];

    /// <summary>Shows the player's cash.</summary>
    public Text? cashText;

    protected override void Start()
    {
        if (cashText.Exists()) cashText.Content = ProgressStore.TotalCash.Get().ToString("N0", CultureInfo.InvariantCulture);
        int open = ProgressStore.UnlockLevels.Get() + 1;
        bool allOpen = ProgressStore.LevelUnlock.IsPresent;
        for (int i = 0; i < levelButtons.Length; i++)
            if (levelButtons[i].Exists()) levelButtons[i]!.Interactable = allOpen || i < open;
        bool toLevels = ProgressStore.LevelSelection.Is(ProgressStore.Shown);
        if (toLevels) ProgressStore.LevelSelection.Delete();
        ShowPanel(toLevels);
    }

    protected override void Update()
    {
        if (TouchInput.GetKeyDown(KeyCode.Escape) && levelPanel.Exists() && levelPanel.ActiveSelf) Back();
    }

    /// <summary>A mode button: stores the pressed button's name as the mode.</summary>
    public void ChooseMode()
    {
        SceneObject? pressed = EventSystem.Current?.SelectedObject;
        if (pressed == null)
        {
            Log.Warning("QuickMenu: no pressed button to take the mode name from.", this);
            return;
        }
        ProgressStore.Mode.Set(pressed.Name);
        switch (ProgressStore.ModeOf(pressed.Name))
        {
            case GameMode.Mission:
                ShowPanel(true);
                break;
            case GameMode.Survival:
                SceneManager.LoadScene(arenaScene);
                break;
            default:
                Log.Warning($"QuickMenu: the button \"{pressed.Name}\" names no mode (Mission or Survival).", this);
                break;
        }
    }

    /// <summary>A level button: stores the level and loads the arena.</summary>
    public void ChooseLevel(int level)
    {
        ProgressStore.Level.Set(level);
        SceneManager.LoadScene(arenaScene);
    }

    /// <summary>Back from the level buttons to the modes.</summary>
    public void Back() => ShowPanel(false);

    public void Quit() => App.Quit();

    private void ShowPanel(bool levels)
    {
        if (modePanel.Exists()) modePanel.SetActive(!levels);
        if (levelPanel.Exists()) levelPanel.SetActive(levels);
    }
}
