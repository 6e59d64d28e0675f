/*
 * Turns the command line into one HostOptions object that the start-up code and the run loops
 * read. Parse walks the arguments once, its local functions taking a value from the next argument,
 * and then checks options that need or exclude each other. CheckAgainstContent is a second step,
 * because the number of mission levels depends on the content folder chosen. Both report a bad
 * option by throwing ArgumentException.
 */
using System.Globalization;
using Deadwave.Engine;

namespace Deadwave;

/// <summary>The command line of the game. Every option is optional; bad ones stop the start with one line.</summary>
public sealed class HostOptions
{
    public bool Headless;
    /// <summary>
    /// Null means no count was given; Parse lets that through only without --headless.
    /// </summary>
    public int? Frames;
    public string? Scene;
    public string? Screenshot;
    /// <summary>Window size for this run; null keeps the settings file's.</summary>
    public int? Width;
    public int? Height;
    public bool Fullscreen;
    public int? Fps;
    public string? DataDir;
    public string? ContentDir;
    public string? Font;
    public SystemLanguage? Language;
    /// <summary>
    /// Null leaves the network probe to decide; with both switches given, the later one wins.
    /// </summary>
    public bool? Online;
    public string? Mode;
    public int? Level;
    public int? Seed;
    /// <summary>
    /// Seconds per frame in a headless run, a sixtieth by default; no command-line option changes
    /// it.
    /// </summary>
    public float FrameTime = 1f / 60f;
    public bool Help;
    public bool ReportScenes;

    public const string Usage = """
        Usage: Deadwave [options]
          --scene NAME          start in the scene NAME instead of the splash
          --mode Mission|Survival, --level N
                                choose the game mode and mission level before the scene starts
          --headless            run without a window (with --frames)
          --frames N            run N frames, then exit
          --screenshot FILE     render --frames N frames at a fixed frame time and save the last one
          --width W, --height H window size for this run (default: the Options screen's)
          --fullscreen          full screen for this run
          --fps N               cap the frame rate at N for this run (default: the Options screen's)
          --data-dir DIR        where saves, service data and the log live
          --content DIR         where scenes, templates and settings are read from
          --font FILE           TrueType font for text
          --language NAME       language of the string tables (English, German, ...)
          --online, --offline   override the network probe
          --seed N              seed of the random source
          --report-scenes       print a line when the first frame of each scene is shown (start-up figures)
          --help                this text
        """;

    /// <summary>Parses the arguments; throws <see cref="ArgumentException"/> with a one-line reason.</summary>
    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var o = new HostOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            // Reads the argument after the current one and moves the loop's own i onto it, so that
            // the value isn't parsed as an option next. Call it once per option.
            string Value()
            {
                // Only a double dash marks a missing value: in "--scene --headless" the scene has
                // none, while the -5 in "--seed -5" is taken.
                if (i + 1 >= args.Count || args[i + 1].Length == 0 || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new ArgumentException($"{arg} needs a value.");
                return args[++i];
            }
            int Int(int min)
            {
                string text = Value();
                // Text that overflows an int fails like any other non-number, so "--frames
                // 3000000000" gives this message instead of a wrapped count.
                if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) || v < min)
                    throw new ArgumentException($"{arg} needs a whole number of at least {min}, not \"{text}\".");
                return v;
            }
            switch (arg)
            {
                case "--headless": o.Headless = true; break;
                case "--frames": o.Frames = Int(1); break;
                case "--scene":
                    o.Scene = Value();
                    if (!SceneManager.IsSceneName(o.Scene)) throw new ArgumentException($"--scene takes the name of a scene of the content folder, not a path: \"{o.Scene}\".");
                    break;
                case "--screenshot": o.Screenshot = Value(); break;
                case "--width": o.Width = Int(320); break;
                case "--height": o.Height = Int(240); break;
                case "--fullscreen": o.Fullscreen = true; break;
                case "--fps": o.Fps = Int(1); break;
                case "--data-dir": o.DataDir = Value(); break;
                case "--content": o.ContentDir = Value(); break;
                case "--font": o.Font = Value(); break;
                case "--online": o.Online = true; break;
                case "--offline": o.Online = false; break;
                // The lowest int as minimum turns the range check off, so negative seeds and zero
                // pass.
                case "--seed": o.Seed = Int(int.MinValue); break;
                case "--level": o.Level = Int(1); break;
                case "--mode":
                    o.Mode = Value();
                    if (o.Mode is not ("Mission" or "Survival")) throw new ArgumentException($"--mode is Mission or Survival, not \"{o.Mode}\".");
                    break;
                case "--language":
                    string name = Value();
                    // Enum.TryParse also accepts numbers, even ones that name no member, so
                    // anything that reads as an int is refused: "german" can match a language, "7"
                    // can't.
                    if (!Enum.TryParse(name, ignoreCase: true, out SystemLanguage language) || int.TryParse(name, out _))
                        throw new ArgumentException($"--language: unknown language \"{name}\".");
                    o.Language = language;
                    break;
                case "--report-scenes": o.ReportScenes = true; break;
                case "--help" or "-h": o.Help = true; break;
                default: throw new ArgumentException($"Unknown option \"{arg}\" (see --help).");
            }
        }
        // Checked after the loop so that the order of options doesn't matter. "--headless
        // --screenshot a.png" stops here, on the missing frame count, before the next check sees
        // it.
        if (o.Headless && o.Frames == null) throw new ArgumentException("--headless needs --frames N.");
        if (o.Headless && o.Screenshot != null) throw new ArgumentException("--screenshot needs a window; drop --headless.");
        if (o.Screenshot != null && o.Frames == null) throw new ArgumentException("--screenshot needs --frames N.");
        return o;
    }

    /// <summary>
    /// Checks the options against the content they will run on: <c>--level</c> must be one of the game's
    /// mission levels (<paramref name="missionLevels"/>; null when the content cannot tell). Throws
    /// <see cref="ArgumentException"/> with a one-line reason.
    /// </summary>
    public void CheckAgainstContent(int? missionLevels)
    {
        // Parse has already refused levels below 1, so only the upper end is tested. With 12
        // levels, 12 passes and 13 throws; a null on either side skips the check.
        if (Level is int level && missionLevels is int count && level > count)
            throw new ArgumentException($"--level: the game's mission levels are 1 to {count}, not {level}.");
    }
}
