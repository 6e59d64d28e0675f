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
        # The red of a pixel of the display, 0..255.
        red() { import -window root -crop 1x1+$1+$2 -depth 8 txt:- | grep -o '([0-9]*' | head -1 | tr -d '('; }
        """;

    public PointerWindowTests()
    {
        GameAssembly.Register();
        ServiceDatabase.UseInMemory();
    }

    /// <summary>Runs the driver with the steps in a fresh virtual display; returns what it printed.</summary>
    private static (string Output, string Folder) Drive(string steps, params string[] gameArgs)
    {
        string folder = Path.Combine(Path.GetTempPath(), "deadwave-window-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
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
        SceneManager.LoadNow("MainMenu");
        Rect mission = ScreenBox("/Canvas/Modes/Mission"), survival = ScreenBox("/Canvas/Modes/Survival"), quit = ScreenBox("/Canvas/Modes/Quit");
        SceneObject.Find("/Canvas")!.Transform.Find("Levels")!.SceneObject.SetActive(true);
        Rect back = ScreenBox("/Canvas/Levels/Back");
        // One spot that is Quit on the modes and Back on the levels: a lost click shows as an early or a missing exit.
        var spot = new Vector2(quit.X + quit.Width / 2, MathF.Max(quit.Y, back.Y) + 6f);
        Assert.True(quit.Contains(spot) && back.Contains(spot));
        string spotText = string.Create(CultureInfo.InvariantCulture, $"{(int)spot.X} {(int)(720 - spot.Y)}");

        (string output, string folder) = Drive($$"""
            xdotool mousemove 20 20; sleep 0.2; xdotool mousemove {{WindowPoint(survival)}}
            # Until the game is drawing and reading the pointer: the button under it lit up against the one above.
            for i in $(seq 60); do s=$(red {{FacePoint(survival)}}); m=$(red {{FacePoint(mission)}}); [ "$s" -gt $((m + 12)) ] && break; sleep 0.2; done
            sleep 0.3
            import -window root "$out/hover.png"
            for i in 1 2 3; do click {{WindowPoint(mission)}}; click {{spotText}}; done
            kill -0 $game 2> /dev/null && echo "RUNNING BEFORE QUIT"
            click {{spotText}}
            for i in $(seq 60); do kill -0 $game 2> /dev/null || break; sleep 0.1; done
            kill -0 $game 2> /dev/null && { echo "STILL RUNNING"; kill $game; }
            wait $game; echo "EXIT $?"
            """, "--scene", "MainMenu", "--fps", "20", "--frames", "100000");

        PngImage hover = PngImage.Load(Path.Combine(folder, "hover.png"));
        float lit = Brightness(hover, survival), plain = Brightness(hover, mission), other = Brightness(hover, quit);
        Assert.True(lit > plain * 1.15f && lit > other * 1.15f, $"Survival under the pointer is not lit up: {lit:0.000} against {plain:0.000} and {other:0.000}.\n{output}");
        Assert.True(Math.Abs(plain - other) < 0.03f, $"Mission still looks chosen: {plain:0.000} against Quit's {other:0.000}.");
        // No Mission or Back click was lost (a lost one puts Quit under the next), and the last one quit.
        Assert.True(output.Contains("RUNNING BEFORE QUIT", StringComparison.Ordinal), $"A click was lost: the game ended early.\n{output}");
        Assert.True(output.Contains("EXIT 0", StringComparison.Ordinal) && !output.Contains("STILL RUNNING", StringComparison.Ordinal),
            $"The click on Quit was lost.\n{output}");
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
