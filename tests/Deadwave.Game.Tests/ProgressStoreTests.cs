/*
 * Pins down the rules ProgressStore applies to saved progress: how the mode text is interpreted,
 * how unlocks and cash grow, what absent keys read as and when a survival run replaces the best.
 * The tests write through the typed entries, call the rule, and in places read the raw preference
 * key to prove what was stored.
 */
namespace Deadwave.Game.Tests;

public sealed class ProgressStoreTests : GameTest
{
    /// <summary>
    /// The match is case-sensitive and may sit anywhere in the text. Mission is looked for first,
    /// so it wins whichever order the two words come in.
    /// </summary>
    [Theory]
    [InlineData("Mission", GameMode.Mission)]
    [InlineData("Survival", GameMode.Survival)]
    [InlineData("MissionSurvival", GameMode.Mission)]
    [InlineData("SurvivalMission", GameMode.Mission)]
    [InlineData("Mode Survival Button", GameMode.Survival)]
    [InlineData("mission", GameMode.None)]
    [InlineData("", GameMode.None)]
    public void TheModeIsTestedBySubstringMissionFirst(string stored, GameMode expected)
    {
        if (stored.Length > 0) ProgressStore.Mode.Set(stored);
        Assert.Equal(expected, ProgressStore.CurrentMode);
    }

    /// <summary>
    /// A call adds one at most, however far ahead the level is: 3 unlocked at level 7 gives 4. At
    /// or above the level nothing changes, so 9 stays 9.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(1, 1, 1)]
    [InlineData(1, 5, 2)]
    [InlineData(3, 7, 4)]
    [InlineData(9, 7, 9)]
    public void TheUnlockStepRaisesByOneBelowTheLevel(int unlocked, int level, int expected)
    {
        ProgressStore.UnlockLevels.Set(unlocked);
        ProgressStore.RaiseUnlockLevels(level);
        Assert.Equal(expected, ProgressStore.UnlockLevels.Get());
    }

    /// <summary>
    /// Two billion plus two billion does not fit in an int and would wrap around to a negative
    /// number; the sum is held at 2147483647, both as returned and as stored.
    /// </summary>
    [Theory]
    [InlineData(100, 50, 150)]
    [InlineData(int.MaxValue - 5, 100, int.MaxValue)]
    [InlineData(2_000_000_000, 2_000_000_000, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    public void CashStopsAtTheLargestStoredNumberInsteadOfTurningNegative(int cash, int coins, int expected)
    {
        ProgressStore.TotalCash.Set(cash);

        Assert.Equal(expected, ProgressStore.AddCash(coins));
        Assert.Equal(expected, Preferences.GetInt("TotalCash"));
    }

    [Fact]
    public void AbsentKeysReadAsTheirReadersDefaults()
    {
        Assert.Equal(0, ProgressStore.TotalCash.Get());
        Assert.Equal(0, ProgressStore.Coins.Get());
        Assert.Equal(ProgressStore.CoinsShownWhenAbsent, ProgressStore.Coins.Get(ProgressStore.CoinsShownWhenAbsent));
        Assert.Equal(1, ProgressStore.Audio.Get());
        Assert.Equal(1, ProgressStore.Level.Get(1));
        Assert.False(ProgressStore.LevelSelection.Is(""));

        // Cash starts from the absent key's 0, and the second call builds on the stored 100.
        Assert.Equal(100, ProgressStore.AddCash(100));
        Assert.Equal(350, ProgressStore.AddCash(250));
        ProgressStore.Weapons.Set("exective");
        Assert.False(ProgressStore.Weapons.Is(ProgressStore.WeaponsExective));
    }

    [Theory]
    [InlineData(-1, 0, 0, 12, true, 0, 12)] // no best yet: the first run is the best, even without a kill
    [InlineData(5, 100, 6, 10, true, 6, 10)] // more kills win, however short
    [InlineData(5, 100, 5, 101, true, 5, 101)] // as many kills in more time
    [InlineData(5, 100, 5, 100, false, 5, 100)]
    [InlineData(5, 100, 4, 900, false, 5, 100)] // fewer kills lose, however long
    public void ASurvivalRunBecomesTheBestByKillsThenByTime(int bestKills, int bestTime, int kills, int seconds, bool newBest, int keptKills, int keptTime)
    {
        // A best of -1 in the row means none: the keys are left unset, which differs from a stored
        // best of 0 kills.
        if (bestKills >= 0)
        {
            ProgressStore.SurvivalBest.Set(bestKills);
            ProgressStore.SurvivalBestTime.Set(bestTime);
        }
        Assert.Equal(newBest, ProgressStore.RecordSurvivalRun(kills, seconds));
        Assert.Equal((keptKills, keptTime), (Preferences.GetInt("SurvivalBest"), Preferences.GetInt("SurvivalBestTime")));
    }

    /// <summary>
    /// Hours appear only once there is a full one: 3599 is 59:59, while 3661 is one hour, one
    /// minute and one second.
    /// </summary>
    [Theory]
    [InlineData(0, "0:00")]
    [InlineData(59, "0:59")]
    [InlineData(61, "1:01")]
    [InlineData(3599, "59:59")]
    [InlineData(3661, "1:01:01")]
    public void SurvivalTimesReadAsMinutesAndSeconds(int seconds, string shown) => Assert.Equal(shown, SurvivalResult.Clock(seconds));
}
