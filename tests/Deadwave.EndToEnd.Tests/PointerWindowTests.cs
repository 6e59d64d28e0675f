using System.Diagnostics;
using System.Globalization;
using Deadwave.Game;

namespace Deadwave.EndToEnd.Tests;

/// <summary>
/// The built game in a virtual display (Xvfb), driven by xdotool as a player would: the pointer over a menu
/// button lights it up, clicks held for well under a frame still press buttons, and the cursor freed by the
/// pause menu does not sit on a button. The clicks are held 20 ms in frames of 50 ms: shorter holds are kept
/// as well, but on a crowded machine the X server may hand a press and its release over together, and then
/// no program that polls the pointer can tell that a button went down.
/// </summary>
public sealed class PointerWindowTests : EngineTest
{
    private const string Driver = """
        set -u
        game_dll=$1; out=$2; shift 2
        dotnet "$game_dll" --data-dir "$out/data" --offline "$@" > "$out/game.log" 2>&1 &
        game=$!
        timeout 30 xdotool search --sync --name Deadwave > /dev/null || { echo "NO WINDOW"; kill $game; exit 4; }
        # A click held for 20 ms after the pointer has rested on the spot.
        click() { xdotool mousemove "$1" "$2"; sleep 0.3; xdotool mousedown 1 sleep 0.02 mouseup 1; sleep 0.4; }
        # A click held for 150 ms, for the steps whose point is not the short click itself.
        hold_click() { xdotool mousemove "$1" "$2"; sleep 0.3; xdotool mousedown 1 sleep 0.15 mouseup 1; sleep 0.4; }
        # The red of a pixel of the display, 0..255.
        red() { import -window root -crop 1x1+$1+$2 -depth 8 txt:- | grep -o '([0-9]*' | head -1 | tr -d '('; }
        """;

    public PointerWindowTests()
    {
        GameAssembly.Register();
        ServiceDatabase.UseInMemory();
    }

    /// <summary>Runs the driver with the steps in a fresh virtual display; returns what it printed.</summary>
    private static (string Output, string Folder) Drive(string steps, params string[] gameArgs) => Drive(steps, null, gameArgs);

    /// <summary>As above, with the game's progress store prepared first (<paramref name="prepare"/> gets the data folder).</summary>
    private static (string Output, string Folder) Drive(string steps, Action<string>? prepare, params string[] gameArgs)
    {
        string folder = Path.Combine(Path.GetTempPath(), "deadwave-window-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        prepare?.Invoke(Path.Combine(folder, "data"));
        string script = Path.Combine(folder, "drive.sh");
        File.WriteAllText(script, Driver + "\n" + steps + "\n");
        string app = Path.Combine(AppContext.BaseDirectory, "Deadwave.dll");
        string xvfbRun = SystemTools.Require(SystemTool.Xvfb);
        SystemTools.Require(SystemTool.Xdotool);
        var start = new ProcessStartInfo(xvfbRun) { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = folder };
        foreach (string a in new[] { "-a", "-s", "-screen 0 1280x720x24", "bash", script, app, folder }.Concat(gameArgs)) start.ArgumentList.Add(a);
        using Process process = Process.Start(start) ?? throw new InvalidOperationException("xvfb-run could not be started.");
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(WindowRun.Limit))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"The driven game did not finish within {WindowRun.Limit.TotalSeconds} s.");
        }
        string log = File.Exists(Path.Combine(folder, "game.log")) ? File.ReadAllText(Path.Combine(folder, "game.log")) : "";
        return (output.Result + errors.Result + "\n--- game ---\n" + log, folder);
    }

    private static Rect ScreenBox(string path) => SceneObject.Find(path)!.GetComponent<RectTransform>()!.ScreenRect;

    /// <summary>A point of a box (from the layout, origin bottom left) as a window point (origin top left) for xdotool.</summary>
    private static string WindowPoint(Rect box) =>
        string.Create(CultureInfo.InvariantCulture, $"{(int)(box.X + box.Width / 2)} {(int)(720 - box.Y - box.Height / 2)}");

    /// <summary>A point on a button's face left of its label, as a window point for the driver.</summary>
    private static string FacePoint(Rect box) =>
        string.Create(CultureInfo.InvariantCulture, $"{(int)box.X + 30} {(int)(720 - box.Y - box.Height / 2)}");

    private static float Brightness(PngImage image, Rect box)
    {
        float sum = 0f;
        int n = 0;
        // The button's face left of its label, inside its rounded border.
        for (int y = (int)(720 - box.YMax + 12); y < (int)(720 - box.Y - 12); y++)
            for (int x = (int)box.X + 12; x < (int)box.X + 60; x++, n++)
                sum += image[x, y].R;
        return sum / n;
    }

    [ToolFact(SystemTool.Xvfb, SystemTool.Xdotool)]
    public void ThePointerLightsUpTheMenuButtonUnderItAndClicksShorterThanAFramePressButtons()
    {
        Screen.Width = 1280;
        Screen.Height = 720;
        ProgressStore.SelectPlayer.Set(ProgressStore.PlayerSelected);
        SceneManager.LoadNow("MainMenu");
        const string first = "/Canvas/Front/Menu/Panels/First Panel";
        Rect play = ScreenBox(first + "/Play"), controls = ScreenBox(first + "/Controls"), exit = ScreenBox(first + "/Exit");
        SceneObject.Find("/Canvas/Front/Menu/Panels")!.Transform.Find("Controls")!.SceneObject.SetActive(true);
        Rect back = ScreenBox("/Canvas/Front/Menu/Panels/Controls/Back");
        SceneObject.Find("/Canvas/Front")!.Transform.Find("Exit Dialog")!.SceneObject.SetActive(true);
        Rect yes = ScreenBox("/Canvas/Front/Exit Dialog/Yes");
        // One spot that is Controls on the first panel and Yes in the exit dialog, and one that is the controls'
        // Back and the first panel's Exit: a lost click shows as an early or a missing exit.
        var toControls = new Vector2(MathF.Max(controls.X, yes.X) + 12f, MathF.Max(controls.Y, yes.Y) + 8f);
        var toFirst = new Vector2(MathF.Max(back.X, exit.X) + 40f, MathF.Max(back.Y, exit.Y) + 6f);
        Assert.True(controls.Contains(toControls) && yes.Contains(toControls) && back.Contains(toFirst) && exit.Contains(toFirst));
        string Spot(Vector2 p) => string.Create(CultureInfo.InvariantCulture, $"{(int)p.X} {(int)(720 - p.Y)}");

        (string output, string folder) = Drive($$"""
            xdotool mousemove 20 20; sleep 0.2; xdotool mousemove {{WindowPoint(controls)}}
            # Until the game is drawing and reading the pointer: the button under it lit up against the one above.
            for i in $(seq 60); do s=$(red {{FacePoint(controls)}}); m=$(red {{FacePoint(play)}}); [ "$s" -gt $((m + 12)) ] && break; sleep 0.2; done
            sleep 0.3
            import -window root "$out/hover.png"
            for i in 1 2 3; do click {{Spot(toControls)}}; click {{Spot(toFirst)}}; done
            kill -0 $game 2> /dev/null && echo "RUNNING BEFORE QUIT"
            hold_click {{WindowPoint(exit)}}
            hold_click {{Spot(toControls)}}
            for i in $(seq 60); do kill -0 $game 2> /dev/null || break; sleep 0.1; done
            kill -0 $game 2> /dev/null && { echo "STILL RUNNING"; kill $game; }
            wait $game; echo "EXIT $?"
            """, data =>
            {
                Directory.CreateDirectory(data);
                using SqlitePreferenceStore store = SqlitePreferenceStore.OpenInFolder(data);
                store.Set("SelectPlayer", PreferenceValue.Of("Select")); // past the first run's survivor choice
            }, "--scene", "MainMenu", "--fps", "20", "--frames", "100000");

        PngImage hover = PngImage.Load(Path.Combine(folder, "hover.png"));
        float lit = Brightness(hover, controls), plain = Brightness(hover, play), other = Brightness(hover, exit);
        Assert.True(lit > plain * 1.15f && lit > other * 1.15f, $"Controls under the pointer is not lit up: {lit:0.000} against {plain:0.000} and {other:0.000}.\n{output}");
        Assert.True(Math.Abs(plain - other) < 0.03f, $"Play still looks chosen: {plain:0.000} against Exit's {other:0.000}.");
        // No Controls or Back click was lost (a lost one puts the exit dialog or nothing under the next), and the last one quit.
        Assert.True(output.Contains("RUNNING BEFORE QUIT", StringComparison.Ordinal), $"A click was lost: the game ended early.\n{output}");
        Assert.True(output.Contains("EXIT 0", StringComparison.Ordinal) && !output.Contains("STILL RUNNING", StringComparison.Ordinal),
            $"The click on Yes was lost.\n{output}");
    }

    [ToolFact(SystemTool.Xvfb, SystemTool.Xdotool)]
    public void TheCursorFreedByThePauseIsNotOnAButton()
    {
        Screen.Width = 1280;
        Screen.Height = 720;
        ProgressStore.Mode.Set("Mission");
        ProgressStore.Level.Set(1);
        SceneManager.LoadNow("Outskirts");
        List<(string Path, Rect Box)> buttons = SceneObject.Find("/HUD")!.Transform.Find("Pause Panel")!.SceneObject.GetComponentsInChildren<Button>(includeInactive: true)
            .Select(b => (b.SceneObject.Path, b.GetComponent<RectTransform>()!.ScreenRect)).ToList();
        Assert.NotEmpty(buttons);

        (string output, _) = Drive("""
            sleep 6
            xdotool keydown Escape sleep 0.06 keyup Escape
            sleep 0.8
            xdotool getmouselocation --shell | grep -E '^[XY]='
            xdotool key --delay 60 Escape
            kill $game; wait $game
            """, "--scene", "Outskirts", "--mode", "Mission", "--level", "1", "--fps", "30");

        var location = output.Split('\n').Where(l => l.StartsWith("X=", StringComparison.Ordinal) || l.StartsWith("Y=", StringComparison.Ordinal))
            .ToDictionary(l => l[..1], l => int.Parse(l[2..], CultureInfo.InvariantCulture));
        Assert.True(location.Count == 2, $"No pointer position was read:\n{output}");
        var pointer = new Vector2(location["X"], 720 - location["Y"]);
        foreach ((string path, Rect box) in buttons)
            Assert.False(box.Contains(pointer), $"The freed cursor sits on {path} at {pointer}:\n{output}");
    }
}
