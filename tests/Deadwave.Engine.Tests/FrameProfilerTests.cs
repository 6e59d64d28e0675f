/*
 * Checks that the frame profiler gathers times and allocations only while it is enabled. Busy
 * spends time in LateUpdate and in a routine and allocates in FixedUpdate, so each reading has a
 * known source. The test steps frames with profiling off, on and off again, then reads the static
 * totals, which stay readable until Clear empties them.
 */
using System.Collections;

namespace Deadwave.Engine.Tests;

public sealed class FrameProfilerTests : EngineTest
{
    private sealed class Busy : Behaviour
    {
        public int Updates;

        protected override void Update() => Updates++;

        /// <summary>
        /// Spins so that the measured time is above zero, and allocates nothing, which the check
        /// for a missing allocation entry relies on.
        /// </summary>
        protected override void LateUpdate() => Thread.SpinWait(2000);

        /// <summary>
        /// Its growth tells how many fixed steps ran, a number that need not equal the number of
        /// frames.
        /// </summary>
        public List<int[]> Kept = [];

        protected override void FixedUpdate() => Kept.Add(new int[1000]);

        public IEnumerator Spin()
        {
            while (true)
            {
                Thread.SpinWait(2000);
                yield return null;
            }
        }
    }

    [Fact]
    public void WhileEnabledItSumsPhasesAndCallsByComponentTypeAndNothingOtherwise()
    {
        var busy = Create<Busy>();
        busy.StartRoutine(busy.Spin());
        Create<BoxCollider>("Box");
        Step(5);
        Assert.Empty(FrameProfiler.Phases);

        int keptBefore = busy.Kept.Count;
        FrameProfiler.Enabled = true;
        Step(10);
        FrameProfiler.Enabled = false;
        int fixedSteps = busy.Kept.Count - keptBefore;
        Step(5);

        IReadOnlyDictionary<string, double> phases = FrameProfiler.Phases;
        foreach (string phase in new[] { "physics", "physics: sync", "physics: solver", "Update", "routines", "LateUpdate", "audio", "destruction" })
            Assert.True(phases.ContainsKey(phase), phase);
        IReadOnlyDictionary<(Type, string), double> calls = FrameProfiler.Calls;
        Assert.True(calls[(typeof(Busy), "LateUpdate")] > 0.0);
        Assert.True(calls[(typeof(Busy), "routine Spin")] > 0.0);
        Assert.True(calls[(typeof(Busy), "LateUpdate")] <= phases["LateUpdate"]);
        // 5 frames before, 10 profiled and 5 after: switching the profiler neither skips nor
        // repeats an update.
        Assert.Equal(20, busy.Updates);
        // Bytes are counted where they are allocated, and in the phase around them; a callback allocating nothing has none.
        Assert.True(fixedSteps > 0);
        // 1000 ints take 4000 bytes; the 200 bytes more per step leave room for the array header
        // and the growth of the list.
        Assert.InRange(FrameProfiler.CallAllocations[(typeof(Busy), "FixedUpdate")], fixedSteps * 4000L, fixedSteps * 4200L);
        Assert.True(FrameProfiler.PhaseAllocations["FixedUpdate"] >= FrameProfiler.CallAllocations[(typeof(Busy), "FixedUpdate")]);
        Assert.False(FrameProfiler.CallAllocations.ContainsKey((typeof(Busy), "LateUpdate")));

        FrameProfiler.Clear();
        Assert.Empty(FrameProfiler.Calls);
    }
}
