namespace Deadwave.Game;

/// <summary>
/// Ties a camera to the display templates of the location HUD. On creation it checks its set-up, creates its
/// minimap copy when it shows one, and registers with the scene's location manager, which then builds the
/// displays of every tracked location for this camera.
/// </summary>
public sealed class LocationTrackingSystem : Behaviour
{
    [Transient] public Camera? SystemCamera;
    public SceneObject? OnScreenDisplayTemplate;
    public SceneObject? OffScreenDisplayTemplate;
    public bool Display_Minimap = true;
    public SceneObject? MinimapTemplate;
    [Transient] public SceneObject? MinimapObject;

    /// <summary>Where this camera's compass sits: the offset of the arrow's circle from the view centre, in view fractions.</summary>
    public Vector2 CompassOffset = OffScreenPlacement.DefaultCompassOffset;

    /// <summary>The lower left corner of the band that edge markers are held in, in view fractions.</summary>
    public Vector2 EdgeMin = OffScreenPlacement.DefaultEdgeMin;

    /// <summary>The upper right corner of the band that edge markers are held in, in view fractions.</summary>
    public Vector2 EdgeMax = OffScreenPlacement.DefaultEdgeMax;

    protected override void Awake()
    {
        SystemCamera = GetComponent<Camera>();
        if (SystemCamera == null)
        {
            Log.Error("LOCATION MANAGER: Please give " + Name + " a camera component to use the Location Tracking Asset.", this);
            return;
        }
        bool incomplete = false;
        if (OnScreenDisplayTemplate == null)
        {
            Log.Error("LOCATION MANAGER: The on screen display template has not been set on " + Name, this);
            incomplete = true;
        }
        if (OffScreenDisplayTemplate == null)
        {
            Log.Error("LOCATION MANAGER: The off screen display template has not been set on " + Name, this);
            incomplete = true;
        }
        if (Display_Minimap)
        {
            if (MinimapTemplate == null)
            {
                Log.Error("LOCATION MANAGER: The mini map display template has not been set on " + Name, this);
                return;
            }
            MinimapObject = SceneObject.Instantiate(MinimapTemplate);
        }
        if (incomplete) return;
        LocationManager? manager = SceneObject.FindObjectOfType<LocationManager>();
        if (manager == null)
        {
            Log.Error("LOCATION MANAGER: The scene has no LocationManager for " + Name + " to register with.", this);
            return;
        }
        manager.Init(this);
    }
}
