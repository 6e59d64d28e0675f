/*
 * Pins down on which frame routines start, wait, resume, stop and restart. A Runner component
 * writes a mark with the current frame number whenever one of its routines takes a step, and the
 * tests move time on with Step and compare the marks. A routine runs up to its first yield inside
 * StartRoutine, so its first mark carries the frame it was started in. The expected numbers follow
 * from 60 frames to a second of real time.
 */
using System.Collections;

namespace Deadwave.Engine.Tests;

public sealed class RoutineTests : EngineTest
{
    private sealed class Runner : Behaviour
    {
        public readonly List<string> Marks = [];

        public IEnumerator Wait(object? wait, string label)
        {
            Marks.Add($"{label} start@{Time.FrameCount}");
            yield return wait;
            Marks.Add($"{label} end@{Time.FrameCount}");
        }

        /// <summary>
        /// Never ends by itself, so its marks cease only when something stops it.
        /// </summary>
        public IEnumerator Ticker()
        {
            while (true)
            {
                Marks.Add($"tick@{Time.FrameCount}");
                yield return null;
            }
        }

        /// <summary>
        /// The inner routine is created and started only when the outer one runs, so its first mark
        /// comes right after the outer's.
        /// </summary>
        public IEnumerator Outer(Func<IEnumerator> inner)
        {
            Marks.Add($"outer start@{Time.FrameCount}");
            yield return StartRoutine(inner());
            Marks.Add($"outer end@{Time.FrameCount}");
        }

        public int Called;
        private void Ring() => Called++;
    }

    /// <summary>A routine body that can be rewound: counts down a number of frames, marking each step.</summary>
    private sealed class Countdown(Runner runner) : IEnumerator
    {
        private int left;

        public object? Current => null;

        public void Rewind(int frames) => left = frames;

        /// <summary>
        /// Marks the count before lowering it, so Rewind(1) gives two steps, marked 1 and 0, and
        /// the second ends the routine. That leaves the count at -1, so the body needs a Rewind
        /// before it is run again.
        /// </summary>
        public bool MoveNext()
        {
            runner.Marks.Add($"{left}@{Time.FrameCount}");
            return left-- > 0;
        }

        public void Reset() => left = 0;
    }

    private Runner NewRunner() => Create<Runner>("Runner");

    [Fact]
    public void ZeroSecondWaitResumesInTheNextFrame()
    {
        Step();
        Runner r = NewRunner();
        r.StartRoutine(r.Wait(new WaitForSeconds(0f), "zero"));
        Assert.Equal(["zero start@1"], r.Marks);
        Step();
        Assert.Equal(["zero start@1", "zero end@2"], r.Marks);
    }

    [Theory]
    [InlineData(1f, 2f, 120)]
    [InlineData(0.5f, 2f, 240)]
    [InlineData(2f, 1f, 30)]
    public void GameTimeWaitFollowsTheTimeScale(float scale, float seconds, int frames)
    {
        Runner r = NewRunner();
        Time.TimeScale = scale;
        r.StartRoutine(r.Wait(new WaitForSeconds(seconds), "wait"));
        // Stopping one frame short shows that the wait does not end early. At half scale, 2 game
        // seconds take 4 real ones, which is 240 frames.
        Step(frames - 1);
        Assert.Single(r.Marks);
        Step();
        Assert.Equal($"wait end@{frames}", r.Marks[^1]);
    }

    [Fact]
    public void RealTimeWaitIgnoresAPausedClock()
    {
        Runner r = NewRunner();
        Time.TimeScale = 0f;
        r.StartRoutine(r.Wait(new WaitForSecondsRealtime(0.5f), "real"));
        r.StartRoutine(r.Wait(new WaitForSeconds(0.5f), "game"));
        // 30 frames are the 0.5 real seconds of the first wait, while at scale 0 the game clock
        // never reaches the second one's end.
        Step(30);
        Assert.Contains("real end@30", r.Marks);
        Assert.DoesNotContain(r.Marks, m => m.StartsWith("game end", StringComparison.Ordinal));
    }

    [Fact]
    public void StopRoutineByNameStopsOnlyThatRoutine()
    {
        Runner r = NewRunner();
        r.StartRoutine(r.Ticker());
        r.StartRoutine(r.Ticker());
        r.StartRoutine(r.Wait(new WaitForSeconds(0.05f), "other"));
        Step(2);
        r.StopRoutine(nameof(Runner.Ticker));
        Step(5);
        // Both tickers carry the name, so both stop. Each had marked frames 0, 1 and 2, which
        // makes 6.
        Assert.Equal(6, r.Marks.Count(m => m.StartsWith("tick", StringComparison.Ordinal)));
        Assert.Contains(r.Marks, m => m.StartsWith("other end", StringComparison.Ordinal));
    }

    [Fact]
    public void RoutineWaitsForAnotherToEnd()
    {
        Runner r = NewRunner();
        r.StartRoutine(r.Outer(() => r.Wait(new WaitForSeconds(0.1f), "inner")));
        Step(10);
        Assert.Equal(["outer start@0", "inner start@0"], r.Marks.Take(2));
        // The inner wait of 0.1 seconds ends on frame 6, and the outer routine goes on one frame
        // later.
        Assert.Contains("inner end@6", r.Marks);
        Assert.Contains("outer end@7", r.Marks);
    }

    [Fact]
    public void DeactivatingTheObjectStopsRoutinesButDisablingTheComponentDoesNot()
    {
        Runner r = NewRunner();
        r.StartRoutine(r.Ticker());
        Step(2);
        r.Enabled = false;
        Step(2);
        // Frames 0 to 4 give five marks, two of them made while the component was disabled.
        // Activating the object again does not revive the routine, so the count stays at 5.
        Assert.Equal(5, r.Marks.Count);

        r.SceneObject.SetActive(false);
        r.SceneObject.SetActive(true);
        Step(3);
        Assert.Equal(5, r.Marks.Count);
    }

    [Fact]
    public void InvokeCallsByNameAfterTheDelayAndCanBeCancelled()
    {
        Runner r = NewRunner();
        r.Invoke("Ring", 1f);
        r.Invoke("Ring", 2f);
        StepSeconds(1f);
        Assert.Equal(1, r.Called);
        // The call due at 2 seconds is still pending here. Time then runs on to 3 seconds to show
        // that it never comes.
        r.CancelInvoke("Ring");
        StepSeconds(2f);
        Assert.Equal(1, r.Called);

        r.Invoke("NoSuchMethod", 0f);
        // An unknown name is logged as an error by Invoke itself, before any frame passes, and
        // nothing is thrown.
        Assert.Contains(LogSink.Errors, e => e.Text.Contains("NoSuchMethod"));
    }

    [Fact]
    public void WaitUntilResumesWhenTheConditionHolds()
    {
        Runner r = NewRunner();
        bool open = false;
        r.StartRoutine(r.Wait(new WaitUntil(() => open), "gate"));
        Step(3);
        open = true;
        Step();
        // The condition is looked at during a step, so opening the gate after frame 3 takes effect
        // on frame 4.
        Assert.Equal("gate end@4", r.Marks[^1]);
    }

    [Fact]
    public void ARestartedRoutineRunsItsRewoundBodyAgainOnceAFrame()
    {
        Step();
        Runner r = NewRunner();
        var body = new Countdown(r);
        body.Rewind(1);
        Routine routine = r.StartRoutine(body);
        // A routine waiting on it restarts it in the same pass in which it finishes (as a brain attacking again does):
        // it stays one routine in the scheduler and steps once a frame.
        r.StartRoutine(RestartOnce(r, body, routine));
        Step(2);
        Assert.Equal(2, Scheduler.ActiveCount);
        Step(2);
        // The body ends on frame 2 and takes its first new step, 2@2, in that same frame. It then
        // counts down to 0 on frame 4, where the waiting routine also finishes.
        Assert.Equal(["1@1", "0@2", "2@2", "1@3", "0@4", "again done@4"], r.Marks);
        Step();
        Assert.Equal(6, r.Marks.Count);

        // Stopped half way, it starts over when restarted; a running one restarted goes on as it is.
        body.Rewind(3);
        r.RestartRoutine(routine);
        r.StopRoutine(routine);
        body.Rewind(1);
        r.RestartRoutine(routine);
        r.RestartRoutine(routine);
        Step(2);
        // The second restart adds no mark, because the routine was already running.
        Assert.Equal(["3@6", "1@6", "0@7"], r.Marks[6..]);
        // A routine can be restarted only by the component that started it.
        Assert.Throws<ArgumentException>(() => NewRunner().RestartRoutine(routine));
    }

    private static IEnumerator RestartOnce(Runner r, Countdown body, Routine routine)
    {
        yield return routine;
        // Must come before the restart, which runs the body's first step at once.
        body.Rewind(2);
        r.RestartRoutine(routine);
        yield return routine;
        r.Marks.Add($"again done@{Time.FrameCount}");
    }
}
