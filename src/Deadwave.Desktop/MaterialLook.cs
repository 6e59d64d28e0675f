using System.Runtime.CompilerServices;
using Deadwave.Engine;

namespace Deadwave.Desktop;

/// <summary>
/// What a material draws like: its texture, colours, lighting, blend, tiling and named properties, compared by value.
/// Renderers that made their own copy of a material (a zombie's body, for its dissolve) still draw in one instanced
/// call with every other copy that looks the same. <see cref="Of"/> keeps the look of each material until the
/// material changes.
/// </summary>
internal sealed class MaterialLook : IEquatable<MaterialLook>
{
    private static readonly ConditionalWeakTable<Material, MaterialLook> Known = [];

    private readonly Texture? texture;
    private readonly Color color, emission;
    private readonly bool lit;
    private readonly BlendMode blend;
    private readonly System.Numerics.Vector2 scale;
    private readonly (string, float)[] floats;
    private readonly (string, Color)[] colors;
    private readonly int hash;

    private MaterialLook(Material m)
    {
        Version = m.Version;
        texture = m.MainTexture;
        color = m.Color;
        emission = m.Emission;
        lit = m.Lit;
        blend = m.Blend;
        scale = m.TextureScale;
        floats = [.. m.Floats.Select(p => (p.Key, p.Value)).OrderBy(p => p.Key, StringComparer.Ordinal)];
        colors = [.. m.Colors.Select(p => (p.Key, p.Value)).OrderBy(p => p.Key, StringComparer.Ordinal)];
        var h = new HashCode();
        h.Add(texture);
        h.Add(color);
        h.Add(emission);
        h.Add(lit);
        h.Add(blend);
        h.Add(scale);
        foreach ((string name, float value) in floats) h.Add((name, value));
        foreach ((string name, Color value) in colors) h.Add((name, value));
        hash = h.ToHashCode();
    }

    private int Version { get; }

    /// <summary>The look of <paramref name="material"/> as it is now.</summary>
    public static MaterialLook Of(Material material)
    {
        if (Known.TryGetValue(material, out MaterialLook? look) && look.Version == material.Version) return look;
        look = new MaterialLook(material);
        Known.AddOrUpdate(material, look);
        return look;
    }

    public bool Equals(MaterialLook? other) =>
        other != null && (ReferenceEquals(this, other) ||
            hash == other.hash && ReferenceEquals(texture, other.texture) && color == other.color && emission == other.emission &&
            lit == other.lit && blend == other.blend && scale == other.scale &&
            floats.AsSpan().SequenceEqual(other.floats) && colors.AsSpan().SequenceEqual(other.colors));

    public override bool Equals(object? obj) => Equals(obj as MaterialLook);

    public override int GetHashCode() => hash;
}
