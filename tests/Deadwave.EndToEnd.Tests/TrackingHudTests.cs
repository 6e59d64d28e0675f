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
        Assert.NotEmpty(pickups);
        Assert.All(pickups, p => Assert.Equal(Location.DisplayStyleEnum.MiniCompass, p.GetComponent<Location>()!.DisplayStyle));
        Assert.All(pickups, p => Assert.Single(p.GetComponent<Location>()!.thisOffScreenDisplayList));

        GameManager manager = GameManager.instance!;
        int kills = manager.LevelTarget - 5;
        while (manager.x < kills)
        {
            Assert.True(Time.time < 120f, $"the zombies did not come: {manager.x} kills, {LiveZombies().Length} alive, clock {Time.TimeScale}");
            foreach (CharacterDamage z in LiveZombies().Take(kills - manager.x))
            {
                Assert.Null(MarkOf(z));
                z.ApplyDamage(1000f, Vector3.UnitZ, Vector3.Zero, null, true, false);
            }
            Step();
        }
        StepUntil(() => LiveZombies().Length > 0, 30f);
        StepSeconds(0.5f);

        CharacterDamage[] live = LiveZombies();
        Assert.All(live, z => Assert.Equal(Location.DisplayStyleEnum.EdgeOfScreen, MarkOf(z)!.DisplayStyle));
        Camera view = Camera.Main!;
        foreach (CharacterDamage z in live)
        {
            Location mark = MarkOf(z)!;
            OffScreenDisplay edge = mark.thisOffScreenDisplay!.GetComponent<OffScreenDisplay>()!;
            float metres = Vector3.Distance(view.Transform.Position, mark.Transform.Position);
            Assert.Equal(LocationTrackingDisplay.DistanceText(metres, "m"), edge.GetComponent<Text>()!.Content);
        }
        // Zombies that spawn from now on are marked as they come, and the dead drop their marks.
        CharacterDamage victim = live[0];
        victim.ApplyDamage(1000f, Vector3.UnitZ, Vector3.Zero, null, true, false);
        StepSeconds(0.5f);
        Assert.False(MarkOf(victim)!.Enabled);
        Assert.Empty(MarkOf(victim)!.thisOnScreenDisplayList);
        Assert.DoesNotContain(LogSink.Entries, e => e.Level >= LogLevel.Warning);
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
        Assert.True(own.CullingMask.Contains(31) && !own.CullingMask.Contains(30));
        // The kit camera is off: its markers are not drawn, the own camera's are (one arrow per pickup at most).
        int pickups = SceneObject.FindObjectsOfType<DroppedWeapon>().Length;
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
        for (int i = 0; i < GameManager.SurvivalHealEvery; i++) manager.CheckZombie();
        StepSeconds(0.5f);

        SceneObject sign = SceneObject.Find("/Tracking/Heal Sign")!;
        Assert.NotNull(sign);
        Location mark = sign.GetComponent<Location>()!;
        OnScreenDisplay shown = mark.thisOnScreenDisplay!.GetComponent<OnScreenDisplay>()!;
        Assert.True(shown.GetComponent<Image>()!.Enabled); // the sign stands in front of the player
        Assert.Equal("+100", shown.GetComponent<Text>()!.Content);
        Assert.Equal("4", shown.Secondary_Text_Display!.Content);
        StepSeconds(2f);
        Assert.Equal("2", shown.Secondary_Text_Display!.Content);
        StepSeconds(2.2f);
        Assert.False(shown.GetComponent<Image>()!.Enabled);
        StepSeconds(0.5f);
        Assert.False(sign.ActiveSelf);
        Assert.DoesNotContain(LogSink.Entries, e => e.Level >= LogLevel.Warning);
    }
}
