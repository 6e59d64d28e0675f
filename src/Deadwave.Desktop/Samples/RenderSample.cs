/*
 * Supplies the sample scene's named content and can fill the scene with moving figures as a load.
 * Register hands over this assembly's component types and a factory for each material and the ring
 * sprite, so it has to run before anything looks those names up. AddFigures needs none of those
 * assets: it makes one material and builds each figure as a root, hips and chest carrying box
 * parts. From then on SampleOrbit moves the root, SampleSpinner turns the chest, and the boxes
 * follow their bones.
 */
using Deadwave.Engine;

namespace Deadwave.Desktop;

/// <summary>
/// The code behind the "RenderSample" scene (content/scenes/RenderSample.scene.json): its components
/// are known to scene files and its materials, floor texture and ring sprite are registered as
/// "Sample …" assets. The benchmark adds a crowd of moving figures to it with <see cref="AddFigures"/>.
/// </summary>
public static class RenderSample
{
    public const string SceneName = "RenderSample";

    /// <summary>Where the shapes stand in the scene file, for tests that look at the picture.</summary>
    public static readonly Vector3 CubePosition = new(-2.4f, 0.8f, 0.5f);
    /// <summary>
    /// These positions repeat the scene file's values and place nothing themselves, so a shape
    /// moved there must be moved here too.
    /// </summary>
    public static readonly Vector3 SpherePosition = new(0f, 1f, 0.5f);
    public static readonly Vector3 CylinderPosition = new(2.4f, 1f, 0.5f);

    /// <summary>Makes the sample's components and assets known; safe to call more than once.</summary>
    public static void Register()
    {
        ComponentTypes.Register(typeof(RenderSample).Assembly);
        Assets.Register("material", "Sample Red", static () => new Material("Sample Red") { Color = new Color(0.85f, 0.12f, 0.1f) });
        Assets.Register("material", "Sample Green", static () => new Material("Sample Green") { Color = new Color(0.15f, 0.8f, 0.2f) });
        Assets.Register("material", "Sample Tinted", Tinted);
        // Being unlit, it skips the shader's sun, ambient and lamp sums and keeps its full colour
        // in the dark.
        Assets.Register("material", "Sample Glow", static () => new Material("Sample Glow") { Lit = false, Blend = BlendMode.Additive });
        Assets.Register("material", "Sample Wall", static () => new Material("Sample Wall") { Color = new Color(0.45f, 0.42f, 0.4f) });
        Assets.Register("material", "Sample Floor", Floor);
        // The alpha of 0.35 counts only because of the blend mode: for opaque materials the shader
        // writes alpha 1.
        Assets.Register("material", "Sample Glass", static () => new Material("Sample Glass") { Color = new Color(0.55f, 0.8f, 1f, 0.35f), Blend = BlendMode.Transparent });
        Assets.Register("sprite", "Sample Ring", Ring);
    }

    /// <summary>
    /// The base colour stays white, so the blue comes from "_TintColor" alone, which the lighting
    /// shader multiplies in.
    /// </summary>
    private static Asset Tinted()
    {
        var m = new Material("Sample Tinted") { Color = Color.White };
        m.SetColor("_TintColor", new Color(0.15f, 0.4f, 1f));
        return m;
    }

    private static Asset Floor()
    {
        Texture tiles = Texture.Generate("Sample Floor Tiles", 64, 64, (u, v) =>
        {
            // The exclusive or darkens two diagonally opposite quarters, giving a two by two
            // checker; repeated 8 times, that makes 16 squares along each axis.
            bool dark = (u < 0.5f) ^ (v < 0.5f);
            // Only the texture's outer 2% is dimmed, so a joint line appears around each group of
            // four squares, not around each square.
            float edge = MathF.Min(MathF.Min(u, 1f - u), MathF.Min(v, 1f - v)) < 0.02f ? 0.7f : 1f;
            return (dark ? new Color(0.32f, 0.32f, 0.34f) : new Color(0.5f, 0.5f, 0.52f)) * edge;
        });
        return new Material("Sample Floor") { MainTexture = tiles, TextureScale = new Vector2(8f, 8f) };
    }

    private static Asset Ring() => new Sprite(Texture.Generate("Sample Ring", 64, 64, (u, v) =>
    {
        // Distances are in texture widths: the ring's outer radius of 0.48 stops short of the
        // border at 0.5, so it is not cut off.
        float d = Vector2.Distance(new Vector2(u, v), new Vector2(0.5f, 0.5f));
        return d is > 0.3f and < 0.48f ? Color.White : Color.Clear;
    }), name: "Sample Ring");

    /// <summary>Adds <paramref name="count"/> figures of eight boxes on three bones to the active scene, walking circles round the room.</summary>
    public static void AddFigures(int count)
    {
        // Numbering restarts at 0 on each call, so a second call with the same count repeats the
        // names, radii, speeds and starting angles of the first.
        var material = new Material("Sample Figure") { Color = new Color(0.55f, 0.62f, 0.45f) };
        for (int i = 0; i < count; i++) AddFigure(i, count, material);
    }

    private static void AddFigure(int index, int count, Material material)
    {
        var root = new SceneObject("Figure " + index);
        var hips = new SceneObject("Hips");
        hips.Transform.SetParent(root.Transform, worldPositionStays: false);
        hips.Transform.LocalPosition = new Vector3(0f, 0.9f, 0f);
        var chest = new SceneObject("Chest");
        chest.Transform.SetParent(hips.Transform, worldPositionStays: false);
        chest.Transform.LocalPosition = new Vector3(0f, 0.45f, 0f);
        // The spin sits on the chest because SampleOrbit overwrites the root's rotation on every
        // update; the head and arms turn with it while the legs do not.
        chest.AddComponent<SampleSpinner>().DegreesPerSecond = new Vector3(0f, 40f, 0f);

        SkinnedMeshRenderer body = root.AddComponent<SkinnedMeshRenderer>();
        body.SharedMaterial = material;
        void Part(Transform bone, Vector3 offset, Vector3 scale) => body.Parts.Add(new SkinPart { Bone = bone, Mesh = Mesh.Cube, Offset = offset, Scale = scale });
        // Offsets are relative to the bone: a leg centre lies at 0.9 - 0.45 = 0.45 above the root.
        Part(hips.Transform, Vector3.Zero, new Vector3(0.4f, 0.25f, 0.22f));
        Part(hips.Transform, new Vector3(-0.12f, -0.45f, 0f), new Vector3(0.14f, 0.65f, 0.14f));
        Part(hips.Transform, new Vector3(0.12f, -0.45f, 0f), new Vector3(0.14f, 0.65f, 0.14f));
        Part(chest.Transform, Vector3.Zero, new Vector3(0.45f, 0.55f, 0.25f));
        Part(chest.Transform, new Vector3(0f, 0.42f, 0f), new Vector3(0.24f, 0.26f, 0.24f));
        Part(chest.Transform, new Vector3(-0.3f, 0f, 0.1f), new Vector3(0.12f, 0.55f, 0.12f));
        Part(chest.Transform, new Vector3(0.3f, 0f, 0.1f), new Vector3(0.12f, 0.55f, 0.12f));
        Part(chest.Transform, new Vector3(0f, 0.42f, 0.13f), new Vector3(0.12f, 0.05f, 0.02f));

        SampleOrbit orbit = root.AddComponent<SampleOrbit>();
        orbit.Center = new Vector3(0f, 0f, 1f);
        // Five radii from 2.5 to 6.9; index 7 gets 2.5 + 2 * 1.1 = 4.7.
        orbit.Radius = 2.5f + index % 5 * 1.1f;
        // The factor 7.3 scatters neighbours round the circle: with 10 figures, index 1 starts at
        // 262.8 degrees instead of 36.
        orbit.Angle = index * 360f / Math.Max(1, count) * 7.3f;
        // Odd figures walk the other way, at 12 to 30 degrees per second; index 1 gets -15.
        orbit.DegreesPerSecond = (index % 2 == 0 ? 1f : -1f) * (12f + index % 7 * 3f);
    }
}
