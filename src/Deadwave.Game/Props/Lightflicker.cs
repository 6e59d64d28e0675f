namespace Deadwave.Game;

/// <summary>
/// Makes the light on its own object flicker smoothly between two intensities. Each light samples its own row
/// of the noise (chosen at random when it starts), so neighbouring lamps never flicker together.
/// </summary>
[RequiresComponent(typeof(Light))]
public sealed class Lightflicker : Behaviour
{
    public float minFlickerIntensity = 0.5f;
    public float maxFlickerIntensity = 2.5f;

    /// <summary>The light on the own object.</summary>
    [Transient] public Light? mylight;

    /// <summary>The row of the noise this light samples.</summary>
    [Transient] public float randomintensity;

    private bool warned;

    protected override void Start() => randomintensity = Rng.Range(0f, 6f);

    protected override void Update()
    {
        mylight = GetComponent<Light>();
        if (mylight == null)
        {
            if (!warned) Log.Warning($"Lightflicker on {SceneObject.Path} has no Light on its object to flicker.", this);
            warned = true;
            return;
        }
        float n = Mathf.PerlinNoise(randomintensity, Time.time);
        mylight.Intensity = Mathf.Lerp(minFlickerIntensity, maxFlickerIntensity, n);
    }
}
