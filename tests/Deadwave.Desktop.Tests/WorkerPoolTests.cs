/*
 * Checks that a worker pool runs each item of a job exactly once, hands failures to the waiting
 * caller and stays usable for later jobs.
 */
using Deadwave.Desktop;

namespace Deadwave.Desktop.Tests;

public sealed class WorkerPoolTests
{
    [Fact]
    public void EveryItemOfEveryJobRunsOnceWhateverTheSizes()
    {
        using var pool = new WorkerPool(4, "Test");
        // Sizes fall below, at and above the four workers, and the small job after 1000 items
        // would expose indices left over from the larger one.
        foreach (int items in new[] { 0, 1, 3, 4, 5, 97, 1000, 2 })
        {
            var runs = new int[items];
            pool.Start(items, i => Interlocked.Increment(ref runs[i]));
            pool.Wait();
            Assert.All(runs, r => Assert.Equal(1, r));
        }
    }

    [Fact]
    public void AFailingItemIsReportedByWaitAndThePoolGoesOn()
    {
        using var pool = new WorkerPool(3, "Test");
        pool.Start(50, i => { if (i == 17) throw new InvalidOperationException("item 17"); });
        AggregateException e = Assert.Throws<AggregateException>(pool.Wait);
        Assert.Equal("item 17", e.InnerException!.Message);
        Assert.Throws<InvalidOperationException>(() =>
        {
            pool.Start(1, _ => { });
            pool.Start(1, _ => { });
        });
        // The first of the two starts was accepted, so its job must be waited for before another
        // can start.
        pool.Wait();
        int done = 0;
        pool.Start(10, _ => Interlocked.Increment(ref done));
        pool.Wait();
        Assert.Equal(10, done);
    }
}
