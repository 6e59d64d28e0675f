using System.Globalization;

namespace Deadwave.Game;

/// <summary>
/// A plain menu that gets the player into a level: mode buttons and level buttons. A mode button stores its own
/// object name as "Mode" ("Mission" opens the level buttons, "Survival" loads the arena at once); a level button
/// stores "level" and loads the arena. Levels open up to one past "UnlockLevels" (the others are shown but
/// cannot be pressed). Coming back from a level's "Next" ("LevelSelection" = "Shown") opens on the level buttons
/// and deletes the key. Escape on the level buttons goes back to the modes; the hint line says what the keys do
/// on the panel shown. Choosing a level (or Survival) shows the loading panel, which is drawn before the arena's
/// load holds the screen; from then on the menu takes no more keys.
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

    /// <summary>The hint line at the bottom, and its text on the mode buttons and on the level buttons.</summary>
    public Text? hintText;
    public string modesHint = "";
    public string levelsHint = "";

    /// <summary>Shown from the moment a level is chosen until the arena replaces the menu.</summary>
    public SceneObject? loadingPanel;

    /// <summary>The arena's load has been asked for.</summary>
    [Transient] public bool Loading { get; private set; }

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
        if (!Loading && TouchInput.GetKeyDown(KeyCode.Escape) && levelPanel.Exists() && levelPanel.ActiveSelf) Back();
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
                LoadArena();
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
        LoadArena();
    }

    /// <summary>Back from the level buttons to the modes.</summary>
    public void Back() => ShowPanel(false);

    public void Quit() => App.Quit();

    private void ShowPanel(bool levels)
    {
        if (modePanel.Exists()) modePanel.SetActive(!levels);
        if (levelPanel.Exists()) levelPanel.SetActive(levels);
        if (hintText.Exists()) hintText.Content = levels ? levelsHint : modesHint;
    }

    // The loading panel replaces the menu in this frame, which is drawn before the load: the load itself is
    // applied at the end of the next frame and holds the screen until the arena is built.
    private void LoadArena()
    {
        if (Loading) return;
        Loading = true;
        if (modePanel.Exists()) modePanel.SetActive(false);
        if (levelPanel.Exists()) levelPanel.SetActive(false);
        if (hintText.Exists()) hintText.SceneObject.SetActive(false);
        if (loadingPanel.Exists()) loadingPanel.SetActive(true);
        SceneManager.LoadSceneAsync(arenaScene);
    }
}
