using Deadwave.Engine;

namespace Deadwave.Desktop;

/// <summary>The volume and stereo position a voice plays at, from its source and the listener.</summary>
public static class AudioMix
{
    /// <summary>How far a fully positional sound may lean to one side (1 would silence the other ear).</summary>
    public const float MaxPan = 0.8f;

    /// <summary>
    /// The gain of a voice: the source's effective volume (mute, master volume, distance to the listener),
    /// scaled for a one-shot played at <paramref name="voiceVolume"/> instead of the source's own volume.
    /// </summary>
    public static float Gain(AudioSource source, AudioListener? listener, float voiceVolume)
    {
        float effective = source.EffectiveVolume(listener);
        if (source.Volume <= 0f) return 0f;
        return Math.Clamp(effective * (voiceVolume / source.Volume), 0f, 1f);
    }

    /// <summary>Left −1 … right +1: where the source stands across the listener's right axis, by its spatial blend.</summary>
    public static float Pan(AudioSource source, AudioListener? listener)
    {
        if (source.SpatialBlend <= 0f || listener == null || !listener.Exists()) return 0f;
        Vector3 offset = source.Transform.Position - listener.Transform.Position;
        float distance = offset.Length();
        if (distance < 1e-4f) return 0f;
        float across = Vector3.Dot(offset / distance, listener.Transform.Right);
        return Math.Clamp(across * MaxPan * Mathf.Clamp01(source.SpatialBlend), -MaxPan, MaxPan);
    }

    /// <summary>raylib's pan value: 0.5 is the centre, 1 fully left, 0 fully right.</summary>
    public static float RaylibPan(float pan) => 0.5f - Math.Clamp(pan, -1f, 1f) * 0.5f;
}
