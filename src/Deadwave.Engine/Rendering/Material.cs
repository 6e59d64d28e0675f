namespace Deadwave.Engine;

/// <summary>How a material's colour combines with what is behind it.</summary>
public enum BlendMode
{
    Opaque,
    Transparent,
    Additive,
}

/// <summary>
/// The look of a surface: a colour, an optional texture, lighting on or off, a blend mode, and named
/// float and colour properties that shaders read ("_Progress" for dissolving, "_TintColor" for beams).
/// A renderer's <c>Material</c> is its own copy; its <c>SharedMaterial</c> may be shared by many.
/// </summary>
public sealed class Material : Asset
{
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);

    public Material(string name = "Material") => Name = name;

    /// <summary>A copy of <paramref name="source"/>, with all its properties.</summary>
    public Material(Material source)
    {
        Name = source.Name + " (Instance)";
        Color = source.Color;
        MainTexture = source.MainTexture;
        Lit = source.Lit;
        Blend = source.Blend;
        Emission = source.Emission;
        TextureScale = source.TextureScale;
        foreach (var p in source.floats) floats[p.Key] = p.Value;
        foreach (var p in source.colors) colors[p.Key] = p.Value;
        Version = 1;
    }

    public Color Color { get; set { field = value; Version++; } } = Color.White;
    public Texture? MainTexture { get; set { field = value; Version++; } }

    /// <summary>Texture repeats per mesh unit (tiling for ground and walls).</summary>
    public System.Numerics.Vector2 TextureScale { get; set { field = value; Version++; } } = System.Numerics.Vector2.One;

    /// <summary>Lit by the scene's lights and fog (false: drawn at full colour, e.g. flashes and beams).</summary>
    public bool Lit { get; set { field = value; Version++; } } = true;

    public BlendMode Blend { get; set { field = value; Version++; } } = BlendMode.Opaque;

    /// <summary>Light the surface gives off by itself (lamps, eyes).</summary>
    public Color Emission { get; set { field = value; Version++; } } = Color.Black;

    /// <summary>Increases with every change, so a renderer can notice edits cheaply.</summary>
    [Transient] public int Version { get; private set; }

    public void SetFloat(string name, float value)
    {
        floats[name] = value;
        Version++;
    }

    public float GetFloat(string name) => floats.GetValueOrDefault(name);

    public void SetColor(string name, Color value)
    {
        colors[name] = value;
        Version++;
    }

    public Color GetColor(string name) => colors.TryGetValue(name, out Color c) ? c : Color.White;

    public bool HasProperty(string name) => floats.ContainsKey(name) || colors.ContainsKey(name);

    public IReadOnlyDictionary<string, float> Floats => floats;
    public IReadOnlyDictionary<string, Color> Colors => colors;
}
