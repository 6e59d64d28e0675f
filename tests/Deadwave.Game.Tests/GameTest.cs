namespace Deadwave.Game.Tests;

/// <summary>
/// Base class of game tests: a fresh engine (see <see cref="EngineTest"/>) plus fresh game statics and an
/// in-memory service database.
/// </summary>
public abstract class GameTest : EngineTest
{
    protected GameTest()
    {
        GameAssembly.Register();
        GameStatics.Reset();
        ServiceDatabase.UseInMemory();
    }

    /// <summary>How many times a clip was started (played or played once) so far.</summary>
    protected static int Plays(string clip) =>
        Audio.Events.Count(e => e.Clip == clip && e.Kind is AudioEventKind.Play or AudioEventKind.OneShot);

    /// <summary>A one-sample clip, enough for the audio model to record plays.</summary>
    protected static AudioClip Clip(string name) => new(name, [0f]);

    /// <summary>Runs frames until the condition holds and returns the game seconds that took.</summary>
    protected float SecondsUntil(Func<bool> condition, float maxSeconds = 60f)
    {
        float start = Time.time;
        StepUntil(condition, maxSeconds);
        return Time.time - start;
    }
}
