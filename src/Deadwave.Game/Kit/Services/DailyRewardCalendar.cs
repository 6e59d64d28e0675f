using System.Globalization;

namespace Deadwave.Game;

/// <summary>
/// A seven-day calendar of cash prizes, one claim per calendar day (<see cref="App.Clock"/>). Claiming on
/// the day after the last claim moves on to the next day of the calendar (after the last day it starts
/// again at day 1); a first claim, or one after a missed day, is day 1. The calendar keeps the day of the
/// last claimed reward and the time of the last claim in the progress store and raises the shared
/// <see cref="OnClaimPrize"/> event with the claimed day (from 1); paying the prize is the listener's job.
/// </summary>
public sealed class DailyRewardCalendar : Behaviour
{
    public const string CashUnit = "cash";
    private const string TimeFormat = "yyyy-MM-dd'T'HH:mm:ss";

    public static DailyRewardCalendar? GlobalRefrence;

    public static DailyRewardCalendar? instance => SceneObject.FindSingleton(ref GlobalRefrence);

    /// <summary>Raised once per claim, by every calendar, with the claimed day number (from 1).</summary>
    public static event Action<int>? OnClaimPrize;

    /// <summary>The prize of each day, day 1 first.</summary>
    public List<DailyReward> rewards =
    [
        new(100), new(150), new(200), new(300), new(400), new(500), new(700),
    ];

    internal static void Reset() => OnClaimPrize = null;

    /// <summary>The prize of a day (from 1). A day outside the calendar is reported and pays nothing.</summary>
    public DailyReward GetReward(int day)
    {
        if (day >= 1 && day <= rewards.Count && rewards[day - 1] is { } reward) return reward;
        Log.Error($"DailyRewardCalendar on {SceneObject.Path}: day {day} is not a day of the calendar (1 to {rewards.Count}).", this);
        return new DailyReward(0);
    }

    /// <summary>The day of the last claimed reward, 0 before the first claim.</summary>
    [Transient] public int LastClaimedDay => ProgressStore.DailyRewardDay.Get();

    /// <summary>When the last claim was made, or null before the first claim.</summary>
    [Transient]
    public DateTime? LastClaimTime
    {
        get
        {
            string text = ProgressStore.DailyRewardClaimTime.Get();
            if (text.Length == 0) return null;
            if (DateTime.TryParseExact(text, TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out DateTime time)) return time;
            Log.Warning($"DailyRewardCalendar: the stored claim time \"{text}\" is not a time; the calendar starts again at day 1.", this);
            return null;
        }
    }

    /// <summary>Whether today's prize is still to be claimed.</summary>
    [Transient] public bool CanClaimToday => LastClaimTime is not { } last || App.Clock.Now.Date > last.Date;

    /// <summary>The day a claim today would pay.</summary>
    [Transient]
    public int NextDay
    {
        get
        {
            if (LastClaimTime is not { } last || rewards.Count == 0) return 1;
            DateTime today = App.Clock.Now.Date;
            if (last.Date == today) return Math.Clamp(LastClaimedDay, 1, rewards.Count);
            if (last.Date != today.AddDays(-1)) return 1;
            return LastClaimedDay >= rewards.Count ? 1 : LastClaimedDay + 1;
        }
    }

    /// <summary>Claims today's prize (a scene button calls this); false when it was already claimed today.</summary>
    public bool Claim()
    {
        if (!CanClaimToday)
        {
            Log.Info("Daily reward already claimed today.");
            return false;
        }
        int day = NextDay;
        ProgressStore.DailyRewardDay.Set(day);
        ProgressStore.DailyRewardClaimTime.Set(App.Clock.Now.ToString(TimeFormat, CultureInfo.InvariantCulture));
        OnClaimPrize?.Invoke(day);
        return true;
    }
}
