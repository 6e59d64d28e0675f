/*
 * While enabled, answers the calendar's claim event, which carries only a day number: the handler
 * looks up that day's reward, adds it to the stored cash at once and leaves the label to a delayed
 * routine.
 */
using System.Collections;
using System.Globalization;

namespace Deadwave.Game;

/// <summary>Pays a claimed daily reward into "TotalCash" and shows the new cash on the menu's cash label 2.5 s later.</summary>
public sealed class IntegrationDailyRewards : Behaviour
{
    protected override void OnEnable() => DailyRewardCalendar.OnClaimPrize += OnClaimPrizeDailyRewards;

    /// <summary>
    /// The event is static, so a handler left attached would be added again on the next enable and
    /// pay one claim twice.
    /// </summary>
    protected override void OnDisable() => DailyRewardCalendar.OnClaimPrize -= OnClaimPrizeDailyRewards;

    public void OnClaimPrizeDailyRewards(int day)
    {
        DailyRewardCalendar? calendar = DailyRewardCalendar.instance;
        if (!calendar.Exists())
        {
            Log.Error($"IntegrationDailyRewards: no daily-reward calendar in the scene; the reward of day {day} was not paid.", this);
            return;
        }
        DailyReward reward = calendar.GetReward(day);
        Log.Info(reward.unit);
        Log.Info(reward.reward.ToString(CultureInfo.InvariantCulture));
        int total = ProgressStore.AddCash(reward.reward);
        Log.Info("TotalCash" + total.ToString(CultureInfo.InvariantCulture));
        StartRoutine(DailyCashShow());
    }

    private IEnumerator DailyCashShow()
    {
        yield return new WaitForSeconds(2.5f);
        // Reads the store after the wait, so cash changed meanwhile is included; without a menu or
        // label only the display is skipped.
        if (UIManager.instance?.RewardText is Text label && label.Exists())
            label.Content = ProgressStore.TotalCash.Get().ToString(CultureInfo.InvariantCulture);
    }
}
