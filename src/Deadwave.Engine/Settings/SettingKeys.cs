/*
 * Holds the fixed table of player settings and looks its entries up by key. Static initialisation
 * builds the choice lists first, then the definitions in All, then a dictionary over them, so the
 * fields have to stay in that textual order. PlayerSettings takes its defaults from All and walks
 * it to read, save and reset, while its getters and setters go through Find, which makes an
 * unknown key throw. A new setting therefore needs an entry in All, plus a key constant if code
 * asks for it by name.
 */
namespace Deadwave.Engine;

/// <summary>Every player setting, in the order the Options screen lists them, and the keys the game asks for.</summary>
public static class SettingKeys
{
    /// <summary>
    /// Section names serve twice: as the first half of each key and as the name of the JSON object
    /// in the settings file. Changing one means changing the key constants below it too, and values
    /// already saved under the old name are no longer read.
    /// </summary>
    public const string Controls = "controls";
    public const string Video = "video";
    public const string AudioSection = "audio";
    public const string Game = "game";

    /// <summary>
    /// Key constants must equal a definition's section, a dot and its name, case included. A
    /// mismatch still compiles and only throws when the key is first looked up.
    /// PlayerSettings.ApplyTo divides by this value, so the range's minimum of 0.1 also keeps that
    /// divisor above zero.
    /// </summary>
    public const string MouseSensitivityX = "controls.mouseSensitivityX";
    public const string MouseSensitivityY = "controls.mouseSensitivityY";
    public const string InvertY = "controls.invertY";
    public const string PadSensitivity = "controls.padSensitivity";
    public const string PadDeadzone = "controls.padDeadzone";
    /// <summary>
    /// Applied relative to InvertY: the pad's scale is negated only when the two toggles differ.
    /// With both on, the axis inversion alone turns mouse and pad.
    /// </summary>
    public const string PadInvertY = "controls.padInvertY";

    public const string WindowMode = "video.windowMode";
    public const string Width = "video.width";
    public const string Height = "video.height";
    public const string VSync = "video.vsync";
    public const string FrameCap = "video.frameCap";
    public const string FieldOfView = "video.fieldOfView";
    public const string HudScale = "video.hudScale";
    public const string CrosshairShape = "video.crosshairShape";
    public const string CrosshairSize = "video.crosshairSize";
    public const string CrosshairColour = "video.crosshairColour";
    public const string ViewBob = "video.viewBob";
    public const string CameraShake = "video.cameraShake";

    /// <summary>
    /// Volumes are kept as percentages; SettingsApplier divides them by 100, so 80 becomes 0.8.
    /// </summary>
    public const string MasterVolume = "audio.master";
    public const string MusicVolume = "audio.music";
    public const string EffectsVolume = "audio.effects";
    public const string VoiceVolume = "audio.voice";
    public const string MuteOnFocusLoss = "audio.muteOnFocusLoss";

    public const string Difficulty = "game.difficulty";
    public const string PauseOnFocusLoss = "game.pauseOnFocusLoss";
    public const string Captions = "game.captions";
    public const string Language = "game.language";

    /// <summary>The window modes, in the order of <see cref="WindowMode"/>'s choices.</summary>
    public static readonly string[] WindowModes = ["Windowed", "Borderless", "Fullscreen"];

    /// <summary>The frame caps; the last one does not cap.</summary>
    public static readonly string[] FrameCaps = ["30", "60", "120", "144", "Unlimited"];

    /// <summary>
    /// A choice is held in memory as its index here ("Normal" is 1) but saved by name. Reordering
    /// keeps saved files valid, while a renamed entry is no longer recognised in them and falls
    /// back to the default with a warning.
    /// </summary>
    public static readonly string[] Difficulties = ["Easy", "Normal", "Hard"];

    /// <summary>The languages offered; "System" follows the machine's language.</summary>
    public static readonly string[] Languages = ["System", "English", "German", "French", "Spanish", "Russian"];

    /// <summary>
    /// The default named in All must repeat an entry exactly, because a name that is not found
    /// gives index -1.
    /// </summary>
    public static readonly string[] CrosshairShapes = ["Cross and dot", "Cross", "Dot", "Circle"];

    /// <summary>
    /// SetChoice matches these names exactly, whereas reading the file ignores case.
    /// </summary>
    public static readonly string[] CrosshairColours = ["White", "Green", "Red", "Yellow", "Cyan"];

    /// <summary>The default field of view: the player camera's 65° vertical, as seen across a 16:9 picture.</summary>
    public const double DefaultFieldOfView = 97;

    /// <summary>
    /// Number entries give default, minimum, maximum and step, in that order. The step also decides
    /// the display: from 1 up, values show whole ("15 %"), below it with decimals ("1.0×").
    /// </summary>
    public static readonly IReadOnlyList<SettingDefinition> All =
    [
        SettingDefinition.Number(Controls, "mouseSensitivityX", "Mouse sensitivity (horizontal)", 1, 0.1, 5, 0.1, "×"),
        SettingDefinition.Number(Controls, "mouseSensitivityY", "Mouse sensitivity (vertical)", 1, 0.1, 5, 0.1, "×"),
        SettingDefinition.Toggle(Controls, "invertY", "Invert mouse Y", false),
        SettingDefinition.Number(Controls, "padSensitivity", "Gamepad look sensitivity", 1, 0.1, 5, 0.1, "×"),
        SettingDefinition.Number(Controls, "padDeadzone", "Stick deadzone", 15, 0, 50, 1, " %"),
        SettingDefinition.Toggle(Controls, "padInvertY", "Invert gamepad Y", false),

        SettingDefinition.Choice(Video, "windowMode", "Window mode", "Windowed", WindowModes),
        SettingDefinition.Number(Video, "width", "Window width", 1280, 320, 7680, 80, " px"),
        SettingDefinition.Number(Video, "height", "Window height", 720, 240, 4320, 60, " px"),
        SettingDefinition.Toggle(Video, "vsync", "Vertical sync", true),
        SettingDefinition.Choice(Video, "frameCap", "Frame cap", "Unlimited", FrameCaps),
        SettingDefinition.Number(Video, "fieldOfView", "Field of view (16:9)", DefaultFieldOfView, 60, 110, 1, "°"),
        SettingDefinition.Number(Video, "hudScale", "HUD scale", 100, 75, 150, 5, " %"),
        SettingDefinition.Choice(Video, "crosshairShape", "Crosshair shape", "Cross and dot", CrosshairShapes),
        SettingDefinition.Number(Video, "crosshairSize", "Crosshair size", 100, 50, 200, 10, " %"),
        SettingDefinition.Choice(Video, "crosshairColour", "Crosshair colour", "White", CrosshairColours),
        SettingDefinition.Number(Video, "viewBob", "View bob", 100, 0, 100, 5, " %"),
        SettingDefinition.Number(Video, "cameraShake", "Camera shake", 100, 0, 100, 5, " %"),

        SettingDefinition.Number(AudioSection, "master", "Master volume", 100, 0, 100, 5, " %"),
        SettingDefinition.Number(AudioSection, "music", "Music volume", 100, 0, 100, 5, " %"),
        SettingDefinition.Number(AudioSection, "effects", "Effects volume", 100, 0, 100, 5, " %"),
        SettingDefinition.Number(AudioSection, "voice", "Voice volume", 100, 0, 100, 5, " %"),
        SettingDefinition.Toggle(AudioSection, "muteOnFocusLoss", "Mute when the window loses focus", false),

        SettingDefinition.Choice(Game, "difficulty", "Difficulty", "Normal", Difficulties),
        SettingDefinition.Toggle(Game, "pauseOnFocusLoss", "Pause when the window loses focus", true),
        SettingDefinition.Toggle(Game, "captions", "Captions for sound cues", false),
        SettingDefinition.Choice(Game, "language", "Language", "System", Languages),
    ];

    /// <summary>
    /// Two definitions with the same key make ToDictionary throw, which fails the whole class on
    /// first use.
    /// </summary>
    private static readonly Dictionary<string, SettingDefinition> ByKey = All.ToDictionary(d => d.Key, StringComparer.Ordinal);

    /// <summary>The definition of a key; throws <see cref="KeyNotFoundException"/> for a key the game does not have.</summary>
    public static SettingDefinition Find(string key) =>
        ByKey.TryGetValue(key, out SettingDefinition? d) ? d : throw new KeyNotFoundException($"No player setting \"{key}\".");

    /// <summary>
    /// Returns false for an unknown key and leaves the definition null despite its non-nullable
    /// type, so check the result first.
    /// </summary>
    public static bool TryFind(string key, out SettingDefinition definition) => ByKey.TryGetValue(key, out definition!);
}
