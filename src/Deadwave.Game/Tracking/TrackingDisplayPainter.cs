namespace Deadwave.Game;

/// <summary>
/// Draws a tracking display's widgets over the game view in the immediate-mode GUI: the icon centred on the
/// display's position (a view fraction of its camera, so it lands on the tracked object or on its off-screen
/// place), the main text beside it and the second text below that. Sizes follow the HUD's scale and the
/// display's pulsing, and never shrink below a readable size in small windows.
/// </summary>
public sealed class TrackingDisplayPainter : Behaviour
{
    /// <summary>Icon width and height at the HUD's reference size (1280×720), in pixels.</summary>
    public float IconSize = 36f;

    /// <summary>Smallest text height on screen, in pixels.</summary>
    public float MinimumFontSize = 14f;

    /// <summary>The HUD's scale for the window: the canvas rule (the geometric mean of width and height against 1280×720).</summary>
    public static float HudScale
    {
        get
        {
            float w = MathF.Log(Math.Max(1, Screen.Width) / 1280f), h = MathF.Log(Math.Max(1, Screen.Height) / 720f);
            return MathF.Exp((w + h) * 0.5f);
        }
    }

    /// <summary>
    /// Markers are not drawn while the game's clock stands (paused, the player down, a result panel up): the GUI draws
    /// over every canvas, so they would sit on the panel's buttons.
    /// </summary>
    public static bool GiveWay => Time.TimeScale <= 0f;

    /// <summary>A position in view fractions of a camera, in GUI pixels (origin top left, y down).</summary>
    public static Vector2 GuiPoint(Camera camera, Vector3 fraction)
    {
        Rect px = camera.PixelRect;
        return new Vector2(fraction.X * px.Width + px.X, Screen.Height - fraction.Y * px.Height - px.Y);
    }

    protected override void OnGUI()
    {
        if (GiveWay || GetComponent<LocationTrackingDisplay>() is not { thisLocationsCamera: { } camera } display || !camera.Exists() || !camera.IsActiveAndEnabled) return;
        Vector2 at = GuiPoint(camera, Transform.Position);
        float pulse = display.InitialScale.X != 0f ? Transform.LocalScale.X / display.InitialScale.X : 1f;
        float scale = HudScale * pulse;
        float icon = IconSize * scale;

        if (GetComponent<Image>() is { Enabled: true, Sprite: { } sprite } image && image.Color.A > 0f)
        {
            Gui.Color = image.Color;
            Gui.DrawTexture(new Rect(at.X - icon * 0.5f, at.Y - icon * 0.5f, icon, icon), sprite.Texture);
        }
        // Texts go beside the icon on the side toward the view centre, away from the edge and the arrow.
        bool leftOfIcon = Transform.Position.X > 0.5f;
        float x = leftOfIcon ? at.X - icon * 0.5f - 2f : at.X + icon * 0.5f + 2f;
        float y = at.Y - icon * 0.35f;
        if (GetComponent<Text>() is { Enabled: true } main && main.Content.Length > 0)
            y += Label(main, x, y, scale, leftOfIcon);
        OffScreenDisplay? off = display as OffScreenDisplay;
        Text? second = (display as OnScreenDisplay)?.Secondary_Text_Display ?? off?.Secondary_Text_Display;
        if (second is { Enabled: true } && second.Exists() && second.Content.Length > 0) Label(second, x, y, scale, leftOfIcon);
    }

    /// <summary>Draws a text with a dark shadow, starting at x or (<paramref name="endsAtX"/>) ending there; returns the height it took.</summary>
    private float Label(Text text, float x, float y, float scale, bool endsAtX)
    {
        if (text.Color.A <= 0f) return 0f;
        float size = MathF.Max(MinimumFontSize, text.FontSize * scale);
        Gui.FontSize = size;
        // The GUI draws labels from their left edge; a text's width is about 0.56 of its height per character.
        if (endsAtX) x -= size * 0.56f * text.Content.Length;
        var rect = new Rect(x, y, size * (text.Content.Length + 1), size * 1.3f);
        Gui.Color = new Color(0f, 0f, 0f, text.Color.A * 0.8f);
        Gui.Label(new Rect(rect.X + 1.5f, rect.Y + 1.5f, rect.Width, rect.Height), text.Content);
        Gui.Color = text.Color;
        Gui.Label(rect, text.Content);
        return size * 1.15f;
    }
}
