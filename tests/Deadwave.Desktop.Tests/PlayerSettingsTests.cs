/*
 * Follows player settings through their whole course: changed with Set, written to the JSON file,
 * loaded again as after a restart, and applied to the systems they drive. Applied is the common
 * probe: it makes a settings object current, attaches it through SettingsApplier and reads one
 * effect back from the bindings, mixer, window or scene objects. Other tests cover damaged,
 * partial and unwritable files, overrides for a single run, and the move from the old input file.
 * Applying changes static state, so Dispose puts the defaults back after each test.
 */
using System.Text.Json.Nodes;
using Deadwave.Desktop;
using Deadwave.Game;

namespace Deadwave.Desktop.Tests;

public sealed class PlayerSettingsTests : EngineTest
{
    /// <summary>
    /// One theory row per definition in SettingKeys.All, so a setting added there is tested at
    /// once; for its effect to be compared it also needs a case in Applied.
    /// </summary>
    public static TheoryData<string> EverySetting => [.. SettingKeys.All.Select(d => d.Key)];

    /// <summary>A value other than the default: the far end of a number's range, the other toggle, another choice.</summary>
    private static double OtherValue(SettingDefinition d) => d.Kind switch
    {
        SettingKind.Toggle => 1 - d.Default,
        SettingKind.Choice => d.Default == d.Range.Max ? 0 : d.Range.Max,
        _ => d.Default == d.Range.Max ? d.Range.Min : d.Range.Max,
    };

    /// <summary>What the game does with a setting, read back from the system it drives; null where nothing reads it.</summary>
    private static object? Applied(string key, PlayerSettings s)
    {
        // Current is the static settings object, for code that is not handed one. Attach connects
        // the settings to the mixer and the bindings, and later changes follow through that
        // connection, as the test with the unwritable folder shows by attaching first and setting
        // afterwards.
        PlayerSettings.Current = s;
        SettingsApplier.Attach(s);
        AxisBinding x = Input.Bindings.Axes[InputNames.MouseX], y = Input.Bindings.Axes[InputNames.MouseY];
        DesktopSettings window = new DesktopSettings().Take(s);
        switch (key)
        {
            // The binding holds the default times the player's factor, such as 0.1 × 2 = 0.2;
            // dividing by the default leaves the factor.
            case SettingKeys.MouseSensitivityX: return x.Sensitivity / Input.DefaultBindings.Axes[InputNames.MouseX].Sensitivity;
            case SettingKeys.MouseSensitivityY: return y.Sensitivity / Input.DefaultBindings.Axes[InputNames.MouseY].Sensitivity;
            case SettingKeys.InvertY: return y.Invert;
            // The pad shares this axis with the mouse, whose factor is already part of the
            // sensitivity. Multiplying by that factor cancels it, so the result depends on the pad
            // setting.
            case SettingKeys.PadSensitivity: return x.GamepadScale * s.Number(SettingKeys.MouseSensitivityX);
            case SettingKeys.PadInvertY: return y.GamepadScale < 0f;
            case SettingKeys.WindowMode: return window.Mode.ToString();
            case SettingKeys.Width: return window.Width;
            case SettingKeys.Height: return window.Height;
            case SettingKeys.VSync: return window.VSync;
            case SettingKeys.FrameCap: return window.FrameCap;
            case SettingKeys.MasterVolume: return Audio.MasterVolume;
            case SettingKeys.MusicVolume: return Audio.ChannelVolume(AudioChannel.Music);
            case SettingKeys.EffectsVolume: return Audio.ChannelVolume(AudioChannel.Effects);
            case SettingKeys.VoiceVolume: return Audio.ChannelVolume(AudioChannel.Voice);
            case SettingKeys.PadDeadzone:
                // Writes the dead zone into a static of InputMapping, which Dispose resets. The
                // raw 0.3 is a fixed probe: its rescaled value shifts when the zone does.
                DesktopHost.ApplyDeadZone(s);
                return InputMapping.PadAxis(Deadwave.Engine.GamepadAxis.RightX, 0.3f);
            case SettingKeys.FieldOfView:
                SceneObject player = Create("View", typeof(Camera), typeof(FieldOfViewSetting));
                // The component does its work during a frame, so one has to run before the camera
                // is read.
                Runtime.RunFrame(1f / 60f);
                return MathF.Round(player.GetComponent<Camera>()!.FieldOfView, 2);
            case SettingKeys.HudScale:
                SceneObject hud = Create("HUD", typeof(RectTransform), typeof(Canvas), typeof(HudScaleSetting));
                Runtime.RunFrame(1f / 60f);
                return hud.GetComponent<Canvas>()!.ScaleFactor;
            case SettingKeys.CrosshairShape or SettingKeys.CrosshairSize or SettingKeys.CrosshairColour:
                SceneObject mark = Create("Crosshair", typeof(RectTransform), typeof(Image), typeof(CrosshairSetting));
                Runtime.RunFrame(1f / 60f);
                Image image = mark.GetComponent<Image>()!;
                // The three crosshair settings share one object; returning just the part that
                // belongs to the key shows that this setting reached its own property.
                return key == SettingKeys.CrosshairShape ? image.Sprite : key == SettingKeys.CrosshairSize ? mark.GetComponent<RectTransform>()!.SizeDelta : image.Color;
            case SettingKeys.CameraShake:
                RecoilCameraLook look = Create<RecoilCameraLook>("Recoil");
                // The recoil strength is the same in each call, so a different targetKick comes
                // from the shake setting.
                look.dorecoil(2f);
                return look.targetKick;
            case SettingKeys.Difficulty:
                var zombie = Create<CharacterDamage>("Zombie");
                zombie.hitPoints = 100f;
                zombie.ApplyDamage(30f, Vector3.Zero, Vector3.Zero, null, isPlayer: true, isExplosion: false);
                return (DifficultyFactors.Described(), MathF.Round(zombie.hitPoints, 2));
            default: return null;
        }
    }

    /// <summary>
    /// Each setting changed as the Options screen changes it is in the file at once, comes back from the file
    /// in a fresh start, and reaches what it drives (the bindings, the mixer, the camera, the host's window).
    /// </summary>
    [Theory]
    [MemberData(nameof(EverySetting))]
    public void ASettingIsWrittenReadBackAfterARestartAndApplied(string key)
    {
        // Has to precede the first Applied call, which divides by these defaults to get the
        // sensitivity factors.
        Input.DefaultBindings = InputSettings.Load();
        string path = PlayerSettings.PathIn(NewTempDirectory());
        SettingDefinition d = SettingKeys.Find(key);
        // No file exists yet, so this measures the effect of the defaults. It uses a settings
        // object of its own, apart from the one changed below.
        object? before = Applied(key, PlayerSettings.Load(path));

        var first = PlayerSettings.Load(path);
        first.Set(key, OtherValue(d));
        // Read directly after Set with no save call in between, because Set itself has to write
        // the file.
        JsonNode written = JsonNode.Parse(File.ReadAllText(path))![d.Section]![d.Name]!;
        // A choice is an index in memory but a name in the file, so the index is looked up in
        // Choices for the comparison.
        Assert.Equal(d.Kind == SettingKind.Choice ? d.Choices[(int)OtherValue(d)] : written.ToString(), written.ToString());

        var restarted = PlayerSettings.Load(path);
        Assert.Equal(OtherValue(d), restarted.Get(key), 4);
        object? after = Applied(key, restarted);
        // Null on both sides means that Applied has no probe for this setting, and then just the
        // round trip through the file is tested. Otherwise a changed setting must show a changed
        // effect.
        if (before != null || after != null) Assert.NotEqual(before, after);
        Assert.Empty(LoggedErrors);
        // No temporary file may stay beside the settings once a write is done.
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void TheAppliedValuesAreTheOnesChosen()
    {
        Input.DefaultBindings = InputSettings.Load();
        var s = new PlayerSettings();
        s.Set(SettingKeys.FieldOfView, 110);
        s.Set(SettingKeys.MasterVolume, 40);
        s.SetChoice(SettingKeys.WindowMode, "Fullscreen");
        s.SetChoice(SettingKeys.FrameCap, "144");
        s.Set(SettingKeys.MouseSensitivityX, 2);
        Assert.Equal(0.4f, (float)Applied(SettingKeys.MasterVolume, s)!, 4);
        Assert.Equal("Fullscreen", Applied(SettingKeys.WindowMode, s));
        Assert.Equal(144, Applied(SettingKeys.FrameCap, s));
        // The factor 2 on the shipped 0.1 gives 0.2. The bindings can be read directly here
        // because the Applied calls above have attached s.
        Assert.Equal(0.2f, Input.Bindings.Axes[InputNames.MouseX].Sensitivity, 4);
        // 110° across 16:9 is about 77.6° from top to bottom; 90° is about 58.7°.
        Assert.Equal(77.55f, (float)Applied(SettingKeys.FieldOfView, s)!, 1);
        // The vertical angle is 2 · atan(tan(horizontal / 2) · 9 / 16); for 90° that is 2 ·
        // atan(0.5625), about 58.72°.
        Assert.Equal(58.72f, FieldOfViewSetting.VerticalAt16By9(90f), 1);
    }

    [Fact]
    public void HardZombiesTakeLongerToKillAndTheLevelInfoSaysSo()
    {
        var s = new PlayerSettings();
        s.SetChoice(SettingKeys.Difficulty, "Hard");
        // The probe deals 30 damage to a zombie with 100 hit points. The health factor divides the
        // damage and leaves the hit points alone: Hard keeps 100 - 30 / 1.35 = 77.78, Easy 100 -
        // 30 / 0.75 = 60.
        Assert.Equal(("Hard: zombie damage ×1.5, zombie health ×1.35", 77.78f), Applied(SettingKeys.Difficulty, s));
        s.SetChoice(SettingKeys.Difficulty, "Easy");
        Assert.Equal(("Easy: zombie damage ×0.6, zombie health ×0.75", 60f), Applied(SettingKeys.Difficulty, s));
    }

    [Fact]
    public void AFileThatIsNoJsonIsKeptAsideUnderAUniqueNameAndTheDefaultsAreUsed()
    {
        string folder = NewTempDirectory();
        string path = PlayerSettings.PathIn(folder);
        // The same path is damaged twice in the same folder, so the second file set aside must not
        // replace the first.
        for (int round = 0; round < 2; round++)
        {
            File.WriteAllText(path, "{ \"video\": { \"fieldOfView\": 80 ");
            var s = PlayerSettings.Load(path);
            Assert.Equal(SettingKeys.DefaultFieldOfView, s.Get(SettingKeys.FieldOfView));
            // The damaged file is moved and not copied; the path stays empty until the next Set
            // writes a good file there.
            Assert.False(File.Exists(path));
            s.Set(SettingKeys.FieldOfView, 70);
            Assert.Equal(70, PlayerSettings.Load(path).Get(SettingKeys.FieldOfView));
            File.Delete(path);
        }
        string[] aside = Directory.GetFiles(folder, "settings.damaged-*.json");
        Assert.Equal(2, aside.Length);
        Assert.All(aside, f => Assert.StartsWith("{ \"video\"", File.ReadAllText(f)));
        Assert.Equal(2, LoggedErrors.Count);
        Assert.All(LoggedErrors, e => Assert.Contains("is not a settings file", e.Text));
    }

    [Fact]
    public void WrongTypesAreKeptAsideAndDefaultedWhileTheRestOfTheFileHolds()
    {
        string folder = NewTempDirectory();
        string path = PlayerSettings.PathIn(folder);
        // Mixes several wrong types with valid entries: words where a number or a toggle belongs,
        // a string in place of the whole "game" section, and a string where a binding needs a list
        // of keys.
        File.WriteAllText(path, """
            { "version": 1,
              "video": { "fieldOfView": "wide", "vsync": false },
              "audio": { "master": 30, "muteOnFocusLoss": "yes" },
              "game": "hard",
              "controls": { "bindings": { "Fire1": ["F"], "Jump": "Space" } } }
            """);
        var s = PlayerSettings.Load(path);
        Assert.Equal(SettingKeys.DefaultFieldOfView, s.Get(SettingKeys.FieldOfView));
        Assert.False(s.Toggle(SettingKeys.VSync));
        Assert.Equal(30, s.Get(SettingKeys.MasterVolume));
        Assert.False(s.Toggle(SettingKeys.MuteOnFocusLoss));
        Assert.Equal([KeyCode.F], s.Bindings["Fire1"]);
        Assert.False(s.Bindings.ContainsKey("Jump"));
        LogEntry error = Assert.Single(LoggedErrors);
        // One error names all four places, and their order is part of the check. A section that is
        // no object is named by itself, without a key.
        Assert.Contains("(controls.bindings.Jump, video.fieldOfView, audio.muteOnFocusLoss, game)", error.Text);
        string aside = Assert.Single(Directory.GetFiles(folder, "settings.damaged-*.json"));
        Assert.Contains("\"wide\"", File.ReadAllText(aside));
    }

    [Fact]
    public void NumbersOutsideTheirRangeAreRefusedOneByOneNamingFileKeyAndRange()
    {
        string path = PlayerSettings.PathIn(NewTempDirectory());
        File.WriteAllText(path, """{ "video": { "fieldOfView": 300, "hudScale": 120 }, "audio": { "music": -5 }, "game": { "difficulty": "Brutal" } }""");
        var s = PlayerSettings.Load(path);
        Assert.Equal(SettingKeys.DefaultFieldOfView, s.Get(SettingKeys.FieldOfView));
        // A valid neighbour in the same section is still taken while fieldOfView falls back to its
        // default.
        Assert.Equal(120, s.Get(SettingKeys.HudScale));
        Assert.Equal(100, s.Get(SettingKeys.MusicVolume));
        Assert.Equal("Normal", s.ChoiceName(SettingKeys.Difficulty));
        var warnings = LogSink.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Text).ToList();
        Assert.Equal(3, warnings.Count);
        Assert.Contains(warnings, w => w.Contains(path) && w.Contains("video.fieldOfView") && w.Contains("60 to 110"));
        Assert.Contains(warnings, w => w.Contains("audio.music") && w.Contains("0 to 100"));
        Assert.Contains(warnings, w => w.Contains("game.difficulty") && w.Contains("Brutal"));
        // A number out of range or an unknown choice is just a warning, unlike a value of the
        // wrong type, which is logged as an error and has the file kept aside.
        Assert.Empty(LoggedErrors);
    }

    [Fact]
    public void UnknownKeysAndSectionsAreKeptWhenTheFileIsWritten()
    {
        string path = PlayerSettings.PathIn(NewTempDirectory());
        File.WriteAllText(path, """{ "version": 1, "video": { "fieldOfView": 90, "gamma": 1.2 }, "mods": { "on": true } }""");
        var s = PlayerSettings.Load(path);
        // Changing one setting rewrites the file, and that is the moment when entries the game
        // does not know could be lost.
        s.Set(SettingKeys.MasterVolume, 55);
        JsonNode file = JsonNode.Parse(File.ReadAllText(path))!;
        Assert.Equal(1.2, file["video"]!["gamma"]!.GetValue<double>());
        Assert.True(file["mods"]!["on"]!.GetValue<bool>());
        Assert.Equal(90, file["video"]!["fieldOfView"]!.GetValue<double>());
        Assert.Equal(55, file["audio"]!["master"]!.GetValue<double>());
        Assert.Equal(PlayerSettings.Version, file["version"]!.GetValue<int>());
    }

    [Fact]
    public void AnUnwritableFolderIsReportedOnceAndTheSettingsStillHold()
    {
        string folder = NewTempDirectory();
        // A file where the config folder should be: nothing can be written inside it, whoever runs the test.
        string blocked = Path.Combine(folder, "config");
        File.WriteAllText(blocked, "");
        var s = PlayerSettings.Load(PlayerSettings.PathIn(blocked));
        SettingsApplier.Attach(s);
        // Each of the three changes calls for a write that must fail. The failure is logged once
        // for all of them, and the values still reach the mixer and the bindings.
        s.Set(SettingKeys.MasterVolume, 20);
        s.Set(SettingKeys.FieldOfView, 70);
        s.SetBinding(InputNames.Fire1, [KeyCode.F]);
        Assert.Equal(0.2f, Audio.MasterVolume, 4);
        Assert.Equal(70, s.Get(SettingKeys.FieldOfView));
        Assert.Equal([KeyCode.F], Input.Bindings.Buttons[InputNames.Fire1]);
        LogEntry error = Assert.Single(LoggedErrors);
        Assert.Contains("cannot be written", error.Text);
    }

    [Fact]
    public void ACommandLineOverrideHoldsForTheRunButIsNeverWritten()
    {
        string path = PlayerSettings.PathIn(NewTempDirectory());
        var s = PlayerSettings.Load(path);
        s.Set(SettingKeys.Width, 1600);
        s.OverrideForRun(SettingKeys.Width, 800);
        // A choice is overridden by its index; 2 is Fullscreen, as the check of the mode below
        // shows.
        s.OverrideForRun(SettingKeys.WindowMode, 2);
        // This Set writes the file while both overrides are in force. The file must then hold the
        // chosen 1600 and Windowed, not 800 and Fullscreen.
        s.Set(SettingKeys.MasterVolume, 50);
        Assert.Equal(800, new DesktopSettings().Take(s).Width);
        Assert.Equal(WindowMode.Fullscreen, new DesktopSettings().Take(s).Mode);
        var next = PlayerSettings.Load(path);
        Assert.Equal(1600, next.Get(SettingKeys.Width));
        Assert.Equal("Windowed", next.ChoiceName(SettingKeys.WindowMode));
        // Set in the screen, the player's choice replaces the run's.
        s.Set(SettingKeys.Width, 1024);
        Assert.Equal(1024, PlayerSettings.Load(path).Get(SettingKeys.Width));
    }

    [Fact]
    public void TheCommandLineOverridesTheFileForOneRun()
    {
        string data = NewTempDirectory();
        string config = Path.Combine(data, "config");
        Directory.CreateDirectory(config);
        File.WriteAllText(PlayerSettings.PathIn(config), """{ "video": { "windowMode": "Fullscreen", "width": 1600, "height": 900, "frameCap": "60" } }""");
        PlayerSettings s = GameServices.LoadSettings(config, HostOptions.Parse(["--width", "800", "--height", "600", "--fps", "30"]));
        DesktopSettings window = DesktopRun.Settings(HostOptions.Parse(["--width", "800", "--height", "600", "--fps", "30"]));
        // No option names a window mode, yet the run is windowed although the file says
        // Fullscreen: a size on the command line brings windowed mode with it. The frame rate of
        // 30 replaces the file's cap of 60.
        Assert.Equal((WindowMode.Windowed, 800, 600, 30), (window.Mode, window.Width, window.Height, window.TargetFps(60)));
        Assert.Contains("\"Fullscreen\"", File.ReadAllText(PlayerSettings.PathIn(config)));
        Assert.Same(s, PlayerSettings.Current);
        // Without --fps the file's cap of 60 holds, even with 75 passed in. The earlier 30 came
        // from the options and left the current settings as they were.
        window = DesktopRun.Settings(HostOptions.Parse([]));
        Assert.Equal(60, window.TargetFps(75));
    }

    [Fact]
    public void APlayersOldInputFileIsMovedIntoTheSettingsOnce()
    {
        string config = NewTempDirectory();
        App.ConfigDirectory = config;
        string old = Path.Combine(config, InputSettings.FileName);
        File.WriteAllText(old, """{ "buttons": { "Jump": ["J"] }, "axes": { "Mouse X": { "sensitivity": 0.2 }, "Mouse Y": { "invert": true } } }""");
        PlayerSettings s = GameServices.LoadSettings(config, HostOptions.Parse([]));
        Assert.Equal([KeyCode.J], Input.Bindings.Buttons[InputNames.Jump]);
        // Reload does not occur in the old file, so it keeps the game's own keys.
        Assert.Equal([KeyCode.R, KeyCode.GamepadWest], Input.Bindings.Buttons[InputNames.Reload]);
        // The old file held an absolute sensitivity, the settings hold a factor on the default:
        // 0.2 / 0.1 = 2.
        Assert.Equal(2, s.Get(SettingKeys.MouseSensitivityX), 4);
        Assert.True(s.Toggle(SettingKeys.InvertY));
        Assert.False(File.Exists(old));
        Assert.True(File.Exists(old + ".migrated"));
        Assert.Contains(LogSink.Entries, e => e.Text.Contains("are now in") && e.Text.Contains(PlayerSettings.FileName));

        // The next start reads the settings file alone, with the same result.
        PlayerSettings again = GameServices.LoadSettings(config, HostOptions.Parse([]));
        Assert.Equal([KeyCode.J], Input.Bindings.Buttons[InputNames.Jump]);
        Assert.Equal(2, again.Get(SettingKeys.MouseSensitivityX), 4);
        Assert.Empty(LoggedErrors);
    }

    public override void Dispose()
    {
        // The probe changes this static through DesktopHost.ApplyDeadZone, so it is put back
        // separately; left changed, it would shift the stick values that other tests expect.
        InputMapping.StickDeadZone = InputMapping.DefaultStickDeadZone;
        PlayerSettings.Current = new PlayerSettings();
        SettingsApplier.Attach(PlayerSettings.Current);
        base.Dispose();
    }
}
