/*
 * Drives a built test level through kills and checks which wave is active, when the banner and
 * alert sign show, and how often the wave sound plays. StartLevel stores the mode and level,
 * builds the level and steps past its opening banner; the tests then add kills, step game time and
 * read the level's objects. Sound events are cleared before each stage that counts them, so a
 * count covers that stage alone.
 */
namespace Deadwave.Game.Tests;

public sealed class WaveTests : GameTest
{
    private TestLevel StartLevel(int zombieInWave = 5, int plus = 5, int total = 20)
    {
        ProgressStore.Mode.Set("Mission");
        ProgressStore.Level.Set(1);
        TestLevel rig = TestLevel.Build(targets: [total], waves: 4, zombieInWave: zombieInWave, zombieWavesPlus: plus, totalZombie: total);
        Step();
        StepSeconds(4.5f); // past the opening banner and the level-start sound
        Audio.ClearEvents();
        return rig;
    }

    [Fact]
    public void TheFirstWaveIsActiveAtOnceAndItsBannerShowsFromOneToFourSeconds()
    {
        ProgressStore.Mode.Set("Mission");
        ProgressStore.Level.Set(1);
        // Built here and not through StartLevel, which would step past the very banner being
        // timed.
        TestLevel rig = TestLevel.Build(targets: [20], waves: 4, zombieInWave: 5, zombieWavesPlus: 5, totalZombie: 20);
        Step();

        Assert.True(rig.WaveContent[0].ActiveSelf);
        Assert.Equal("1", rig.WaveNumber.Content);
        StepSeconds(0.95f);
        Assert.False(rig.WaveBanner.ActiveSelf);
        StepSeconds(0.1f);
        Assert.True(rig.WaveBanner.ActiveSelf);
        StepSeconds(3f);
        Assert.False(rig.WaveBanner.ActiveSelf);
    }

    [Fact]
    public void WavesFollowTheFifthTenthAndFifteenthKillOnTheirTimeline()
    {
        TestLevel rig = StartLevel();
        SceneObject alert = rig.AlertSign.SceneObject;

        // The kill threshold starts at 5 and rises by 5, so the three passes end waves at 5, 10
        // and 15 kills.
        for (int wave = 1; wave <= 3; wave++)
        {
            rig.Kill(Step, 4);
            Assert.Equal(0, Plays(TestLevel.WaveSound));
            // Counts the fifth kill directly, with no frame in between, so the times below all run
            // from this moment.
            rig.Manager.CheckZombie();
            Assert.Equal(1, Plays(TestLevel.WaveSound));

            StepSeconds(0.95f);
            Assert.False(alert.ActiveSelf);
            StepSeconds(0.1f);
            Assert.True(alert.ActiveSelf);
            Assert.Equal(2, Plays(TestLevel.WaveSound));
            Assert.Equal(wave.ToString(), rig.WaveNumber.Content);

            StepSeconds(3.9f); // 4.95 s after the kill
            Assert.Equal(wave.ToString(), rig.WaveNumber.Content);
            StepSeconds(0.1f);
            Assert.Equal((wave + 1).ToString(), rig.WaveNumber.Content);
            Assert.True(rig.WaveBanner.ActiveSelf);

            StepSeconds(2.9f); // 7.95 s
            Assert.True(rig.WaveBanner.ActiveSelf);
            StepSeconds(0.1f);
            Assert.False(rig.WaveBanner.ActiveSelf);
            Assert.False(alert.ActiveSelf);

            StepSeconds(1.9f); // 9.95 s
            Assert.False(rig.WaveContent[wave].ActiveSelf);
            StepSeconds(0.1f);
            Assert.True(rig.WaveContent[wave].ActiveSelf);
            Assert.Equal(2, Plays(TestLevel.WaveSound));
            Audio.ClearEvents();
        }

        // Both are switched on by hand, so the checks below prove that ending the last wave
        // switches them off.
        rig.WaveBanner.SetActive(true);
        alert.SetActive(true);
        rig.Kill(Step, 5);
        StepSeconds(12f);

        Assert.False(rig.WaveBanner.ActiveSelf);
        Assert.False(alert.ActiveSelf);
        Assert.True(LogSink.Contains("WaveComplete"));
        Assert.Equal(3, rig.Waves!.CurrentWave);
        Assert.Equal(0, Plays(TestLevel.WaveSound));
    }

    [Fact]
    public void AKillCountThatSkipsTheThresholdEndsNoWave()
    {
        TestLevel rig = StartLevel();

        rig.Kill(Step, 4);
        rig.Manager.x += 1; // the fifth kill is counted without reaching the wave controller
        // The count goes 4, then 5 by hand, then 6 to 11. The controller never sees 5, and passing
        // 10 ends nothing because the first wave is still waiting for its own threshold.
        rig.Kill(Step, 6);
        StepSeconds(12f);

        Assert.Equal(0, rig.Waves!.CurrentWave);
        Assert.False(rig.WaveContent[1].ActiveSelf);
        Assert.Equal(0, Plays(TestLevel.WaveSound));
        Assert.Equal(11, rig.Waves.Zombie);
    }

    [Fact]
    public void AfterTheWinAWaveEndPlaysItsSoundButStartsNoWave()
    {
        TestLevel rig = StartLevel(zombieInWave: 5, plus: 5, total: 20);
        // A goal of three kills wins the level before the fifth kill ends the wave.
        rig.Manager.ZombieInLevels = [3];

        rig.Kill(Step, 5);
        StepSeconds(12f);

        Assert.True(GameManager.isLevel);
        // An ordinary wave end has played the sound twice by now; a single play shows that its
        // timeline went no further.
        Assert.Equal(1, Plays(TestLevel.WaveSound));
        Assert.Equal(0, rig.Waves!.CurrentWave);
    }
}
