namespace Deadwave.Game;

/// <summary>One day's prize of the daily-reward calendar: an amount and the unit it is paid in.</summary>
public sealed class DailyReward
{
    public int reward;
    public string unit = DailyRewardCalendar.CashUnit;

    public DailyReward()
    {
    }

    public DailyReward(int reward, string unit = DailyRewardCalendar.CashUnit)
    {
        this.reward = reward;
        this.unit = unit;
    }
}
