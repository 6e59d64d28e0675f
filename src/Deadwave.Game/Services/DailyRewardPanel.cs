using System.Globalization;

namespace Deadwave.Game;

/// <summary>
/// The daily-reward calendar's screen: the seven days with their prizes (claimed days dimmed, today's day
/// lit), whether today's reward can be claimed or how long until the next one, and what the last claim paid.
/// Calendar time comes from <see cref="App.Clock"/>.
/// </summary>
public sealed class DailyRewardPanel : Behaviour
{
    /// <summary>One card per day, day 1 first, with the children "Day" and "Amount".</summary>
    public List<SceneObject?> days = [];
    public Text? status;
    public Text? got;
    public Button? claimButton;

    public Color dayColor = new(0.12f, 0.13f, 0.15f, 0.9f);
    public Color claimedColor = new(0.16f, 0.32f, 0.16f, 0.95f);
    public Color todayColor = new(0.78f, 0.22f, 0.12f, 1f);

    protected override void OnEnable()
    {
        DailyRewardCalendar.OnClaimPrize += Claimed;
        if (got.Exists()) got.Content = "";
        Refresh();
    }

    protected override void OnDisable() => DailyRewardCalendar.OnClaimPrize -= Claimed;

    protected override void Update() => Refresh();

    /// <summary>The claim button: today's reward once a day.</summary>
    public void Claim() => DailyRewardCalendar.instance?.Claim();

    private void Claimed(int day)
    {
        if (!got.Exists() || DailyRewardCalendar.instance is not DailyRewardCalendar calendar) return;
        DailyReward reward = calendar.GetReward(day);
        got.Content = $"{Label("You got")} {reward.reward.ToString(CultureInfo.InvariantCulture)} {Localisation.GetString(UnitKey(reward.unit))}";
    }

    private void Refresh()
    {
        if (DailyRewardCalendar.instance is not DailyRewardCalendar calendar) return;
        bool canClaim = calendar.CanClaimToday;
        int today = calendar.NextDay;
        for (int i = 0; i < days.Count; i++)
        {
            SceneObject? card = days[i];
            if (!card.Exists()) continue;
            int day = i + 1;
            SetChild(card, "Day", $"{Label("Day")} {day}");
            SetChild(card, "Amount", i < calendar.rewards.Count ? calendar.rewards[i].reward.ToString(CultureInfo.InvariantCulture) : "");
            bool claimed = canClaim ? day < today : day <= today;
            if (card.GetComponent<Image>() is Image back) back.Color = day == today ? todayColor : claimed ? claimedColor : dayColor;
        }
        if (status.Exists()) status.Content = canClaim ? Label("Youcanclaimyourreward!") : $"{Label("Comebackin")} {UntilTomorrow()} {Label("foryournextreward")}";
        if (claimButton.Exists()) claimButton.Interactable = canClaim;
    }

    /// <summary>Hours, minutes and seconds to the next calendar day.</summary>
    public static string UntilTomorrow()
    {
        DateTime now = App.Clock.Now;
        TimeSpan left = now.Date.AddDays(1) - now;
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", (int)left.TotalHours, left.Minutes, left.Seconds);
    }

    /// <summary>The string-table key of a reward's unit: "Unit" and the unit ("UnitCash").</summary>
    public static string UnitKey(string unit) => unit.Length == 0 ? "Unit" : "Unit" + char.ToUpperInvariant(unit[0]) + unit[1..];

    /// <summary>The text of one of the daily-reward screen's keys in the player's language.</summary>
    public static string Label(string key) => Localisation.GetString(key);

    private static void SetChild(SceneObject card, string child, string text)
    {
        if (card.Transform.Find(child)?.SceneObject.GetComponent<Text>() is Text label) label.Content = text;
    }
}
