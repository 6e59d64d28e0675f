/*
 * Checks that, when the host asks for it, a scene load runs a full garbage collection and then
 * holds further ones off. The test loads a small scene twice and reads the runtime's count of
 * generation 2 collections and its latency mode after each load.
 */
using System.Runtime;

namespace Deadwave.Engine.Tests;

public sealed class LoadCollectionsTests : EngineTest
{
    [Fact]
    public void WhenTheHostAsksEveryLoadCollectsAndHoldsCollectionsOffForThePlayAfterIt()
    {
        SceneManager.RegisterBuilder("Plain", _ => new SceneObject("Thing"));
        try
        {
            LoadCollections.Enabled = true;
            int full = GC.CollectionCount(2);
            SceneManager.LoadNow("Plain");
            Assert.True(GC.CollectionCount(2) > full, "no full collection at the load");
            Assert.Equal(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
            // The next load ends the region it finds before it collects and starts its own.
            full = GC.CollectionCount(2);
            SceneManager.LoadNow("Plain");
            Assert.True(GC.CollectionCount(2) > full, "no full collection at the second load");
            Assert.Equal(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
        }
        finally
        {
            // Both settings outlive the test, so they are put back even when it fails.
            // EndNoGCRegion throws when no region is active, hence the check.
            LoadCollections.Enabled = false;
            if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion) GC.EndNoGCRegion();
        }
    }
}
