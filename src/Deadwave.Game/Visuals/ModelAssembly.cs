namespace Deadwave.Game;

/// <summary>
/// Collects the solids of a model by material and turns them into one child object with one mesh per
/// material: a prop or a gun of a dozen parts costs a handful of draw calls.
/// </summary>
internal sealed class ModelAssembly
{
    private readonly Dictionary<string, MeshBuilder> parts = new(StringComparer.Ordinal);
    private readonly List<string> order = [];

    /// <summary>The builder for solids of <paramref name="material"/> (a <see cref="MaterialLibrary"/> name).</summary>
    public MeshBuilder this[string material]
    {
        get
        {
            if (!parts.TryGetValue(material, out MeshBuilder? b))
            {
                b = new MeshBuilder();
                parts[material] = b;
                order.Add(material);
            }
            return b;
        }
    }

    /// <summary>Creates the children under <paramref name="root"/>, one per material, named "<paramref name="name"/> (material)".</summary>
    public void Build(Transform root, string name, int layer = -1) => Place(root, name, Meshes(name), layer);

    /// <summary>One mesh per material that has solids, named "<paramref name="name"/>.material", in the order the materials were first used.</summary>
    public (string Material, Mesh Mesh)[] Meshes(string name) =>
        order.Where(m => !parts[m].IsEmpty).Select(m => (m, parts[m].Build($"{name}.{m}"))).ToArray();

    /// <summary>Creates one child per mesh under <paramref name="root"/>, named "<paramref name="name"/> (material)", drawing it with that library material.</summary>
    public static void Place(Transform root, string name, IEnumerable<(string Material, Mesh Mesh)> meshes, int layer = -1)
    {
        foreach ((string material, Mesh mesh) in meshes)
        {
            var obj = new SceneObject($"{name} ({material})");
            if (layer >= 0) obj.Layer = layer;
            obj.Transform.SetParent(root, worldPositionStays: false);
            var r = obj.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.SharedMaterial = MaterialLibrary.Require(material);
        }
    }

    /// <summary>All solids as one mesh (for a prop that uses a single material).</summary>
    public Mesh Single(string name, string material) => parts.TryGetValue(material, out MeshBuilder? b) ? b.Build(name) : new MeshBuilder().Build(name);

    public IEnumerable<(string Material, MeshBuilder Builder)> Parts => order.Select(m => (m, parts[m]));
}
