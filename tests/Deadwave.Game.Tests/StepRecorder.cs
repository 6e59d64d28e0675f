namespace Deadwave.Game.Tests;

/// <summary>Records the length of every physics step it sees.</summary>
public sealed class StepRecorder : Behaviour
{
    public List<float> Steps { get; } = [];

    protected override void FixedUpdate() => Steps.Add(Time.DeltaTime);
}
