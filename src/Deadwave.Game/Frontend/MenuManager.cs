using System.Globalization;

namespace Deadwave.Game;

/// <summary>
/// Numbered menu panels with a back counter, the level buttons' locks, and the second way into a level: a level
/// button named after its level number opens the level-info panel, whose start button loads the scene that
/// carries the level.
/// <para>
/// The back key steps back one panel per press. When the scene has a <see cref="UIManager"/>, that component
/// owns the back key and the exit dialog (this one only hides <see cref="Weapons"/> on the key), so one press
/// never steps back twice; on the first panel the back step opens the exit dialog, it never quits the game.
/// </para>
/// </summary>
public sealed class MenuManager : Behaviour
{
    public static MenuManager? GlobalRefrence;

    public static MenuManager? Instance => SceneObject.FindSingleton(ref GlobalRefrence);

    /// <summary>Loading panel shown by <see cref="SelectLevel"/>.</summary>
    public const int LoadingPanel = 5;

    /// <summary>The menu panels by number from 0.</summary>
    public List<SceneObject?> Refrences = [];

    /// <summary>Back counter: the back step shows the panel numbered one below it.</summary>
    public int CurrentActivePanel;

    /// <summary>Weapon view, hidden whenever the back key is pressed.</summary>
    public SceneObject? Weapons;

    /// <summary>Level number of the last level button pressed.</summary>
    public int CurrentSelectedLevel;

    /// <summary>Level buttons by position from 0 (level 1 first).</summary>
    public List<SceneObject?> Levels = [];

    /// <summary>Lock the level buttons by progress on creation.</summary>
    public bool LockLevel;

    // Declared for the scenes; nothing here reads them.
    public List<string> Objectives = [];
    public List<Sprite?> Guns = [];
    public Text? ObjectiveTarget;
    public Image? CurrentGunImg;
    public int LevelRewards;
    public AudioSource? ClickSource;
    public AudioClip? ClickSound;

    protected override void Awake()
    {
        Easing.Default = EaseType.InOutExpo;
        CurrentActivePanel = 0;
        EnablePanel(0);
        if (LockLevel) LevelStatus();
    }

    protected override void Update()
    {
        if (!MenuKeys.BackPressed) return;
        if (Weapons.Exists()) Weapons.SetActive(false);
        if (!UIManager.instance.Exists()) Back();
    }

    /// <summary>Hides every panel, then shows panel <paramref name="index"/>; the counter is left as it is.</summary>
    public void EnablePanel(int index)
    {
        foreach (SceneObject? panel in Refrences)
            if (panel.Exists()) panel.SetActive(false);
        if (index < 0 || index >= Refrences.Count || !Refrences[index].Exists())
        {
            Log.Error($"MenuManager.Refrences has no panel {index} (it has {Refrences.Count}).", this);
            return;
        }
        Refrences[index]!.SetActive(true);
    }

    /// <summary>
    /// Opens the level buttons the player has earned: level 1 always, level n + 1 while n ≤ "UnlockLevels", every
    /// level with "LevelUnlock" stored, and any level whose "Level" + position key is stored.
    /// </summary>
    public void LevelStatus()
    {
        int unlocked = ProgressStore.UnlockLevels.Get();
        bool all = ProgressStore.LevelUnlock.IsPresent;
        for (int i = 0; i < Levels.Count; i++)
        {
            if (Levels[i]?.GetComponent<Button>() is not Button button) continue;
            button.Interactable = all || i <= unlocked || ProgressStore.LevelOpen(i).IsPresent;
        }
    }

    /// <summary>One step back: the panel below the counter, or the exit dialog from the first panel.</summary>
    public void Back()
    {
        if (CurrentActivePanel <= 0)
        {
            UIManager? ui = UIManager.instance;
            if (ui.Exists()) ui.OpenExit();
            else Log.Warning("MenuManager: the scene has no exit dialog (UIManager), so the back key stays on the first panel.", this);
            return;
        }
        CurrentActivePanel--;
        EnablePanel(CurrentActivePanel);
    }

    public void PanelIncrement() => CurrentActivePanel++;

    public void SetManualActivePanel(int index) => CurrentActivePanel = index;

    /// <summary>A level button: takes the level from the pressed button's name and shows the level-info panel.</summary>
    public void SetLevelInfo()
    {
        string name = EventSystem.Current?.SelectedObject?.Name ?? "";
        if (!int.TryParse(name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int level))
        {
            Log.Warning($"MenuManager.SetLevelInfo: the pressed object \"{name}\" is not named after a level number.", this);
            return;
        }
        CurrentSelectedLevel = level;
        Log.Info("Current Selected Level Is : " + level.ToString(CultureInfo.InvariantCulture));
        CurrentActivePanel++;
        EnablePanel(3);
    }

    /// <summary>The level-info panel's start: stores "CurrentLevel" and loads the scene that carries the level.</summary>
    public void SelectLevel()
    {
        ProgressStore.CurrentLevel.Set(CurrentSelectedLevel);
        if (MissionCatalog.Find(CurrentSelectedLevel) is not MissionLevel mission)
        {
            Log.Error($"MenuManager.SelectLevel: no scene of the build list carries mission level {CurrentSelectedLevel}; nothing is loaded.", this);
            return;
        }
        SceneManager.LoadSceneAsync(mission.BuildIndex);
        EnablePanel(LoadingPanel);
    }
}
