using System.Globalization;

namespace Deadwave.Game;

/// <summary>
/// The menu scene's panel controller: one numbered panel at a time, the back key (one step back per press; on
/// the first panel it opens and closes the exit dialog), the exit dialog, the screen kept awake, the cash label,
/// the selected level's reward labels, and the level entries the player has earned ("UnlockLevels" of them,
/// or all with "LevelUnlock"). Lists indexed by level that lack an entry log which list and which index, and
/// the menu goes on.
/// </summary>
public sealed class UIManager : Behaviour
{
    public static UIManager? GlobalRefrence;

    public static UIManager? instance => SceneObject.FindSingleton(ref GlobalRefrence);

    public SceneObject? Exit;
    public SceneObject? Menu;
    public List<SceneObject?> Refrences = [];
    public SceneObject? ExitButton;
    public int CurrentActivePanel;
    public Text? RewardText;
    public List<string> Grenadetext = [];
    public List<int> Cashtext = [];
    public Text? Grenade;
    public Text? Cash;
    public List<SceneObject?> LevelsText = [];
    public List<SceneObject?> LevelsLock = [];
    public int levelIndex;
    public AudioSource? audio;
    public string clickSound1 = "";
    public string clickSound2 = "";
    public Scrollbar? scrolbar;
    public List<float> levelsvalue = [];
    public Button? AllLevelUnlock;
    public Button? AllWeaponUnlock;
    public bool open;

    // Declared for the scenes; nothing plays them.
    public AudioClip? ClickSound;
    public AudioClip? ClickSound2;

    protected override void Awake()
    {
        App.SleepTimeout = App.NeverSleep;
        audio = GetComponent<AudioSource>();
        CurrentActivePanel = 0;
        if (ProgressStore.LevelSelection.IsPresent)
        {
            EnablePanels(2);
            CurrentActivePanel = 1;
            ProgressStore.LevelSelection.Delete();
        }
        else
        {
            EnablePanels(0);
        }
        CheckValuess();
    }

    protected override void Start()
    {
        if (RewardText.Exists()) RewardText.Content = ProgressStore.TotalCash.Get().ToString(CultureInfo.InvariantCulture);
        int level = ProgressStore.Level.Get(1);
        if (!scrolbar.Exists()) return;
        if (Entry(levelsvalue, nameof(levelsvalue), level, out float value)) scrolbar.Value = value;
    }

    protected override void Update()
    {
        if (ExitButton.Exists()) ExitButton.SetActive(CurrentActivePanel == 0);
        if (MenuKeys.BackPressed) Back();
        if (open) OpenExit();
        else CloseExit();
    }

    /// <summary>One step back: the panel numbered one below the counter; on the first panel the exit dialog opens or closes.</summary>
    public void Back()
    {
        if (CurrentActivePanel <= 0) open = !open;
        else CurrentActivePanel--;
        EnablePanels(CurrentActivePanel);
    }

    public void OpenExit()
    {
        open = true;
        if (Exit.Exists()) Exit.SetActive(true);
        if (Menu.Exists()) Menu.SetActive(false);
    }

    public void CloseExit()
    {
        open = false;
        if (Exit.Exists()) Exit.SetActive(false);
        if (Menu.Exists()) Menu.SetActive(true);
    }

    /// <summary>Hides every panel, then shows panel <paramref name="index"/>; the counter is left as it is.</summary>
    public void EnablePanels(int index)
    {
        foreach (SceneObject? panel in Refrences)
            if (panel.Exists()) panel.SetActive(false);
        if (Panel(index) is SceneObject shown) shown.SetActive(true);
    }

    /// <summary>Shows every panel, then hides panel <paramref name="index"/>.</summary>
    public void DisablePanels(int index)
    {
        foreach (SceneObject? panel in Refrences)
            if (panel.Exists()) panel.SetActive(true);
        if (Panel(index) is SceneObject hidden) hidden.SetActive(false);
    }

    public void PanelIncreament() => CurrentActivePanel++;

    public void SetManualpanelActive(int index) => CurrentActivePanel = index;

    /// <summary>Closes every level entry and then opens the earned ones; nothing while "LevelUnlock" opens them all.</summary>
    public void CheckValuess()
    {
        if (ProgressStore.LevelUnlock.IsPresent) return;
        EnableLevelsText(0);
        EnableLevelsButton(0);
        lockLevels();
    }

    /// <summary>Hides every entry's open label (the argument is not used).</summary>
    public void EnableLevelsText(int index)
    {
        foreach (SceneObject? label in LevelsText)
            if (label.Exists()) label.SetActive(false);
    }

    /// <summary>Makes every entry's level button non-interactable (the argument is not used).</summary>
    public void EnableLevelsButton(int index)
    {
        foreach (SceneObject? entry in LevelsLock)
            if (entry?.GetComponent<Button>() is Button button) button.Interactable = false;
    }

    /// <summary>Opens the first "UnlockLevels" entries (all of them with "LevelUnlock").</summary>
    public void lockLevels()
    {
        if (ProgressStore.LevelUnlock.IsPresent)
        {
            UnlockAllLevels();
            return;
        }
        for (int j = 0; j < ProgressStore.UnlockLevels.Get(); j++)
        {
            if (j >= LevelsText.Count || j >= LevelsLock.Count)
            {
                string list = j >= LevelsText.Count ? nameof(LevelsText) : nameof(LevelsLock);
                Log.Error($"UIManager.{list} has no entry {j} (it has {(j >= LevelsText.Count ? LevelsText.Count : LevelsLock.Count)}), " +
                    $"but \"UnlockLevels\" opens {ProgressStore.UnlockLevels.Get()} entries; the entries beyond the list stay closed.", this);
                return;
            }
            if (LevelsText[j].Exists()) LevelsText[j]!.SetActive(true);
            if (LevelsLock[j]?.GetComponent<Button>() is Button button) button.Interactable = true;
        }
    }

    /// <summary>Opens every level entry for good ("LevelUnlock" = "Unlock").</summary>
    public void UnlockAllLevels()
    {
        ProgressStore.LevelUnlock.Set(ProgressStore.Unlock);
        foreach (SceneObject? label in LevelsText)
            if (label.Exists()) label.SetActive(true);
        foreach (SceneObject? entry in LevelsLock)
            if (entry?.GetComponent<Button>() is Button button) button.Interactable = true;
    }

    /// <summary>Shows the rewards of <see cref="levelIndex"/>.</summary>
    public void textChange() => ShowRewardsOf(levelIndex);

    /// <summary>Sets the grenade and cash labels to a level's entries of <see cref="Grenadetext"/> and <see cref="Cashtext"/>.</summary>
    public void ShowRewardsOf(int level)
    {
        if (Entry(Grenadetext, nameof(Grenadetext), level, out string grenades) && Grenade.Exists()) Grenade.Content = grenades;
        if (Entry(Cashtext, nameof(Cashtext), level, out int cash) && Cash.Exists()) Cash.Content = cash.ToString(CultureInfo.InvariantCulture);
    }

    public void OnClick() => NamedSoundPlayer.Play(clickSound1);

    public void OnClick2() => NamedSoundPlayer.Play(clickSound2);

    public void RewardedVideo()
    {
        if (!App.InternetReachable) Log.Info("Inetrnet Not Available *RewardedVideo* ");
    }

    public void DisableLevelsBtn()
    {
        if (AllLevelUnlock.Exists()) AllLevelUnlock.SceneObject.SetActive(false);
    }

    public void DisableWeaponBtn()
    {
        if (AllWeaponUnlock.Exists()) AllWeaponUnlock.SceneObject.SetActive(false);
    }

    private SceneObject? Panel(int index)
    {
        if (index >= 0 && index < Refrences.Count && Refrences[index].Exists()) return Refrences[index];
        Log.Error($"UIManager.Refrences has no panel {index} (it has {Refrences.Count}).", this);
        return null;
    }

    /// <summary>The entry of a list indexed by level; false, with one error naming the list and the index, when it has none.</summary>
    private bool Entry<T>(List<T> list, string name, int index, out T value)
    {
        if (index >= 0 && index < list.Count)
        {
            value = list[index];
            return true;
        }
        Log.Error($"UIManager.{name} has no entry for level {index} (it has {list.Count}); its label is left as it is.", this);
        value = default!;
        return false;
    }
}
