/*
 * Plays the arena headless and checks what the tracking HUD shows: edge markers, compass icons and
 * the Survival heal sign. Each test writes the mode, and where it matters the level or weapons, to
 * ProgressStore before loading the scene, then steps the clock so that the game can place its
 * marks. Some checks read the Location components and their display objects, others count the
 * textures in Gui.Commands, which shows what was really drawn. The store is kept in memory, so a
 * test leaves no progress on disk.
 */
using Deadwave.Game;

namespace Deadwave.EndToEnd.Tests;

/// <summary>The tracking HUD of the arena as shipped: the last zombies, the pickups on the compass and the Survival heal sign.</summary>
public sealed class TrackingHudTests : EngineTest
{
    public TrackingHudTests()
    {
        GameAssembly.Register();
        ServiceDatabase.UseInMemory();
    }

    private static CharacterDamage[] LiveZombies() =>
        SceneObject.FindObjectsOfType<CharacterDamage>().Where(z => z.hitPoints > 0f).ToArray();

    /// <summary>
    /// Gives null for a zombie with no Location beneath it, which is how the tests tell an unmarked
    /// zombie from a marked one.
    /// </summary>
    private static Location? MarkOf(CharacterDamage zombie) => zombie.GetComponentsInChildren<Location>(true).FirstOrDefault();

    [Fact]
    public void TheLastFiveZombiesGetEdgeMarkersWithTheirDistanceAndPickupsShowOnTheCompass()
    {
        // Level 2: the first level's first wave waits for its tutorial.
        ProgressStore.Mode.Set("Mission");
        ProgressStore.Level.Set(2);
        SceneManager.LoadNow("Outskirts");
        StepSeconds(1f);

        // Every ammunition box is on the compass from the start; none of the zombies is marked yet.
        DroppedWeapon[] pickups = SceneObject.FindObjectsOfType<DroppedWeapon>();
        // Needed because the two All checks below would pass on an empty array.
        Assert.NotEmpty(pickups);
        Assert.All(pickups, p => Assert.Equal(Location.DisplayStyleEnum.MiniCompass, p.GetComponent<Location>()!.DisplayStyle));
        Assert.All(pickups, p => Assert.Single(p.GetComponent<Location>()!.thisOffScreenDisplayList));
        // ...with the compass's face round them, so they do not read as stray dots.
        SceneObject compass = SceneManager.ActiveScene.RootObjects.SelectMany(r => r.EnumerateTree()).Single(o => o.Path == "/HUD/Compass");
        Assert.True(compass.ActiveInHierarchy);

        GameManager manager = GameManager.instance!;
        // Stops five short of the target, the point from which the remaining zombies should carry
        // markers.
        int kills = manager.LevelTarget - 5;
        while (manager.x < kills)
        {
            // Fails with the state of the wave once the game clock reaches 120 s, where the loop
            // would otherwise go on for as long as too few zombies came.
            Assert.True(Time.time < 120f, $"the zombies did not come: {manager.x} kills, {LiveZombies().Length} alive, clock {Time.TimeScale}");
            // The argument of Take is worked out once, on entering the loop. With 15 wanted and 13
            // reached, at most two are struck in this frame, so the count does not run past the
            // five that must remain.
            foreach (CharacterDamage z in LiveZombies().Take(kills - manager.x))
            {
                // Checked before the blow: while more than five are left to kill, a living zombie
                // must have no mark.
                Assert.Null(MarkOf(z));
                z.ApplyDamage(1000f, Vector3.UnitZ, Vector3.Zero, null, true, false);
            }
            Step();
        }
        // The last batch may have left nobody alive, so this waits for the next arrivals; live[0]
        // below needs at least one.
        StepUntil(() => LiveZombies().Length > 0, 30f);
        StepSeconds(0.5f);

        CharacterDamage[] live = LiveZombies();
        Assert.All(live, z => Assert.Equal(Location.DisplayStyleEnum.EdgeOfScreen, MarkOf(z)!.DisplayStyle));
        Camera view = Camera.Main!;
        foreach (CharacterDamage z in live)
        {
            Location mark = MarkOf(z)!;
            OffScreenDisplay edge = mark.thisOffScreenDisplay!.GetComponent<OffScreenDisplay>()!;
            // Measured from the camera to the mark's own transform, not to the zombie's root, so
            // that the text can match exactly.
            float metres = Vector3.Distance(view.Transform.Position, mark.Transform.Position);
            Assert.Equal(LocationTrackingDisplay.DistanceText(metres, "m"), edge.GetComponent<Text>()!.Content);
        }
        // Zombies that spawn from now on are marked as they come, and the dead drop their marks.
        CharacterDamage victim = live[0];
        victim.ApplyDamage(1000f, Vector3.UnitZ, Vector3.Zero, null, true, false);
        StepSeconds(0.5f);
        // The dead zombie's mark is still found, but it must be disabled and its on-screen display
        // list emptied.
        Assert.False(MarkOf(victim)!.Enabled);
        Assert.Empty(MarkOf(victim)!.thisOnScreenDisplayList);

        // With no pickup left the compass's face goes too.
        foreach (DroppedWeapon pickup in SceneObject.FindObjectsOfType<DroppedWeapon>()) SceneObject.Destroy(pickup.SceneObject);
        StepSeconds(0.5f);
        Assert.False(compass.ActiveSelf);
        Assert.DoesNotContain(LogSink.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void TheCompasssFaceWaitsForTheFirstLevelsHintsWhichSitWhereItIs()
    {
        ProgressStore.Mode.Set("Mission");
        ProgressStore.Level.Set(1);
        SceneManager.LoadNow("Outskirts");
        StepSeconds(1f);
        Assert.True(SceneObject.FindObjectOfType<GamePlayTutorial>()!.IsShown);
        // With pickups present, the hidden face below cannot be explained by an empty compass.
        Assert.NotEmpty(SceneObject.FindObjectsOfType<DroppedWeapon>());
        // Walks the whole tree because a search by path finds active objects only, and the compass
        // is expected to be inactive here. Single also fails if two objects share the path.
        SceneObject compass = SceneManager.ActiveScene.RootObjects.SelectMany(r => r.EnumerateTree()).Single(o => o.Path == "/HUD/Compass");
        Assert.False(compass.ActiveInHierarchy);
    }

    [Fact]
    public void MarkersGiveWayToThePausePanelAndComeBackOnResume()
    {
        ProgressStore.Mode.Set("Mission");
        ProgressStore.Level.Set(2);
        SceneManager.LoadNow("Outskirts");
        StepSeconds(1f);
        // Counts draw commands rather than objects, so a marker that exists but is not drawn does
        // not count.
        static int Markers() => Gui.Commands.Count(c => c.Texture?.Name is "marker" or "pointer_arrow");
        Assert.True(Markers() > 0, "no marker drawn in play");

        Keys.Tap(KeyCode.Escape);
        Step(3);
        Assert.True(SceneObject.Find("/HUD/Pause Panel") is { ActiveInHierarchy: true });
        Assert.Equal(0, Markers());

        Keys.Tap(KeyCode.Escape);
        Step(3);
        Assert.True(Markers() > 0, "the markers did not come back after the pause");
        Assert.Empty(LoggedErrors);
    }

    [Fact]
    public void WithTheOwnRigItsCameraTakesTheSecondLayerAndOnlyTheCameraInUseDrawsMarkers()
    {
        ProgressStore.Mode.Set("Mission");
        ProgressStore.Level.Set(1);
        ProgressStore.Weapons.Set(ProgressStore.WeaponsExective);
        SceneManager.LoadNow("Outskirts");
        StepSeconds(1f);
        Assert.Equal(2, LocationManager.LocationSystems.Count);
        Camera own = SceneObject.Find("/Player/GunlineControl")!.GetComponent<Camera>()!;
        // Layer 31 without layer 30 keeps this camera from showing the markers that belong to the
        // other one.
        Assert.True(own.CullingMask.Contains(31) && !own.CullingMask.Contains(30));
        // The kit camera is off: its markers are not drawn, the own camera's are (one arrow per pickup at most).
        int pickups = SceneObject.FindObjectsOfType<DroppedWeapon>().Length;
        // The lower bound proves that the own camera draws arrows; the upper one would be passed
        // if both cameras drew an arrow for each pickup.
        Assert.InRange(Gui.Commands.Count(c => c.Texture?.Name == "pointer_arrow"), 1, pickups);
        Assert.Empty(LoggedErrors);
    }

    [Fact]
    public void ASurvivalHealBringsUpTheHealSignWithItsCountdown()
    {
        ProgressStore.Mode.Set("Survival");
        SceneManager.LoadNow("Outskirts");
        StepSeconds(1f);
        GameManager manager = GameManager.instance!;
        // Reports enough zombies for one heal directly to the manager, so no fight has to be
        // played.
        for (int i = 0; i < GameManager.SurvivalHealEvery; i++) manager.CheckZombie();
        StepSeconds(0.5f);

        SceneObject sign = SceneObject.Find("/Tracking/Heal Sign")!;
        Assert.NotNull(sign);
        Location mark = sign.GetComponent<Location>()!;
        OnScreenDisplay shown = mark.thisOnScreenDisplay!.GetComponent<OnScreenDisplay>()!;
        Assert.True(shown.GetComponent<Image>()!.Enabled); // the sign stands in front of the player
        Assert.Equal("+100", shown.GetComponent<Text>()!.Content);
        // The countdown is read 0.5 s after the heal, then at 2.5 s. By 4.7 s the picture must be
        // off, and by 5.2 s the whole sign inactive.
        Assert.Equal("4", shown.Secondary_Text_Display!.Content);
        StepSeconds(2f);
        Assert.Equal("2", shown.Secondary_Text_Display!.Content);
        StepSeconds(2.2f);
        Assert.False(shown.GetComponent<Image>()!.Enabled);
        StepSeconds(0.5f);
        Assert.False(sign.ActiveSelf);
        Assert.DoesNotContain(LogSink.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void TheCompassAndEdgeMarkersStayOffTheHealthPanel(int width, int height)
    {
        Screen.Width = width;
        Screen.Height = height;
        ProgressStore.Mode.Set("Survival");
        SceneManager.LoadNow("Outskirts");
        StepSeconds(1f);
        Rect panel = SceneObject.Find("/HUD/Health Panel")!.GetComponent<RectTransform>()!.ScreenRect;
        OffScreenDisplay[] displays = SceneObject.FindObjectsOfType<OffScreenDisplay>();
        Assert.NotEmpty(displays);
        OffScreenDisplay display = displays[0];
        float icon = display.GetComponent<TrackingDisplayPainter>()!.IconSize * TrackingDisplayPainter.HudScale;

        // The icon's box in screen pixels (origin bottom left, as the panel's).
        void AssertClear(Vector3 at, string what)
        {
            // Places come as fractions of the screen and mark the icon's centre. With width 1280,
            // X 0.5 and a 40 pixel icon, the box runs from 620 to 660.
            var box = new Rect(at.X * width - icon * 0.5f, at.Y * height - icon * 0.5f, icon, icon);
            // Boxes overlap only when they do so on both axes; the strict comparisons let an icon
            // touch the panel's edge.
            bool overlaps = box.X < panel.XMax && box.XMax > panel.X && box.Y < panel.YMax && box.YMax > panel.Y;
            Assert.False(overlaps, $"{what} at ({box.X:0}, {box.Y:0}) lies on the health panel {panel} in {width}×{height}");
        }
        // Goes once round the circle: 72 steps of π/36, or 5° each, so step 18 points straight up
        // at 90°.
        for (int step = 0; step < 72; step++)
        {
            float a = step * MathF.PI / 36f;
            var r = new Vector3(MathF.Cos(a), MathF.Sin(a), 1f);
            AssertClear(display.CompassPlace(r, 5f), $"the compass icon toward {step * 5}°");
            // Zombies far out of view in that direction, in front of the camera and behind it.
            var p = new Vector3(0.5f + MathF.Cos(a) * 3f, 0.5f + MathF.Sin(a) * 3f, 5f);
            // The point lies 3 screen sizes from the centre, at (3.5, 0.5) for step 0, so it is
            // outside the view in every direction and the marker has to be held at an edge.
            AssertClear(display.EdgePlace(p, false), $"an edge marker toward {step * 5}°");
            AssertClear(display.EdgePlace(p, true), $"an edge marker behind, toward {step * 5}°");
        }
        // And the markers the level really placed.
        foreach (OffScreenDisplay shown in displays.Where(d => d.thisLocation is { DisplayStyle: Location.DisplayStyleEnum.MiniCompass }))
            AssertClear(shown.Transform.Position, "a pickup on the compass");
    }
}
