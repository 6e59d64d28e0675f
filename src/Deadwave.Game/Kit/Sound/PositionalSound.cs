using System.Collections;

namespace Deadwave.Game;

/// <summary>
/// A one-shot sound at a point in the world: <see cref="Play"/> makes a temporary object there with a
/// positional audio source, plays the clip once and removes the object when the clip has played (sounds
/// play in real time, so pauses and slow motion do not keep the object alive longer than the sound).
/// </summary>
public sealed class PositionalSound : Behaviour
{
    /// <summary>Real seconds until the object removes itself.</summary>
    public float lifetime = 1f;

    /// <summary>Plays <paramref name="clip"/> once at <paramref name="position"/>; nothing for no clip.</summary>
    public static PositionalSound? Play(AudioClip? clip, Vector3 position, float volume = 1f, float maxDistance = 40f)
    {
        if (clip == null) return null;
        var obj = new SceneObject("Sound " + clip.Name);
        obj.Transform.Position = position;
        var source = obj.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Volume = volume;
        source.SpatialBlend = 1f;
        source.MaxDistance = maxDistance;
        source.RolloffMode = AudioRolloffMode.Linear;
        source.DopplerLevel = 0f;
        source.Play();
        var sound = obj.AddComponent<PositionalSound>();
        sound.lifetime = clip.Length + 0.1f;
        return sound;
    }

    protected override void Start() => StartRoutine(RemoveWhenPlayed());

    private IEnumerator RemoveWhenPlayed()
    {
        yield return new WaitForSecondsRealtime(lifetime);
        SceneObject.Destroy(SceneObject);
    }
}
