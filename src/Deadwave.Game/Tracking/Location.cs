namespace Deadwave.Game;

/// <summary>
/// Makes its object tracked by the location HUD: how its marker looks (icon colour, up to two texts that show
/// a custom text, the distance or a countdown, the off-screen arrow), where the marker goes while the object is
/// out of view, and whether it pulses or fades with distance. The location manager creates one on-screen and
/// one off-screen display per tracking camera for every enabled location and keeps them in the lists below.
/// </summary>
public sealed class Location : Behaviour
{
    /// <summary>What a text of the marker shows.</summary>
    public enum DisplayTypeEnum
    {
        None = 0,
        CustomText = 1,
        Distance = 2,
        Timer = 3,
    }

    /// <summary>Where the marker goes while the object is out of view.</summary>
    public enum DisplayStyleEnum
    {
        EdgeOfScreen = 0,
        Circular = 1,
        MiniCompass = 2,
    }

    public Texture? DisplayIcon;
    public Color IconColour = Color.White;
    public DisplayTypeEnum Display_1_Type = DisplayTypeEnum.None;
    public string? Distance_1_Units;
    public float Display_1_Timer;
    public string? Display_1_Text;
    public Color Text_1_Colour = Color.White;
    public DisplayTypeEnum Display_2_Type = DisplayTypeEnum.None;
    public string? Distance_2_Units;
    public float Display_2_Timer;
    public string? Display_2_Text;
    public Color Text_2_Colour = Color.White;
    public Texture? PointerArrowIcon;
    public Color PointerColour = Color.White;
    public DisplayStyleEnum DisplayStyle = DisplayStyleEnum.EdgeOfScreen;
    public bool PulsingAnimation;
    public float PulsingSpeed;
    public bool FadeOverDistance;
    public float MaxFadeDistance;

    /// <summary>Alpha by distance: keys of (time, value); time is a fraction of <see cref="MaxFadeDistance"/>.</summary>
    public List<Vector2>? FadeDistances;

    public bool DisplayOnScreen = true;
    public bool DisplayOffScreen = true;
    public Texture? Minimap_Display_Icon;
    public float LastTimerUpdate;

    [Transient] public List<SceneObject> thisOnScreenDisplayList = [];
    [Transient] public List<SceneObject> thisOffScreenDisplayList = [];
    [Transient] public SceneObject? thisOnScreenDisplay;
    [Transient] public SceneObject? thisOffScreenDisplay;

    private const string NotEssential = ". This is not essential but may not be desired.";

    /// <summary>Creates this location's displays for one tracking system, as children of the manager, on the system's display layer.</summary>
    public void Init(SceneObject LocationManager, SceneObject TrackingSystem, string layer)
    {
        if (DisplayIcon == null) Log.Warning("Display Icon has not been assigned on Location: " + Name + NotEssential, this);
        if (Display_1_Text == null) Log.Warning("Display 1 Text has not been assigned on Location: " + Name + NotEssential, this);
        if (Display_2_Text == null) Log.Warning("Display 2 Text has not been assigned on Location: " + Name + NotEssential, this);
        if (Minimap_Display_Icon == null) Log.Warning("Minimap Display Icon has not been assigned on Location: " + Name + NotEssential, this);

        LocationTrackingSystem? system = TrackingSystem.GetComponent<LocationTrackingSystem>();
        if (system == null) return;
        int layerNumber = LayerNames.NameToLayer(layer);
        if (system.OnScreenDisplayTemplate != null)
            thisOnScreenDisplay = CreateDisplay(system.OnScreenDisplayTemplate, LocationManager, system, layerNumber);
        if (system.OffScreenDisplayTemplate != null)
            thisOffScreenDisplay = CreateDisplay(system.OffScreenDisplayTemplate, LocationManager, system, layerNumber);
        if (thisOnScreenDisplay != null) thisOnScreenDisplayList.Add(thisOnScreenDisplay);
        if (thisOffScreenDisplay != null) thisOffScreenDisplayList.Add(thisOffScreenDisplay);
    }

    private SceneObject CreateDisplay(SceneObject template, SceneObject manager, LocationTrackingSystem system, int layer)
    {
        SceneObject display = SceneObject.Instantiate(template, system.Transform.Position, Quaternion.Identity, manager.Transform);
        display.Name = display.Name + " - " + Name;
        if (display.GetComponent<LocationTrackingDisplay>() is { } shown) shown.Init(this, system);
        else Log.Error($"LOCATION MANAGER: the display template {template.Name} has no on-screen or off-screen display component; {Name} shows nothing through it.", this);
        if (layer >= 0) SetLayerOnAll(display, layer);
        return display;
    }

    /// <summary>Puts an object and all its descendants, inactive ones included, on a layer.</summary>
    public static void SetLayerOnAll(SceneObject obj, int layer)
    {
        foreach (SceneObject o in obj.EnumerateTree()) o.Layer = layer;
    }

    /// <summary>Destroys every display created for this location.</summary>
    public void DoDestroy()
    {
        foreach (SceneObject d in thisOnScreenDisplayList) SceneObject.Destroy(d);
        foreach (SceneObject d in thisOffScreenDisplayList) SceneObject.Destroy(d);
        thisOnScreenDisplayList.Clear();
        thisOffScreenDisplayList.Clear();
    }

    /// <summary>A tracked object that goes away takes its displays with it.</summary>
    protected override void OnDestroy() => DoDestroy();

    protected override void Update()
    {
        if (Display_1_Type == DisplayTypeEnum.Timer) Display_1_Timer -= Time.DeltaTime;
        if (Display_2_Type == DisplayTypeEnum.Timer) Display_2_Timer -= Time.DeltaTime;
    }
}
