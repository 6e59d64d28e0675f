using Deadwave.Engine;
using Raylib_cs;
using Transform = Deadwave.Engine.Transform;
using BlendMode = Deadwave.Engine.BlendMode;
using Camera = Deadwave.Engine.Camera;
using Color = Deadwave.Engine.Color;
using Material = Deadwave.Engine.Material;
using Mesh = Deadwave.Engine.Mesh;

namespace Deadwave.Desktop;

/// <summary>
/// Draws the 3D world: every enabled camera in depth order into its part of the window, showing the
/// layers in its culling mask. Opaque meshes first (renderers that share a mesh and a material look in
/// one instanced call), then transparent and additive meshes from far to near, lines, particles and world
/// text. Objects outside the view or beyond the fog's end are skipped.
/// <para>
/// The engine's world is left-handed (+Z forward). The projection below maps camera space (+Z in front)
/// straight to OpenGL's clip space, so world and model matrices are used as they are; only the
/// triangles' winding flips, which <see cref="GpuMeshes"/> handles at upload.
/// </para>
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private readonly GpuMeshes meshes = new();
    private readonly GpuTextures textures;
    private readonly LitShader shader = new();
    private readonly FontSet fonts;
    private readonly Texture particleDot = Texture.Generate("Particle", 32, 32, (u, v) =>
    {
        float d = Math.Clamp(1f - Vector2.Distance(new Vector2(u, v), new Vector2(0.5f, 0.5f)) * 2f, 0f, 1f);
        return new Color(1f, 1f, 1f, d * d);
    });
    private static readonly Material DefaultMaterial = new("Default");

    /// <summary>One mesh to draw: its material and that material's look, its world matrix, its centre and distance from the eye, and the point lights that reach it (bits of <see cref="pointLights"/>).</summary>
    private readonly record struct DrawItem(Mesh Mesh, Material Material, MaterialLook Look, Matrix4x4 World, Vector3 Center, float Distance, ulong Lights);

    /// <summary>Opaque meshes that draw in one call: the same mesh, a material that looks the same, the same lights.</summary>
    private readonly record struct GroupKey(Mesh Mesh, MaterialLook Look, ulong Lights);

    /// <summary>A light mask that stands for every point light (when there are more than a mask holds).</summary>
    private const ulong AllLights = BodyBatches.AllLights;

    private readonly List<DrawItem> opaque = [];
    private readonly List<DrawItem> blended = [];
    private readonly List<LineRenderer> lines = [];
    private readonly Dictionary<GroupKey, List<DrawItem>> groups = [];
    private readonly List<List<DrawItem>> orderedGroups = [];
    private readonly Stack<List<DrawItem>> spareLists = new();
    private readonly List<Light> pointLights = [];
    /// <summary>Each point light as the lighting sums take it, read from its light once per pass (the shader's uniforms and the crowd's workers use these, never the lights' transforms).</summary>
    private Lamp[] lamps = new Lamp[8];
    /// <summary>Each point light's position and range, for the masks of what each light reaches.</summary>
    private Vector4[] lightReach = new Vector4[8];
    private readonly Plane[] frustum = new Plane[6];
    private readonly List<Camera> cameras = [];
    private Vector3 collectEye;

    /// <summary>Bodies that go into <see cref="bodies"/>, placed on the workers: each one's renderer and material, the first of its slots in <see cref="crowdMatrices"/>, and what the workers found.</summary>
    private readonly List<(SkinnedMeshRenderer Renderer, Material Material)> crowd = [];
    private int[] crowdFirstPart = [];
    private Matrix4x4[] crowdMatrices = [];
    private BodyView[] crowdViews = [];
    /// <summary>The meshes of the crowd's parts by slot: each part's own, or its largest piece for a body drawn as its stand-in.</summary>
    private Mesh?[] crowdMeshes = [];
    /// <summary>The crowd's bodies drawn as their stand-ins last pass (read by the workers) and this pass.</summary>
    private HashSet<SkinnedMeshRenderer> standIns = [], nextStandIns = [];
    /// <summary>The view's focal length in pixels, for how tall a body looks.</summary>
    private float focalPixels;
    private readonly Action<int> placeBody;
    private readonly WorkerPool workers = new(Math.Clamp(Environment.ProcessorCount / 2, 1, 8), "Render");

    /// <summary>
    /// What a worker found out about a body: whether every bone lies under the body's own transform (only then may a worker
    /// bring the bones' world matrices up to date, as no other body shares them), and whether it is seen, the lights that
    /// reach it and its distance.
    /// </summary>
    private readonly record struct BodyView(bool Own, bool Visible, ulong Lights, float Distance, bool StandIn = false);
    private readonly List<Lamp> chosenLights = [];
    private readonly List<Matrix4x4> partMatrices = [];
    private readonly List<(Mesh, Matrix4x4)> bodyParts = [];
    private readonly BodyBatches bodies;
    private readonly Action<Material, Raylib_cs.Mesh> drawBodies;
    private readonly Comparison<Lamp> nearestLightFirst;
    private Vector3 nearestTo;
    private LightingPass lighting;

    // The pass being drawn, as its preparation worked it out: its place on screen, projection and eye.
    private int passX, passY, passWidth, passHeight;
    private Matrix4x4 passProjection;
    private Vector3 passEye;

    /// <summary>The camera whose pass <see cref="Prepare"/> worked out ahead of this frame's <see cref="Render"/>, if any.</summary>
    private Camera? preparedCamera;
    private readonly Dictionary<LitShader.Variant, ulong> lightsSet = [];
    private static readonly Comparison<DrawItem> NearestFirst = (a, b) => a.Distance.CompareTo(b.Distance);
    private static readonly Comparison<DrawItem> FarthestFirst = (a, b) => b.Distance.CompareTo(a.Distance);
    private static readonly Comparison<List<DrawItem>> NearestGroupFirst = (a, b) => a[0].Distance.CompareTo(b[0].Distance);
    private Matrix4x4[] instanceBuffer = new Matrix4x4[64];
    private Vector3[] linePoints = new Vector3[16];

    /// <summary>World text is laid out at this font size in pixels, then scaled to its character size.</summary>
    private const float WorldTextSize = 48f;
    private const int KeptWorldTextLayouts = 256;
    private readonly Dictionary<(string, TextAnchor), List<TextLine>> worldTextLayouts = [];
    private readonly Func<string, float> measureWorldText;

    public SceneRenderer(GpuTextures textures, FontSet fonts)
    {
        this.textures = textures;
        this.fonts = fonts;
        drawBodies = DrawBodies;
        placeBody = PlaceBody;
        measureWorldText = text => this.fonts.Measure(text, WorldTextSize);
        bodies = new BodyBatches(workers);
        // By distance minus reach from the point being lit (a field, so choosing lights allocates nothing per draw).
        nearestLightFirst = (a, b) => (Vector3.Distance(a.Position, nearestTo) - a.Range).CompareTo(Vector3.Distance(b.Position, nearestTo) - b.Range);
        if (!shader.Valid) Log.Error("Renderer: the lighting shader did not compile; the world is not drawn.");
    }

    /// <summary>Draw calls of the last frame (meshes, instanced groups), for diagnostics and benchmarks.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Camera space (left-handed, +Z in front) to OpenGL clip space (depth -1..1).</summary>
    public static Matrix4x4 Projection(float fieldOfView, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fieldOfView * Mathf.Deg2Rad * 0.5f);
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / (far - near), 1f,
            0f, 0f, -2f * far * near / (far - near), 0f);
    }

    /// <summary>
    /// Works out ahead what the first camera to draw sees, and starts placing its crowd on the workers, touching no
    /// graphics state: the host runs this on its engine frame thread, beside presenting the frame before, and the next
    /// <see cref="Render"/> then only draws. Nothing of the scene may change between the two.
    /// </summary>
    public void Prepare()
    {
        preparedCamera = null;
        if (!shader.Valid) return;
        OrderCameras();
        foreach (Camera camera in cameras)
        {
            if (!camera.IsActiveAndEnabled) continue;
            if (PrepareCamera(camera)) preparedCamera = camera;
            return;
        }
    }

    public void Render(int renderWidth, int renderHeight)
    {
        DrawCalls = 0;
        // Parts of the window no camera covers (menus without a world) show black, not the last frame.
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        if (!shader.Valid) return;
        Camera? ahead = preparedCamera;
        preparedCamera = null;
        if (ahead == null) OrderCameras();
        foreach (Camera camera in cameras)
        {
            if (!camera.IsActiveAndEnabled) continue;
            bool ready = ReferenceEquals(camera, ahead);
            ahead = null;
            if (ready || PrepareCamera(camera)) DrawCamera(camera);
        }
        Rlgl.Viewport(0, 0, renderWidth, renderHeight);
    }

    /// <summary>By depth, cameras of the same depth in the order they were enabled (as Camera.AllCameras gives them).</summary>
    private void OrderCameras()
    {
        cameras.Clear();
        IReadOnlyList<Camera> enabled = Camera.Unordered;
        for (int i = 0; i < enabled.Count; i++)
        {
            int at = cameras.Count;
            while (at > 0 && cameras[at - 1].Depth > enabled[i].Depth) at--;
            cameras.Insert(at, enabled[i]);
        }
    }

    /// <summary>
    /// A camera's pass up to drawing (no graphics calls): its place on screen and projection, the lights, what it sees,
    /// grouped and sorted, and its crowd's placing started on the workers. False when the camera covers no pixel.
    /// </summary>
    private bool PrepareCamera(Camera camera)
    {
        workers.Wait(); // a placing prepared for a frame that was never drawn
        Rect px = camera.PixelRect;
        passX = (int)MathF.Round(px.X);
        passY = (int)MathF.Round(px.Y);
        passWidth = (int)MathF.Round(px.Width);
        passHeight = (int)MathF.Round(px.Height);
        if (passWidth <= 0 || passHeight <= 0) return false;
        float far = RenderSettings.Fog ? MathF.Min(camera.FarClipPlane, RenderSettings.FogEnd + 1f) : camera.FarClipPlane;
        passProjection = Projection(camera.FieldOfView, (float)passWidth / passHeight, camera.NearClipPlane, MathF.Max(far, camera.NearClipPlane + 0.01f));
        Light? sun = PrepareLights();
        focalPixels = passProjection.M22 * passHeight * 0.5f;
        Collect(camera);
        passEye = camera.Transform.Position;
        lighting = LightingPass.Of(passEye, sun);
        GroupOpaque(camera.WorldToCameraMatrix * passProjection);
        return true;
    }

    private void DrawCamera(Camera camera)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(passX, passY, passWidth, passHeight);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(passX, passY, passWidth, passHeight);
        Clear(camera);

        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(passProjection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(camera.WorldToCameraMatrix));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();

        shader.BeginPass(lighting);
        lightsSet.Clear();
        DrawOpaque();
        DrawBlended();

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        DrawLines(camera);
        DrawParticles(camera);
        DrawWorldText(camera);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();

        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.DisableScissorTest();
    }

    private static void Clear(Camera camera)
    {
        switch (camera.ClearFlags)
        {
            case CameraClearFlags.Nothing:
                return;
            case CameraClearFlags.Depth:
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                return;
            default:
                // The sky is the fog's colour when fog is on, so distant things fade into it.
                Color c = camera.ClearFlags == CameraClearFlags.Skybox && RenderSettings.Fog ? RenderSettings.FogColor : camera.BackgroundColor;
                Raylib_cs.Color rc = LitShader.ToRaylib(c.WithAlpha(1f));
                Rlgl.ClearColor(rc.R, rc.G, rc.B, 255);
                Rlgl.ClearScreenBuffers();
                return;
        }
    }

    /// <summary>Whether a box is in front of the camera, inside its view and nearer than the fog's end.</summary>
    public static bool Visible(Bounds bounds, Plane[] frustum, Vector3 eye)
    {
        if (!GeometryUtility.TestPlanesAABB(frustum, bounds)) return false;
        if (!RenderSettings.Fog) return true;
        Vector3 nearest = Vector3.Clamp(eye, bounds.Min, bounds.Max);
        return Vector3.Distance(nearest, eye) <= RenderSettings.FogEnd;
    }

    private void Collect(Camera camera)
    {
        opaque.Clear();
        blended.Clear();
        lines.Clear();
        bodies.Clear();
        crowd.Clear();
        camera.FrustumPlanes(frustum);
        Vector3 eye = camera.Transform.Position;
        IReadOnlyList<Renderer> all = Renderer.All;
        for (int i = 0; i < all.Count; i++)
        {
            Renderer r = all[i];
            if (!r.IsActiveAndEnabled || !camera.CullingMask.Contains(r.SceneObject.Layer)) continue;
            if (r is LineRenderer line)
            {
                if (line.PositionCount >= 2) lines.Add(line);
                continue;
            }
            Material material = r.SharedMaterial ?? DefaultMaterial;
            if (r is MeshRenderer { Mesh: Mesh mesh })
            {
                Bounds b = r.Bounds;
                if (!Visible(b, frustum, eye)) continue;
                Matrix4x4 world = r.Transform.LocalToWorldMatrix;
                ulong lights = LightsReaching(b);
                // Tiles pay for their extra draws only where they leave lights out: not under one light or none.
                if (material.Blend == BlendMode.Opaque && System.Numerics.BitOperations.PopCount(lights) > 1 &&
                    b.Size.LengthSquared() > SurfaceTiles.TileSize * SurfaceTiles.TileSize && SurfaceTiles.For(mesh, world) is { } tiles)
                    AddTiles(tiles, material, world, eye);
                else
                    Add(new DrawItem(mesh, material, MaterialLook.Of(material), world, b.Center, Vector3.Distance(b.Center, eye), lights));
            }
            else if (r is SkinnedMeshRenderer skinned)
            {
                if (BodyBatches.Takes(material))
                {
                    // The body's own transform and those above it may be shared with others: brought up to date here, on this thread.
                    _ = skinned.Transform.LocalToWorldMatrix;
                    crowd.Add((skinned, material));
                }
                else
                {
                    CollectSkinned(skinned, material, eye);
                }
            }
        }
        PlaceCrowd(eye);
    }

    /// <summary>Finds the crowd's part matrices, visibility and lights on the workers, then hands the seen bodies to <see cref="bodies"/>.</summary>
    private void PlaceCrowd(Vector3 eye)
    {
        if (crowd.Count == 0) return;
        if (crowdFirstPart.Length < crowd.Count)
        {
            crowdFirstPart = new int[Math.Max(crowd.Count, crowdFirstPart.Length * 2)];
            crowdViews = new BodyView[crowdFirstPart.Length];
        }
        int total = 0;
        for (int i = 0; i < crowd.Count; i++)
        {
            crowdFirstPart[i] = total;
            total += crowd[i].Renderer.Parts.Count;
        }
        if (crowdMatrices.Length < total)
        {
            crowdMatrices = new Matrix4x4[Math.Max(total, crowdMatrices.Length * 2)];
            crowdMeshes = new Mesh?[crowdMatrices.Length];
        }
        collectEye = eye;
        workers.Start(crowd.Count, placeBody);
        workers.Wait();
        nextStandIns.Clear();
        for (int i = 0; i < crowd.Count; i++)
        {
            (SkinnedMeshRenderer skinned, Material material) = crowd[i];
            BodyView view = crowdViews[i];
            if (!view.Own)
            {
                CollectSkinned(skinned, material, eye);
                continue;
            }
            if (!view.Visible) continue;
            if (view.StandIn) nextStandIns.Add(skinned);
            bodyParts.Clear();
            int first = crowdFirstPart[i];
            for (int p = 0; p < skinned.Parts.Count; p++)
                if (crowdMeshes[first + p] is { } mesh) bodyParts.Add((mesh, crowdMatrices[first + p]));
            bodies.Add(bodyParts, material, MaterialLook.Of(material), view.Lights, view.Distance);
        }
        (standIns, nextStandIns) = (nextStandIns, standIns);
    }

    /// <summary>
    /// One body of the crowd, on a worker: its part matrices and meshes (into its slots), its box, whether it is seen, its
    /// lights, and whether it is far enough to be drawn as its stand-in.
    /// </summary>
    private void PlaceBody(int index)
    {
        SkinnedMeshRenderer skinned = crowd[index].Renderer;
        Transform own = skinned.Transform;
        List<SkinPart> parts = skinned.Parts;
        int first = crowdFirstPart[index];
        for (int p = 0; p < parts.Count; p++)
        {
            Transform? bone = parts[p].Bone;
            if (parts[p].Mesh == null || !bone.Exists()) continue;
            Transform? t = bone;
            while (t != null && t != own) t = t.Parent;
            if (t == null)
            {
                crowdViews[index] = new BodyView(false, false, 0, 0f);
                return;
            }
        }
        Bounds? box = null;
        for (int p = 0; p < parts.Count; p++)
        {
            SkinPart part = parts[p];
            if (part.Mesh == null || !part.Bone.Exists()) continue;
            Matrix4x4 world = part.WorldMatrix;
            crowdMatrices[first + p] = world;
            Bounds b = part.Mesh.Bounds.Transformed(world);
            box = box?.Encapsulate(b) ?? b;
        }
        if (box is not Bounds body || !Visible(body, frustum, collectEye))
        {
            crowdViews[index] = new BodyView(true, false, 0, 0f);
            return;
        }
        float distance = Vector3.Distance(body.Center, collectEye);
        bool standIn = StandIn.Chosen(StandIn.Pixels(body.Size, distance, focalPixels), standIns.Contains(skinned));
        for (int p = 0; p < parts.Count; p++)
            crowdMeshes[first + p] = parts[p].Mesh is not { } mesh || !parts[p].Bone.Exists() ? null : standIn ? StandIn.PieceOf(mesh) : mesh;
        crowdViews[index] = new BodyView(true, true, LightsReaching(body), distance, standIn);
    }

    /// <summary>A body drawn part by part (dissolving, or with bones outside its own transform): each part's matrix is made once and serves both the body's bounds and its draw.</summary>
    private void CollectSkinned(SkinnedMeshRenderer skinned, Material material, Vector3 eye)
    {
        partMatrices.Clear();
        Bounds? box = null;
        foreach (SkinPart part in skinned.Parts)
        {
            if (part.Mesh == null || !part.Bone.Exists())
            {
                partMatrices.Add(default);
                continue;
            }
            Matrix4x4 world = part.WorldMatrix;
            partMatrices.Add(world);
            Bounds b = part.Mesh.Bounds.Transformed(world);
            box = box?.Encapsulate(b) ?? b;
        }
        if (box is not Bounds body || !Visible(body, frustum, eye)) return;
        MaterialLook look = MaterialLook.Of(material);
        ulong reaching = LightsReaching(body);
        if (BodyBatches.Takes(material))
        {
            bodyParts.Clear();
            for (int i = 0; i < skinned.Parts.Count; i++)
            {
                SkinPart part = skinned.Parts[i];
                if (part.Mesh != null && part.Bone.Exists()) bodyParts.Add((part.Mesh, partMatrices[i]));
            }
            bodies.Add(bodyParts, material, look, reaching, Vector3.Distance(body.Center, eye));
            return;
        }
        for (int i = 0; i < skinned.Parts.Count; i++)
        {
            SkinPart part = skinned.Parts[i];
            if (part.Mesh == null || !part.Bone.Exists()) continue;
            Matrix4x4 world = partMatrices[i];
            Add(new DrawItem(part.Mesh, material, look, world, world.Translation, Vector3.Distance(world.Translation, eye), reaching));
        }
    }

    /// <summary>The seen tiles of a big surface, each with the lights that reach it.</summary>
    private void AddTiles(SurfaceTiles tiles, Material material, in Matrix4x4 world, Vector3 eye)
    {
        MaterialLook look = MaterialLook.Of(material);
        for (int i = 0; i < tiles.Tiles.Length; i++)
        {
            Bounds b = tiles.Bounds[i].Transformed(world);
            if (Visible(b, frustum, eye)) opaque.Add(new DrawItem(tiles.Tiles[i], material, look, world, b.Center, Vector3.Distance(b.Center, eye), LightsReaching(b)));
        }
    }

    private void Add(DrawItem item)
    {
        if (item.Material.Blend == BlendMode.Opaque) opaque.Add(item);
        else blended.Add(item);
    }

    private Light? PrepareLights()
    {
        pointLights.Clear();
        Light? sun = null;
        IReadOnlyList<Light> all = Light.All;
        for (int i = 0; i < all.Count; i++)
        {
            Light l = all[i];
            if (!l.IsActiveAndEnabled || l.Intensity <= 0f) continue;
            if (l.Type == LightType.Directional)
            {
                if (sun == null || l.Intensity > sun.Intensity) sun = l;
            }
            else
            {
                pointLights.Add(l);
            }
        }
        if (lamps.Length < pointLights.Count)
        {
            lamps = new Lamp[Math.Max(pointLights.Count, lamps.Length * 2)];
            lightReach = new Vector4[lamps.Length];
        }
        for (int i = 0; i < pointLights.Count; i++)
        {
            lamps[i] = Lamp.Of(pointLights[i]);
            lightReach[i] = new Vector4(lamps[i].Position, lamps[i].Range);
        }
        return sun;
    }

    /// <summary>
    /// The point and spot lights whose reach touches a box, as bits of <see cref="pointLights"/>: a light adds nothing
    /// beyond its range, so the shader need not weigh the others at all for what lies in the box.
    /// </summary>
    private ulong LightsReaching(Bounds b) => LightsReaching(b, lightReach.AsSpan(0, pointLights.Count));

    /// <summary>The lights (each a position and range) whose reach touches a box, as bits of their order; all bits when more than 64.</summary>
    internal static ulong LightsReaching(Bounds b, ReadOnlySpan<Vector4> lights)
    {
        if (lights.Length > 64) return AllLights;
        ulong mask = 0;
        for (int i = 0; i < lights.Length; i++)
        {
            var p = new Vector3(lights[i].X, lights[i].Y, lights[i].Z);
            float range = lights[i].W;
            if (Vector3.DistanceSquared(Vector3.Clamp(p, b.Min, b.Max), p) <= range * range) mask |= 1UL << i;
        }
        return mask;
    }

    /// <summary>
    /// The variant that draws <paramref name="material"/> with the lights of a mask, given those lights; when more than
    /// it takes, those nearest to <paramref name="point"/> (by distance minus reach).
    /// </summary>
    private LitShader.Variant UseLights(Material material, bool instanced, ulong mask, Vector3 point)
    {
        bool all = mask == AllLights;
        int count = all ? pointLights.Count : System.Numerics.BitOperations.PopCount(mask);
        LitShader.Variant v = shader.For(material, instanced, count);
        // The nearest-light choice depends on the point, so only a mask of few enough lights is the same every time.
        if (!all && lightsSet.TryGetValue(v, out ulong current) && current == mask) return v;
        chosenLights.Clear();
        for (int i = 0; i < pointLights.Count; i++)
            if (all || (mask & (1UL << i)) != 0) chosenLights.Add(lamps[i]);
        if (chosenLights.Count > LitShader.MaxLights)
        {
            nearestTo = point;
            chosenLights.Sort(nearestLightFirst);
            chosenLights.RemoveRange(LitShader.MaxLights, chosenLights.Count - LitShader.MaxLights);
            lightsSet.Remove(v);
        }
        else
        {
            lightsSet[v] = mask;
        }
        shader.SetLights(v, chosenLights);
        return v;
    }

    /// <summary>Groups the opaque draws by mesh, look and lights, nearest first, and starts placing the crowd on the workers.</summary>
    private void GroupOpaque(Matrix4x4 viewProjection)
    {
        foreach (List<DrawItem> list in groups.Values)
        {
            list.Clear();
            spareLists.Push(list);
        }
        groups.Clear();
        orderedGroups.Clear();
        foreach (DrawItem item in opaque)
        {
            // Copies of a material that look alike share a call (each zombie dissolves through its own copy).
            var key = new GroupKey(item.Mesh, item.Look, item.Lights);
            if (!groups.TryGetValue(key, out List<DrawItem>? list))
            {
                list = spareLists.Count > 0 ? spareLists.Pop() : [];
                groups[key] = list;
                orderedGroups.Add(list);
            }
            list.Add(item);
        }
        // Crowds first (they fill the view when they come close), then the rest; nearest first within each call and
        // between calls: what lies behind is then hidden before it is shaded. The crowd is placed on the workers while the
        // rest is sorted here. (Submitting the rest first, with a flush so that a software rasteriser's threads start on
        // it early, was measured slower: the main thread waited longer for the crowd's draws, and a crowd round the
        // player left the ground behind it shaded for nothing.)
        bodies.Prepare(passEye, viewProjection, passWidth, passHeight, lighting, lamps.AsSpan(0, pointLights.Count));
        foreach (List<DrawItem> list in orderedGroups) list.Sort(NearestFirst);
        orderedGroups.Sort(NearestGroupFirst);
    }

    private void DrawOpaque()
    {
        Vector3 eye = passEye;
        DrawCalls += bodies.Draw(drawBodies);
        foreach (List<DrawItem> list in orderedGroups)
        {
            if (list.Count == 1)
            {
                DrawSingle(list[0]);
                continue;
            }
            Material material = list[0].Material;
            LitShader.Variant v = UseLights(material, instanced: true, list[0].Lights, eye);
            LitShader.SetMaterial(v, material, textures.Get(material.MainTexture));
            if (instanceBuffer.Length < list.Count) instanceBuffer = new Matrix4x4[Math.Max(list.Count, instanceBuffer.Length * 2)];
            for (int i = 0; i < list.Count; i++) instanceBuffer[i] = Matrix4x4.Transpose(list[i].World);
            Raylib.DrawMeshInstanced(meshes.Get(list[0].Mesh), v.Material, instanceBuffer, list.Count);
            DrawCalls++;
        }
    }

    private void DrawBodies(Material material, Raylib_cs.Mesh gpu)
    {
        // Lit per corner on the workers: the crowd's shader takes only the texture, its tiling and the emission.
        LitShader.Variant v = shader.ForCrowd();
        LitShader.SetMaterial(v, material, textures.Get(material.MainTexture));
        Raylib.DrawMesh(gpu, v.Material, Matrix4x4.Identity);
    }

    private void DrawSingle(DrawItem item)
    {
        LitShader.Variant v = UseLights(item.Material, instanced: false, item.Lights, item.Center);
        LitShader.SetMaterial(v, item.Material, textures.Get(item.Material.MainTexture));
        Raylib.DrawMesh(meshes.Get(item.Mesh), v.Material, Matrix4x4.Transpose(item.World));
        DrawCalls++;
    }

    private void DrawBlended()
    {
        if (blended.Count == 0) return;
        blended.Sort(FarthestFirst);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        foreach (DrawItem item in blended)
        {
            Raylib.BeginBlendMode(item.Material.Blend == BlendMode.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
            DrawSingle(item);
            Raylib.EndBlendMode();
        }
        Rlgl.EnableDepthMask();
    }

    private void DrawLines(Camera camera)
    {
        Vector3 eye = camera.Transform.Position;
        foreach (LineRenderer line in lines)
        {
            Material m = line.SharedMaterial ?? DefaultMaterial;
            Color tint = m.Color * (m.HasProperty("_TintColor") ? m.GetColor("_TintColor") : Color.White);
            int count = line.PositionCount;
            if (linePoints.Length < count) linePoints = new Vector3[Math.Max(count, linePoints.Length * 2)];
            Span<Vector3> points = linePoints.AsSpan(0, count);
            if (line.UseWorldSpace)
                line.Positions.AsSpan(0, count).CopyTo(points);
            else
                for (int i = 0; i < count; i++) points[i] = line.Transform.TransformPoint(line.GetPosition(i));
            Raylib.BeginBlendMode(m.Blend == BlendMode.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
            Rlgl.SetTexture(GpuTextures.White.Id);
            Rlgl.Begin(DrawMode.Quads);
            for (int i = 0; i + 1 < points.Length; i++)
            {
                float t0 = i / (float)(points.Length - 1), t1 = (i + 1) / (float)(points.Length - 1);
                Vector3 a = points[i], b = points[i + 1];
                Vector3 along = b - a;
                if (along.LengthSquared() < 1e-10f) continue;
                Vector3 side = Vector3.Cross(along, eye - (a + b) * 0.5f);
                if (side.LengthSquared() < 1e-10f) continue;
                side = Vector3.Normalize(side);
                Vector3 sa = side * (Mathf.Lerp(line.StartWidth, line.EndWidth, t0) * 0.5f);
                Vector3 sb = side * (Mathf.Lerp(line.StartWidth, line.EndWidth, t1) * 0.5f);
                Raylib_cs.Color ca = LitShader.ToRaylib(Color.Lerp(line.StartColor, line.EndColor, t0) * tint);
                Raylib_cs.Color cb = LitShader.ToRaylib(Color.Lerp(line.StartColor, line.EndColor, t1) * tint);
                Vertex(a - sa, ca);
                Vertex(a + sa, ca);
                Vertex(b + sb, cb);
                Vertex(b - sb, cb);
            }
            Rlgl.End();
            Raylib.EndBlendMode();
        }
    }

    private static void Vertex(Vector3 p, Raylib_cs.Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private void DrawParticles(Camera camera)
    {
        Vector3 right = camera.Transform.Right, up = camera.Transform.Up, eye = camera.Transform.Position;
        uint dot = textures.Get(particleDot).Id;
        for (int pass = 0; pass < 2; pass++)
        {
            bool additive = pass == 1;
            Raylib.BeginBlendMode(additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
            Rlgl.SetTexture(dot);
            Rlgl.Begin(DrawMode.Quads);
            IReadOnlyList<ParticleEmitter> emitters = ParticleEmitter.All;
            for (int e = 0; e < emitters.Count; e++)
            {
                ParticleEmitter emitter = emitters[e];
                if (emitter.Additive != additive || !emitter.IsActiveAndEnabled || emitter.ParticleCount == 0) continue;
                if (!camera.CullingMask.Contains(emitter.SceneObject.Layer)) continue;
                foreach (ref readonly Particle p in emitter.Particles)
                {
                    float size = emitter.SizeAt(p);
                    if (!GeometryUtility.TestPlanesSphere(frustum, p.Position, size)) continue;
                    Color c = emitter.ColorAt(p);
                    if (RenderSettings.Fog)
                    {
                        float f = Mathf.Clamp01((Vector3.Distance(p.Position, eye) - RenderSettings.FogStart) / Math.Max(0.001f, RenderSettings.FogEnd - RenderSettings.FogStart));
                        c = additive ? c * (1f - f) : c.WithAlpha(c.A * (1f - f));
                    }
                    Raylib_cs.Color rc = LitShader.ToRaylib(c);
                    Vector3 r = right * size, u = up * size;
                    Rlgl.Color4ub(rc.R, rc.G, rc.B, rc.A);
                    Rlgl.TexCoord2f(0f, 0f); Rlgl.Vertex3f(p.Position.X - r.X + u.X, p.Position.Y - r.Y + u.Y, p.Position.Z - r.Z + u.Z);
                    Rlgl.TexCoord2f(0f, 1f); Rlgl.Vertex3f(p.Position.X - r.X - u.X, p.Position.Y - r.Y - u.Y, p.Position.Z - r.Z - u.Z);
                    Rlgl.TexCoord2f(1f, 1f); Rlgl.Vertex3f(p.Position.X + r.X - u.X, p.Position.Y + r.Y - u.Y, p.Position.Z + r.Z - u.Z);
                    Rlgl.TexCoord2f(1f, 0f); Rlgl.Vertex3f(p.Position.X + r.X + u.X, p.Position.Y + r.Y + u.Y, p.Position.Z + r.Z + u.Z);
                }
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            Raylib.EndBlendMode();
        }
    }

    /// <summary>The lines of a world text, laid out once per content and anchor (emptied when full, as a text that changes every frame makes a new one each time).</summary>
    private List<TextLine> WorldTextLayout(string text, TextAnchor anchor)
    {
        if (worldTextLayouts.TryGetValue((text, anchor), out List<TextLine>? placed)) return placed;
        if (worldTextLayouts.Count >= KeptWorldTextLayouts) worldTextLayouts.Clear();
        placed = TextLayout.Layout(text, Vector2.Zero, WorldTextSize, anchor, wrap: false, measureWorldText);
        worldTextLayouts[(text, anchor)] = placed;
        return placed;
    }

    private void DrawWorldText(Camera camera)
    {
        const float layoutSize = WorldTextSize;
        IReadOnlyList<TextMesh> texts = TextMesh.All;
        for (int i = 0; i < texts.Count; i++)
        {
            TextMesh text = texts[i];
            if (!text.IsActiveAndEnabled || text.Text.Length == 0 || !camera.CullingMask.Contains(text.SceneObject.Layer)) continue;
            Transform t = text.Transform;
            if (Vector3.Dot(t.Position - camera.Transform.Position, camera.Transform.Forward) <= camera.NearClipPlane) continue;
            float metresPerPixel = text.CharacterSize / (layoutSize * TextLayout.LineSpacing);
            Vector3 right = (text.Billboard ? camera.Transform.Right : t.Right) * metresPerPixel * t.LossyScale.X;
            Vector3 down = -(text.Billboard ? camera.Transform.Up : t.Up) * metresPerPixel * t.LossyScale.Y;
            List<TextLine> placed = WorldTextLayout(text.Text, text.Anchor);
            Raylib_cs.Color color = LitShader.ToRaylib(text.Color);
            Raylib.BeginBlendMode(Raylib_cs.BlendMode.Alpha);
            foreach (TextLine line in placed)
                fonts.Draw3D(line.Text, t.Position + right * line.Offset.X + down * line.Offset.Y, right, down, layoutSize, color);
            Raylib.EndBlendMode();
        }
    }

    public void Dispose()
    {
        shader.Dispose();
        meshes.Dispose();
        bodies.Dispose();
        workers.Dispose();
    }
}
