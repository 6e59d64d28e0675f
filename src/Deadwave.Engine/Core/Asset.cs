namespace Deadwave.Engine;

/// <summary>
/// Shared data that components refer to by name (clips, materials, meshes, textures, physics
/// materials, text resources). Copies of objects share assets rather than duplicating them.
/// </summary>
public abstract class Asset
{
    public string Name { get; set; } = "";

    public override string ToString() => $"{GetType().Name} '{Name}'";
}
