namespace Deadwave.Game;

/// <summary>Fades the light on its object from its intensity to nothing over <see cref="Duration"/> seconds (an explosion's flash).</summary>
public sealed class LightFade : Behaviour
{
    public float Duration = 0.6f;

    private Light? lamp;
    private float start, age;

    protected override void Start()
    {
        lamp = GetComponent<Light>();
        start = lamp?.Intensity ?? 0f;
    }

    // Woken again (a reused effect), the flash starts over at its full intensity.
    protected override void OnEnable()
    {
        age = 0f;
        if (!lamp.Exists()) return;
        lamp!.Intensity = start;
        lamp.Enabled = true;
    }

    protected override void Update()
    {
        if (!lamp.Exists()) return;
        age += Time.DeltaTime;
        float k = Mathf.Clamp01(1f - age / MathF.Max(Duration, 1e-3f));
        lamp!.Intensity = start * k * k;
        if (k <= 0f) lamp.Enabled = false;
    }
}
