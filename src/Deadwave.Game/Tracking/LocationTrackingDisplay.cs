using System.Globalization;

namespace Deadwave.Game;

/// <summary>
/// What the on-screen and off-screen displays of a tracked location share: every frame they copy the location's
/// colours, fade them by distance, pulse in size and work out their two texts (a custom text, the distance or a
/// countdown). Positions are view fractions of the tracking camera, used as the display's world x and y.
/// </summary>
public abstract class LocationTrackingDisplay : Behaviour
{
    public Sprite? DisplayIcon;
    [Transient] public string? Display_1_Text;
    [Transient] public string? Display_2_Text;
    [Transient] public bool FadeOverDistance;
    [Transient] public Color IconColour = Color.Clear;
    [Transient] public Color Text_1_Colour = Color.Clear;
    [Transient] public Color Text_2_Colour = Color.Clear;
    [Transient] public Color PointerColour = Color.Clear;
    [Transient] public float Distance;
    [Transient] public float SmoothAlpha;
    [Transient] public Camera? thisLocationsCamera;
    [Transient] public Location? thisLocation;
    [Transient] public Transform? thisTransform;
    [Transient] public bool PulseIncrease;
    [Transient] public Vector3 InitialScale;

    /// <summary>Called right after the display is created for a location and a tracking system.</summary>
    public virtual void Init(Location location, LocationTrackingSystem thisTrackingSystem)
    {
        thisLocation = location;
        thisTransform = Transform;
        InitialScale = Transform.LocalScale;
        thisLocationsCamera = thisTrackingSystem.SystemCamera;
        BaseUpdateDisplayInfo();
    }

    /// <summary>Refreshes colours, fade, pulse and texts from the location.</summary>
    public virtual void UpdateDisplayInfo() => BaseUpdateDisplayInfo();

    /// <summary>The display's location and camera are both still there; a display left without them hides and goes.</summary>
    protected bool Tracking()
    {
        if (thisLocation.Exists() && thisLocationsCamera.Exists()) return true;
        Hide(false);
        SceneObject.Destroy(SceneObject);
        return false;
    }

    /// <summary>Puts the icon and the two texts with their colours on the display's widgets.</summary>
    protected void ShowOnWidgets(Text? secondary)
    {
        if (GetComponent<Image>() is { } image)
        {
            image.Sprite = DisplayIcon;
            image.Color = IconColour;
        }
        if (GetComponent<Text>() is { } text)
        {
            text.Content = Display_1_Text ?? "";
            text.Color = Text_1_Colour;
        }
        if (secondary.Exists())
        {
            secondary.Content = Display_2_Text ?? "";
            secondary.Color = Text_2_Colour;
        }
    }

    /// <summary>Shows (true) or hides (false) the display's widgets.</summary>
    public abstract void Hide(bool enable);

    protected void BaseUpdateDisplayInfo()
    {
        if (!thisLocation.Exists() || !thisLocationsCamera.Exists()) return;
        Location l = thisLocation;
        float dt = Time.DeltaTime;
        FadeOverDistance = l.FadeOverDistance;
        IconColour = l.IconColour;
        Text_1_Colour = l.Text_1_Colour;
        Text_2_Colour = l.Text_2_Colour;
        PointerColour = l.PointerColour;

        float d = Vector3.Distance(thisLocationsCamera.Transform.Position, l.Transform.Position);
        if (FadeOverDistance)
        {
            SmoothAlpha = FadeAlpha(l.FadeDistances, l.MaxFadeDistance, d, SmoothAlpha);
            float k = Mathf.Clamp01(dt * 1000f);
            IconColour = IconColour.WithAlpha(Mathf.Lerp(IconColour.A, SmoothAlpha, k));
            Text_1_Colour = Text_1_Colour.WithAlpha(Mathf.Lerp(Text_1_Colour.A, SmoothAlpha, k));
            Text_2_Colour = Text_2_Colour.WithAlpha(Mathf.Lerp(Text_2_Colour.A, SmoothAlpha, k));
            PointerColour = PointerColour.WithAlpha(Mathf.Lerp(PointerColour.A, SmoothAlpha, k));
        }
        Distance = d;

        if (l.PulsingAnimation)
        {
            Vector3 s = Transform.LocalScale;
            if (s.X > 1.1f * InitialScale.X) PulseIncrease = false;
            if (s.X < 0.9f * InitialScale.X) PulseIncrease = true;
            Vector3 step = s * (l.PulsingSpeed * dt);
            Transform.LocalScale = PulseIncrease ? s + step : s - step;
        }

        Display_1_Text = TextOf(l.Display_1_Type, l.Display_1_Text, l.Distance_1_Units, l.Display_1_Timer);
        Display_2_Text = TextOf(l.Display_2_Type, l.Display_2_Text, l.Distance_2_Units, l.Display_2_Timer);
    }

    /// <summary>The alpha of the last fade key whose distance is passed; <paramref name="current"/> when none is.</summary>
    public static float FadeAlpha(IReadOnlyList<Vector2>? keys, float maxDistance, float distance, float current)
    {
        if (keys == null) return current;
        foreach (Vector2 key in keys.OrderBy(k => k.X))
            if (distance > key.X * maxDistance) current = key.Y;
        return current;
    }

    private string TextOf(Location.DisplayTypeEnum type, string? custom, string? units, float timer)
    {
        switch (type)
        {
            case Location.DisplayTypeEnum.CustomText:
                return custom ?? "";
            case Location.DisplayTypeEnum.Distance:
                return DistanceText(Distance, units);
            case Location.DisplayTypeEnum.Timer:
                if (timer < 0f)
                {
                    thisLocation!.DisplayOffScreen = false;
                    thisLocation.DisplayOnScreen = false;
                }
                return MathF.Round(timer).ToString("0", CultureInfo.InvariantCulture);
            default:
                return "";
        }
    }

    /// <summary>A distance as a whole number, a blank and the units ("12 m").</summary>
    public static string DistanceText(float distance, string? units) =>
        MathF.Round(distance).ToString("0", CultureInfo.InvariantCulture) + " " + units;

    /// <summary>The location's position in view fractions of the camera; z is the display's own world z.</summary>
    protected Vector3 GetScreenPosition()
    {
        Camera camera = thisLocationsCamera!;
        Vector3 s = camera.WorldToScreenPoint(thisLocation!.Transform.Position);
        Rect px = camera.PixelRect;
        float w = px.Width > 0f ? px.Width : 1f, h = px.Height > 0f ? px.Height : 1f;
        return new Vector3(s.X / w + px.X, s.Y / h + px.Y, Transform.Position.Z);
    }

    /// <summary>Whether the location's renderer (or else its collider) is at least partly inside the camera's view.</summary>
    protected bool OnScreen
    {
        get
        {
            Location l = thisLocation!;
            Bounds box;
            if (l.GetComponent<Renderer>() is { } renderer) box = renderer.Bounds;
            else if (l.GetComponent<Collider>() is { } collider) box = collider.Bounds;
            else
            {
                Log.Error("LOCATION MANAGER: " + l.Name + " must have a render or collider attached to use the location tracker.", this);
                return false;
            }
            return GeometryUtility.TestPlanesAABB(thisLocationsCamera!.FrustumPlanes(), box);
        }
    }
}
