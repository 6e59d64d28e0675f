using System.Diagnostics;

namespace Deadwave.EndToEnd.Tests;

/// <summary>
/// A PulseAudio server of the test's own (Debian package pulseaudio), whose only output is a pipe: a client pointed
/// at it (<see cref="ClientEnvironment"/>) plays into the pipe, and <see cref="Chunks"/> records what arrives there,
/// 0.05 s at a time, with the moment it arrived and its loudness.
/// </summary>
public sealed class PrivateAudioServer : IDisposable
{
    public const int Rate = 44100;
    private const int FramesPerChunk = Rate / 20;

    private readonly Process server;
    private readonly Thread reader;
    private readonly Stopwatch clock;
    private readonly List<(double Seconds, float Rms)> chunks = [];
    private volatile bool stopping;

    public string Folder { get; }
    public string Socket => Path.Combine(Folder, "pulse.sock");
    private string Pipe => Path.Combine(Folder, "audio.pipe");

    /// <summary>Point a client here: the server's socket and a home of its own.</summary>
    public IReadOnlyDictionary<string, string> ClientEnvironment => new Dictionary<string, string>
    {
        ["PULSE_SERVER"] = "unix:" + Socket,
        ["PULSE_RUNTIME_PATH"] = Folder,
    };

    /// <summary>(seconds on <see cref="PrivateAudioServer"/>'s clock, RMS level 0..1) of every chunk read so far.</summary>
    public IReadOnlyList<(double Seconds, float Rms)> Chunks
    {
        get
        {
            lock (chunks) return chunks.ToList();
        }
    }

    private PrivateAudioServer(string folder, Stopwatch clock)
    {
        Folder = folder;
        this.clock = clock;
        using (Process mkfifo = Process.Start("mkfifo", Pipe)) mkfifo.WaitForExit();
        var start = new ProcessStartInfo("pulseaudio")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = folder,
        };
        foreach (string a in new[]
                 {
                     "-n", "--daemonize=no", "--exit-idle-time=-1", "--use-pid-file=no", "--disable-shm=yes",
                     $"--load=module-native-protocol-unix socket={Socket} auth-anonymous=1",
                     $"--load=module-pipe-sink file={Pipe} sink_name=pipe format=s16le rate={Rate} channels=2",
                 })
            start.ArgumentList.Add(a);
        start.Environment["HOME"] = folder;
        start.Environment["XDG_RUNTIME_DIR"] = folder;
        start.Environment["XDG_CONFIG_HOME"] = folder;
        server = Process.Start(start)!;
        server.BeginOutputReadLine();
        server.BeginErrorReadLine();
        reader = new Thread(Read) { IsBackground = true };
        reader.Start();
        for (int i = 0; i < 100 && !File.Exists(Socket); i++) Thread.Sleep(50);
        Assert.True(File.Exists(Socket), "The private PulseAudio server did not come up (is the Debian package pulseaudio installed? .ci/run installs it).");
    }

    /// <summary>Starts the server in a fresh folder; fails the test with what to install when PulseAudio is missing.</summary>
    public static PrivateAudioServer Start(Stopwatch clock)
    {
        SystemTools.Require(SystemTool.PulseAudio);
        string folder = Path.Combine(Path.GetTempPath(), "deadwave-audio-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return new PrivateAudioServer(folder, clock);
    }

    private void Read()
    {
        var buffer = new byte[FramesPerChunk * 4];
        using FileStream pipe = new(Pipe, FileMode.Open, FileAccess.Read);
        // The server writes as fast as the pipe is emptied: read at the rate of the sound, like a sound card would,
        // so that what arrives arrives when it plays.
        double firstRead = -1;
        long chunksRead = 0;
        while (!stopping)
        {
            if (firstRead >= 0)
            {
                double ahead = firstRead + chunksRead * (double)FramesPerChunk / Rate - clock.Elapsed.TotalSeconds;
                if (ahead > 0) Thread.Sleep(TimeSpan.FromSeconds(ahead));
            }
            int filled = 0;
            while (filled < buffer.Length)
            {
                int n = pipe.Read(buffer, filled, buffer.Length - filled);
                if (n <= 0) return;
                filled += n;
            }
            double sum = 0;
            for (int i = 0; i < buffer.Length; i += 2)
            {
                float s = BitConverter.ToInt16(buffer, i) / 32768f;
                sum += s * s;
            }
            if (firstRead < 0) firstRead = clock.Elapsed.TotalSeconds;
            chunksRead++;
            lock (chunks) chunks.Add((clock.Elapsed.TotalSeconds, (float)Math.Sqrt(sum / (buffer.Length / 2))));
        }
    }

    public void Dispose()
    {
        stopping = true;
        if (!server.HasExited) server.Kill(entireProcessTree: true);
        server.WaitForExit(5000);
        server.Dispose();
        // The server's end of the pipe closed with it, so the reader sees the end; a reader that never got the pipe
        // open is a background thread and goes with the test run.
        reader.Join(2000);
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
