using System.Diagnostics;
using System.Globalization;
using Deadwave;
using Deadwave.Desktop;
using Deadwave.Engine;
using Deadwave.Game;
using Deadwave.PlayProbe;

// Usage: Deadwave.PlayProbe --data-dir DIR --out DIR [--width W --height H] [--scene NAME] [--mode Mission|Survival --level N]
//                           [--frames N] [--shot NAME@FRAME]... [--shot-after-kill NAME] [--real-time] [--sounds]
//                           [--shot-when-shown NAME@PATH]... [--press-at KEY@FRAME]... [--no-music] [--hold-fire]
//                           [--fire-within METRES] [--turn DEGREES] [--still]
// Opens the game's window on the arena, lets the scripted player fight, and reports on standard output:
//   "shot NAME PATH"     a screenshot was saved (at a frame, 20 frames after the first kill, or 30 frames after the
//                        scene object at PATH first showed)
//   "sound MS CLIP"      a clip started, MS milliseconds after the first frame (with --sounds)
//   "kill N"             the N-th kill
//   "audio ready|none"   whether an output device opened
//   "done FRAMES"        the run ended
//   "frame ENGINE DRAW"  median milliseconds of the engine's frame step and of submitting the drawing
// Frames advance by a fixed 1/60 s; --real-time also paces them at 60 a second, so sounds play as in the game.
// --no-music silences the night's ambience (the music switch), --hold-fire keeps the player's finger off the trigger,
// --fire-within lets zombies come that close before the player fires at them, --stop-after-shots ends the run once
// every picture asked for is saved, --turn DEGREES turns the view that far to the right first (by mouse motion, 0.15
// degrees a pixel), and --still leaves the player standing and looking on without aiming or firing.
var shots = new List<(string Name, int Frame)>();
var whenShown = new List<(string Name, string Path)>();
var presses = new List<(KeyCode Key, int Frame)>();
string? afterKill = null, dataDir = null, outDir = null, mode = "Mission", scene = "Outskirts";
int width = 1280, height = 720, frames = 600, level = 1;
float fireWithin = float.PositiveInfinity;
bool realTime = false, sounds = false, noMusic = false, holdFire = false, stopAfterShots = false, still = false;
float turn = 0f;
for (int i = 0; i < args.Length; i++)
{
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    switch (args[i])
    {
        case "--data-dir": dataDir = Next(); break;
        case "--out": outDir = Next(); break;
        case "--width": width = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--height": height = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--mode": mode = Next(); break;
        case "--scene": scene = Next(); break;
        case "--level": level = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--frames": frames = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--shot":
            string[] parts = Next().Split('@');
            shots.Add((parts[0], int.Parse(parts[1], CultureInfo.InvariantCulture)));
            break;
        case "--shot-after-kill": afterKill = Next(); break;
        case "--shot-when-shown":
            string[] shown = Next().Split('@', 2);
            whenShown.Add((shown[0], shown[1]));
            break;
        case "--press-at":
            string[] press = Next().Split('@');
            presses.Add((Enum.Parse<KeyCode>(press[0]), int.Parse(press[1], CultureInfo.InvariantCulture)));
            break;
        case "--real-time": realTime = true; break;
        case "--sounds": sounds = true; break;
        case "--no-music": noMusic = true; break;
        case "--hold-fire": holdFire = true; break;
        case "--stop-after-shots": stopAfterShots = true; break;
        case "--fire-within": fireWithin = float.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--turn": turn = float.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--still": still = true; break;
        default:
            Console.Error.WriteLine($"unknown option {args[i]}");
            return 2;
    }
}
if (dataDir == null || outDir == null)
{
    Console.Error.WriteLine("usage: Deadwave.PlayProbe --data-dir DIR --out DIR [options]");
    return 2;
}
Directory.CreateDirectory(outDir);

var options = new HostOptions
{
    Scene = scene, Mode = mode, Level = level, DataDir = dataDir, Online = false, Seed = 1, Width = width, Height = height,
};
using GameServices services = GameServices.Start(options, new ConsoleLogSink());
if (noMusic) ProgressStore.Music.Set(0);
DesktopSettings settings = DesktopRun.Settings(options);
// A screenshot run steps a fixed frame time and ignores the window's focus; this probe saves its own pictures.
settings.Screenshot = Path.Combine(outDir, "unused.png");
settings.Frames = null;
using DesktopHost host = DesktopHost.Open(settings);
Console.WriteLine(Audio.Output is AudioDevice ? "audio ready" : "audio none");
var keys = new ScriptedInput();
Input.Source = keys;
Audio.Record = sounds;
try
{
    SceneManager.LoadNow(options.Scene);
}
catch (SceneLoadException e)
{
    Console.Error.WriteLine("probe: " + e.Message.ReplaceLineEndings(" "));
    return 3;
}

var player = new ScriptedPlayer(keys) { Firing = !holdFire, FireRange = fireWithin };
var clock = Stopwatch.StartNew();
var engineMs = new List<double>();
var drawMs = new List<double>();
int kills = 0, killFrame = -1, reported = 0, saved = 0, last = 0;
int wanted = shots.Count + whenShown.Count + (afterKill != null ? 1 : 0);
var shownAt = new Dictionary<string, int>();
for (int frame = 1; frame <= frames; frame++)
{
    // The view first turns by --turn degrees over half a second; a --still player then only looks on.
    const int TurnFrames = 30;
    if (frame <= TurnFrames && turn != 0f) keys.MoveMouse(new System.Numerics.Vector2(turn / TurnFrames / 0.15f, 0f));
    else if (!still) player.Think();
    foreach ((KeyCode key, int at) in presses)
    {
        if (frame == at) keys.Hold(key);
        if (frame == at + 6) keys.Release(key);
    }
    foreach ((string name, string path) in whenShown)
    {
        if (!shownAt.ContainsKey(name) && SceneObject.Find(path) is { ActiveInHierarchy: true }) shownAt[name] = frame;
        if (shownAt.TryGetValue(name, out int seen) && frame == seen + 30) host.CaptureTo = Path.Combine(outDir, name + ".png");
    }
    foreach ((string name, int at) in shots)
        if (at == frame) host.CaptureTo = Path.Combine(outDir, name + ".png");
    if (afterKill != null && killFrame > 0 && frame == killFrame + 20) host.CaptureTo = Path.Combine(outDir, afterKill + ".png");
    string? capturing = host.CaptureTo;
    if (!host.Frame()) break;
    last = frame;
    engineMs.Add(host.EngineMilliseconds);
    drawMs.Add(host.DrawMilliseconds);
    if (capturing != null && File.Exists(capturing))
    {
        Console.WriteLine($"shot {Path.GetFileNameWithoutExtension(capturing)} {capturing}");
        saved++;
    }

    int now = GameManager.instance?.currentZombie ?? 0;
    for (; kills < now; kills++) Console.WriteLine($"kill {kills + 1}");
    if (now > 0 && killFrame < 0) killFrame = frame;
    if (sounds)
    {
        IReadOnlyList<AudioEvent> events = Audio.Events;
        for (; reported < events.Count; reported++)
            if (events[reported].Kind is AudioEventKind.Play or AudioEventKind.OneShot)
                Console.WriteLine($"sound {clock.ElapsedMilliseconds} {events[reported].Clip}");
    }
    Console.Out.Flush();
    if (stopAfterShots && saved >= wanted) break;
    if (realTime)
    {
        double due = frame * 1000.0 / 60.0;
        double wait = due - clock.Elapsed.TotalMilliseconds;
        if (wait > 1) Thread.Sleep(TimeSpan.FromMilliseconds(wait));
    }
}
static double Median(List<double> v) => v.Count == 0 ? 0 : v.Order().ElementAt(v.Count / 2);
Console.WriteLine(FormattableString.Invariant($"frame {Median(engineMs):0.00} {Median(drawMs):0.00}"));
Console.WriteLine($"done {last}");
return 0;
