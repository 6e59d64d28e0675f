/*
 * Checks the gain and stereo pan that AudioMix works out for a source as one listener hears it.
 * Each test places sources around that listener, which stands at the origin, and compares the
 * result with figures worked out from distance, blend, volume and mute. The last test covers the
 * step that maps a pan onto raylib's scale.
 */
using Deadwave.Desktop;

namespace Deadwave.Desktop.Tests;

public sealed class AudioMixTests : EngineTest
{
    private readonly AudioListener listener;

    public AudioMixTests()
    {
        listener = Create<AudioListener>("Ears");
    }

    /// <summary>
    /// Linear rolloff from 1 to 11 gives round figures: at distance 6 the gain is (11 - 6) / (11 -
    /// 1) = 0.5.
    /// </summary>
    private static AudioSource Source(Vector3 position, float blend, float volume = 1f)
    {
        AudioSource s = Create<AudioSource>("Speaker", position: position);
        s.SpatialBlend = blend;
        s.Volume = volume;
        s.RolloffMode = AudioRolloffMode.Linear;
        s.MinDistance = 1f;
        s.MaxDistance = 11f;
        return s;
    }

    /// <summary>
    /// A blend of 0 ignores distance, so a source 20 away still plays at 1; with a blend of 1 it is
    /// past the maximum distance and silent.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 1f, 1f)]
    [InlineData(1f, 6f, 1f, 0.5f)]
    [InlineData(1f, 20f, 1f, 0f)]
    [InlineData(0f, 20f, 1f, 1f)]
    [InlineData(1f, 6f, 0.5f, 0.25f)]
    public void TheMainVoiceFollowsTheSourcesEffectiveVolume(float blend, float distance, float volume, float gain)
    {
        AudioSource s = Source(new Vector3(0f, 0f, distance), blend, volume);
        Assert.Equal(gain, AudioMix.Gain(s, listener, s.Volume), 3);
        Assert.Equal(s.EffectiveVolume(listener), AudioMix.Gain(s, listener, s.Volume), 4);
    }

    [Fact]
    public void AMutedChannelSilencesItsSourcesAndOnlyThem()
    {
        // Left on its default channel, which the later mute of Effects shows to be that one.
        AudioSource effect = Source(Vector3.Zero, 0f);
        AudioSource music = Source(Vector3.Zero, 0f);
        music.Channel = AudioChannel.Music;
        Audio.SetMuted(AudioChannel.Music, true);
        Assert.Equal((1f, 0f), (AudioMix.Gain(effect, listener, 1f), AudioMix.Gain(music, listener, 1f)));
        Audio.SetMuted(AudioChannel.Effects, true);
        Audio.SetMuted(AudioChannel.Music, false);
        Assert.Equal((0f, 1f), (AudioMix.Gain(effect, listener, 0.5f), AudioMix.Gain(music, listener, 1f)));
    }

    [Fact]
    public void OneShotsScaleWithTheirOwnVolumeAndFallSilentWithMuteAndMasterVolume()
    {
        AudioSource s = Source(new Vector3(0f, 0f, 6f), 1f, volume: 0.8f);
        // The volume passed in replaces the source's 0.8 instead of multiplying it: 0.5 for
        // distance times 0.4 is 0.2.
        Assert.Equal(0.2f, AudioMix.Gain(s, listener, 0.4f), 3);
        Audio.MasterVolume = 0.5f;
        Assert.Equal(0.1f, AudioMix.Gain(s, listener, 0.4f), 3);
        s.Mute = true;
        Assert.Equal(0f, AudioMix.Gain(s, listener, 0.4f));
    }

    /// <summary>
    /// Pan is MaxPan times the sideways share of the direction times the blend: at (5, 5) that is
    /// 0.8 × 0.7071 = 0.5657.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 1f, AudioMix.MaxPan)]
    [InlineData(-5f, 0f, 1f, -AudioMix.MaxPan)]
    [InlineData(0f, 5f, 1f, 0f)]
    [InlineData(5f, 5f, 1f, 0.5657f)]
    [InlineData(5f, 0f, 0.5f, 0.4f)]
    [InlineData(5f, 0f, 0f, 0f)]
    public void SoundsToTheListenersRightPanRight(float x, float z, float blend, float pan)
    {
        AudioSource s = Source(new Vector3(x, 0f, z), blend);
        Assert.Equal(pan, AudioMix.Pan(s, listener), 3);
    }

    [Fact]
    public void PanTurnsWithTheListener()
    {
        AudioSource s = Source(new Vector3(5f, 0f, 0f), 1f);
        // A quarter turn to the right puts the source straight ahead; the half turn below puts it
        // on the left.
        listener.Transform.Rotation = Quaternion.Euler(0f, 90f, 0f);
        Assert.Equal(0f, AudioMix.Pan(s, listener), 3);
        listener.Transform.Rotation = Quaternion.Euler(0f, 180f, 0f);
        Assert.Equal(-AudioMix.MaxPan, AudioMix.Pan(s, listener), 3);
    }

    /// <summary>
    /// The mapping is (1 - pan) / 2, so full right, 1, becomes 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(-1f, 1f)]
    [InlineData(1f, 0f)]
    public void RaylibsPanRunsFromLeftAtOneToRightAtZero(float pan, float raylib) => Assert.Equal(raylib, AudioMix.RaylibPan(pan), 4);
}
