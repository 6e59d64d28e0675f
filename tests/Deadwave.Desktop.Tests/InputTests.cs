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
            if (key == KeyCode.None) continue;
            int sources = (InputMapping.Keys.ContainsKey(key) ? 1 : 0) + (InputMapping.MouseButtons.ContainsKey(key) ? 1 : 0) +
                          (InputMapping.GamepadButtons.ContainsKey(key) ? 1 : 0);
            if (sources != 1) unmapped.Add(key);
        }
        Assert.Empty(unmapped);
        Assert.Equal(InputMapping.Keys.Count, InputMapping.Keys.Values.Distinct().Count());
        Assert.Equal(InputMapping.GamepadButtons.Count, InputMapping.GamepadButtons.Values.Distinct().Count());
    }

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
        Assert.Contains(key, Input.Bindings.Buttons[binding]);
        Step();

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
        Assert.Equal((true, true, false), (Input.GetKeyDown(key), Input.GetKey(key), Input.GetKeyUp(key)));
        Assert.Equal((true, true, false), (Input.GetButtonDown(binding), Input.GetButton(binding), Input.GetButtonUp(binding)));
        Step();
        Assert.Equal((false, false, true), (Input.GetKeyDown(key), Input.GetKey(key), Input.GetKeyUp(key)));
        Assert.Equal((false, false, true), (Input.GetButtonDown(binding), Input.GetButton(binding), Input.GetButtonUp(binding)));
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
        input.SkipNextDelta();
        input.Moved(new Vector2(640f, 360f)); // the jump of a cursor just locked
        input.Moved(new Vector2(3f, 4f));
        input.Moved(new Vector2(2f, -1f));
        Step();
        Assert.False(Input.AnyKeyDown);
        Assert.Equal(new Vector2(5f, -3f), Input.MouseDelta); // y up
        Step();
        Assert.Equal(Vector2.Zero, Input.MouseDelta);
    }

    [Fact]
    public void TheShippedBindingsFileHoldsExactlyTheDefaults()
    {
        var fromFile = new InputBindings();
        Assert.True(InputSettings.ApplyFile(fromFile, InputSettings.ContentPath), string.Join("\n", LogSink.Entries));
        InputBindings defaults = InputBindings.CreateDefault();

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

    [Fact]
    public void EveryNameTheCodeAsksForIsBoundInTheShippedFile()
    {
        var fromFile = new InputBindings();
        Assert.True(InputSettings.ApplyFile(fromFile, InputSettings.ContentPath), string.Join("\n", LogSink.Entries));
        string[] names = typeof(InputNames).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => (string)f.GetRawConstantValue()!)
            .Concat(Enumerable.Range(1, InputNames.WeaponSlots).Select(InputNames.Weapon))
            .ToArray();

        Assert.Contains(InputNames.Fire1, names);
        Assert.Contains("Weapon8", names);
        Assert.DoesNotContain(names, n => !fromFile.Buttons.ContainsKey(n) && !fromFile.Axes.ContainsKey(n));
        Assert.All(new[] { InputNames.Horizontal, InputNames.Vertical, InputNames.MouseX, InputNames.MouseY, InputNames.MouseScrollWheel },
            axis => Assert.True(fromFile.Axes.ContainsKey(axis), axis));
    }

    [Fact]
    public void ABrokenOldPlayerFileIsReportedAndLeftWhereItIs()
    {
        string folder = NewTempDirectory();
        App.ConfigDirectory = folder;
        string old = Path.Combine(folder, InputSettings.FileName);
        File.WriteAllText(old, """{ "buttons": { "Jump": ["NoSuchKey"] } }""");
        InputBindings game = InputSettings.Load();
        var settings = new PlayerSettings();
        Assert.False(InputSettings.Migrate(settings, game));
        Assert.Empty(settings.Bindings);
        Assert.True(File.Exists(old));
        LogEntry error = Assert.Single(LoggedErrors);
        Assert.Contains("NoSuchKey", error.Text);
    }
}
