/*
 * Plays the kit's weapons against an AI zombie in a mission level. Arena stores the progress keys,
 * builds the level and the kit, points the level's manager at the kit player and places the
 * zombie. The tests then drive the game through keys alone and wait on the zombie's or the bolt's
 * state. One checks that a death is counted once, the other follows a bolt from the shot to the
 * pickup.
 */
namespace Deadwave.Game.Tests;

public sealed class KitZombieTests : GameTest
{
    /// <summary>The kit player in a mission level with the NPC roster, and one zombie standing 6 m ahead, facing away.</summary>
    private (KitRig Kit, TestLevel Level, CharacterDamage Zombie) Arena(bool corpse)
    {
        // Stored before the kit is built, because the inventory reads progress when it starts.
        ProgressStore.Mode.Set("Mission");
        ProgressStore.Level.Set(1);
        TestLevel level = TestLevel.Build();
        KitRig kit = KitRig.Build();
        level.Manager.playerAvatar = kit.Avatar;
        level.Manager.Playerobject = kit.Player;
        level.Manager.cameraContol = kit.Rig;
        new SceneObject(NpcRoster.ObjectName).AddComponent<NpcRoster>();
        AI brain = AiArena.Npc("Walker", new Vector3(0, 0, 6), setup: npc =>
        {
            if (!corpse) return;
            var body = new SceneObject("Walker Corpse");
            body.SetActive(false);
            // The replacement body is an inactive object used as a template; with it set, the
            // death takes the path that swaps the zombie for a corpse.
            npc.GetComponent<CharacterDamage>()!.deadReplacement = body.Transform;
        });
        return (kit, level, brain.GetComponent<CharacterDamage>()!);
    }

    [Fact]
    public void KitShotsKillAZombieAndTheKillIsCountedOnce()
    {
        (KitRig kit, TestLevel level, CharacterDamage zombie) = Arena(corpse: false);
        Step(10);

        Keys.Hold(KeyCode.Mouse0);
        StepUntil(() => zombie.hitPoints <= 0f, 2f);
        StepSeconds(0.5f); // hits on the fallen body run its death, once
        Keys.Release(KeyCode.Mouse0);
        Step();

        Assert.Equal(1, level.Manager.currentZombie);
        Assert.Equal("9", level.TotalZombie.Content);
        Assert.True(kit.Avatar.hitPoints > 0f);
    }

    [Fact]
    public void ABoltInAZombieIsReleasedWhenItDiesAndCanBePickedUp()
    {
        (KitRig kit, TestLevel _, CharacterDamage zombie) = Arena(corpse: true);
        ArsenalWeapon bow = kit.Weapon("Crossbow");
        Step(10);
        Keys.Tap(KeyCode.Alpha3);
        Step();
        Keys.Tap(KeyCode.Mouse0);
        Step();
        ArrowProjectile bolt = SceneObject.FindObjectOfType<ArrowProjectile>()!;
        // The bolt stops flying when it strikes, and it is then parented to the zombie so that it
        // moves along with the body.
        StepUntil(() => !bolt.flying, 1f);
        Assert.True(bolt.Transform.IsChildOf(zombie.Transform));
        StepSeconds(1.3f);
        Assert.Equal(4, bow.ammo);

        Keys.Tap(KeyCode.Alpha1);
        Step();
        Keys.Hold(KeyCode.Mouse0);
        StepUntil(() => bolt.falling, 2f);
        Keys.Release(KeyCode.Mouse0);
        // The bolt has to leave the zombie's hierarchy, or it would vanish together with the body.
        // To fall and come to rest it also needs a non-kinematic body and a solid collider.
        Assert.Null(bolt.Transform.Parent);
        Assert.False(bolt.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.False(bolt.GetComponent<BoxCollider>()!.IsTrigger);
        StepSeconds(1f);
        Assert.True(bolt.Transform.Position.Y < 0.3f, $"the bolt did not fall ({bolt.Transform.Position})");

        Keys.Hold(KeyCode.W);
        // Walks forward until the bolt is less than 1.5 m ahead, then E picks it up; the ammo goes
        // from 4 back to the starting 5.
        StepUntil(() => kit.Player.Transform.Position.Z > bolt.Transform.Position.Z - 1.5f, 3f);
        Keys.Release(KeyCode.W);
        Keys.Tap(KeyCode.E);
        Step();
        Assert.False(bolt.Exists());
        Assert.Equal(5, bow.ammo);
    }
}
