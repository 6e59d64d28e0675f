/*
 * Covers the path from raw device input to what game code reads: the mapping tables and axis
 * conversions, the key states that an InputDevice delivers through the static Input, and the
 * bindings read from the shipped file and from a player's file. Tests that read key states or
 * motion call Step first, because what the device collected becomes visible with the next frame.
 * Input, App.ConfigDirectory, LogSink and PlayerSettings.Current are static, so a test sets what
 * it needs before use, and the log assertions expect a sink without entries from elsewhere.
 */
using System.Reflection;
using Deadwave.Desktop;
using Raylib_cs;
using GamepadAxis = Deadwave.Engine.GamepadAxis;

namespace Deadwave.Desktop.Tests;

public sealed class InputTests : EngineTest
{
    [Fact]
    public void EveryEngineKeyHasExactlyOneDeviceInput()
    {
        var unmapped = new List<KeyCode>();
        foreach (KeyCode key in Enum.GetValues<KeyCode>())
        {
            // None is exempt; with no source in the tables it would otherwise land in the list.
            if (key == KeyCode.None) continue;
            // Counts the tables that know the key. 0 means no device can produce it, 2 or more
            // means that several devices drive the same key; both put it in the list.
            int sources = (InputMapping.Keys.ContainsKey(key) ? 1 : 0) + (InputMapping.MouseButtons.ContainsKey(key) ? 1 : 0) +
                          (InputMapping.GamepadButtons.ContainsKey(key) ? 1 : 0);
            if (sources != 1) unmapped.Add(key);
        }
        Assert.Empty(unmapped);
        // The loop looks from the engine key to the device; these two comparisons look the other
        // way. If two engine keys shared a keyboard key or pad button, the distinct count would
        // fall below the table's count.
        Assert.Equal(InputMapping.Keys.Count, InputMapping.Keys.Values.Distinct().Count());
        Assert.Equal(InputMapping.GamepadButtons.Count, InputMapping.GamepadButtons.Values.Distinct().Count());
    }

    /// <summary>
    /// Y is flipped against the window height while X passes through: at a height of 720, a pointer
    /// 700 from the top is 720 - 700 = 20 from the bottom.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 720, 0f, 720f)]
    [InlineData(100f, 700f, 720, 100f, 20f)]
    [InlineData(400f, 300f, 600, 400f, 300f)]
    public void ThePointerIsMeasuredFromTheBottomLeft(float x, float y, int height, float engineX, float engineY)
    {
        Assert.Equal(new Vector2(engineX, engineY), InputMapping.PointerPosition(new Vector2(x, y), height));
    }

    [Fact]
    public void MovingThePointerUpIsPositive() => Assert.Equal(new Vector2(5f, 12f), InputMapping.PointerDelta(new Vector2(5f, -12f)));

    /// <summary>
    /// Stick Y is negated, and triggers are mapped from -1..1 to 0..1, which puts a raw 0 at 0.5.
    /// Beyond the dead zone a stick is rescaled, not just cut off: -0.575 giving 0.5 fits a zone of
    /// 0.15, since (0.575 - 0.15) / 0.85 = 0.5, while 0.1 lies inside it and reads 0.
    /// </summary>
    [Theory]
    [InlineData(GamepadAxis.LeftX, 1f, 1f)]
    [InlineData(GamepadAxis.LeftX, -1f, -1f)]
    [InlineData(GamepadAxis.LeftY, -1f, 1f)]
    [InlineData(GamepadAxis.RightY, 1f, -1f)]
    [InlineData(GamepadAxis.RightX, 0.1f, 0f)]
    [InlineData(GamepadAxis.LeftY, -0.575f, 0.5f)]
    [InlineData(GamepadAxis.LeftTrigger, -1f, 0f)]
    [InlineData(GamepadAxis.RightTrigger, 0f, 0.5f)]
    [InlineData(GamepadAxis.RightTrigger, 1f, 1f)]
    public void PadAxesReadUpAndRightPositiveWithADeadZone(GamepadAxis axis, float raw, float expected)
    {
        Assert.Equal(expected, InputMapping.PadAxis(axis, raw), 4);
    }

    /// <summary>
    /// Selects which change method of InputDevice the next test calls, so that one int column can
    /// carry a keyboard key, a mouse button or a pad button.
    /// </summary>
    public enum Device { Keyboard, Mouse, Pad }

    /// <summary>
    /// A press and release that both fall between two frames, as the device collects them from raylib's polls,
    /// through the shipped bindings: the key is down (and held) for that frame and up the next, the button
    /// bound to it likewise.
    /// </summary>
    [Theory]
    [InlineData(Device.Keyboard, (int)KeyboardKey.Enter, KeyCode.Return, "Submit")]
    [InlineData(Device.Keyboard, (int)KeyboardKey.R, KeyCode.R, "Reload")]
    [InlineData(Device.Mouse, (int)MouseButton.Left, KeyCode.Mouse0, "Fire1")]
    [InlineData(Device.Mouse, (int)MouseButton.Right, KeyCode.Mouse1, "Cancel")]
    [InlineData(Device.Pad, (int)GamepadButton.RightFaceDown, KeyCode.GamepadSouth, "Jump")]
    public void APressAndReleaseBetweenTwoFramesIsDownForOneFrameAndUpTheNext(Device device, int button, KeyCode key, string binding)
    {
        var input = new InputDevice();
        Input.Source = input;
        Input.Bindings = InputSettings.Load();
        // Precondition of the button checks: if the shipped bindings did not list this key under
        // the binding, those checks would fail for a reason that has nothing to do with timing.
        Assert.Contains(key, Input.Bindings.Buttons[binding]);
        // One frame passes without input, so the press that follows is a change from a frame in
        // which the key was up.
        Step();

        // Both changes arrive before the next Step. A device that kept just the latest state would
        // show the key as never pressed.
        foreach (bool down in new[] { true, false })
        {
            switch (device)
            {
                case Device.Keyboard: input.KeyChanged((KeyboardKey)button, down); break;
                case Device.Mouse: input.MouseButtonChanged((MouseButton)button, down); break;
                default: input.PadButtonChanged((GamepadButton)button, down); break;
            }
        }
        Step();
        // The tuples are ordered down, held, up. The release is already known here, but it must
        // not show until the next frame.
        Assert.Equal((true, true, false), (Input.GetKeyDown(key), Input.GetKey(key), Input.GetKeyUp(key)));
        Assert.Equal((true, true, false), (Input.GetButtonDown(binding), Input.GetButton(binding), Input.GetButtonUp(binding)));
        Step();
        Assert.Equal((false, false, true), (Input.GetKeyDown(key), Input.GetKey(key), Input.GetKeyUp(key)));
        Assert.Equal((false, false, true), (Input.GetButtonDown(binding), Input.GetButton(binding), Input.GetButtonUp(binding)));
        // The up state lasts a single frame too; after one more step nothing may be reported.
        Step();
        Assert.Equal((false, false, false), (Input.GetKeyDown(key), Input.GetKey(key), Input.GetKeyUp(key)));
    }

    [Fact]
    public void KeysTheGameDoesNotUseAreIgnoredAndMotionAddsUpOverPollsAfterTheJump()
    {
        var input = new InputDevice();
        Input.Source = input;
        Step();
        input.KeyChanged(KeyboardKey.KpAdd, down: true);
        // Affects the next Moved call alone: (640, 360) is dropped, and the two moves after it add
        // up to (3 + 2, 4 - 1) = (5, 3), which reads as (5, -3) once y points up.
        input.SkipNextDelta();
        input.Moved(new Vector2(640f, 360f)); // the jump of a cursor just locked
        input.Moved(new Vector2(3f, 4f));
        input.Moved(new Vector2(2f, -1f));
        Step();
        Assert.False(Input.AnyKeyDown);
        Assert.Equal(new Vector2(5f, -3f), Input.MouseDelta); // y up
        // Motion belongs to the frame that collected it. Without a new Moved call the delta has to
        // fall back to zero instead of repeating.
        Step();
        Assert.Equal(Vector2.Zero, Input.MouseDelta);
    }

    [Fact]
    public void TheShippedBindingsFileHoldsExactlyTheDefaults()
    {
        // Starts from empty bindings and not from the defaults, so that whatever is compared below
        // came from the file. With definesNames the file may introduce names; the player's file
        // test further down leaves it out, and there an unknown name is refused with a warning.
        var fromFile = new InputBindings();
        Assert.True(InputSettings.ApplyFile(fromFile, InputSettings.ContentPath, definesNames: true), string.Join("\n", LogSink.Entries));
        Assert.Empty(LogSink.Entries);
        InputBindings defaults = InputBindings.CreateDefault();

        // Names are sorted because their order in a dictionary carries no meaning, whereas the
        // keys within one button are compared in order.
        Assert.Equal(defaults.Buttons.Keys.Order(), fromFile.Buttons.Keys.Order());
        foreach ((string name, List<KeyCode> keys) in defaults.Buttons) Assert.Equal(keys, fromFile.Buttons[name]);
        Assert.Equal(defaults.Axes.Keys.Order(), fromFile.Axes.Keys.Order());
        foreach ((string name, AxisBinding axis) in defaults.Axes)
        {
            AxisBinding read = fromFile.Axes[name];
            Assert.Equal(axis.Positive, read.Positive);
            Assert.Equal(axis.Negative, read.Negative);
            Assert.Equal((axis.Mouse, axis.Gamepad, axis.Sensitivity, axis.Speed, axis.Invert), (read.Mouse, read.Gamepad, read.Sensitivity, read.Speed, read.Invert));
        }
    }

    /// <summary>
    /// Each row holds one bad entry and text its warning must contain. 1e39 is too large for a
    /// float but is still reported as 1E+39, and 1e400 is too large for a double and arrives as
    /// Infinity; the range check catches both. A number out of range gives way to the default,
    /// while a value of the wrong type is left out.
    /// </summary>
    [Theory]
    [InlineData("""{ "axes": { "Mouse X": { "sensitivity": 1e39 } } }""", "\"axes.Mouse X.sensitivity\" is 1E+39, outside the allowed 0.001 to 10; the default 0.1 is used.")]
    [InlineData("""{ "axes": { "Mouse X": { "sensitivity": 1e400 } } }""", "\"axes.Mouse X.sensitivity\" is Infinity, outside the allowed 0.001 to 10; the default 0.1 is used.")]
    [InlineData("""{ "axes": { "Mouse X": { "sensitivity": -5 } } }""", "\"axes.Mouse X.sensitivity\" is -5, outside the allowed 0.001 to 10; the default 0.1 is used.")]
    [InlineData("""{ "axes": { "Mouse X": { "sensitivity": 0 } } }""", "\"axes.Mouse X.sensitivity\" is 0, outside the allowed 0.001 to 10; the default 0.1 is used.")]
    [InlineData("""{ "axes": { "Mouse X": { "sensitivity": null } } }""", "\"axes.Mouse X.sensitivity\" should be a number from 0.001 to 10; it is left out")]
    [InlineData("""{ "axes": { "Horizontal": { "speed": 1e6 } } }""", "\"axes.Horizontal.speed\" is 1000000, outside the allowed 0.1 to 100; the default 3 is used.")]
    [InlineData("""{ "axes": { "Mouse X": { "gamepad": "LeftWheel" } } }""", "\"axes.Mouse X.gamepad\" should name a gamepad axis (")]
    [InlineData("""{ "axes": { "Mouse Z": { "mouse": "X" } } }""", "\"axes.Mouse Z\" is not an axis of the game (")]
    [InlineData("""{ "buttons": { "Jupm": ["K"] } }""", "\"buttons.Jupm\" is not a button of the game (")]
    [InlineData("""{ "buttons": { "Reload": ["T", "Spcae"] } }""", "\"buttons.Reload\" names an unknown key \"Spcae\"; it is left out")]
    [InlineData("""{ "buttons": { "Reload": null } }""", "\"buttons.Reload\" should be a list of key names; it is left out")]
    [InlineData("""{ "buttons": { "Reload": [7] } }""", "\"buttons.Reload\" names an unknown key 7; it is left out")]
    [InlineData("""{ "controls": {} }""", "\"controls\" is not a section of a bindings file")]
    public void AnEntryOfAPlayersFileThatCannotBeUsedIsWarnedAboutOnceAndTheRestIsApplied(string entry, string warning)
    {
        string folder = NewTempDirectory();
        App.ConfigDirectory = folder;
        string path = Path.Combine(folder, InputSettings.FileName);
        // The entry under test, then good entries of both sections, which must still be applied.
        File.WriteAllText(path, entry.TrimEnd()[..^1] + """, "buttons": { "Jump": ["J"] }, "axes": { "Mouse Y": { "sensitivity": 0.5 } } }""");

        // What a player's old file is read with when it moves into the settings file.
        InputBindings bindings = InputSettings.Load();
        // Except in the "controls" row, the file now names a section twice, because the good
        // entries were appended behind the one under test; both occurrences have to be read for
        // the checks below to hold. The result is true although an entry was refused: one bad
        // entry does not reject the file.
        Assert.True(InputSettings.ApplyFile(bindings, path));

        Assert.Equal([KeyCode.J], bindings.Buttons["Jump"]);
        Assert.Equal(0.5f, bindings.Axes["Mouse Y"].Sensitivity);
        Assert.Equal(0.1f, bindings.Axes["Mouse X"].Sensitivity);
        Assert.Equal(3f, bindings.Axes["Horizontal"].Speed);
        // One unknown name discards the whole list: in the row with "T" and "Spcae", Reload does
        // not become T but keeps its two defaults.
        Assert.Equal([KeyCode.R, KeyCode.GamepadWest], bindings.Buttons["Reload"]);
        Assert.Equal(GamepadAxis.RightX, bindings.Axes["Mouse X"].Gamepad);
        Assert.DoesNotContain("Mouse Z", bindings.Axes.Keys);
        Assert.DoesNotContain("Jupm", bindings.Buttons.Keys);
        LogEntry logged = Assert.Single(LogSink.Entries);
        Assert.Equal(LogLevel.Warning, logged.Level);
        Assert.StartsWith($"Input: {path}: ", logged.Text);
        Assert.Contains(warning, logged.Text);
        // These words belong to the message for a file rejected as a whole, which the test of a
        // broken old file expects.
        Assert.DoesNotContain("not applied", logged.Text);
    }

    [Fact]
    public void AHugeSensitivityInAPlayersFileLeavesTheLookFinite()
    {
        string folder = NewTempDirectory();
        App.ConfigDirectory = folder;
        File.WriteAllText(Path.Combine(folder, InputSettings.FileName), """{ "axes": { "Mouse X": { "sensitivity": 1e39 } } }""");
        try
        {
            GameServices.LoadSettings(folder, HostOptions.Parse([]));

            Keys.MoveMouse(new Vector2(30f, 0f));
            Step();

            // 30 units of motion at the default sensitivity of 0.1 give 3. Converted to a float,
            // 1e39 would be infinity, and so would the axis.
            Assert.Equal(3f, Input.GetAxis("Mouse X"), 4);
        }
        finally
        {
            // LoadSettings replaced the static settings, so defaults are put back and attached
            // even when an assertion above has failed.
            PlayerSettings.Current = new PlayerSettings();
            SettingsApplier.Attach(PlayerSettings.Current);
        }
    }

    [Fact]
    public void EveryNameTheCodeAsksForIsBoundInTheShippedFile()
    {
        var fromFile = new InputBindings();
        Assert.True(InputSettings.ApplyFile(fromFile, InputSettings.ContentPath, definesNames: true), string.Join("\n", LogSink.Entries));
        // Reflection collects the public string constants, so a newly added one is covered without
        // a change here. Weapon names come from a method instead and are added by number, from 1
        // up to WeaponSlots.
        string[] names = typeof(InputNames).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => (string)f.GetRawConstantValue()!)
            .Concat(Enumerable.Range(1, InputNames.WeaponSlots).Select(InputNames.Weapon))
            .ToArray();

        // These two guard the list itself: if it came out empty, the search for unbound names
        // would pass without having tested anything.
        Assert.Contains(InputNames.Fire1, names);
        Assert.Contains("Weapon8", names);
        Assert.DoesNotContain(names, n => !fromFile.Buttons.ContainsKey(n) && !fromFile.Axes.ContainsKey(n));
        // The check above accepts a name bound as either a button or an axis; these five must be
        // axes.
        Assert.All(new[] { InputNames.Horizontal, InputNames.Vertical, InputNames.MouseX, InputNames.MouseY, InputNames.MouseScrollWheel },
            axis => Assert.True(fromFile.Axes.ContainsKey(axis), axis));
    }

    [Fact]
    public void ABrokenOldPlayerFileIsReportedAndLeftWhereItIs()
    {
        string folder = NewTempDirectory();
        App.ConfigDirectory = folder;
        string old = Path.Combine(folder, InputSettings.FileName);

        // An entry naming a key that does not exist is left out with a warning; the rest moves over.
        File.WriteAllText(old, """{ "buttons": { "Jump": ["NoSuchKey"], "Reload": ["T"] } }""");
        InputBindings game = InputSettings.Load();
        var settings = new PlayerSettings();
        // Migrate is given no path and finds the file through App.ConfigDirectory. After a
        // successful move the file carries the ending .migrated, so a later start no longer finds
        // it under its old name.
        Assert.True(InputSettings.Migrate(settings, game));
        Assert.Equal([KeyCode.T], settings.Bindings[InputNames.Reload]);
        Assert.False(settings.Bindings.ContainsKey(InputNames.Jump));
        Assert.Contains("NoSuchKey", Assert.Single(LogSink.Entries, e => e.Level == LogLevel.Warning).Text);
        Assert.True(File.Exists(old + ".migrated"));

        // A file that is no JSON at all: nothing of it is taken, it stays where it is, and the message says so.
        LogSink.Clear();
        File.WriteAllText(old, """{ "buttons": { "Jump": ["J"] """);
        var fresh = new PlayerSettings();
        Assert.False(InputSettings.Migrate(fresh, game));
        Assert.Empty(fresh.Bindings);
        Assert.True(File.Exists(old));
        LogEntry error = Assert.Single(LoggedErrors);
        Assert.StartsWith($"Input: {old} was not applied: ", error.Text);
    }
}
