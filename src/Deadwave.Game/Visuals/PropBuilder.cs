namespace Deadwave.Game;

/// <summary>
/// Builds the props: crate, explosive barrel with a hazard stripe, mine, lamp post with its lamp and
/// light, house block with windows and a door, wrecked car, sandbag wall, fence segment and shipping
/// container. Each stands on its origin with its front toward +Z. Sizes are real-world metres.
/// </summary>
public static class PropBuilder
{
    /// <summary>Where a lamp post's lamp hangs, from the post's foot.</summary>
    public static readonly Vector3 LampPosition = new(0f, 5.05f, 1.15f);

    /// <summary>
    /// Creates the prop as an object named after it (under <paramref name="parent"/> when given). A lamp post
    /// gets its light unless <paramref name="withLight"/> is clear (a scene that brings its own lamp light).
    /// </summary>
    public static SceneObject Build(PropLook look, Transform? parent = null, bool withLight = true)
    {
        var root = new SceneObject(look.ToString());
        if (parent != null) root.Transform.SetParent(parent, worldPositionStays: false);
        ModelAssembly.Place(root.Transform, look.ToString(), Meshes(look));
        if (look == PropLook.LampPost && withLight)
        {
            var lamp = new SceneObject("Lamp");
            lamp.Transform.SetParent(root.Transform, worldPositionStays: false);
            lamp.Transform.LocalPosition = LampPosition;
            var light = lamp.AddComponent<Light>();
            light.Type = LightType.Point;
            light.Color = new Color(1f, 0.78f, 0.45f);
            light.Intensity = 1.6f;
            light.Range = 14f;
        }
        return root;
    }

    private static readonly Dictionary<PropLook, Lazy<(string Material, Mesh Mesh)[]>> Made =
        Enum.GetValues<PropLook>().ToDictionary(l => l, l => new Lazy<(string, Mesh)[]>(() => Solids(l).Meshes(l.ToString())));

    /// <summary>
    /// The prop's meshes by material, built once and shared by every prop of that look (a street of lamp posts is one
    /// set of meshes, built and sent to the graphics card once). Safe to call from several threads.
    /// </summary>
    internal static (string Material, Mesh Mesh)[] Meshes(PropLook look) => Made[look].Value;

    /// <summary>Builds every prop's meshes ahead of use (from a worker thread while the menu shows).</summary>
    internal static void Prepare()
    {
        foreach (PropLook look in Made.Keys) Meshes(look);
    }

    /// <summary>The prop's geometry by material, without creating objects.</summary>
    internal static ModelAssembly Solids(PropLook look)
    {
        var a = new ModelAssembly();
        switch (look)
        {
            case PropLook.Crate:
                a["Crate"].Box(new Vector3(0f, 0.5f, 0f), Vector3.One, null, _ => new Rect(0f, 0f, 1f, 1f));
                break;
            case PropLook.ExplosiveBarrel:
                a["Barrel"].Cylinder(new Vector3(0f, 0.45f, 0f), 0.3f, 0.9f, null, 20);
                a["Metal"].Cylinder(new Vector3(0f, 0.905f, 0f), 0.27f, 0.012f, null, 20);
                a["Metal"].Cylinder(new Vector3(0f, 0.92f, 0.15f), 0.035f, 0.03f, null, 8);
                break;
            case PropLook.Mine:
                a["Olive"].Cylinder(new Vector3(0f, 0.03f, 0f), 0.16f, 0.06f, null, 16, 0.14f);
                a["Metal"].Cylinder(new Vector3(0f, 0.07f, 0f), 0.07f, 0.02f, null, 12);
                a["MineLight"].Box(new Vector3(0.1f, 0.065f, 0f), new Vector3(0.02f, 0.012f, 0.02f));
                break;
            case PropLook.LampPost:
                a["LampPost"].Cylinder(new Vector3(0f, 0.2f, 0f), 0.16f, 0.4f, null, 12, 0.1f);
                a["LampPost"].Cylinder(new Vector3(0f, 2.6f, 0f), 0.07f, 4.8f, null, 12, 0.05f);
                a["LampPost"].Box(new Vector3(0f, 5.0f, 0.55f), new Vector3(0.08f, 0.08f, 1.1f));
                a["LampPost"].TaperedBox(new Vector3(0f, 5.17f, 1.15f), new Vector3(0.5f, 0.2f, 0.34f), new Vector2(0.2f, 0.16f));
                a["LampGlow"].Box(new Vector3(0f, 5.055f, 1.15f), new Vector3(0.42f, 0.03f, 0.28f));
                break;
            case PropLook.House:
                House(a);
                break;
            case PropLook.WreckedCar:
                Car(a);
                break;
            case PropLook.Sandbags:
                for (int row = 0; row < 3; row++)
                for (int i = 0; i < 4 - (row == 2 ? 1 : 0); i++)
                {
                    float x = -0.9f + i * 0.6f + (row % 2) * 0.3f;
                    float yaw = (TextureNoise.Hash(i, row, 5) - 0.5f) * 10f;
                    a["Sandbag"].Ellipsoid(new Vector3(x, 0.1f + row * 0.18f, (row % 2) * 0.03f), new Vector3(0.31f, 0.11f, 0.18f),
                        Quaternion.Euler(0f, yaw, 0f), 6, 12);
                }
                break;
            case PropLook.Fence:
                foreach (float x in (ReadOnlySpan<float>)[-1.25f, 1.25f]) a["Wood"].Box(new Vector3(x, 0.7f, 0f), new Vector3(0.1f, 1.4f, 0.1f));
                foreach (float y in (ReadOnlySpan<float>)[0.35f, 1.05f]) a["Wood"].Box(new Vector3(0f, y, 0.07f), new Vector3(2.5f, 0.08f, 0.04f));
                for (int i = 0; i < 9; i++)
                {
                    float tilt = (TextureNoise.Hash(i, 0, 9) - 0.5f) * 4f;
                    float height = 1.2f + 0.15f * TextureNoise.Hash(i, 1, 9);
                    a["Wood"].Box(new Vector3(-1.1f + i * 0.275f, height * 0.5f + 0.05f, 0.1f), new Vector3(0.2f, height, 0.025f), Quaternion.Euler(0f, 0f, tilt));
                }
                break;
            case PropLook.Container:
                a["ContainerRed"].Box(new Vector3(0f, 1.295f, 0f), new Vector3(2.44f, 2.59f, 6.06f));
                foreach (float x in (ReadOnlySpan<float>)[-1.2f, 1.2f])
                foreach (float z in (ReadOnlySpan<float>)[-3.01f, 3.01f])
                    a["Metal"].Box(new Vector3(x, 1.295f, z), new Vector3(0.1f, 2.62f, 0.1f));
                // Door bars on the back.
                foreach (float x in (ReadOnlySpan<float>)[-0.8f, -0.35f, 0.35f, 0.8f]) a["Metal"].Box(new Vector3(x, 1.295f, -3.05f), new Vector3(0.05f, 2.3f, 0.04f));
                break;
        }
        return a;
    }

    private static void House(ModelAssembly a)
    {
        const float width = 8f, depth = 6f, height = 5.6f;
        a["Brick"].Box(new Vector3(0f, height * 0.5f, 0f), new Vector3(width, height, depth));
        a["Concrete"].Box(new Vector3(0f, 0.15f, 0f), new Vector3(width + 0.2f, 0.3f, depth + 0.2f));
        a["Concrete"].Box(new Vector3(0f, height + 0.08f, 0f), new Vector3(width + 0.3f, 0.16f, depth + 0.3f));
        a["Roof"].TaperedBox(new Vector3(0f, height + 1.06f, 0f), new Vector3(width + 0.5f, 1.8f, depth + 0.5f), new Vector2(0.3f, depth + 0.5f));
        // Door and step on the front.
        a["Door"].Box(new Vector3(0f, 1.35f, depth * 0.5f + 0.04f), new Vector3(1.1f, 2.1f, 0.08f));
        a["Concrete"].Box(new Vector3(0f, 0.1f, depth * 0.5f + 0.4f), new Vector3(1.6f, 0.2f, 0.6f));
        a["Concrete"].Box(new Vector3(0f, 2.5f, depth * 0.5f + 0.06f), new Vector3(1.4f, 0.12f, 0.12f));
        int n = 0;
        void Window(Vector3 at, Quaternion facing)
        {
            bool lit = TextureNoise.Hash(n++, 3, 77) > 0.6f;
            a[lit ? "WindowLit" : "WindowDark"].Box(at, new Vector3(1.0f, 1.2f, 0.06f), facing);
            a["Concrete"].Box(at + Vector3.Transform(new Vector3(0f, -0.66f, 0.04f), facing), new Vector3(1.2f, 0.1f, 0.14f), facing);
        }
        Quaternion front = Quaternion.Identity, back = Quaternion.Euler(0f, 180f, 0f);
        Quaternion right = Quaternion.Euler(0f, 90f, 0f), left = Quaternion.Euler(0f, -90f, 0f);
        float fz = depth * 0.5f + 0.02f, sx = width * 0.5f + 0.02f;
        foreach (float x in (ReadOnlySpan<float>)[-2.6f, 2.6f]) Window(new Vector3(x, 1.6f, fz), front);
        foreach (float x in (ReadOnlySpan<float>)[-2.6f, 0f, 2.6f]) Window(new Vector3(x, 4.1f, fz), front);
        foreach (float x in (ReadOnlySpan<float>)[-2.6f, 0f, 2.6f]) Window(new Vector3(x, 4.1f, -fz), back);
        foreach (float x in (ReadOnlySpan<float>)[-2.6f, 2.6f]) Window(new Vector3(x, 1.6f, -fz), back);
        foreach (float z in (ReadOnlySpan<float>)[-1.4f, 1.4f])
        {
            Window(new Vector3(sx, 1.6f, z), right);
            Window(new Vector3(sx, 4.1f, z), right);
            Window(new Vector3(-sx, 1.6f, z), left);
            Window(new Vector3(-sx, 4.1f, z), left);
        }
    }

    private static void Car(ModelAssembly a)
    {
        // The wreck sits low on a flat tyre: the whole body tilts a little.
        Quaternion tilt = Quaternion.Euler(1.5f, 0f, -3f);
        Vector3 P(float x, float y, float z) => Vector3.Transform(new Vector3(x, y, z), tilt);
        a["CarWreck"].Box(P(0f, 0.62f, 0f), new Vector3(1.8f, 0.6f, 4.2f), tilt);
        a["CarWreck"].TaperedBox(P(0f, 1.2f, -0.25f), new Vector3(1.7f, 0.56f, 2.3f), new Vector2(1.45f, 1.5f), tilt);
        a["Glass"].TaperedBox(P(0f, 1.2f, -0.25f), new Vector3(1.72f, 0.4f, 2.1f), new Vector2(1.47f, 1.3f), tilt);
        a["Metal"].Box(P(0f, 0.45f, 2.12f), new Vector3(1.85f, 0.18f, 0.1f), tilt);
        a["Metal"].Box(P(0f, 0.45f, -2.12f), new Vector3(1.85f, 0.18f, 0.1f), tilt);
        // A crumpled bonnet.
        a["CarWreck"].Box(P(0f, 0.97f, 1.45f), new Vector3(1.7f, 0.1f, 1.2f), tilt * Quaternion.Euler(-8f, 0f, 4f));
        Quaternion axle = Quaternion.Euler(0f, 0f, 90f);
        foreach ((float x, float z, float r) in new[] { (-0.85f, 1.35f, 0.33f), (0.85f, 1.35f, 0.33f), (-0.85f, -1.35f, 0.33f), (0.85f, -1.35f, 0.25f) })
            a["Rubber"].Cylinder(new Vector3(x, r, z), r, 0.24f, axle, 14);
    }
}
