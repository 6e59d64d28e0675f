using Deadwave.Desktop;

namespace Deadwave.Desktop.Tests;

public sealed class EngineFrameThreadTests : EngineTest
{
    private sealed class Counter : Behaviour
    {
        public int Updates;
        public int Thread;
        public float Seconds;

        protected override void Update()
        {
            Updates++;
            Thread = Environment.CurrentManagedThreadId;
            Seconds += Time.DeltaTime;
            if (Updates == 3) System.Threading.Thread.Sleep(30); // a slow frame is waited for all the same
        }
    }

    [Fact]
    public void EachFrameAndTheWorkAfterItRunOnceOnTheirOwnThreadAndAreOverWhenWaitReturns()
    {
        var counter = Create<Counter>();
        // The work after the frame (the renderer's preparation) sees the frame's update done, on the same thread.
        var after = new List<(int Updates, int Thread)>();
        using var frames = new EngineFrameThread(() => after.Add((counter.Updates, Environment.CurrentManagedThreadId)));
        for (int i = 1; i <= 5; i++)
        {
            frames.Start(0.02f);
            frames.Wait();
            Assert.Equal(i, counter.Updates);
            Assert.NotEqual(Environment.CurrentManagedThreadId, counter.Thread);
            Assert.Equal((i, counter.Thread), after[^1]);
        }
        Assert.Equal(0.1f, counter.Seconds, 4);
        Assert.True(frames.Milliseconds >= 0.0);

        // One frame at a time; a wait with none started returns at once.
        frames.Wait();
        frames.Start(0.02f);
        Assert.Throws<InvalidOperationException>(() => frames.Start(0.02f));
        frames.Wait();
        Assert.Equal(6, counter.Updates);
    }
}
