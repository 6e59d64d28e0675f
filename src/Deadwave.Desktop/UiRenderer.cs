using Deadwave.Engine;
using Raylib_cs;
using Transform = Deadwave.Engine.Transform;
using Color = Deadwave.Engine.Color;
using Image = Deadwave.Engine.Image;

namespace Deadwave.Desktop;

/// <summary>
/// Draws the screen overlays on top of the world: every enabled canvas (in <see cref="Canvas.All"/>
/// order) with its widgets in hierarchy order, then the immediate-mode GUI commands of the frame.
/// Widgets are turned into textured quads and triangles in window pixels, so rotation, scale, partial
/// fills and tints all go through one path. Contents of scroll views are clipped to their view.
/// Nothing is allocated per frame for an interface that does not change: the walk over the widgets keeps its own stack
/// and lists, and a text's lines are laid out once for its content, box and size.
/// </summary>
public sealed class UiRenderer
{
    private readonly GpuTextures textures;
    private readonly FontSet fonts;
    private readonly Dictionary<Graphic, Color> tints = new(ReferenceEqualityComparer.Instance);
    private int windowHeight;
    private Rect? clip;
    private readonly Stack<SceneObject> walk = new();
    private readonly List<SceneObject> widgets = [];
    private readonly List<Vector2> polygon = [];

    /// <summary>What a laid-out text depends on; its lines are kept until the text, its box, its size or the fonts change.</summary>
    private readonly record struct LayoutKey(string Text, Vector2 Box, float Size, TextAnchor Anchor, bool Wrap, bool Bold, bool BoldLoaded);
    private readonly Dictionary<LayoutKey, List<TextLine>> layouts = [];

    /// <summary>Layouts kept at most; a text that changes every frame (a timer) makes a new one each time, so the store is emptied when full.</summary>
    private const int KeptLayouts = 512;

    public UiRenderer(GpuTextures textures, FontSet fonts)
    {
        this.textures = textures;
        this.fonts = fonts;
    }

    /// <summary>A widget's box on screen (pixels, origin bottom left, before turning), its pivot and its counter-clockwise turn in degrees.</summary>
    public readonly record struct WidgetBox(Rect ScreenRect, Vector2 Pivot, float RotationDegrees)
    {
        /// <summary>A point of the box given as fractions (0..1, from the bottom left) in window pixels, origin top left.</summary>
        public Vector2 Point(float u, float v, int windowHeight)
        {
            Vector2 p = new(ScreenRect.X + u * ScreenRect.Width, ScreenRect.Y + v * ScreenRect.Height);
            Vector2 pivot = new(ScreenRect.X + Pivot.X * ScreenRect.Width, ScreenRect.Y + Pivot.Y * ScreenRect.Height);
            float a = RotationDegrees * Mathf.Deg2Rad;
            Vector2 d = p - pivot;
            p = pivot + new Vector2(d.X * MathF.Cos(a) - d.Y * MathF.Sin(a), d.X * MathF.Sin(a) + d.Y * MathF.Cos(a));
            return new Vector2(p.X, windowHeight - p.Y);
        }
    }

    public static WidgetBox BoxOf(RectTransform rt) => new(rt.ScreenRect, rt.Pivot, rt.ScreenRotation);

    public void Render(int renderWidth, int renderHeight)
    {
        windowHeight = renderHeight;
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        IReadOnlyList<Canvas> canvases = Canvas.All;
        for (int i = 0; i < canvases.Count; i++)
            if (canvases[i].IsActiveAndEnabled) DrawCanvas(canvases[i]);
        SetClip(null);
        IReadOnlyList<GuiCommand> commands = Gui.Commands;
        for (int i = 0; i < commands.Count; i++) DrawCommand(commands[i]);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawCanvas(Canvas canvas)
    {
        tints.Clear();
        // The canvas's objects in hierarchy order, parents before children.
        widgets.Clear();
        walk.Push(canvas.SceneObject);
        while (walk.Count > 0)
        {
            SceneObject o = walk.Pop();
            widgets.Add(o);
            List<Transform> children = o.Transform.ChildList;
            for (int i = children.Count - 1; i >= 0; i--) walk.Push(children[i].SceneObject);
        }
        foreach (SceneObject o in widgets)
        {
            foreach (Component c in o.Components)
            {
                if (c is not Selectable s || c.IsDestroyed) continue;
                Graphic? target = s.TargetGraphic ?? s.GetComponent<Graphic>();
                if (target != null && s.IsActiveAndEnabled) tints[target] = s.StateTint;
            }
        }
        foreach (SceneObject o in widgets)
        {
            if (!o.ActiveInHierarchy) continue;
            foreach (Component c in o.Components)
            {
                if (c is not Graphic { IsActiveAndEnabled: true } g || g.RectTransform is not RectTransform rt) continue;
                if (Canvas.Of(o) != canvas) continue;
                SetClip(ClipOf(o));
                Color tint = tints.TryGetValue(g, out Color t) ? t : Color.White;
                Color color = g.Color * tint;
                color = color.WithAlpha(Mathf.Clamp01(g.EffectiveAlpha * tint.A));
                if (color.A <= 0f) continue;
                switch (g)
                {
                    case Image image: DrawImage(image, BoxOf(rt), color); break;
                    case RawImage raw: DrawRaw(raw, BoxOf(rt), color); break;
                    case Text text: DrawText(text, rt, color); break;
                }
            }
        }
    }

    /// <summary>The view of the nearest scroll view around an object (screen pixels, origin bottom left), if any.</summary>
    private static Rect? ClipOf(SceneObject o)
    {
        for (Transform? t = o.Transform.Parent; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<ScrollRect>() is not { IsActiveAndEnabled: true } scroll) continue;
            RectTransform? view = scroll.Viewport ?? scroll.GetComponent<RectTransform>();
            if (view != null && view.SceneObject != o) return view.ScreenRect;
        }
        return null;
    }

    private void SetClip(Rect? rect)
    {
        if (rect == clip) return;
        Rlgl.DrawRenderBatchActive();
        clip = rect;
        if (rect is not Rect r)
        {
            Rlgl.DisableScissorTest();
            return;
        }
        Rlgl.EnableScissorTest();
        Rlgl.Scissor((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
    }

    // ------------------------------------------------------------------ images

    /// <summary>The region of the box (fractions from the bottom left) an image covers, keeping the sprite's shape if asked.</summary>
    public static Rect ImageArea(Image image, Rect screenRect)
    {
        if (!image.PreserveAspect || image.Sprite == null || image.Sprite.Region.Height <= 0f || screenRect.Height <= 0f || screenRect.Width <= 0f)
            return new Rect(0f, 0f, 1f, 1f);
        float sprite = image.Sprite.Region.Width / image.Sprite.Region.Height;
        float box = screenRect.Width / screenRect.Height;
        if (sprite > box)
        {
            float h = box / sprite;
            return new Rect(0f, (1f - h) * 0.5f, 1f, h);
        }
        float w = sprite / box;
        return new Rect((1f - w) * 0.5f, 0f, w, 1f);
    }

    /// <summary>
    /// The polygon a filled image shows, as fractions of its area from the bottom left: a rectangle for
    /// simple and linear fills, a fan around the centre for radial fills (origin 0 top, 1 right, 2 bottom, 3 left).
    /// </summary>
    public static List<Vector2> FillPolygon(Image image)
    {
        var points = new List<Vector2>();
        FillPolygon(image, points);
        return points;
    }

    /// <summary>The polygon of <see cref="FillPolygon(Image)"/>, written into <paramref name="fan"/> (emptied first).</summary>
    public static void FillPolygon(Image image, List<Vector2> fan)
    {
        fan.Clear();
        float amount = image.Type == ImageType.Filled ? image.FillAmount : 1f;
        if (amount <= 0f) return;
        if (image.Type != ImageType.Filled || amount >= 1f && image.FillMethod != FillMethod.Radial360)
        {
            Box(fan, 0f, 0f, 1f, 1f);
            return;
        }
        switch (image.FillMethod)
        {
            case FillMethod.Horizontal:
                if (image.FillOrigin == 1) Box(fan, 1f - amount, 0f, 1f, 1f);
                else Box(fan, 0f, 0f, amount, 1f);
                return;
            case FillMethod.Vertical:
                if (image.FillOrigin == 1) Box(fan, 0f, 1f - amount, 1f, 1f);
                else Box(fan, 0f, 0f, 1f, amount);
                return;
            default:
                if (amount >= 1f)
                {
                    Box(fan, 0f, 0f, 1f, 1f);
                    return;
                }
                fan.Add(new Vector2(0.5f, 0.5f));
                // Start direction: top, right, bottom, left; angles measured clockwise from the top.
                float start = (image.FillOrigin & 3) * 90f;
                float sweep = amount * 360f * (image.FillClockwise ? 1f : -1f);
                int steps = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(sweep) / 6f));
                for (int i = 0; i <= steps; i++)
                {
                    float a = (start + sweep * i / steps) * Mathf.Deg2Rad;
                    var dir = new Vector2(MathF.Sin(a), MathF.Cos(a));
                    float reach = 0.5f / MathF.Max(MathF.Abs(dir.X), MathF.Abs(dir.Y));
                    fan.Add(new Vector2(0.5f, 0.5f) + dir * reach);
                }
                return;
        }
    }

    private static void Box(List<Vector2> into, float x0, float y0, float x1, float y1)
    {
        into.Add(new(x0, y1));
        into.Add(new(x0, y0));
        into.Add(new(x1, y0));
        into.Add(new(x1, y1));
    }

    private void DrawImage(Image image, WidgetBox box, Color color)
    {
        Texture2D texture = GpuTextures.White;
        Rect uv = new(0f, 0f, 1f, 1f);
        if (image.Sprite is Sprite sprite)
        {
            texture = textures.Get(sprite.Texture);
            float tw = Math.Max(1, sprite.Texture.Width), th = Math.Max(1, sprite.Texture.Height);
            uv = new Rect(sprite.Region.X / tw, sprite.Region.Y / th, sprite.Region.Width / tw, sprite.Region.Height / th);
        }
        FillPolygon(image, polygon);
        if (polygon.Count == 0) return;
        Rect area = ImageArea(image, box.ScreenRect);
        bool fan = image.Type == ImageType.Filled && image.FillMethod == FillMethod.Radial360 && image.FillAmount < 1f;
        DrawPolygon(polygon, fan, area, box, texture, uv, color);
    }

    private void DrawRaw(RawImage raw, WidgetBox box, Color color)
    {
        Texture2D texture = raw.Texture != null ? textures.Get(raw.Texture) : GpuTextures.White;
        polygon.Clear();
        Box(polygon, 0f, 0f, 1f, 1f);
        DrawPolygon(polygon, false, new Rect(0f, 0f, 1f, 1f), box, texture, raw.UvRect, color);
    }

    /// <summary>Points are fractions of <paramref name="area"/> (from the bottom left); <paramref name="uv"/> is the texture part (origin top left).</summary>
    private void DrawPolygon(List<Vector2> points, bool fan, Rect area, WidgetBox box, Texture2D texture, Rect uv, Color color)
    {
        Raylib_cs.Color c = LitShader.ToRaylib(color);
        // Everything goes as quads: rlgl resets the texture when the drawing mode changes, so
        // triangles are sent as quads with a repeated corner.
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        void Emit(Vector2 local)
        {
            Vector2 p = box.Point(area.X + local.X * area.Width, area.Y + local.Y * area.Height, windowHeight);
            Rlgl.TexCoord2f(uv.X + local.X * uv.Width, uv.Y + (1f - local.Y) * uv.Height);
            Rlgl.Vertex2f(p.X, p.Y);
        }
        if (fan)
        {
            for (int i = 1; i + 1 < points.Count; i++)
            {
                Emit(points[0]);
                Emit(points[i]);
                Emit(points[i + 1]);
                Emit(points[i + 1]);
            }
        }
        else
        {
            foreach (Vector2 p in points) Emit(p);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // ------------------------------------------------------------------ text

    private void DrawText(Text text, RectTransform rt, Color color)
    {
        if (text.Content.Length == 0) return;
        WidgetBox box = BoxOf(rt);
        Rect canvasRect = rt.Rect;
        float pixelsPerUnit = canvasRect.Height > 0f ? box.ScreenRect.Height / canvasRect.Height : Canvas.Of(rt.SceneObject)?.ScaleFactor ?? 1f;
        float size = text.FontSize * pixelsPerUnit;
        if (size < 1f) return;
        bool bold = text.Bold;
        List<TextLine> placed = LayoutOf(text.Content, box.ScreenRect.Size, size, text.Alignment, text.Wrap, bold);
        Raylib_cs.Color main = LitShader.ToRaylib(color);
        Raylib_cs.Color shadow = LitShader.ToRaylib(new Color(0f, 0f, 0f, 0.6f * color.A));
        float shadowOffset = Math.Max(1f, size / 16f);
        foreach (TextLine line in placed)
        {
            // Line offsets run from the box's top left, y down; turn them into box fractions.
            float u = box.ScreenRect.Width > 0f ? line.Offset.X / box.ScreenRect.Width : 0f;
            float v = box.ScreenRect.Height > 0f ? 1f - line.Offset.Y / box.ScreenRect.Height : 1f;
            Vector2 at = box.Point(u, v, windowHeight);
            if (box.ScreenRect.Width <= 0f || box.ScreenRect.Height <= 0f) at += new Vector2(line.Offset.X, line.Offset.Y);
            if (text.Shadow) fonts.Draw(line.Text, at + Rotate(new Vector2(shadowOffset, shadowOffset), box.RotationDegrees), size, shadow, bold, -box.RotationDegrees);
            fonts.Draw(line.Text, at, size, main, bold, -box.RotationDegrees);
        }
    }

    /// <summary>A text's lines, laid out once for its content, box, size and fonts.</summary>
    private List<TextLine> LayoutOf(string text, Vector2 box, float size, TextAnchor anchor, bool wrap, bool bold)
    {
        var key = new LayoutKey(text, box, size, anchor, wrap, bold, fonts.BoldLoaded);
        if (layouts.TryGetValue(key, out List<TextLine>? placed)) return placed;
        if (layouts.Count >= KeptLayouts) layouts.Clear();
        placed = TextLayout.Layout(text, box, size, anchor, wrap, s => fonts.Measure(s, size, bold));
        layouts[key] = placed;
        return placed;
    }

    /// <summary>A window-pixel offset (y down) turned with the widget (counter-clockwise degrees on screen).</summary>
    private static Vector2 Rotate(Vector2 offset, float ccwDegrees)
    {
        float a = -ccwDegrees * Mathf.Deg2Rad;
        return new Vector2(offset.X * MathF.Cos(a) - offset.Y * MathF.Sin(a), offset.X * MathF.Sin(a) + offset.Y * MathF.Cos(a));
    }

    // ------------------------------------------------------------------ immediate-mode GUI

    private void DrawCommand(GuiCommand command)
    {
        Rect r = command.Rect;
        Matrix3x2 m = command.Matrix;
        if (command.Kind == GuiCommandKind.Texture && command.Texture != null)
        {
            Texture2D texture = textures.Get(command.Texture);
            Raylib_cs.Color c = LitShader.ToRaylib(command.Color);
            Rlgl.SetTexture(texture.Id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            GuiVertex(Gui.Apply(m, new Vector2(r.X, r.Y)), 0f, 0f);
            GuiVertex(Gui.Apply(m, new Vector2(r.X, r.YMax)), 0f, 1f);
            GuiVertex(Gui.Apply(m, new Vector2(r.XMax, r.YMax)), 1f, 1f);
            GuiVertex(Gui.Apply(m, new Vector2(r.XMax, r.Y)), 1f, 0f);
            Rlgl.End();
            Rlgl.SetTexture(0);
            return;
        }
        if (command.Kind != GuiCommandKind.Label || string.IsNullOrEmpty(command.Text)) return;
        float scale = new Vector2(m.M11, m.M12).Length();
        float degrees = MathF.Atan2(m.M12, m.M11) * Mathf.Rad2Deg;
        float size = command.FontSize;
        List<TextLine> placed = LayoutOf(command.Text, r.Size, size, TextAnchor.UpperLeft, wrap: true, bold: false);
        Raylib_cs.Color color = LitShader.ToRaylib(command.Color);
        foreach (TextLine line in placed)
            fonts.Draw(line.Text, Gui.Apply(m, r.Position + line.Offset), size * scale, color, rotationDegrees: degrees);
    }

    private static void GuiVertex(Vector2 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }
}
