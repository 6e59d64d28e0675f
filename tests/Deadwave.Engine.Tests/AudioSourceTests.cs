namespace Deadwave.Engine.Tests;

/// <summary>The audio model's bookkeeping of sources: which are live, and which voices run on and end.</summary>
public sealed class AudioSourceTests : EngineTest
{
    private static readonly AudioClip HalfSecond = new("half second", new float[22050]);

    private static AudioSource Source(string name, bool loop = false)
    {
        AudioSource source = Create<AudioSource>(name);
        source.Clip = HalfSecond;
        source.Loop = loop;
        return source;
    }

    [Fact]
    public void VoicesRunTheirClipsLengthUnlessTheyLoopArePausedOrStopped()
    {
        AudioSource once = Source("Once"), looping = Source("Looping", loop: true), paused = Source("Paused"), stopped = Source("Stopped");
        foreach (AudioSource s in new[] { once, looping, paused, stopped }) s.Play();
        Step();
        paused.Pause();
        stopped.Stop();
        StepSeconds(0.25f);
        Assert.True(once.IsPlaying && looping.IsPlaying);
        Assert.False(stopped.IsPlaying);

        StepSeconds(0.5f);
        Assert.False(once.IsPlaying);
        Assert.Equal(0f, once.Time);
        Assert.True(looping.IsPlaying);
        Assert.InRange(looping.Time, 0f, 0.5f);
        // A paused voice holds its place and goes on from there.
        Assert.Equal(1f / 60f, paused.Time, 1e-4f);
        paused.UnPause();
        StepSeconds(0.25f);
        Assert.True(paused.IsPlaying);
        Assert.Equal(0.25f + 1f / 60f, paused.Time, 0.02f);

        // Played again after it ended, a voice runs again.
        once.Play();
        StepSeconds(0.25f);
        Assert.True(once.IsPlaying);
        Assert.Equal(0.25f, once.Time, 0.02f);
    }

    [Fact]
    public void SourcesComingAndGoingLeaveEveryOtherOneLive()
    {
        var sources = Enumerable.Range(0, 12).Select(i => Source($"Source {i}", loop: true)).ToList();
        Step();
        foreach (AudioSource s in sources) s.Play();
        // Every third goes, from the middle of the list and its end.
        foreach (AudioSource s in sources.Where((_, i) => i % 3 == 0 || i == 11).ToList())
        {
            SceneObject.Destroy(s.SceneObject);
            sources.Remove(s);
        }
        Step();
        Assert.Equal(sources.ToHashSet(), Audio.LiveSources.Where(s => s.SceneObject.Name.StartsWith("Source", StringComparison.Ordinal)).ToHashSet());
        StepSeconds(0.75f);
        Assert.All(sources, s => Assert.True(s.IsPlaying && s.Time < 0.5f));

        // A copy of a playing source is live on its own.
        AudioSource copy = SceneObject.Instantiate(sources[0]);
        Step();
        Assert.Contains(copy, Audio.LiveSources);
        SceneObject.Destroy(copy.SceneObject);
        Step();
        Assert.DoesNotContain(copy, Audio.LiveSources);
        Assert.Contains(sources[0], Audio.LiveSources);
    }
}
