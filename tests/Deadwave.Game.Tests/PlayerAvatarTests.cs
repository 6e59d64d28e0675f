/*
 * Puts the avatar through damage, healing and bullet time, and checks what comes out as fields,
 * sounds, log entries and time scale. Stored modes and preferences are written first, then
 * TestLevel.Build assembles the level, and stepping a frame lets it start before a test acts on
 * it. The healing test needs no level and creates a bare avatar.
 */
namespace Deadwave.Game.Tests;

public sealed class PlayerAvatarTests : GameTest
{
    [Fact]
    public void DeathFailsTheLevelOnceAndEveryEarlierHitPointsTheArrow()
    {
        ProgressStore.Mode.Set("Mission");
        ProgressStore.Level.Set(1);
        TestLevel rig = TestLevel.Build();
        var indicator = Create<IndicatorDamage>("Indicator");
        Step();
        var first = new SceneObject("Walker").Transform;
        var second = new SceneObject("Brute").Transform;

        rig.Avatar.ApplyDamage(40f, first, true);
        Assert.Same(first, indicator.otherTransform);
        Assert.True(rig.Avatar.painFadeObj!.ActiveSelf);
        StepSeconds(0.5f);
        Assert.False(rig.Avatar.painFadeObj.ActiveSelf);

        // The two hits add up to 110, past the maximum of 100, so this one kills. It passes false
        // where the first hit passed true, and the pain fade stays off.
        rig.Avatar.ApplyDamage(70f, second, false);
        Assert.Same(second, indicator.otherTransform);
        Assert.True(rig.Avatar.isDead);
        Assert.False(rig.Avatar.painFadeObj.ActiveSelf);

        // A hit and a heal after death must both be ignored: the indicator keeps the killer, hit
        // points stay 0, and the two seconds that follow give a second lose sound or log entry
        // time to show up.
        rig.Avatar.ApplyDamage(10f, first, true);
        Step();
        rig.Avatar.HealPlayer(50f);
        StepSeconds(2f);

        Assert.Same(second, indicator.otherTransform);
        Assert.Equal(0f, rig.Avatar.hitPoints);
        Assert.Equal(1, Plays(TestLevel.LoseSound));
        Assert.Equal(1, LogSink.Count("InternetNotAvailable"));
        Assert.True(rig.Failed.ActiveSelf);
    }

    [Fact]
    public void BulletTimeSlowsTheGameForItsRealSecondsAndIgnoresRequestsMeanwhile()
    {
        ProgressStore.Mode.Set("Survival");
        TestLevel rig = TestLevel.Build();
        Step();

        rig.Avatar.BulletTime(2f);
        Step();
        Assert.Equal(0.35f, Time.TimeScale); // it outlasts the game manager's per-frame resume

        StepSeconds(1f);
        // Asked for one second in, this must neither extend nor restart the running slowdown. It
        // still ends about 2 seconds after the first call, between the checks near 1.9 and 2.05
        // seconds. Two scaled seconds at 0.35 would take about 5.7.
        rig.Avatar.BulletTime(10f);
        StepSeconds(0.9f);
        Assert.Equal(0.35f, Time.TimeScale);
        StepSeconds(0.15f);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(rig.Avatar.BulletTimeActive);

        rig.Avatar.BulletTime(1f);
        rig.Manager.buttons("pause");
        Step();
        Assert.Equal(0f, Time.TimeScale); // pause wins over bullet time
    }

    [Fact]
    public void HealingStopsAtTheMaximum()
    {
        var avatar = Create<PlayerAvatar>("Player");
        avatar.hitPoints = 30f;

        avatar.HealPlayer(50f, isFoodOrDrink: true);
        Assert.Equal(80f, avatar.hitPoints);
        // 80 plus 100 would be 180; the result is held at 100.
        avatar.HealPlayer(100f);
        Assert.Equal(100f, avatar.hitPoints);
    }

    [Fact]
    public void TheAvatarReadsTheGameTypeAndTheWeaponsReadThePlayerObject()
    {
        Prefs.Set("Game Type", PreferenceValue.Of(3));
        ProgressStore.Mode.Set("Survival");
        TestLevel rig = TestLevel.Build();
        Step();

        Assert.Equal(3, rig.Avatar.gameType);
        Assert.Same(rig.Manager.Playerobject, rig.GrenadeWeapon.playerObj);
    }
}
