namespace Deadwave.Game;

/// <summary>
/// The named meshes: single-material props and small pieces that templates place on their own
/// (shells, muzzle flash, decal). Multi-material props and guns are object assemblies
/// (<see cref="PropBuilder"/>, <see cref="WeaponModels"/>). Names in Visuals/README.md.
/// </summary>
public static class MeshLibrary
{
    /// <summary>Meshes that are flat cards (seen from both sides) rather than closed solids.</summary>
    private static readonly HashSet<string> Cards = new(StringComparer.Ordinal) { "MuzzleFlash", "Decal" };

    private static readonly NamedCache<Mesh> Cache = new(new Dictionary<string, Func<Mesh>>(StringComparer.Ordinal)
    {
        ["Crate"] = () => PropBuilder.Solids(PropLook.Crate).Single("Crate", "Crate"),
        ["Barrel"] = () => PropBuilder.Solids(PropLook.ExplosiveBarrel).Single("Barrel", "Barrel"),
        ["Sandbags"] = () => PropBuilder.Solids(PropLook.Sandbags).Single("Sandbags", "Sandbag"),
        ["Fence"] = () => PropBuilder.Solids(PropLook.Fence).Single("Fence", "Wood"),
        ["Container"] = () => PropBuilder.Solids(PropLook.Container).Single("Container", "ContainerRed"),
        ["Mine"] = () => PropBuilder.Solids(PropLook.Mine).Single("Mine", "Olive"),
        ["Shell"] = Shell,
        ["ShotgunShell"] = () => new MeshBuilder().Cylinder(Vector3.Zero, 0.0095f, 0.055f, Quaternion.Euler(90f, 0f, 0f), 10).Build("ShotgunShell"),
        ["MuzzleFlash"] = MuzzleFlash,
        ["Decal"] = Decal,
    });

    public static IReadOnlyList<string> Names => Cache.Names;

    public static bool Contains(string name) => Cache.Contains(name);

    /// <summary>The mesh of that name, or null when the library has none.</summary>
    public static Mesh? Get(string name) => Cache.Get(name);

    internal static Mesh Require(string name) => Cache.Require(name);

    /// <summary>Whether the mesh is a closed solid (false for flat cards such as the muzzle flash).</summary>
    public static bool IsSolid(string name) => !Cards.Contains(name);

    /// <summary>A rifle case along +Z: body, shoulder and neck.</summary>
    private static Mesh Shell()
    {
        Quaternion alongZ = Quaternion.Euler(90f, 0f, 0f);
        return new MeshBuilder()
            .Cylinder(new Vector3(0f, 0f, -0.002f), 0.0048f, 0.02f, alongZ, 10)
            .Cylinder(new Vector3(0f, 0f, 0.0095f), 0.0048f, 0.003f, alongZ, 10, 0.0032f)
            .Cylinder(new Vector3(0f, 0f, 0.0135f), 0.0032f, 0.005f, alongZ, 10)
            .Build("Shell");
    }

    /// <summary>Three crossed cards along +Z and one facing forward, each with both sides, for the muzzle flash.</summary>
    private static Mesh MuzzleFlash()
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var t = new List<Vector2>();
        var idx = new List<int>();
        void Card(Vector3 c, Vector3 right, Vector3 up)
        {
            Vector3 normal = Vector3.Normalize(Vector3.Cross(right, up));
            foreach (float side in (ReadOnlySpan<float>)[1f, -1f])
            {
                int i = v.Count;
                v.AddRange([c - right + up, c + right + up, c + right - up, c - right - up]);
                n.AddRange([normal * side, normal * side, normal * side, normal * side]);
                t.AddRange([new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1)]);
                // cross(b - a, c - a) must point along this side's normal.
                Vector3 face = Vector3.Cross(v[i + 1] - v[i], v[i + 2] - v[i]);
                if (Vector3.Dot(face, normal * side) > 0f) idx.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
                else idx.AddRange([i, i + 2, i + 1, i, i + 3, i + 2]);
            }
        }
        for (int k = 0; k < 3; k++)
        {
            float a = k * MathF.PI / 3f;
            Card(new Vector3(0f, 0f, 0.07f), new Vector3(0f, 0f, 0.07f), new Vector3(MathF.Cos(a), MathF.Sin(a), 0f) * 0.045f);
        }
        Card(new Vector3(0f, 0f, 0.01f), new Vector3(0.05f, 0f, 0f), new Vector3(0f, 0.05f, 0f));
        return new Mesh("MuzzleFlash", v.ToArray(), n.ToArray(), t.ToArray(), idx.ToArray());
    }

    /// <summary>A 1 × 1 card facing -Z (toward whoever looks at the wall it is stuck to), for blood and bullet holes.</summary>
    private static Mesh Decal()
    {
        Vector3 normal = -Vector3.UnitZ;
        Vector3[] v = [new(-0.5f, 0.5f, 0f), new(0.5f, 0.5f, 0f), new(0.5f, -0.5f, 0f), new(-0.5f, -0.5f, 0f)];
        // Seen from -Z, +X is on the viewer's left: the texture's left edge sits at +X.
        Vector2[] uv = [new(1, 0), new(0, 0), new(0, 1), new(1, 1)];
        int[] idx = Vector3.Dot(Vector3.Cross(v[1] - v[0], v[2] - v[0]), normal) > 0f ? [0, 1, 2, 0, 2, 3] : [0, 2, 1, 0, 3, 2];
        return new Mesh("Decal", v, [normal, normal, normal, normal], uv, idx);
    }
}
