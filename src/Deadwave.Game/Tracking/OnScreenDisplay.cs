/*
 * Each update refreshes and places the marker only if the location wants one on screen, then Hide
 * switches its widgets together.
 */
namespace Deadwave.Game;

/// <summary>The marker that sits over a tracked location while it is in the camera's view.</summary>
public sealed class OnScreenDisplay : LocationTrackingDisplay
{
    public Text? Secondary_Text_Display;

    protected override void Start() => UpdateDisplayInfo();

    public override void UpdateDisplayInfo()
    {
        BaseUpdateDisplayInfo();
        ShowOnWidgets(Secondary_Text_Display);
    }

    protected override void Update()
    {
        if (!Tracking()) return;
        // Stays false when on-screen display is off or the style is MiniCompass, so Hide still
        // runs and clears a marker shown earlier.
        bool visible = false;
        if (thisLocation!.DisplayOnScreen && thisLocation.DisplayStyle != Location.DisplayStyleEnum.MiniCompass)
        {
            UpdateDisplayInfo();
            Vector3 p = GetScreenPosition();
            Rect px = thisLocationsCamera!.PixelRect, view = thisLocationsCamera.Rect;
            // A camera whose two rectangles both start at (0, 0) leaves the projected point
            // unchanged.
            Transform.LocalPosition = new Vector3(p.X - px.X - 2f * view.X, p.Y - px.Y - 2f * view.Y, p.Z);
            visible = OnScreen;
        }
        Hide(visible);
    }

    /// <summary>
    /// Despite the name, true shows the widgets and false hides them.
    /// </summary>
    public override void Hide(bool enable)
    {
        if (GetComponent<Text>() is { } text) text.Enabled = enable;
        if (GetComponent<Image>() is { } image) image.Enabled = enable;
        if (Secondary_Text_Display.Exists()) Secondary_Text_Display.Enabled = enable;
    }
}
