namespace Deadwave.Game;

/// <summary>
/// Gives every registered tracking system a display layer and builds the displays of the tracked locations for
/// it, as children of its own object (moved to the world origin, since displays are placed by world position in
/// view fractions). While <see cref="Realtime_Updates"/> is on it rebuilds every display whenever the number of
/// enabled locations changes.
/// </summary>
public sealed class LocationManager : Behaviour
{
    /// <summary>Every registered tracking system, in registration order (shared by all managers).</summary>
    public static List<LocationTrackingSystem> LocationSystems { get; } = [];

    public List<string> DisplayLayerNames = [];
    public bool Realtime_Updates = true;
    [Transient] public int NumberOfActiveLocations;
    [Transient] public int LayerAssignment;
    [Transient] public MinimapDisplay? Minimap;

    protected override void Awake() => LocationSystems.Clear();

    /// <summary>Registers a tracking system and builds the displays of all enabled locations for it.</summary>
    public void Init(LocationTrackingSystem LocationSystem)
    {
        bool added = !LocationSystems.Contains(LocationSystem);
        if (added) LocationSystems.Add(LocationSystem);
        if (DisplayLayerNames.Count == 0)
        {
            Log.Error("LOCATION MANAGER: No Layers have been found please assign some layers to: " + Name, this);
            return;
        }
        bool missing = false;
        foreach (string layer in DisplayLayerNames)
        {
            if (LayerNames.NameToLayer(layer) >= 0) continue;
            Log.Error("LOCATION MANAGER: Layer:  '" + layer + "' not found please add to layer settings.", this);
            missing = true;
        }
        if (DisplayLayerNames.Count < LocationSystems.Count)
        {
            Log.Error("LOCATION MANAGER: Not enough layers have been defined to support this many Location systems: " + LocationSystems.Count + ".", this);
            // A system without a layer of its own stays out, so that later rebuilds still serve those that have one.
            if (added) LocationSystems.Remove(LocationSystem);
            return;
        }
        if (missing) return;

        LayerAssignment += 1;
        string own = DisplayLayerNames[LayerAssignment - 1];
        if (LocationSystem.SystemCamera is { } camera)
        {
            int mask = camera.CullingMask;
            foreach (string layer in DisplayLayerNames) mask &= ~(1 << LayerNames.NameToLayer(layer));
            camera.CullingMask = mask | (1 << LayerNames.NameToLayer(own));
        }
        if (LocationSystem.Display_Minimap && LocationSystem.MinimapObject.Exists())
            Minimap = LocationSystem.MinimapObject.GetComponent<MinimapDisplay>();

        int count = 0;
        foreach (Location location in SceneObject.FindObjectsOfType<Location>())
        {
            if (!location.Enabled) continue;
            location.Init(SceneObject, LocationSystem.SceneObject, own);
            count++;
        }
        NumberOfActiveLocations = count;
        Transform.Position = Vector3.Zero;
    }

    protected override void Update()
    {
        if (!Realtime_Updates) return;
        Location[] found = SceneObject.FindObjectsOfType<Location>();
        int enabled = 0;
        foreach (Location location in found)
            if (location.Enabled) enabled++;
        if (enabled == NumberOfActiveLocations) return;

        foreach (Location location in found) location.DoDestroy();
        LayerAssignment = 0;
        foreach (LocationTrackingSystem system in LocationSystems.ToArray())
            if (system.Exists()) Init(system);
    }
}
