using System.Diagnostics;
using System.Runtime.InteropServices;
using Deadwave.Desktop;

namespace Deadwave.EndToEnd.Tests;

/// <summary>The audio device of this test process, on a private PulseAudio server.</summary>
public sealed class AudioDeviceTests : EngineTest
{
    // libpulse reads the server's address from the process's own environment, which .NET's copy does not change.
    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetNativeVariable(string name, string value, int overwrite);

    [DllImport("libc", EntryPoint = "unsetenv")]
    private static extern int UnsetNativeVariable(string name);

    private static AudioClip Tone(string name, int length) =>
        new(name, Enumerable.Range(0, length).Select(i => MathF.Sin(i * 0.05f) * 0.5f).ToArray());

    [ToolFact(SystemTool.PulseAudio)]
    public void Clips_prepared_on_workers_play_without_loading_on_the_playing_thread()
    {
        using PrivateAudioServer server = PrivateAudioServer.Start(Stopwatch.StartNew());
        foreach ((string name, string value) in server.ClientEnvironment) SetNativeVariable(name, value, 1);
        try
        {
            using AudioDevice? device = AudioDevice.TryOpen();
            Assert.NotNull(device);
            AudioClip[] prepared = [Tone("a", 44100), Tone("b", 22050), Tone("c", 4410)];
            AudioClip late = Tone("late", 4410);

            // Several workers at once, each clip asked for by more than one of them.
            Parallel.For(0, 12, new ParallelOptions { MaxDegreeOfParallelism = 6 }, i => device.Prepare(prepared[i % prepared.Length]));
            Assert.All(prepared, c => Assert.True(device.IsLoaded(c)));
            Assert.False(device.IsLoaded(late));

            AudioSource source = Create<AudioSource>("Speaker");
            foreach (AudioClip clip in prepared) device.Play(source, clip, oneShot: true, volume: 1f);
            Assert.Equal(0, device.LoadedOnPlay);

            // A clip nobody prepared still plays: it is loaded then.
            device.Play(source, late, oneShot: true, volume: 1f);
            Assert.Equal(1, device.LoadedOnPlay);
            Assert.True(device.IsLoaded(late));

            // After the device closed, a late worker's preparation changes nothing and does not crash.
            device.Dispose();
            device.Prepare(Tone("after", 441));
        }
        finally
        {
            foreach (string name in server.ClientEnvironment.Keys) UnsetNativeVariable(name);
        }
    }
}
