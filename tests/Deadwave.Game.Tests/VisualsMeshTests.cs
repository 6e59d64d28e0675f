/*
 * Checks the geometry of the game's generated meshes: library solids, zombie body parts, props and
 * weapon models. Each theory gets its meshes from the matching builder and passes them to
 * AssertClosedAndOutward, which holds the rules for a sound solid. Cases for solids, props and
 * weapons are read from the library names and enum values, so a new entry is tested without an
 * edit here, while the zombie looks are listed by hand. The last test pins how a box's front face
 * maps its texture.
 */
namespace Deadwave.Game.Tests;

public sealed class VisualsMeshTests : EngineTest
{
    /// <summary>
    /// Fails unless the mesh is closed (every edge, with vertices welded by position, is used as often in
    /// one direction as in the other) and winds outward (positive enclosed volume, and every triangle's
    /// cross(b − a, c − a) agrees with its vertex normals).
    /// </summary>
    private static void AssertClosedAndOutward(Mesh mesh)
    {
        var ids = new Dictionary<(long, long, long), int>();
        int Weld(Vector3 p)
        {
            // Rounding to 1/10000 gives vertices at one place the same key, so 0.5 and 0.50001
            // both become 5000. Without this, faces that keep separate vertices for their own
            // normals would seem to have open edges.
            var key = ((long)MathF.Round(p.X * 1e4f), (long)MathF.Round(p.Y * 1e4f), (long)MathF.Round(p.Z * 1e4f));
            if (!ids.TryGetValue(key, out int id)) ids[key] = id = ids.Count;
            return id;
        }
        var edges = new Dictionary<(int, int), int>();
        double volume = 0;
        int[] idx = mesh.Indices;
        Assert.NotEmpty(idx);
        for (int i = 0; i < idx.Length; i += 3)
        {
            Vector3 a = mesh.Vertices[idx[i]], b = mesh.Vertices[idx[i + 1]], c = mesh.Vertices[idx[i + 2]];
            Vector3 face = Vector3.Cross(b - a, c - a);
            Vector3 normals = mesh.Normals[idx[i]] + mesh.Normals[idx[i + 1]] + mesh.Normals[idx[i + 2]];
            // The comparison is strict, so a triangle without area, whose cross product is zero,
            // fails too.
            Assert.True(Vector3.Dot(face, normals) > 0f, $"{mesh.Name}: triangle {i / 3} winds inward");
            // Each term is the signed volume of the tetrahedron from the origin to the triangle.
            // In a closed mesh the parts outside cancel, so the sum does not depend on where the
            // mesh lies.
            volume += Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
            int wa = Weld(a), wb = Weld(b), wc = Weld(c);
            foreach ((int from, int to) in new[] { (wa, wb), (wb, wc), (wc, wa) })
                edges[(from, to)] = edges.GetValueOrDefault((from, to)) + 1;
        }
        // Counts are compared, not mere presence, so two solids that touch along an edge still
        // pass: it is used twice each way.
        foreach (((int from, int to), int count) in edges)
            Assert.True(edges.GetValueOrDefault((to, from)) == count, $"{mesh.Name}: edge {from}-{to} is open");
        Assert.True(volume > 0, $"{mesh.Name}: encloses a negative volume");
    }

    public static TheoryData<string> SolidMeshNames() => new(MeshLibrary.Names.Where(MeshLibrary.IsSolid));

    [Theory]
    [MemberData(nameof(SolidMeshNames))]
    public void Library_meshes_are_closed_and_wind_outward(string name) => AssertClosedAndOutward(MeshLibrary.Get(name)!);

    [Theory]
    [InlineData(ZombieLook.Walker)]
    [InlineData(ZombieLook.Runner)]
    [InlineData(ZombieLook.Brute)]
    [InlineData(ZombieLook.Spitter)]
    [InlineData(ZombieLook.Hunter)]
    public void Body_parts_are_closed_and_wind_outward(ZombieLook look)
    {
        foreach (Mesh part in HumanoidBuilder.PartMeshes(look).Values) AssertClosedAndOutward(part);
    }

    public static TheoryData<PropLook> Props() => new(Enum.GetValues<PropLook>());

    [Theory]
    [MemberData(nameof(Props))]
    public void Prop_meshes_are_closed_and_wind_outward(PropLook look)
    {
        SceneObject prop = PropBuilder.Build(look);
        MeshRenderer[] parts = prop.GetComponentsInChildren<MeshRenderer>();
        Assert.NotEmpty(parts);
        foreach (MeshRenderer r in parts)
        {
            Assert.NotNull(r.SharedMaterial);
            AssertClosedAndOutward(r.Mesh!);
        }
    }

    public static TheoryData<WeaponLook> Weapons() => new(Enum.GetValues<WeaponLook>());

    [Theory]
    [MemberData(nameof(Weapons))]
    public void Weapon_models_are_closed_with_a_muzzle_at_the_front(WeaponLook look)
    {
        SceneObject gun = WeaponModels.Build(look);
        Transform? muzzle = gun.Transform.Find(WeaponModels.MuzzleName);
        Assert.NotNull(muzzle);
        float front = float.MinValue;
        foreach (MeshRenderer r in gun.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            // The flash is neither checked as a solid nor counted into the front, which would
            // otherwise move past the barrel.
            if (r.SceneObject.Name == WeaponModels.FlashName) continue;
            AssertClosedAndOutward(r.Mesh!);
            front = MathF.Max(front, r.Mesh!.Bounds.Max.Z);
        }
        // The muzzle sits at the model's leading end, not somewhere inside it.
        Assert.InRange(muzzle!.LocalPosition.Z, front - 0.05f, front + 0.03f);
    }

    [Fact]
    public void Boxes_map_faces_as_seen_from_outside()
    {
        // The front (+Z) face seen from outside has +X on the viewer's left, so u grows toward -X; v grows downward.
        Mesh box = new MeshBuilder().Box(Vector3.Zero, new Vector3(2f, 1f, 1f)).Build("box");
        // The front face is recognised by its normals, which works because each face of the box
        // has its own four vertices.
        int[] front = Enumerable.Range(0, box.Vertices.Length).Where(i => box.Normals[i].Z > 0.9f).ToArray();
        Assert.Equal(4, front.Length);
        int left = front.First(i => box.Vertices[i].X > 0f && box.Vertices[i].Y > 0f);
        int right = front.First(i => box.Vertices[i].X < 0f && box.Vertices[i].Y < 0f);
        // The corners run from (0, 0) to (2, 1), matching the box's X and Y arguments, so a
        // texture repeats across a wide face instead of stretching.
        Assert.Equal(new Vector2(0f, 0f), box.Uvs[left]);
        Assert.Equal(new Vector2(2f, 1f), box.Uvs[right]);
    }
}
