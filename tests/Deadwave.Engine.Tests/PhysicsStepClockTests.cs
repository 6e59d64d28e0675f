namespace Deadwave.Engine.Tests;

/// <summary>Inside a physics step the clock reads the physics time and the step length; in a frame's update, the frame's.</summary>
public sealed class PhysicsStepClockTests : EngineTest
{
    private sealed class ClockReader : Behaviour
    {
        public readonly List<(bool InStep, float Time, float FixedTime, float Delta)> Steps = [];
        public readonly List<(bool InStep, float Time, float FixedTime, float Delta)> Frames = [];

        protected override void FixedUpdate() => Steps.Add((Time.InFixedStep, Time.time, Time.FixedTime, Time.DeltaTime));
        protected override void Update() => Frames.Add((Time.InFixedStep, Time.time, Time.FixedTime, Time.DeltaTime));
    }

    [Theory]
    [InlineData(0.05f, 1f)]   // frames longer than a step: two or three steps each
    [InlineData(0.01f, 1f)]   // frames shorter than a step: a step every other frame
    [InlineData(0.05f, 0.5f)] // half-speed game time: half the steps, the same step length
    public void AStepReadsThePhysicsTimeAndStepLengthAndAFrameReadsItsOwn(float frameTime, float timeScale)
    {
        var reader = Create<ClockReader>();
        Step(); // the reader starts in its first frame
        reader.Steps.Clear();
        reader.Frames.Clear();
        FrameTime = frameTime;
        Time.TimeScale = timeScale;
        float start = Time.time;
        StepSeconds(1f);

        Assert.All(reader.Steps, s => Assert.True(s.InStep && s.Time == s.FixedTime && s.Delta == Time.FixedDeltaTime, $"in a step: {s}"));
        for (int i = 1; i < reader.Steps.Count; i++)
            Assert.Equal(Time.FixedDeltaTime, reader.Steps[i].FixedTime - reader.Steps[i - 1].FixedTime, 4);
        Assert.Equal((int)Math.Round((Time.time - start) / Time.FixedDeltaTime), reader.Steps.Count);

        Assert.All(reader.Frames, f =>
        {
            Assert.False(f.InStep);
            Assert.Equal(frameTime * timeScale, f.Delta, 5);
            // The physics clock has caught up with the frame's game time, to within one step.
            Assert.InRange(f.Time - f.FixedTime, -1e-4f, Time.FixedDeltaTime);
        });
    }
}
