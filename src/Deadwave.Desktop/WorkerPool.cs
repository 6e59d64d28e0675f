namespace Deadwave.Desktop;

/// <summary>
/// A few long-lived threads that run the items of one job at a time, each taking the next item not yet taken, so a job
/// costs no allocation and no scheduling beyond waking each worker once. <see cref="Start"/> hands a job out and returns
/// at once (the caller can go on with other work); <see cref="Wait"/> takes items on the calling thread too until none
/// are left, then returns when every item is done. On a busy machine a worker may wake late: the others, and the caller,
/// take its share meanwhile.
/// </summary>
internal sealed class WorkerPool : IDisposable
{
    private readonly Thread[] threads;
    private readonly ManualResetEventSlim[] go;
    private readonly CountdownEvent finished;
    private Action<int>? job;
    private int count;
    private int next;
    private bool running;
    private volatile bool stopping;
    private Exception? failure;

    public WorkerPool(int workers, string name)
    {
        threads = new Thread[Math.Max(1, workers)];
        go = new ManualResetEventSlim[threads.Length];
        finished = new CountdownEvent(threads.Length);
        for (int k = 0; k < threads.Length; k++)
        {
            go[k] = new ManualResetEventSlim(false, 200);
            int index = k;
            threads[k] = new Thread(() => Work(index)) { IsBackground = true, Name = $"{name} {k + 1}" };
            threads[k].Start();
        }
    }

    /// <summary>The number of worker threads.</summary>
    public int Workers => threads.Length;

    /// <summary>Starts running <paramref name="item"/> for 0 to <paramref name="items"/> − 1 on the workers.</summary>
    public void Start(int items, Action<int> item)
    {
        if (running) throw new InvalidOperationException("A job is still running; wait for it before starting another.");
        running = true;
        job = item;
        count = items;
        next = 0;
        failure = null;
        finished.Reset(threads.Length);
        foreach (ManualResetEventSlim signal in go) signal.Set();
    }

    /// <summary>Waits for the job started last (returns at once when none runs); an item's exception is thrown here.</summary>
    public void Wait()
    {
        if (!running) return;
        try
        {
            Take();
        }
        catch (Exception thrown)
        {
            failure = thrown;
        }
        finished.Wait();
        running = false;
        job = null;
        if (failure is { } e)
        {
            failure = null;
            throw new AggregateException("A render worker failed.", e);
        }
    }

    private void Work(int k)
    {
        while (true)
        {
            go[k].Wait();
            go[k].Reset();
            if (stopping) return;
            try
            {
                Take();
            }
            catch (Exception e)
            {
                failure = e;
            }
            finished.Signal();
        }
    }

    /// <summary>Runs items of the current job until none is left. Each worker runs this once per job, so no worker is still
    /// taking items of a job when <see cref="Wait"/> has returned and the next job starts.</summary>
    private void Take()
    {
        Action<int> run = job!;
        for (int i = Interlocked.Increment(ref next) - 1; i < count; i = Interlocked.Increment(ref next) - 1) run(i);
    }

    public void Dispose()
    {
        Wait();
        stopping = true;
        foreach (ManualResetEventSlim signal in go) signal.Set();
        foreach (Thread t in threads) t.Join();
        foreach (ManualResetEventSlim signal in go) signal.Dispose();
        finished.Dispose();
    }
}
