using System.Collections;
using System.Globalization;

namespace Deadwave.Game;

/// <summary>
/// The controller of one level scene. It reads the mode and level from the progress store, shows the
/// level's content, counts kills, drives the waves (Mission) or the health bonus (Survival), runs the
/// timed success and failure sequences that end on a result panel, pays the level's coins into the cash,
/// unlocks the next level, reports level achievements, and handles pause, the back key (Escape), focus
/// loss, the result-panel buttons and the grenade counter.
/// <para>
/// A level is decided once: whichever of success (kill target reached) and failure (the player's death)
/// comes first runs its sequence; later kills still count, update the texts and play their sounds, but
/// neither a second success nor a failure after the win (or a success after the death) starts.
/// </para>
/// <para>
/// The level's result is stored the moment the level is decided, in one transaction of the progress store:
/// on the win the unlock step and the coins paid into the cash, on the death the coins and (Survival) the
/// run's record. A game killed or closed at any moment keeps all of it or none; the banner and the panels
/// that follow only show it. The win's achievement is reported just before (a report is idempotent, so a
/// win lost to a kill in between only reports it again when it is won again). Coins of kills after the
/// decision are paid when the sequence reaches its panel, or when the level is left or closed before that.
/// </para>
/// <para>
/// The game manager owns the level's clock: its per-frame step writes <see cref="LevelTimeScale"/>, which is 0
/// while paused, from the player's death on and behind a result panel, and otherwise the slowest of the
/// slow-motion key and the player's bullet time. Those two only ask; so the order in which components run
/// never decides the clock, and nothing wakes a stopped level. The clock runs again when the level ends, so
/// the scene a button loads never starts frozen.
/// </para>
/// </summary>
public sealed class GameManager : Behaviour
{
    /// <summary>The scene object of the on-screen grenade button.</summary>
    public const string GrenadeButtonName = "Grenade-Button";

    /// <summary>Kills in a Survival level between two heals.</summary>
    public const int SurvivalHealEvery = 15;

    public static GameManager? GlobalRefrence;

    public static GameManager? instance => SceneObject.FindSingleton(ref GlobalRefrence);

    /// <summary>True once the current level has been won; no new wave starts while it is set.</summary>
    public static bool isLevel;

    private static readonly Dictionary<int, string> LevelAchievements = new()
    {
        [4] = GPGSIds.achievement_beginner,
        [8] = GPGSIds.achievement_expert_hunter,
        [12] = GPGSIds.achievement_expert_shooter,
        [14] = GPGSIds.achievement_pro_zombie_enemy,
        [16] = GPGSIds.achievement_shooter_hunter,
        [18] = GPGSIds.achievement_shooter_zombie,
        [20] = GPGSIds.achievement_zombie_destroyer,
        [25] = GPGSIds.achievement_zombie_hunter,
    };

    // ---------------------------------------------------------------- settings

    /// <summary>Content of each mission level; element level − 1 is activated in Mission mode.</summary>
    public SceneObject?[] levels = [];

    /// <summary>Kill target of each mission level.</summary>
    public int[] ZombieInLevels = [];

    public PlayerAvatar? playerAvatar;
    public SceneObject? Playerobject;
    public CameraRig? cameraContol;

    /// <summary>Panels: 0 overlay behind pause and results, 1 level complete, 2 level failed, 3 pause, 4 level-complete banner, 5 closed by the failure.</summary>
    public SceneObject?[] Refrences = new SceneObject?[6];

    public Image? _AlertSign;
    public Image? FadeImg;

    /// <summary>Remaining zombies (Mission) or total kills (Survival).</summary>
    public Text? TotalZombie;

    public Text? TotalKill;
    public ArsenalWeapon? GrenadeBehaviour;

    /// <summary>Grenades of each mission level.</summary>
    public int[] Grenade = [];

    public Text? _Grenade;
    public Text? TotalGrenade;
    public SceneObject? WaveImg;
    public Text? _WaveCounter;

    /// <summary>Kill flash image shown by dying zombies.</summary>
    public Image? image;

    /// <summary>Texts that show the level's coins.</summary>
    public Text?[] RewardText = [];

    /// <summary>Content of the Survival level.</summary>
    public SceneObject? Level;

    public SceneObject? HealthPlus;

    /// <summary>Sound played on every second kill.</summary>
    public string RandomClip = "";

    /// <summary>Sound of waves, of the level start and of the Survival heal.</summary>
    public string audioClip = "";

    public string WinAudioClip = "";
    public string LoseAudioClip = "";

    /// <summary>0 the failed panel's skip-level button; 1 and 2 hidden once the in-level tutorial is done.</summary>
    public SceneObject?[] SkipLevel = new SceneObject?[3];

    // ---------------------------------------------------------------- state

    /// <summary>Mission level number, from "level".</summary>
    [Transient] public int currentlevel;

    /// <summary>Kills toward the target (Mission); kills since the last heal (Survival).</summary>
    [Transient] public int x;

    /// <summary>All kills of this level.</summary>
    [Transient] public int currentZombie;

    [Transient] public int SoundCounter;
    [Transient] public bool isPause;

    /// <summary>Grenades thrown.</summary>
    [Transient] public int grenade;

    /// <summary>The mode read when the level started.</summary>
    [Transient] public GameMode mode;

    /// <summary>Set by the first of success and failure; nothing else decides the level afterwards.</summary>
    [Transient] public bool LevelDecided { get; private set; }

    private int paidCoins;
    private bool died;
    private SlowMotion? slowMotion;
    private float shownScale = 1f;
    private bool ownRig;
    private readonly HashSet<string> reportedTables = new(StringComparer.Ordinal);

    // ---------------------------------------------------------------- lifecycle

    protected override void Awake()
    {
        isLevel = false;
        foreach (SceneObject? panel in Refrences) Show(panel, false);
        Show(FadeImg?.SceneObject, false);
    }

    protected override void Start()
    {
        Time.TimeScale = 1f;
        slowMotion = SceneObject.FindObjectOfType<SlowMotion>();
        Invoke(nameof(UnstopableSound), 2f);
        mode = ProgressStore.CurrentMode;
        ownRig = ProgressStore.Weapons.Is(ProgressStore.WeaponsExective);
        switch (mode)
        {
            case GameMode.Mission:
                currentlevel = ProgressStore.Level.Get();
                for (int i = 0; i < levels.Length; i++)
                    if (i + 1 == currentlevel) Show(levels[i], true);
                SetText(TotalZombie, LevelTarget);
                break;
            case GameMode.Survival:
                Show(Level, true);
                SetText(TotalZombie, x);
                break;
            default:
                return;
        }
        // The level's grenades (one in Survival): the count shown and the grenade weapon's ammunition agree from the start.
        int grenades = StartGrenades;
        if (GrenadeBehaviour.Exists()) GrenadeBehaviour.ammo = grenades;
        SetText(_Grenade, grenades);
        SetText(TotalGrenade, grenades);
    }

    protected override void Update()
    {
        // While the Options screen is open, Escape is its back key, not the pause.
        if (TouchInput.GetKeyDown(KeyCode.Escape) && !ResultShown && SceneObject.FindObjectOfType<OptionsScreen>() == null) isPause = !isPause;
        if (isPause) OnPause();
        else Resume();
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus && !ResultShown && PlayerSettings.Current.Toggle(SettingKeys.PauseOnFocusLoss)) isPause = true;
    }

    // Whatever stopped or slowed this level's clock ends with it; coins a decided level earned since are paid.
    protected override void OnDestroy()
    {
        Time.TimeScale = 1f;
        if (LevelDecided) totalCash();
    }

    // ---------------------------------------------------------------- pause

    public void OnPause()
    {
        Show(Ref(3), true);
        Show(Ref(0), true);
        Show(playerAvatar?.crosshair, false);
        SetOwnCrosshair(false);
        isPause = true;
        ApplyTimeScale();
        RewardedCash();
    }

    public void Resume()
    {
        isPause = false;
        ApplyTimeScale();
        Show(Ref(3), false);
        Show(Ref(0), false);
        Show(playerAvatar?.crosshair, true);
        SetOwnCrosshair(true);
    }

    /// <summary>
    /// The time scale the level runs at now: 0 while paused, from the player's death on and behind a result
    /// panel; otherwise the slowest of the slow-motion key and the player's bullet time (1 when neither asks).
    /// </summary>
    [Transient]
    public float LevelTimeScale
    {
        get
        {
            if (!TakesPlayInput) return 0f;
            float scale = slowMotion.Exists() ? slowMotion.RequestedScale : 1f;
            if (playerAvatar.Exists() && playerAvatar.BulletTimeActive) scale = Math.Min(scale, playerAvatar.bulletTimeScale);
            return scale;
        }
    }

    /// <summary>False while the level's clock is stopped (paused, from the player's death on, behind a result panel): play controls are not read.</summary>
    [Transient] public bool TakesPlayInput => !isPause && !died && !ResultPanelShown;

    /// <summary>Sets the time scale to <see cref="LevelTimeScale"/>: every frame, and at once when bullet time starts or ends.</summary>
    public void ApplyTimeScale()
    {
        float scale = LevelTimeScale;
        Time.TimeScale = scale;
        if (scale == shownScale) return;
        shownScale = scale;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Time scale {scale:0.##}"));
    }

    // ---------------------------------------------------------------- kills

    /// <summary>Counts one zombie death (each dying zombie reports itself once).</summary>
    public void CheckZombie()
    {
        x += 1;
        currentZombie += 1;
        if (mode == GameMode.Mission)
        {
            LevelsManager.instance?.WaveCounter();
            int target = LevelTarget;
            SetText(TotalZombie, target - x);
            SetText(TotalKill, x);
            Show(TotalKill?.SceneObject, true);
            if (x >= target && !LevelDecided) LevelSuccess();
        }
        else if (mode == GameMode.Survival)
        {
            SetText(TotalZombie, currentZombie);
            SetText(TotalKill, currentZombie);
            Show(TotalKill?.SceneObject, true);
            SurvivalStep();
        }
        SoundCounter += 1;
        if (SoundCounter >= 2)
        {
            SoundCounter = 0;
            NamedSoundPlayer.Play(RandomClip);
        }
    }

    private void SurvivalStep()
    {
        if (x != SurvivalHealEvery) return;
        x = 0;
        NamedSoundPlayer.Play(audioClip);
        CaptionLines.Say("CaptionWaveAlarm");
        if (playerAvatar.Exists()) playerAvatar.HealPlayer(100f, false);
        StartRoutine(HealthBonus());
        Log.Info("HealPlayer Health");
    }

    private IEnumerator HealthBonus()
    {
        yield return new WaitForSeconds(0f);
        Show(HealthPlus, true);
        yield return new WaitForSeconds(4f);
        Show(HealthPlus, false);
    }

    // ---------------------------------------------------------------- success

    private void LevelSuccess()
    {
        LevelDecided = true;
        if (LevelAchievements.TryGetValue(currentlevel, out string? achievement)) UnlockAchievement(achievement);
        Preferences.Transaction(() =>
        {
            SetPlayerPrefForLevel();
            totalCash();
        });
        StartRoutine(SuccessSequence());
        isLevel = true;
        Show(WaveImg, false);
        Show(_AlertSign?.SceneObject, false);
    }

    private IEnumerator SuccessSequence()
    {
        yield return new WaitForSeconds(2f);
        Show(Ref(4), true);
        Show(playerAvatar?.crosshair, false);
        RewardedCash();
        NamedSoundPlayer.Play(WinAudioClip);
        if (App.InternetReachable)
        {
            yield return new WaitForSeconds(2.5f);
            Log.Info("2.5");
            yield return new WaitForSeconds(4f);
            Log.Info("4.0f");
        }
        else
        {
            yield return new WaitForSeconds(3.5f);
            Log.Info("3.5f");
        }
        Show(Ref(4), false);
        Show(Ref(1), true);
        Show(Ref(0), true);
        totalCash();
        Time.TimeScale = 0f;
    }

    // ---------------------------------------------------------------- failure

    /// <summary>The player died (the avatar calls this once).</summary>
    public void levelfail()
    {
        if (LevelDecided) return;
        LevelDecided = true;
        died = true;
        Preferences.Transaction(() =>
        {
            totalCash();
            // Survival has no level to skip; the failed panel shows the run's figures instead.
            if (mode == GameMode.Survival) Ref(2)?.GetComponentInChildren<SurvivalResult>(true)?.ShowRun(currentZombie, Time.TimeSinceLevelLoad);
        });
        StartRoutine(FailureSequence());
        Button? skip = SkipLevel.Length > 0 && SkipLevel[0].Exists() ? SkipLevel[0]!.GetComponent<Button>() : null;
        if (App.InternetReachable)
        {
            if (skip != null && mode == GameMode.Survival) skip.Interactable = false;
            else if (skip != null && mode == GameMode.Mission) skip.Interactable = true;
            Log.Info("InternetAvailable");
        }
        else
        {
            if (skip != null) skip.Interactable = false;
            Log.Info("InternetNotAvailable");
        }
        Show(playerAvatar?.painFadeObj, false);
        if (mode == GameMode.Survival) Show(SkipLevel.Length > 0 ? SkipLevel[0] : null, false);
    }

    private IEnumerator FailureSequence()
    {
        Time.TimeScale = 0f;
        NamedSoundPlayer.Play(LoseAudioClip);
        Show(playerAvatar?.crosshair, false);
        yield return new WaitForSecondsRealtime(0.5f);
        Show(Ref(5), false);
        Show(Ref(2), true);
        Show(Ref(0), true);
        yield return new WaitForSecondsRealtime(0.6f);
        RewardedCash();
        totalCash();
    }

    // ---------------------------------------------------------------- buttons

    /// <summary>Commands of the result, pause and dialog buttons.</summary>
    public void buttons(string name)
    {
        if (name == "Next")
        {
            ProgressStore.LevelSelection.Set(ProgressStore.Shown);
            SceneManager.LoadScene(1);
            Time.TimeScale = 1f;
        }
        if (name == "Resume") Resume();
        if (name == "Main")
        {
            SceneManager.LoadScene(1);
            Time.TimeScale = 1f;
        }
        if (name == "pause") OnPause();
        if (name == "Restart")
        {
            Time.TimeScale = 1f;
            SceneManager.LoadScene(SceneManager.ActiveScene.Name);
        }
        if (name == "SkipLevel")
        {
            SetPlayerPrefForLevel();
            ProgressStore.LevelSelection.Set(ProgressStore.Shown);
            SceneManager.LoadScene(0);
            Time.TimeScale = 1f;
        }
        if (name == "Yes" && !App.InternetReachable)
        {
            Log.Info("InternetNotReachability * Yes* ");
            Show(Ref(2), true);
            Show(Ref(0), true);
        }
    }

    // ---------------------------------------------------------------- grenades

    /// <summary>Makes the grenade button non-interactable.</summary>
    public void TrowGranade()
    {
        Button? button = SceneObject.Find(GrenadeButtonName)?.GetComponent<Button>();
        if (button == null)
        {
            Log.Warning($"GameManager: no active \"{GrenadeButtonName}\" with a Button to switch off.", this);
            return;
        }
        if (button.Interactable) button.Interactable = false;
    }

    /// <summary>Counts a thrown grenade and switches the grenade button off until the throw gate restores it.</summary>
    public void _TotalGrenade()
    {
        SceneObject? button = SceneObject.Find(GrenadeButtonName);
        if (button == null) Log.Warning($"GameManager: no active \"{GrenadeButtonName}\" to switch off.", this);
        else
        {
            if (button.GetComponent<TouchPressRelay>() is { } relay) relay.Enabled = false;
            if (button.GetComponent<TouchButton>() is { } touch)
            {
                touch.SetFirstAxisSide(AxisSide.Negative);
                touch.Enabled = false;
            }
        }
        grenade += 1;
        if (mode is GameMode.Mission or GameMode.Survival) SetText(_Grenade, GrenadesLeft);
    }

    /// <summary>Grenades at the start of the level: the level's entry of <see cref="Grenade"/> in Mission, one in Survival.</summary>
    [Transient] public int StartGrenades => mode == GameMode.Mission ? TableValue(Grenade, nameof(Grenade)) : 1;

    /// <summary>Grenades not yet thrown (never below 0).</summary>
    [Transient] public int GrenadesLeft => Math.Max(0, StartGrenades - grenade);

    // ---------------------------------------------------------------- sounds, cash, progress

    public void WavesSound()
    {
        NamedSoundPlayer.Play(audioClip);
        CaptionLines.Say("CaptionWaveAlarm");
    }

    public void UnstopableSound() => NamedSoundPlayer.Play(audioClip);

    public void DeathSound() => NamedSoundPlayer.Play(RandomClip);

    /// <summary>Every reward text shows the level's coins.</summary>
    public void RewardedCash()
    {
        foreach (Text? text in RewardText) SetText(text, ScoreScript.coins);
    }

    /// <summary>Pays the level's coins into "TotalCash": those not paid yet, so no coin is paid twice.</summary>
    public void totalCash()
    {
        int due = ScoreScript.coins - paidCoins;
        if (due <= 0) return;
        paidCoins = ScoreScript.coins;
        ProgressStore.AddCash(due);
    }

    public void SetPlayerPrefForLevel() => ProgressStore.RaiseUnlockLevels(currentlevel);

    /// <summary>Reports an achievement as complete when the local user is signed in; otherwise drops it.</summary>
    public void UnlockAchievement(string id)
    {
        PlayServicesManager.Report(id);
    }

    // ---------------------------------------------------------------- helpers

    /// <summary>The level-complete, level-failed panel, the banner or panel 5 is shown: the back key and focus loss are ignored.</summary>
    [Transient] public bool ResultShown => IsShown(1) || IsShown(2) || IsShown(4) || IsShown(5);

    /// <summary>A result panel (level complete or failed) is shown: the level stays frozen.</summary>
    [Transient] public bool ResultPanelShown => IsShown(1) || IsShown(2);

    /// <summary>The kill target of the current mission level.</summary>
    [Transient] public int LevelTarget => TableValue(ZombieInLevels, nameof(ZombieInLevels));

    private SceneObject? Ref(int index) => index < Refrences.Length ? Refrences[index] : null;

    private bool IsShown(int index) => Ref(index) is { ActiveInHierarchy: true } panel && panel.Exists();

    private void SetOwnCrosshair(bool show)
    {
        if (ownRig && Weapon.instance is { } weapon) weapon.showCrosshair = show;
    }

    /// <summary>The current level's entry of a per-level table; a level without one is reported once and reads 0.</summary>
    private int TableValue(int[] table, string name)
    {
        int index = currentlevel - 1;
        if (index >= 0 && index < table.Length) return table[index];
        if (reportedTables.Add(name))
            Log.Error($"GameManager on {SceneObject.Path}: level {currentlevel} has no entry in {name} ({table.Length} entries).", this);
        return 0;
    }

    private static void Show(SceneObject? obj, bool active)
    {
        if (obj.Exists()) obj.SetActive(active);
    }

    private static void SetText(Text? text, int value)
    {
        if (text.Exists()) text.Content = value.ToString(CultureInfo.InvariantCulture);
    }
}
