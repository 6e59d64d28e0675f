namespace Deadwave.Game;

/// <summary>
/// The marker of a tracked location while it is out of the camera's view: at the screen edge, on a circle around
/// the view centre or on the small compass (lower left unless its tracking system places it), with an arrow that points from the view centre
/// toward the location. The compass style shows all the time.
/// </summary>
public sealed class OffScreenDisplay : LocationTrackingDisplay
{
    public PointerArrow? DirectionArrow;
    public Text? Secondary_Text_Display;
    [Transient] public Vector2 CompassOffset = OffScreenPlacement.DefaultCompassOffset;
    [Transient] public Vector2 EdgeMin = OffScreenPlacement.DefaultEdgeMin;
    [Transient] public Vector2 EdgeMax = OffScreenPlacement.DefaultEdgeMax;

    /// <summary>Takes the compass place and the edge band from the tracking system, which knows its HUD.</summary>
    public override void Init(Location location, LocationTrackingSystem thisTrackingSystem)
    {
        CompassOffset = thisTrackingSystem.CompassOffset;
        EdgeMin = thisTrackingSystem.EdgeMin;
        EdgeMax = thisTrackingSystem.EdgeMax;
        base.Init(location, thisTrackingSystem);
    }

    /// <summary>Where this display puts an edge marker for a projected point.</summary>
    public Vector3 EdgePlace(Vector3 p, bool behind) => OffScreenPlacement.Edge(p, behind, EdgeMin, EdgeMax);

    /// <summary>Where this display puts its compass icon for a direction in the camera's axes.</summary>
    public Vector3 CompassPlace(Vector3 r, float z) => OffScreenPlacement.CompassIcon(r, z, CompassOffset);

    protected override void Start()
    {
        if (!DirectionArrow.Exists())
        {
            Log.Error("LOCATION MANAGER: The off screen display template has no direction arrow connected: " + Name, this);
            return;
        }
        DirectionArrow.thisCamera = thisLocationsCamera;
        UpdateDisplayInfo();
    }

    public override void UpdateDisplayInfo()
    {
        BaseUpdateDisplayInfo();
        ShowOnWidgets(Secondary_Text_Display);
        if (DirectionArrow.Exists())
        {
            DirectionArrow.ArrowColor = PointerColour;
            DirectionArrow.ArrowTexture = thisLocation.Exists() ? thisLocation.PointerArrowIcon : null;
        }
    }

    protected override void Update()
    {
        if (!Tracking()) return;
        Location l = thisLocation!;
        if (!l.DisplayOffScreen)
        {
            Hide(false);
            return;
        }
        UpdateDisplayInfo();
        Vector3 p = GetScreenPosition();
        Transform camera = thisLocationsCamera!.Transform;
        Vector3 r = camera.InverseTransformDirection(l.Transform.Position - camera.Position);
        switch (l.DisplayStyle)
        {
            case Location.DisplayStyleEnum.EdgeOfScreen:
                Transform.Position = EdgePlace(p, OffScreenPlacement.Behind(camera, l.Transform.Position));
                AimArrow();
                Hide(!OnScreen);
                break;
            case Location.DisplayStyleEnum.Circular:
                Transform.Position = OffScreenPlacement.Circular(r, p.Z);
                AimArrow();
                Hide(!OnScreen);
                break;
            case Location.DisplayStyleEnum.MiniCompass:
                Transform.Position = OffScreenPlacement.CompassArrow(r, p.Z);
                AimArrow();
                Vector3 arrowAt = DirectionArrow.Exists() ? DirectionArrow.Transform.Position : Vector3.Zero;
                Transform.Position = CompassPlace(r, p.Z);
                // The arrow keeps its place on the centre circle while the icon moves to the compass.
                if (DirectionArrow.Exists()) DirectionArrow.Transform.Position = arrowAt;
                break;
        }
    }

    /// <summary>Puts the arrow on the display and turns it to point from the view centre toward it.</summary>
    private void AimArrow()
    {
        if (!DirectionArrow.Exists()) return;
        Vector3 at = Transform.Position;
        DirectionArrow.Transform.Position = at;
        DirectionArrow.RotationValue = OffScreenPlacement.ArrowAngle(at.X, at.Y);
    }

    public override void Hide(bool enable)
    {
        if (DirectionArrow.Exists()) DirectionArrow.SceneObject.SetActive(enable);
        if (GetComponent<Text>() is { } text) text.Enabled = enable;
        if (GetComponent<Image>() is { } image) image.Enabled = enable;
        if (Secondary_Text_Display.Exists()) Secondary_Text_Display.Enabled = enable;
    }
}
