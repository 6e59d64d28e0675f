namespace Deadwave.Engine.Tests;

/// <summary>Counts calls; event bindings in test scenes target it.</summary>
public sealed class CallCounter : Behaviour
{
    public int count;

    public int Awakes { get; private set; }
    public int Starts { get; private set; }

    public void Add(int amount) => count += amount;

    public void Bump() => count++;

    protected override void Awake() => Awakes++;

    protected override void Start() => Starts++;
}
