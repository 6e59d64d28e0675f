/*
 * Drives the tracking HUD through whole scenes and reads back marker objects, camera masks, GUI
 * draw commands and log entries. Load joins a camera rig and the tracked objects into one scene;
 * the manager then builds an on-screen and an off-screen display per location and camera, which
 * DisplaysOf fetches. Marker positions are in viewport units from 0 to 1, while draw commands use
 * pixels on a 1280 by 720 screen with y running down. Displays are rebuilt during a step, so a
 * test steps after switching a location and before reading its markers.
 */
namespace Deadwave.Game.Tests;

/// <summary>The tracking HUD as a scene sets it up: cameras, the manager, the display templates and tracked objects.</summary>
public sealed class LocationTrackingTests : GameTest
{
    // A camera at the origin looking along +z, with the shipped display templates.
    private const string Rig = """
        { "name": "Tracking", "components": [ { "type": "LocationManager", "DisplayLayerNames": [LAYERS] } ] },
        { "name": "View", "tag": "MainCamera", "components": [
          { "type": "Camera" },
          { "type": "LocationTrackingSystem", "OnScreenDisplayTemplate": "template:Location OnScreen Display",
            "OffScreenDisplayTemplate": "template:Location OffScreen Display", "Display_Minimap": false } ] },
        """;

    /// <summary>
    /// Builds one tracked object as scene JSON. The extra text is pasted straight after the last
    /// field, so it must begin with a comma when it is not empty; the trailing comma lets several
    /// objects be joined.
    /// </summary>
    private static string Tracked(string name, Vector3 at, string extra = "", string type = "Distance") => $$"""
        { "name": "{{name}}", "position": [{{at.X}}, {{at.Y}}, {{at.Z}}], "components": [
          { "type": "BoxCollider", "IsTrigger": true },
          { "type": "Location", "Display_1_Type": "{{type}}", "Distance_1_Units": "m", "Display_1_Text": "", "Display_2_Text": "",
            "DisplayIcon": "texture:marker", "Minimap_Display_Icon": "texture:marker", "PointerArrowIcon": "texture:pointer_arrow"{{extra}} } ] },
        """;

    /// <summary>
    /// The layers argument is the quoted body of a JSON list: the default gives one layer, and an
    /// empty string gives an empty list.
    /// </summary>
    private static void Load(string objects, string layers = "\"Tracking Display\"") =>
        LoadSceneFromString("[" + Rig.Replace("LAYERS", layers) + objects + "]");

    private static (OnScreenDisplay On, OffScreenDisplay Off) DisplaysOf(string name)
    {
        Location l = SceneObject.Find(name)!.GetComponent<Location>()!;
        return (l.thisOnScreenDisplay!.GetComponent<OnScreenDisplay>()!, l.thisOffScreenDisplay!.GetComponent<OffScreenDisplay>()!);
    }

    /// <summary>
    /// A hidden marker keeps its object and has its Image disabled, so this and not existence tells
    /// whether it is on show.
    /// </summary>
    private static bool Shown(LocationTrackingDisplay d) => d.GetComponent<Image>()!.Enabled;

    [Fact]
    public void InViewTheMarkerSitsOnTheObjectOutOfViewItGoesToTheEdgeWithItsArrowAndDistance()
    {
        Load(Tracked("Ahead", new Vector3(2, 0, 10)) + Tracked("Right", new Vector3(40, 2, 10)) + Tracked("Behind", new Vector3(-30, 0, -10)));
        Step(2);

        var ahead = DisplaysOf("Ahead");
        Assert.True(Shown(ahead.On));
        Assert.False(Shown(ahead.Off));
        Vector3 expected = Camera.Main!.WorldToViewportPoint(new Vector3(2, 0, 10));
        Assert.Equal(expected.X, ahead.On.Transform.Position.X, 4);
        Assert.Equal(expected.Y, ahead.On.Transform.Position.Y, 4);
        // The distance is rounded: the root of 2² + 10² is 10.2, shown as 10 m.
        Assert.Equal("10 m", ahead.On.GetComponent<Text>()!.Content);

        var right = DisplaysOf("Right");
        Assert.False(Shown(right.On));
        Assert.True(Shown(right.Off));
        // The marker stops at 0.9 of the width on the right and 0.1 on the left; arrow angles are
        // positive to the right and negative to the left.
        Assert.Equal(0.9f, right.Off.Transform.Position.X, 4);
        Vector3 edge = right.Off.Transform.Position;
        Assert.InRange(right.Off.DirectionArrow!.RotationValue, 45f, 90f);
        Assert.Equal(OffScreenPlacement.ArrowAngle(edge.X, edge.Y), right.Off.DirectionArrow.RotationValue, 3);
        Assert.Equal("41 m", right.Off.GetComponent<Text>()!.Content);

        // Behind to the left: its projection flips to the right, and the mirror puts it back on the left edge.
        var behind = DisplaysOf("Behind");
        Assert.True(Shown(behind.Off));
        Assert.Equal(0.1f, behind.Off.Transform.Position.X, 4);
        Assert.True(behind.Off.DirectionArrow!.RotationValue < 0f);

        // The arrow is drawn turned about the marker's pivot, tinted, 20×35 standing above it.
        GuiCommand arrow = Gui.Commands.Single(c => c.Texture?.Name == "pointer_arrow" && c.Rect.Center.X < 640 && c.Rect.Center.X > 100);
        // Viewport y runs up and GUI y down, hence 720 minus the scaled value.
        Vector2 pivot = new(0.9f * 1280f, 720f - right.Off.Transform.Position.Y * 720f);
        // The 20 wide arrow is centred on the pivot, and its rectangle runs from 57.5 to 22.5
        // pixels above it before it is turned.
        Assert.Contains(Gui.Commands, c => c.Texture?.Name == "pointer_arrow" && c.Rect == new Rect(pivot.X - 10f, pivot.Y - 57.5f, 20f, 35f));
        // A turn leaves its own pivot in place. Adding 10 and 57.5 undoes the arrow's offset, so
        // sending that point through the matrix must give the marker's position on the left edge,
        // 0.1 × 1280 = 128.
        Assert.Equal(new Vector2(128f, 720f - behind.Off.Transform.Position.Y * 720f), Gui.Apply(arrow.Matrix, new Vector2(arrow.Rect.X + 10f, arrow.Rect.Y + 57.5f)), new Vec2Near());
        // Labels of the markers are drawn too.
        Assert.Contains(Gui.Commands, c => c.Kind == GuiCommandKind.Label && c.Text == "41 m");
    }

    [Fact]
    public void TheCompassAlwaysShowsItsIconLowerLeftAndTheOnScreenMarkerNever()
    {
        Load(Tracked("Crate", new Vector3(5, 0, 0), ", \"DisplayStyle\": \"MiniCompass\"") + Tracked("Seen", new Vector3(0, 0, 8), ", \"DisplayStyle\": \"MiniCompass\""));
        Step(2);
        var crate = DisplaysOf("Crate");
        Assert.Equal((0.1425f, 0.15f), (MathF.Round(crate.Off.Transform.Position.X, 4), MathF.Round(crate.Off.Transform.Position.Y, 4)));
        Assert.Equal(0.5425f, crate.Off.DirectionArrow!.Transform.Position.X, 4);
        var seen = DisplaysOf("Seen");
        // Seen lies straight ahead, where a standard marker would be on screen; the compass still
        // uses the off-screen display.
        Assert.True(Shown(seen.Off));
        Assert.False(Shown(seen.On));
    }

    [Fact]
    public void FadingPulsingAndARunOutTimer()
    {
        // Each pair is a share of MaxFadeDistance and the alpha from there on. Near at 40 of 100
        // is 0.4, below 0.5, and keeps alpha 1; Far at 0.6 gets 0. The value steps and is not
        // blended, which would give Near 0.2.
        const string fade = ", \"FadeOverDistance\": true, \"MaxFadeDistance\": 100, \"FadeDistances\": [[0, 1], [0.5, 0]]";
        Load(Tracked("Near", new Vector3(0, 0, 40), fade + ", \"PulsingAnimation\": true, \"PulsingSpeed\": 1")
             + Tracked("Far", new Vector3(0, 0, 60), fade)
             + Tracked("Countdown", new Vector3(0, 0, 20), ", \"Display_1_Timer\": 1.4", "Timer"));
        FrameTime = 0.01f;
        Step(2);
        Assert.Equal(1f, DisplaysOf("Near").On.GetComponent<Image>()!.Color.A);
        Assert.Equal(0f, DisplaysOf("Far").On.GetComponent<Image>()!.Color.A);

        // About 1 % a frame at 100 frames a second: down to 0.9, then back up past 1.1, and so on.
        Transform near = DisplaysOf("Near").On.Transform;
        // Sixty frames at about 0.01 each cover the fall from 1 to 0.9 and the rise to 1.1, some
        // 30 frames, so both turning points are recorded.
        var scales = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            Step();
            scales.Add(near.LocalScale.X);
        }
        Assert.InRange(scales.Min(), 0.88f, 0.9f);
        Assert.InRange(scales.Max(), 1.1f, 1.12f);

        Location countdown = SceneObject.Find("Countdown")!.GetComponent<Location>()!;
        // Of the 1.4 s some 0.6 s have run by now, in 62 frames of 0.01 s, and the remaining 0.8 s
        // shows as 1.
        Assert.Equal("1", DisplaysOf("Countdown").On.GetComponent<Text>()!.Content);
        Assert.True(Shown(DisplaysOf("Countdown").On));
        StepSeconds(1f);
        Assert.False(countdown.DisplayOnScreen);
        Assert.False(Shown(DisplaysOf("Countdown").On));
        Assert.False(Shown(DisplaysOf("Countdown").Off));
    }

    [Fact]
    public void SwitchingALocationRebuildsEveryDisplayAndEachCameraSeesOnlyItsOwnLayer()
    {
        string second = """
            { "name": "Second View", "components": [
              { "type": "Camera" },
              { "type": "LocationTrackingSystem", "OnScreenDisplayTemplate": "template:Location OnScreen Display",
                "OffScreenDisplayTemplate": "template:Location OffScreen Display", "Display_Minimap": false } ] },
            """;
        Load(second + Tracked("A", new Vector3(0, 0, 5)) + Tracked("B", new Vector3(3, 0, 5)), "\"Tracking Display\", \"Tracking Display 2\"");
        Step();
        LocationManager manager = SceneObject.FindObjectOfType<LocationManager>()!;
        Assert.Equal(2, LocationManager.LocationSystems.Count);
        Camera first = SceneObject.Find("View")!.GetComponent<Camera>()!, other = SceneObject.Find("Second View")!.GetComponent<Camera>()!;
        // The first layer in the manager's list goes to one camera and the second to the other,
        // and each mask lacks the other's layer.
        Assert.True(first.CullingMask.Contains(30) && !first.CullingMask.Contains(31));
        Assert.True(other.CullingMask.Contains(31) && !other.CullingMask.Contains(30));
        Location a = SceneObject.Find("A")!.GetComponent<Location>()!;
        Assert.Equal(2, a.thisOnScreenDisplayList.Count);
        Assert.Equal(30, a.thisOnScreenDisplayList[0].Layer);
        Assert.Equal(31, a.thisOnScreenDisplayList[1].Layer);
        // Two locations, two cameras and an on-screen and off-screen display for each: 2 × 2 × 2 =
        // 8.
        Assert.Equal(8, manager.SceneObject.Transform.Children.Count);

        a.Enabled = false;
        Step(2);
        Assert.Equal(1, manager.NumberOfActiveLocations);
        Assert.Empty(a.thisOnScreenDisplayList);
        Assert.Equal(4, manager.SceneObject.Transform.Children.Count);

        // A tracked object that goes away takes its markers along.
        SceneObject.Destroy(SceneObject.Find("B"));
        Step(2);
        Assert.Empty(manager.SceneObject.Transform.Children);
        Assert.Empty(LoggedErrors);
    }

    [Fact]
    public void SetUpFaultsAreLoggedAndBuildNothing()
    {
        Load(Tracked("A", new Vector3(0, 0, 5)), "\"Nowhere\"");
        Assert.Contains(LogSink.Entries, e => e.Text == "LOCATION MANAGER: Layer:  'Nowhere' not found please add to layer settings.");
        Assert.Empty(SceneObject.Find("A")!.GetComponent<Location>()!.thisOnScreenDisplayList);

        Load(Tracked("A", new Vector3(0, 0, 5)), "");
        Assert.Contains(LogSink.Entries, e => e.Text == "LOCATION MANAGER: No Layers have been found please assign some layers to: Tracking");

        LoadSceneFromString("""[ { "name": "No Camera", "components": [ { "type": "LocationTrackingSystem" } ] } ]""");
        Assert.Contains(LogSink.Entries, e => e.Text == "LOCATION MANAGER: Please give No Camera a camera component to use the Location Tracking Asset.");
    }

    private const string ThirdView = """
        { "name": "Third View", "components": [
          { "type": "Camera" },
          { "type": "LocationTrackingSystem", "OnScreenDisplayTemplate": "template:Location OnScreen Display",
            "OffScreenDisplayTemplate": "template:Location OffScreen Display", "Display_Minimap": false } ] },
        """;

    [Fact]
    public void AThirdCameraWithTwoLayersIsTurnedAwayAndTheOthersKeepTheirMarkers()
    {
        // Two layers serve two cameras; the third system finds none left and is refused, while A
        // keeps one on-screen display for each of the two others.
        Load(ThirdView.Replace("Third View", "Second View") + ThirdView + Tracked("A", new Vector3(0, 0, 5)), "\"Tracking Display\", \"Tracking Display 2\"");
        Step();
        Assert.Contains(LogSink.Entries, e => e.Text == "LOCATION MANAGER: Not enough layers have been defined to support this many Location systems: 3.");
        Assert.Equal(2, SceneObject.Find("A")!.GetComponent<Location>()!.thisOnScreenDisplayList.Count);
    }

    [Fact]
    public void AToggledMarkerGoesAndComesBackEveryTwoAndAHalfSecondsUnlessUpdatesAreOff()
    {
        Load(Tracked("Blinker", new Vector3(0, 0, 5)) + """
            { "name": "Toggle", "components": [ { "type": "ToggleLocationMarker", "LocationScript": "/Blinker" } ] },
            """);
        Location blinker = SceneObject.Find("Blinker")!.GetComponent<Location>()!;
        Step();
        Assert.Single(blinker.thisOnScreenDisplayList);
        int off = StepUntil(() => !blinker.Enabled, 3f);
        Assert.InRange(off * FrameTime, 2.4f, 2.6f);
        // One more step lets the manager notice the change and drop the displays.
        Step();
        Assert.Empty(blinker.thisOnScreenDisplayList);
        StepUntil(() => blinker.Enabled, 3f);
        Step();
        Assert.Single(blinker.thisOnScreenDisplayList);

        // With updates off the manager no longer reacts to the switch, so the display built
        // earlier stays in the list.
        SceneObject.FindObjectOfType<LocationManager>()!.Realtime_Updates = false;
        StepUntil(() => !blinker.Enabled, 3f);
        Step();
        Assert.Single(blinker.thisOnScreenDisplayList);
    }

    [Fact]
    public void TheFrameRateMarkerWritesItsLocationsFirstText()
    {
        Load("""
            { "name": "FPS", "position": [0, 0, 5], "components": [
              { "type": "BoxCollider", "IsTrigger": true },
              { "type": "Location", "Display_1_Type": "CustomText" },
              { "type": "Text" }, { "type": "MarkerFPS", "LocationScript": "." } ] },
            """);
        // A fixed 0.05 s frame makes the expected rate exact: 1 / 0.05 = 20.
        FrameTime = 1f / 20f;
        StepSeconds(0.6f);
        Assert.Equal("20.00 FPS", SceneObject.Find("FPS")!.GetComponent<Location>()!.Display_1_Text);
        Assert.Equal(Color.Yellow, SceneObject.Find("FPS")!.GetComponent<Text>()!.Color);
    }

    private sealed class Vec2Near : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 0.05f;
        /// <summary>
        /// Vectors that count as equal must share a hash; one constant is the simple way to keep
        /// that with a tolerance.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
