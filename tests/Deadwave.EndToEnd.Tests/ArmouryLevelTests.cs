using Deadwave.Game;

namespace Deadwave.EndToEnd.Tests;

/// <summary>
/// Level 1 of the Outskirts started with what the shop stored: the player holds the chosen weapon, it kills a
/// zombie, and the rail gun marks the wall behind by the wall's surface rule.
/// </summary>
public sealed class ArmouryLevelTests : EngineTest
{
    // In the north-west block, facing the north wall (its face at z = 50) over open ground.
    private static readonly Vector3 Stand = new(-20f, 0f, 40f);
    private static readonly Vector3 ZombieSpot = new(-20f, 0f, 45f);

    public ArmouryLevelTests()
    {
        GameAssembly.Register();
        ServiceDatabase.UseInMemory();
        ProgressStore.Mode.Set("Mission");
        ProgressStore.Level.Set(1);
    }

    private static SceneObject Find(string path) => SceneObject.Find(path) ?? throw new InvalidOperationException($"no active {path}");

    private static bool Shown(string path) => SceneObject.Find(path) is { ActiveInHierarchy: true };

    /// <summary>Loads level 1, walks the player to <see cref="Stand"/> and tips the view 6 degrees down, so shots cross a zombie's chest and land low on the wall.</summary>
    private SceneObject StartLevel()
    {
        SceneManager.LoadNow("Outskirts");
        StepSeconds(0.5f);
        SceneObject player = Find("/Player");
        // Set down there (a walk from the crossroads would end at the first house).
        player.Transform.Position = Stand;
        Keys.MoveMouse(new Vector2(0f, -40f));
        StepSeconds(0.7f);
        Assert.Equal(Stand.X, player.Transform.Position.X, 0.05f);
        Assert.Equal(Stand.Z, player.Transform.Position.Z, 0.05f);
        return player;
    }

    /// <summary>A walker 5 m ahead, facing the player.</summary>
    private static CharacterDamage Zombie() =>
        SceneObject.Instantiate(Templates.Get("Zombie Walker")!, ZombieSpot, Quaternion.Euler(0f, 180f, 0f)).GetComponent<CharacterDamage>()!;

    private static BulletHole[] HolesOn(string wall) =>
        SceneObject.FindObjectsOfType<BulletHole>().Where(h => h.Transform.Parent == Find(wall).Transform).ToArray();

    [Fact]
    public void TheBoughtRailGunsChargedShotKillsAZombieAndTheNextMarksTheBrickWallBehind()
    {
        ProgressStore.RailGun.Set(1);
        ProgressStore.Weapons.Set(ProgressStore.WeaponsExective);
        ProgressStore.AssaultWeapon.Set(0);
        StartLevel();
        Assert.True(Shown("/Player/GunlineControl/Rail Gun"));
        Assert.False(Shown("/Player/GunlineControl/Beam Gun"));
        Assert.False(Shown("/Player/KestrelControl"));

        // Charge fully, then the zombie steps in and takes the shot.
        Keys.Hold(KeyCode.Mouse0);
        StepSeconds(2.2f);
        Assert.Equal("CHARGE 100%", Find("/HUD/Own Controls/Rounds Label").GetComponent<Text>()!.Content);
        CharacterDamage zombie = Zombie();
        Step(6);
        Keys.Release(KeyCode.Mouse0);
        Step(2);
        Assert.True(zombie.hitPoints <= 0f, $"the zombie kept {zombie.hitPoints} hit points");
        Assert.Equal(1, GameManager.instance!.currentZombie);
        Assert.Equal("4", Find("/HUD/Own Controls/Rounds").GetComponent<Text>()!.Content);
        Assert.Empty(HolesOn("/Wall North"));

        // Once the body is down, the next charged shot on the same line marks the wall, from the brick rule's pool.
        StepSeconds(2f);
        Keys.Hold(KeyCode.Mouse0);
        StepSeconds(1f);
        Keys.Release(KeyCode.Mouse0);
        Step(2);
        BulletHole hole = Assert.Single(HolesOn("/Wall North"));
        Assert.Contains(hole.SceneObject, Find("/BulletHole Pool").GetComponent<BulletHolePool>()!.bulletHoles);
        Assert.Equal(50f, hole.Transform.Position.Z, 0.05f);
        Assert.Empty(LoggedErrors);
    }

    [Fact]
    public void TheBoughtAk47IsInHandAndKillsAZombieWhileTheMp5StaysAKeyAway()
    {
        ProgressStore.AK47.Set(1);
        ProgressStore.Weapons.Set(ProgressStore.WeaponsAssault);
        ProgressStore.Weapon.Set(5);
        StartLevel();
        PlayerArsenal arsenal = Find("/Player/KestrelControl/Weapons").GetComponent<PlayerArsenal>()!;
        Assert.Equal("AK47", arsenal.currentWeapon?.SceneObject.Name);
        Assert.False(Shown("/Player/GunlineControl"));

        CharacterDamage zombie = Zombie();
        Step(6);
        Keys.Hold(KeyCode.Mouse0);
        StepUntil(() => zombie.hitPoints <= 0f, 3f);
        Keys.Release(KeyCode.Mouse0);
        Assert.True(zombie.hitPoints <= 0f, $"the zombie kept {zombie.hitPoints} hit points");
        Step(2);
        Assert.Equal(1, GameManager.instance!.currentZombie);

        // The free MP5 is carried too: key 1 takes it (slot order: MP5 4, AK47 5, knife, ...).
        Keys.Tap(KeyCode.Alpha1);
        Step(2);
        Assert.Equal("MP5", arsenal.currentWeapon?.SceneObject.Name);
        Assert.Empty(LoggedErrors);
    }
}
