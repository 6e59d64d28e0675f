namespace Deadwave.Engine;

/// <summary>
/// Something drawn in the 3D world. <see cref="SharedMaterial"/> may be shared by many renderers;
/// reading <see cref="Material"/> gives this renderer its own copy (made once) so that changing it
/// changes no other renderer.
/// </summary>
public abstract class Renderer : Behaviour
{
    private static readonly List<Renderer> Registry = [];
    private Material? own;

    /// <summary>The material as set in the scene; shared with other renderers.</summary>
    public Material? SharedMaterial
    {
        get => own ?? field;
        set
        {
            field = value;
            own = null;
        }
    }

    /// <summary>This renderer's own material instance, copied from the shared one on first use.</summary>
    [Transient]
    public Material Material
    {
        get
        {
            if (own != null) return own;
            own = SharedMaterial != null ? new Material(SharedMaterial) : new Material("Default");
            return own;
        }
        set => own = value;
    }

    /// <summary>Whether this renderer has made its own material instance.</summary>
    [Transient] public bool HasOwnMaterial => own != null;

    /// <summary>The world box around what is drawn.</summary>
    [Transient] public abstract Bounds Bounds { get; }

    /// <summary>Every enabled renderer on an active object.</summary>
    public static IReadOnlyList<Renderer> All => Registry;

    internal static void Reset() => Registry.Clear();

    protected override void OnEnable() => Registry.Add(this);
    protected override void OnDisable() => Registry.Remove(this);
}
