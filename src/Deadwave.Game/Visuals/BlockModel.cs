namespace Deadwave.Game;

/// <summary>
/// A box of level geometry (ground, street, lot, wall) for scene files: on creation it builds a box mesh of
/// <see cref="Size"/> whose texture coordinates run in metres, so <see cref="Material"/> tiles at its own
/// scale whatever the size, and, when <see cref="Solid"/>, a box collider of the same size (on the object's
/// layer: layer 0 makes it level geometry that the navigation grid is baked from). The box is centred on the
/// object, or stands on it with <see cref="StandOnOrigin"/>.
/// </summary>
public sealed class BlockModel : Behaviour
{
    public Vector3 Size = Vector3.One;
    public Material? Material;
    public bool Solid = true;
    public bool StandOnOrigin;

    protected override void Awake()
    {
        if (GetComponent<MeshRenderer>() != null) return;
        Vector3 centre = StandOnOrigin ? new Vector3(0f, Size.Y * 0.5f, 0f) : Vector3.Zero;
        var renderer = SceneObject.AddComponent<MeshRenderer>();
        renderer.Mesh = new MeshBuilder().Box(centre, Size).Build(SceneObject.Name);
        if (Material == null) Log.Warning($"BlockModel on {SceneObject.Path} has no Material; it is drawn plain white.", this);
        renderer.SharedMaterial = Material;
        if (!Solid || GetComponent<Collider>() != null) return;
        var box = SceneObject.AddComponent<BoxCollider>();
        box.Size = Size;
        box.Center = centre;
    }
}
