/*
 * Takes one player from full health through a hit and a heal to death, and checks the health text,
 * the hurt sound, the failed level and the fallen camera.
 */
namespace Deadwave.Game.Tests;

public sealed class KitAvatarTests : GameTest
{
    [Fact]
    public void TheReadOutAndHurtSoundFollowTheHitsAndDeathDropsTheCameraToTheFloor()
    {
        ProgressStore.Mode.Set("Survival");
        TestLevel level = TestLevel.Build();
        KitRig kit = KitRig.Build();
        // The manager must watch the kit's avatar, or its death would not fail the level.
        level.Manager.playerAvatar = kit.Avatar;
        kit.Avatar.healthText = new SceneObject("Health").AddComponent<Text>();
        kit.Avatar.hurtSound = Clip("player_hurt_1");
        Step();
        Assert.Equal("100", kit.Avatar.healthText.Content);

        kit.Avatar.ApplyDamage(30.5f, null, true);
        Step();
        // Health is 69.5 but reads 70; after the heal 79.5 reads 80.
        Assert.Equal("70", kit.Avatar.healthText.Content);
        kit.Avatar.HealPlayer(10f);
        Step();
        Assert.Equal("80", kit.Avatar.healthText.Content);
        Assert.Equal(1, Plays("player_hurt_1"));

        kit.Avatar.ApplyDamage(100f, null, false);
        // This hit lands on a dead player and must add no third hurt sound.
        kit.Avatar.ApplyDamage(100f, null, false);
        StepSeconds(1f);
        Assert.Equal("0", kit.Avatar.healthText.Content);
        Assert.Equal(2, Plays("player_hurt_1"));
        Assert.True(level.Failed.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(kit.Rig.floorHeight, kit.Rig.View.LocalPosition.Y, 3);
        Assert.False(kit.Rig.weaponObj!.ActiveSelf);
    }
}
