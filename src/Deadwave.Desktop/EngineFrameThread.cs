using System.Runtime.ExceptionServices;
using Deadwave.Engine;

namespace Deadwave.Desktop;

/// <summary>
/// A thread that runs the engine's frame while the main thread presents the previous picture. Presenting under a
/// software rasteriser waits for its threads to finish shading the frame, several milliseconds in which the main thread
/// would otherwise sit idle. The engine stays single-threaded: only this thread touches it between <see cref="Start"/>
/// and <see cref="Wait"/>, and the main thread does nothing with it meanwhile but present. The handover through the two
/// semaphores orders every write of one side before the other side's reads. After the frame it runs the work that
/// follows it and needs no graphics calls (the renderer's <see cref="SceneRenderer.Prepare"/>). A failure is thrown
/// again from <see cref="Wait"/>, on the main thread, as if the frame had run there.
/// </summary>
internal sealed class EngineFrameThread : IDisposable
{
    /// <summary>The engine's deepest work (reading scenes, loading levels) gets the main thread's room for its stack.</summary>
    private const int StackBytes = 8 * 1024 * 1024;

    private readonly Thread thread;
    private readonly Action? afterFrame;
    private readonly SemaphoreSlim go = new(0);
    private readonly SemaphoreSlim done = new(0);
    private float frameTime;
    private bool running;
    private volatile bool stopping;
    private ExceptionDispatchInfo? failure;

    public EngineFrameThread(Action? afterFrame = null)
    {
        this.afterFrame = afterFrame;
        thread = new Thread(Loop, StackBytes) { IsBackground = true, Name = "Engine frame" };
        thread.Start();
    }

    /// <summary>Time the last engine frame took on this thread (ms), all the thread's work on it (ms), and what that allocated (bytes).</summary>
    public double Milliseconds { get; private set; }
    public double BusyMilliseconds { get; private set; }
    public long AllocatedBytes { get; private set; }

    /// <summary>Starts one engine frame of <paramref name="dt"/> seconds and returns at once.</summary>
    public void Start(float dt)
    {
        if (running) throw new InvalidOperationException("An engine frame is already running.");
        frameTime = dt;
        running = true;
        go.Release();
    }

    /// <summary>Returns once the frame started by <see cref="Start"/> has ended; throws what it threw.</summary>
    public void Wait()
    {
        if (!running) return;
        done.Wait();
        running = false;
        if (failure is { } f)
        {
            failure = null;
            f.Throw();
        }
    }

    private void Loop()
    {
        while (true)
        {
            go.Wait();
            if (stopping) return;
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            try
            {
                Runtime.RunFrame(frameTime);
                Milliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                afterFrame?.Invoke();
            }
            catch (Exception e)
            {
                failure = ExceptionDispatchInfo.Capture(e);
            }
            AllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
            BusyMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            done.Release();
        }
    }

    public void Dispose()
    {
        Wait();
        stopping = true;
        go.Release();
        thread.Join();
        go.Dispose();
        done.Dispose();
    }
}
