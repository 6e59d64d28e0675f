namespace Deadwave.Engine.Tests;

/// <summary>Named messages and delayed calls find their methods by one rule: public or not, inherited, at most one parameter.</summary>
public sealed class CallByNameTests : EngineTest
{
    private class Base : Behaviour
    {
        public readonly List<string> Calls = [];
        private void Hit() => Calls.Add("Hit()");
        protected virtual void Tick() => Calls.Add("base Tick");
        private void Aim(int a, int b) => Calls.Add($"Aim {a} {b}");
    }

    private sealed class Derived : Base
    {
        public void Hit(float amount) => Calls.Add($"Hit({amount})");
        protected override void Tick() => Calls.Add("derived Tick");
        private void Load(int rounds) => Calls.Add($"Load({rounds})");
    }

    [Fact]
    public void MessagesAndDelayedCallsShareTheLookup()
    {
        Derived d = Create<Derived>();

        // A message takes the one-parameter form when both exist; a delayed call, having no argument, the other.
        d.SceneObject.SendMessage("Hit", 3);
        d.Invoke("Hit", 0f);
        // An override answers once, as the most derived form; private methods of a base class answer too.
        d.SceneObject.SendMessage("Tick");
        d.Invoke("Tick", 0f);
        // A method of two parameters answers neither.
        d.SceneObject.SendMessage("Aim", 1);
        Step(2);
        Assert.Equal(["Hit(3)", "derived Tick", "Hit()", "derived Tick"], d.Calls);
        Assert.Empty(LogSink.Errors);

        // A delayed call cannot give the one parameter a method needs.
        d.Invoke("Load", 0f);
        d.Invoke("Aim", 0f);
        Step(2);
        Assert.Equal(4, d.Calls.Count);
        Assert.Equal(2, LogSink.Errors.Count(e => e.Text.Contains("without parameters")));
    }
}
