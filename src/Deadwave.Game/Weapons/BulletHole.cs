namespace Deadwave.Game;

/// <summary>
/// A bullet-hole decal. When placed it attaches itself to the collider just below its decal, so it rides
/// along with moving objects, or removes itself when nothing is there. A pooled hole stays until its pool
/// moves it; an unpooled one fades from <see cref="startFadeTime"/> and is destroyed at <see cref="lifetime"/>.
/// </summary>
public sealed class BulletHole : Behaviour
{
    /// <summary>How far below the decal a surface must lie for the hole to stay.</summary>
    public const float SurfaceProbeLength = 0.1f;

    /// <summary>The visible decal: carries the renderer, and its up axis points out of the surface (the hole's own object when not set).</summary>
    public SceneObject? bulletHoleMesh;

    public bool usePooling = true;
    public float lifetime = 28f;
    public float startFadeTime = 10f;

    /// <summary>Age since set-up, in seconds.</summary>
    [Transient] public float timer;

    /// <summary>Fade factor per second.</summary>
    public float fadeRate = 0.001f;

    /// <summary>The decal's colour at set-up, with alpha 0: what fading moves toward.</summary>
    [Transient] public Color targetColor;

    private SceneObject Decal => bulletHoleMesh.Exists() ? bulletHoleMesh : SceneObject;

    protected override void Start()
    {
        timer = 0f;
        // The renderer's own material instance, so fading one hole leaves the others alone.
        if (Decal.GetComponent<Renderer>() is { } renderer) targetColor = renderer.Material.Color.WithAlpha(0f);
    }

    protected override void Update()
    {
        if (usePooling) return;
        timer += Time.DeltaTime;
        if (timer >= startFadeTime && Decal.GetComponent<Renderer>() is { } renderer)
            renderer.Material.Color = Color.Lerp(renderer.Material.Color, targetColor, fadeRate * Time.DeltaTime);
        if (timer >= lifetime) SceneObject.Destroy(SceneObject);
    }

    /// <summary>Attaches the hole to the surface under its decal again (after it was moved).</summary>
    public void Refresh() => AttachToParent();

    private void AttachToParent()
    {
        Transform decal = Decal.Transform;
        if (Physics.Raycast(decal.Position, -decal.Up, out RaycastHit hit, SurfaceProbeLength))
            Transform.SetParent(hit.Collider.Transform, worldPositionStays: true);
        else
            SceneObject.Destroy(SceneObject);
    }
}
