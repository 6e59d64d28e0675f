/*
 * Builds a game level without a scene file, so that tests can drive the game manager and read what
 * it shows. Build makes the scene objects, assigns them to the manager's fields, wakes the manager
 * and returns a TestLevel holding the same objects. A test then steps frames itself, or calls Kill
 * to report deaths with a frame after each. Since the properties share their objects with the
 * manager, whatever it does to a panel or text can be read here at once.
 */
namespace Deadwave.Game.Tests;

/// <summary>
/// A small level scene built in code: the game manager with its panels, texts and sound names, a player
/// avatar, a named-sound player, the grenade button, a coin counter and (optionally) a wave controller.
/// Settings are made before the game manager wakes; its Start runs in the first stepped frame.
/// </summary>
public sealed class TestLevel
{
    /// <summary>
    /// Build uses these names twice: to register the clips with the sound player and to fill the
    /// manager's sound fields. The two must match for a sound to be found by its name.
    /// </summary>
    public const string KillSound = "kill";
    public const string WaveSound = "wave";
    public const string WinSound = "win";
    public const string LoseSound = "lose";

    public required GameManager Manager { get; init; }
    public required PlayerAvatar Avatar { get; init; }
    public required SceneObject[] Panels { get; init; }
    public required SceneObject[] LevelContent { get; init; }
    public required SceneObject SurvivalContent { get; init; }
    public required Text TotalZombie { get; init; }
    public required Text TotalKill { get; init; }
    public required Text GrenadesLeft { get; init; }
    public required Text GrenadesAtStart { get; init; }
    public required Text WaveNumber { get; init; }
    public required SceneObject WaveBanner { get; init; }
    public required Image AlertSign { get; init; }
    public required SceneObject HealthSign { get; init; }
    public required Button SkipButton { get; init; }
    public required SceneObject GrenadeButton { get; init; }
    public required TouchButton GrenadeTouch { get; init; }
    public required TouchPressRelay GrenadeRelay { get; init; }
    public required ArsenalWeapon GrenadeWeapon { get; init; }
    /// <summary>
    /// Null unless Build was asked for at least one wave; WaveContent is then empty too.
    /// </summary>
    public LevelsManager? Waves { get; init; }
    public SceneObject[] WaveContent { get; init; } = [];

    /// <summary>
    /// These indexes follow the order of the manager's Refrences array, which is the same array as
    /// Panels. Build makes six panels; those at 0 and 5 have no name here.
    /// </summary>
    public SceneObject Complete => Panels[1];
    public SceneObject Failed => Panels[2];
    public SceneObject Pause => Panels[3];
    public SceneObject Banner => Panels[4];

    /// <summary>Reports <paramref name="count"/> zombie deaths, one per frame.</summary>
    public void Kill(Action<int> step, int count = 1)
    {
        for (int i = 0; i < count; i++)
        {
            Manager.CheckZombie();
            step(1);
        }
    }

    /// <summary>
    /// Builds the level. <paramref name="targets"/> and <paramref name="grenades"/> are the per-level tables;
    /// with <paramref name="waves"/> set a wave controller gets that many wave contents.
    /// </summary>
    public static TestLevel Build(int[]? targets = null, int[]? grenades = null, int waves = 0,
        int zombieInWave = 0, int zombieWavesPlus = 0, int totalZombie = 0)
    {
        // Three levels with ten zombies and one grenade each, unless the test passes its own
        // tables.
        targets ??= [10, 10, 10];
        grenades ??= [1, 1, 1];

        // Each name gets one clip with a single zero sample, so the tests need no audio files.
        var sounds = Make("Sounds").AddComponent<NamedSoundPlayer>();
        foreach (string name in new[] { KillSound, WaveSound, WinSound, LoseSound })
            sounds.sounds.Add(new AudioItem { name = name, clip = [new AudioClip(name, [0f])] });

        var panels = new SceneObject[6];
        for (int i = 0; i < panels.Length; i++) panels[i] = Make("Panel " + i);
        // One inactive content object for each entry of targets, so that table's length sets the
        // number of levels: three entries give "Level 1" to "Level 3".
        SceneObject[] content = targets.Select((_, i) => Make("Level " + (i + 1), active: false)).ToArray();
        SceneObject survival = Make("Survival", active: false);

        var player = Make("Player");
        var avatar = player.AddComponent<PlayerAvatar>();
        avatar.crosshair = Make("Crosshair");
        avatar.painFadeObj = Make("PainFade", active: false);

        var grenadeWeapon = Make("Grenade").AddComponent<ArsenalWeapon>();
        // Named by the manager's own constant, because none of the fields set below hands this
        // button to the manager.
        SceneObject grenadeButton = Make(GameManager.GrenadeButtonName);
        grenadeButton.AddComponent<Image>();
        grenadeButton.AddComponent<Button>();
        var touch = grenadeButton.AddComponent<TouchButton>();
        touch.key = KeyCode.G;
        touch.pressBinding.axisBindings.Add(new TouchAxisBinding { axis = InputNames.Grenade });
        var relay = grenadeButton.AddComponent<TouchPressRelay>();

        SceneObject skip = Make("Skip Level");
        var skipButton = skip.AddComponent<Button>();

        // Starts inactive so that adding the component does not wake the manager while its fields
        // are still empty. Everything it needs must be assigned before SetActive below.
        SceneObject managerObject = Make("GameManager", active: false);
        var manager = managerObject.AddComponent<GameManager>();
        manager.levels = content;
        manager.ZombieInLevels = targets;
        manager.Grenade = grenades;
        manager.Level = survival;
        manager.playerAvatar = avatar;
        manager.Playerobject = player;
        // The array itself is handed over, not a copy, so Complete, Failed, Pause and Banner give
        // the very panels the manager works with.
        manager.Refrences = panels;
        manager.TotalZombie = MakeText("Remaining");
        manager.TotalKill = MakeText("Kills", active: false);
        manager._Grenade = MakeText("Grenades");
        manager.TotalGrenade = MakeText("Grenades At Start");
        manager._WaveCounter = MakeText("Wave Number");
        manager.WaveImg = Make("Wave Banner", active: false);
        manager._AlertSign = Make("Alert Sign", active: false).AddComponent<Image>();
        manager.HealthPlus = Make("Health Plus", active: false);
        manager.GrenadeBehaviour = grenadeWeapon;
        manager.RewardText = [MakeText("Reward")];
        // Only the first of the three carries a Button, which is the one returned as SkipButton.
        manager.SkipLevel = [skip, Make("Tutorial Skip 1"), Make("Tutorial Skip 2")];
        manager.RandomClip = KillSound;
        manager.audioClip = WaveSound;
        manager.WinAudioClip = WinSound;
        manager.LoseAudioClip = LoseSound;

        LevelsManager? levelsManager = null;
        SceneObject[] waveContent = [];
        // With no waves asked for, no controller exists in the scene at all, and the wave numbers
        // passed in are ignored.
        if (waves > 0)
        {
            waveContent = Enumerable.Range(0, waves).Select(i => Make("Wave " + i, active: false)).ToArray();
            // Unlike the manager, this component is added to an active object and gets its
            // settings afterwards. Build steps no frame, so they are in place before the first one
            // runs.
            levelsManager = Make("Waves").AddComponent<LevelsManager>();
            levelsManager.EnemyWaves = waveContent;
            levelsManager.ZombieInWave = zombieInWave;
            levelsManager.ZombieWavesPlus = zombieWavesPlus;
            levelsManager._TotalZombie = totalZombie;
        }

        // Wakes the manager now that its fields are filled. Any setting added to Build for it
        // belongs above this line.
        managerObject.SetActive(true);
        return new TestLevel
        {
            Manager = manager,
            Avatar = avatar,
            Panels = panels,
            LevelContent = content,
            SurvivalContent = survival,
            TotalZombie = manager.TotalZombie,
            TotalKill = manager.TotalKill,
            GrenadesLeft = manager._Grenade,
            GrenadesAtStart = manager.TotalGrenade,
            WaveNumber = manager._WaveCounter,
            WaveBanner = manager.WaveImg,
            AlertSign = manager._AlertSign,
            HealthSign = manager.HealthPlus,
            SkipButton = skipButton,
            GrenadeButton = grenadeButton,
            GrenadeTouch = touch,
            GrenadeRelay = relay,
            GrenadeWeapon = grenadeWeapon,
            Waves = levelsManager,
            WaveContent = waveContent,
        };
    }

    private static SceneObject Make(string name, bool active = true)
    {
        var obj = new SceneObject(name);
        if (!active) obj.SetActive(false);
        return obj;
    }

    /// <summary>
    /// Make switches the object off before the Text is added, so an inactive text is never on an
    /// active object.
    /// </summary>
    private static Text MakeText(string name, bool active = true) => Make(name, active).AddComponent<Text>();
}
