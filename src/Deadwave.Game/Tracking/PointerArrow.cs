namespace Deadwave.Game;

/// <summary>
/// The direction arrow of an off-screen marker, drawn in the immediate-mode GUI: a 20×35 image standing above
/// the marker's pivot, swung about the pivot by <see cref="RotationValue"/> so that it points away from the view
/// centre. It grows and shrinks with the HUD, like the canvas widgets.
/// </summary>
public sealed class PointerArrow : Behaviour
{
    public Texture? ArrowTexture;
    public Color ArrowColor = Color.White;
    [Transient] public float RotationValue;
    [Transient] public Camera? thisCamera;
    [Transient] public Vector2 ScreenPivot;
    [Transient] public Rect DisplayArea;

    protected override void Update()
    {
        if (!thisCamera.Exists()) return;
        ScreenPivot = TrackingDisplayPainter.GuiPoint(thisCamera, Transform.Position);
        DisplayArea = new Rect(ScreenPivot.X - 10f, ScreenPivot.Y - 57.5f, 20f, 35f);
    }

    protected override void OnGUI()
    {
        // A camera that is switched off draws nothing, its markers included.
        if (TrackingDisplayPainter.GiveWay || !thisCamera.Exists() || !thisCamera.IsActiveAndEnabled) return;
        Gui.RotateAroundPivot(RotationValue, ScreenPivot);
        Gui.Matrix = Matrix3x2.CreateScale(TrackingDisplayPainter.HudScale, ScreenPivot) * Gui.Matrix;
        Gui.Color = ArrowColor;
        Gui.DrawTexture(DisplayArea, ArrowTexture);
    }
}
