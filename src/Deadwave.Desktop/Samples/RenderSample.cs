using Deadwave.Engine;

namespace Deadwave.Desktop;

/// <summary>
/// "RenderSample": a small lit room that shows the desktop host at work before the game exists — a
/// red box, a green ball that dissolves, a tinted blue cylinder, a glowing line, a burst of sparks,
/// world text, a UI panel with a button and a slider, and a GUI label. The benchmark adds a crowd of
/// moving figures to it.
/// </summary>
public static class RenderSample
{
    public const string SceneName = "RenderSample";

    /// <summary>Where the shapes stand, for tests that look at the picture.</summary>
    public static readonly Vector3 CubePosition = new(-2.4f, 0.8f, 0.5f);
    public static readonly Vector3 SpherePosition = new(0f, 1f, 0.5f);
    public static readonly Vector3 CylinderPosition = new(2.4f, 1f, 0.5f);
    public static readonly Vector3 CameraPosition = new(0f, 2.4f, -6.5f);
    public static readonly Vector3 CameraTarget = new(0f, 1.2f, 0.5f);

    public static void Register(int extraFigures = 0) => SceneManager.RegisterBuilder(SceneName, _ => Build(extraFigures));

    public static void Build(int extraFigures)
    {
        var lighting = new SceneObject("Lighting").AddComponent<SceneLighting>();
        lighting.AmbientColor = new Color(0.22f, 0.23f, 0.28f);
        lighting.Fog = true;
        lighting.FogColor = new Color(0.07f, 0.08f, 0.11f);
        lighting.FogStart = 10f;
        lighting.FogEnd = 40f;

        var cameraObject = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cameraObject.Transform.Position = CameraPosition;
        cameraObject.Transform.LookAt(CameraTarget);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.ClearFlags = CameraClearFlags.Skybox;
        cameraObject.AddComponent<AudioListener>();

        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Quaternion.Euler(50f, 30f, 0f);
        Light sunLight = sun.AddComponent<Light>();
        sunLight.Type = LightType.Directional;
        sunLight.Color = new Color(1f, 0.95f, 0.85f);
        sunLight.Intensity = 0.75f;

        AddPointLight("Lamp", new Vector3(-3f, 3.2f, -1.5f), new Color(1f, 0.6f, 0.3f), 1.4f, 9f);
        AddPointLight("Cold Lamp", new Vector3(3.5f, 2.5f, -1f), new Color(0.4f, 0.6f, 1f), 1.0f, 8f);

        BuildRoom();

        var red = new Material("Red") { Color = new Color(0.85f, 0.12f, 0.1f) };
        MeshRenderer cube = Shape("Red Cube", Mesh.Cube, CubePosition, new Vector3(1.3f), red);
        cube.Transform.Rotation = Quaternion.Euler(0f, 30f, 0f);
        cube.SceneObject.AddComponent<SampleSpinner>().DegreesPerSecond = new Vector3(0f, 25f, 0f);

        var green = new Material("Green") { Color = new Color(0.15f, 0.8f, 0.2f) };
        MeshRenderer sphere = Shape("Dissolving Sphere", Mesh.Sphere, SpherePosition, new Vector3(1.6f), green);
        sphere.SceneObject.AddComponent<SampleDissolve>();

        var tinted = new Material("Tinted") { Color = Color.White };
        tinted.SetColor("_TintColor", new Color(0.15f, 0.4f, 1f));
        Shape("Tinted Cylinder", Mesh.Cylinder, CylinderPosition, new Vector3(1.1f, 0.5f, 1.1f), tinted);

        var glow = new Material("Glow") { Lit = false, Blend = BlendMode.Additive };
        var lineObject = new SceneObject("Beam");
        LineRenderer line = lineObject.AddComponent<LineRenderer>();
        line.SharedMaterial = glow;
        line.SetPositions([new Vector3(-3.2f, 2.6f, 1.5f), new Vector3(0f, 3.0f, 1.5f), new Vector3(3.2f, 2.6f, 1.5f)]);
        line.StartWidth = 0.12f;
        line.EndWidth = 0.04f;
        line.StartColor = new Color(1f, 0.2f, 0.8f);
        line.EndColor = new Color(0.2f, 0.9f, 1f);

        var sparks = new SceneObject("Sparks");
        sparks.Transform.Position = SpherePosition + new Vector3(0f, 1.1f, 0f);
        sparks.Transform.Rotation = Quaternion.Euler(-90f, 0f, 0f);
        ParticleEmitter emitter = sparks.AddComponent<ParticleEmitter>();
        emitter.Loop = true;
        emitter.Duration = 0.8f;
        emitter.Burst = 40;
        emitter.MaxParticles = 400;
        emitter.Lifetime = 0.9f;
        emitter.Speed = 3.5f;
        emitter.ConeAngle = 35f;
        emitter.StartSize = 0.09f;
        emitter.EndSize = 0.02f;
        emitter.StartColor = new Color(1f, 0.75f, 0.25f);
        emitter.EndColor = new Color(1f, 0.2f, 0.05f, 0f);
        emitter.Additive = true;

        var sign = new SceneObject("Sign");
        sign.Transform.Position = new Vector3(0f, 4.3f, 5.7f);
        TextMesh text = sign.AddComponent<TextMesh>();
        text.Text = "DEADWAVE";
        text.CharacterSize = 0.9f;
        text.Color = new Color(0.9f, 0.9f, 0.95f);

        var figure = new Material("Figure") { Color = new Color(0.55f, 0.62f, 0.45f) };
        for (int i = 0; i < extraFigures; i++) AddFigure(i, extraFigures, figure);

        BuildUi();
        new SceneObject("Gui Label").AddComponent<SampleGuiLabel>();
    }

    private static void AddPointLight(string name, Vector3 position, Color color, float intensity, float range)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        Light l = o.AddComponent<Light>();
        l.Type = LightType.Point;
        l.Color = color;
        l.Intensity = intensity;
        l.Range = range;
    }

    private static MeshRenderer Shape(string name, Mesh mesh, Vector3 position, Vector3 scale, Material material, Transform? parent = null)
    {
        var o = new SceneObject(name);
        if (parent != null) o.Transform.SetParent(parent, worldPositionStays: false);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        MeshRenderer r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return r;
    }

    private static void BuildRoom()
    {
        Texture checker = Texture.Generate("Floor Tiles", 64, 64, (u, v) =>
        {
            bool dark = (u < 0.5f) ^ (v < 0.5f);
            float edge = MathF.Min(MathF.Min(u, 1f - u), MathF.Min(v, 1f - v)) < 0.02f ? 0.7f : 1f;
            return (dark ? new Color(0.32f, 0.32f, 0.34f) : new Color(0.5f, 0.5f, 0.52f)) * edge;
        });
        var floor = new Material("Floor") { MainTexture = checker, TextureScale = new Vector2(8f, 8f) };
        var wall = new Material("Wall") { Color = new Color(0.45f, 0.42f, 0.4f) };
        Shape("Floor", Mesh.Plane, Vector3.Zero, new Vector3(1.6f, 1f, 1.6f), floor);
        Shape("Back Wall", Mesh.Cube, new Vector3(0f, 3f, 6.2f), new Vector3(16f, 6f, 0.4f), wall);
        Shape("Left Wall", Mesh.Cube, new Vector3(-8.2f, 3f, 0f), new Vector3(0.4f, 6f, 16f), wall);
        Shape("Right Wall", Mesh.Cube, new Vector3(8.2f, 3f, 0f), new Vector3(0.4f, 6f, 16f), wall);
    }

    /// <summary>A figure of eight boxes on three bones, walking a circle round the room.</summary>
    private static void AddFigure(int index, int count, Material material)
    {
        var root = new SceneObject("Figure " + index);
        var hips = new SceneObject("Hips");
        hips.Transform.SetParent(root.Transform, worldPositionStays: false);
        hips.Transform.LocalPosition = new Vector3(0f, 0.9f, 0f);
        var chest = new SceneObject("Chest");
        chest.Transform.SetParent(hips.Transform, worldPositionStays: false);
        chest.Transform.LocalPosition = new Vector3(0f, 0.45f, 0f);
        chest.AddComponent<SampleSpinner>().DegreesPerSecond = new Vector3(0f, 40f, 0f);

        SkinnedMeshRenderer body = root.AddComponent<SkinnedMeshRenderer>();
        body.SharedMaterial = material;
        void Part(Transform bone, Vector3 offset, Vector3 scale) => body.Parts.Add(new SkinPart { Bone = bone, Mesh = Mesh.Cube, Offset = offset, Scale = scale });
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
        orbit.Radius = 2.5f + index % 5 * 1.1f;
        orbit.Angle = index * 360f / Math.Max(1, count) * 7.3f;
        orbit.DegreesPerSecond = (index % 2 == 0 ? 1f : -1f) * (12f + index % 7 * 3f);
    }

    private static void BuildUi()
    {
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var canvasObject = new SceneObject("Canvas");
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>();

        RectTransform panel = Widget("Panel", canvasObject.Transform, new Vector2(0f, 0f), new Vector2(24f, 24f), new Vector2(380f, 200f), pivot: Vector2.Zero);
        panel.SceneObject.AddComponent<Image>().Color = new Color(0.05f, 0.05f, 0.08f, 0.78f);

        RectTransform title = Widget("Title", panel.Transform, new Vector2(0f, 1f), new Vector2(16f, -12f), new Vector2(348f, 36f), pivot: new Vector2(0f, 1f));
        Text titleText = title.SceneObject.AddComponent<Text>();
        titleText.Content = "Render sample";
        titleText.FontSize = 28f;
        titleText.Bold = true;
        titleText.Shadow = true;

        RectTransform button = Widget("Button", panel.Transform, new Vector2(0f, 1f), new Vector2(16f, -64f), new Vector2(170f, 52f), pivot: new Vector2(0f, 1f));
        button.SceneObject.AddComponent<Image>().Color = new Color(0.85f, 0.3f, 0.15f);
        Button press = button.SceneObject.AddComponent<Button>();
        RectTransform label = Widget("Label", button.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(170f, 52f));
        Text labelText = label.SceneObject.AddComponent<Text>();
        labelText.Content = "Press";
        labelText.FontSize = 24f;
        labelText.Alignment = TextAnchor.MiddleCenter;
        labelText.RaycastTarget = false;
        int presses = 0;
        press.onClick.AddListener(() => labelText.Content = $"Pressed {++presses}");

        RectTransform sliderBox = Widget("Slider", panel.Transform, new Vector2(0f, 0f), new Vector2(16f, 28f), new Vector2(348f, 24f), pivot: Vector2.Zero);
        sliderBox.SceneObject.AddComponent<Image>().Color = new Color(0.25f, 0.25f, 0.3f);
        RectTransform fill = Widget("Fill", sliderBox.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, pivot: Vector2.Zero);
        fill.AnchorMax = new Vector2(0.5f, 1f);
        Image fillImage = fill.SceneObject.AddComponent<Image>();
        fillImage.Color = new Color(0.95f, 0.8f, 0.2f);
        fillImage.RaycastTarget = false;
        RectTransform handle = Widget("Handle", sliderBox.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(18f, 36f));
        handle.SceneObject.AddComponent<Image>().Color = Color.White;
        Slider slider = sliderBox.SceneObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.Value = 0.65f;

        RectTransform gauge = Widget("Gauge", panel.Transform, new Vector2(1f, 1f), new Vector2(-24f, -66f), new Vector2(64f, 64f), pivot: new Vector2(1f, 1f));
        Image ring = gauge.SceneObject.AddComponent<Image>();
        ring.Sprite = new Sprite(Texture.Generate("Ring", 64, 64, (u, v) =>
        {
            float d = Vector2.Distance(new Vector2(u, v), new Vector2(0.5f, 0.5f));
            return d is > 0.3f and < 0.48f ? Color.White : Color.Clear;
        }));
        ring.Color = new Color(0.3f, 0.9f, 0.5f);
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillAmount = 0.7f;
        ring.RaycastTarget = false;
    }

    private static RectTransform Widget(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, worldPositionStays: false);
        RectTransform rt = o.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }
}
