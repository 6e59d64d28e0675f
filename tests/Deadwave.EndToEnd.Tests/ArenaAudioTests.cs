using System.Diagnostics;
using System.Globalization;
using Xunit.Abstractions;

namespace Deadwave.EndToEnd.Tests;

/// <summary>
/// The sounds of a short scripted fight reach a real audio device: the play probe plays level 1 in its window at
/// real speed into a private PulseAudio server whose output is a pipe, and the pipe carries sound while the
/// shots, the zombies' groans and the wave alarm play (the night's ambience is switched off, so what is heard is
/// the fight). The player lets the zombies come within 15 m, into earshot, before it fires.
/// </summary>
public sealed class ArenaAudioTests(ITestOutputHelper output) : EngineTest
{
    /// <summary>RMS of a chunk that carries sound (a full-scale sine is 0.7; silence is 0).</summary>
    private const float Audible = 0.003f;

    [ToolFact(SystemTool.Xvfb, SystemTool.PulseAudio)]
    public void TheShotsGroansAndWaveAlarmOfAFightReachTheDevice()
    {
        var clock = Stopwatch.StartNew();
        using PrivateAudioServer audio = PrivateAudioServer.Start(clock);
        var sounds = new List<(double Seconds, string Clip)>();
        string folder = Path.Combine(audio.Folder, "run");
        Directory.CreateDirectory(folder);
        WindowRun.Result run = WindowRun.RunInXvfb(
            ["--data-dir", Path.Combine(folder, "data"), "--out", folder, "--width", "640", "--height", "360",
             "--frames", "720", "--press-at", "Return@10", "--press-at", "Return@25", "--real-time", "--sounds", "--no-music", "--fire-within", "15"],
            folder, "Deadwave.PlayProbe.dll", audio.ClientEnvironment, line =>
            {
                if (!line.StartsWith("sound ", StringComparison.Ordinal)) return;
                lock (sounds) sounds.Add((clock.Elapsed.TotalSeconds, line.Split(' ')[2]));
            });
        Thread.Sleep(500); // the last sounds drain from the server into the pipe
        Assert.True(run.ExitCode == 0, $"The probe exited with {run.ExitCode}:\n{run.Output}");
        Assert.Contains("audio ready", run.Output);

        IReadOnlyList<(double Seconds, float Rms)> chunks = audio.Chunks;
        Assert.True(chunks.Count > 20, $"The pipe received only {chunks.Count} chunks:\n{run.Output}");
        output.WriteLine($"{chunks.Count} chunks of 0.05 s, loudest {chunks.Max(c => c.Rms):0.000}, quietest {chunks.Min(c => c.Rms):0.0000}; " +
                         $"{sounds.Count} sounds started: {string.Join(", ", sounds.GroupBy(s => s.Clip).Select(g => $"{g.Key} ×{g.Count()}"))}");
        // Silence is silence: the device stream starts quiet before the level's first sound.
        Assert.Contains(chunks, c => c.Rms < Audible / 10f);

        foreach ((string kind, Func<string, bool> isKind) in new (string, Func<string, bool>)[]
                 {
                     ("shot", c => c.EndsWith("_shot", StringComparison.Ordinal)),
                     ("groan", c => c.Contains("groan", StringComparison.Ordinal)),
                     ("wave alarm", c => c == "wave_alarm"),
                 })
        {
            double[] starts = sounds.Where(s => isKind(s.Clip)).Select(s => s.Seconds).ToArray();
            Assert.True(starts.Length > 0, $"No {kind} was played:\n{run.Output}");
            bool heard = starts.Any(t => chunks.Any(c => c.Seconds >= t - 0.1 && c.Seconds <= t + 1.5 && c.Rms > Audible));
            Assert.True(heard, $"No sound reached the pipe while a {kind} played (at {string.Join(", ", starts.Select(t => t.ToString("0.00", CultureInfo.InvariantCulture)))} s).");
        }
    }
}
