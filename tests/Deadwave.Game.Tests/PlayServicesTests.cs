/*
 * Exercises the menu components against a local game service, saved progress and a test clock.
 * Menu builds the bridge with its four buttons and steps it past its start, which is when it reads
 * the sign-in state and posts the career score, so a test must sign in and store cash before
 * calling it. Results are read back from the service, the scores table, ProgressStore, the button
 * states and the log. The reward test depends on the exact time between claims, since the cash
 * changes at once and the label later.
 */
namespace Deadwave.Game.Tests;

/// <summary>The menu's service hooks on small scenes: the career score post, the sign-in buttons, the daily-reward payout, analytics and the advert hooks.</summary>
public sealed class PlayServicesTests : GameTest
{
    /// <summary>
    /// Counts rows rather than reading the best score, so an unwanted repeat of the same score
    /// would show up too.
    /// </summary>
    private static int ScorePosts() => ServiceDatabase.Query("SELECT COUNT(*) FROM scores", r => (int)r.GetInt64(0)).Single();

    /// <summary>A menu with the bridge and its four buttons, started.</summary>
    private PlayServicesManager Menu()
    {
        // The buttons are assigned after creation but before the first Step, so they are in place
        // when the bridge starts.
        PlayServicesManager services = Create<PlayServicesManager>("Menu");
        services.SignInButton = new SceneObject("Sign In");
        services.SignOutButton = new SceneObject("Sign Out");
        services.Achievement = Create<Button>("Achievements");
        services.LeaderBoard = Create<Button>("Leaderboard");
        Step(2);
        return services;
    }

    /// <summary>
    /// The comparison is strict: 501 against 500 posts and raises the stored best, 500 against 500
    /// does not. A missing best acts like 0, so 40 is posted and 0 is not. Null means that the key
    /// is not stored at all, which differs from a stored 0.
    /// </summary>
    public static TheoryData<bool, int?, int?, int?, int?> CareerPosts => new()
    {
        // signed in, stored cash, stored best → posted score (null: none), best afterwards
        { true, 500, 500, null, 500 },
        { true, 501, 500, 501, 501 },
        { true, null, null, null, null }, // no cash key at all: nothing, even signed in
        { true, 0, null, null, null },
        { true, 40, null, 40, 40 },
        { false, 501, 500, null, 500 }, // signed out: no post, the best stays
    };

    [Theory]
    [MemberData(nameof(CareerPosts))]
    public void TheCareerScoreIsPostedOnlyWhenTheCashBeatsTheLastPost(bool signedIn, int? cash, int? best, int? posted, int? bestAfter)
    {
        // The stored values and the sign-in must come before Menu, because the post is made while
        // the menu starts.
        if (signedIn) GameService.SignInAs("Dev");
        if (cash is int c) ProgressStore.TotalCash.Set(c);
        if (best is int b) ProgressStore.HighestInCareerBoard.Set(b);

        Menu();

        Assert.Equal(posted, GameService.BestScore(GPGSIds.leaderboard_career));
        Assert.Equal(posted == null ? 0 : 1, ScorePosts());
        // A missing key is mapped to null here, so the test can tell a best that was never written
        // from one written as 0.
        Assert.Equal(bestAfter, ProgressStore.HighestInCareerBoard.IsPresent ? ProgressStore.HighestInCareerBoard.Get() : null);
    }

    [Fact]
    public void SigningOutOnlyChangesTheButtonsUntilTheNextMenuStart()
    {
        GameService.SignInAs("Ilse");
        PlayServicesManager services = Menu();
        Assert.Equal((false, true, true), (services.SignInButton!.ActiveSelf, services.SignOutButton!.ActiveSelf, services.Achievement!.Interactable));
        Assert.True(LogSink.Contains("Image Found"));

        services.SignOut();
        Assert.Equal((true, false, false, false), (services.SignInButton.ActiveSelf, services.SignOutButton.ActiveSelf, services.Achievement.Interactable, services.LeaderBoard!.Interactable));
        // The bridge still counts as authenticated: SignOut touched the buttons and not the
        // service's session, which is why the next menu comes up signed in again.
        Assert.True(services.Authenticated);

        // The next menu start: a new bridge reads the service's state again.
        SceneObject.Destroy(services.SceneObject);
        // Lets the old bridge go before a new one is made.
        Step();
        services = Menu();
        Assert.Equal((false, true, true), (services.SignInButton!.ActiveSelf, services.SignOutButton!.ActiveSelf, services.LeaderBoard!.Interactable));
    }

    [Fact]
    public void SignedOutTheBridgeShowsNoScreenAndDropsAchievements()
    {
        var views = new List<GameServiceView>();
        // Each screen the service asks for lands in this list, so an empty list proves that the
        // calls below opened nothing.
        GameService.ViewRequested += views.Add;
        PlayServicesManager services = Menu();
        Assert.Equal((true, false, false), (services.SignInButton!.ActiveSelf, services.SignOutButton!.ActiveSelf, services.Achievement!.Interactable));

        services.ShowAchievementsUI();
        services.ShowLeaderboardUICareer();
        services.UnlockAchievement(GPGSIds.achievement_zombie_killer);
        Assert.Empty(views);
        // The unlock made while signed out is not recorded.
        Assert.Empty(GameService.Achievements());

        // A first sign-in waits for the typed name; giving up leaves the buttons signed out.
        services.SignIn();
        Assert.Equal([GameServiceView.SignIn], views);
        GameService.CancelSignIn();
        Assert.True(services.SignInButton.ActiveSelf);
        services.SignIn();
        // A null result goes with an accepted name. The buttons change within the same call,
        // without a Step, so the bridge is still waiting for the sign-in it asked for.
        Assert.Null(GameService.SignInAs("Dev"));
        Assert.Equal((false, true, true), (services.SignInButton.ActiveSelf, services.SignOutButton!.ActiveSelf, services.Achievement.Interactable));
    }

    /// <summary>
    /// The clock moves three days, then one more. The beginner achievement is reported on day 0 and
    /// day 3 and keeps day 0. The expert hunter reaches 40 percent on day 3 and 100 on day 4, and
    /// carries the date of day 4, when it was unlocked.
    /// </summary>
    [Fact]
    public void AnUnlockKeepsItsFirstDate()
    {
        GameService.SignInAs("Mara");
        PlayServicesManager.Report(GPGSIds.achievement_beginner);
        Clock.Advance(TimeSpan.FromDays(3));
        PlayServicesManager.Report(GPGSIds.achievement_beginner);
        GameService.ReportProgress(GPGSIds.achievement_expert_hunter, 40.0, null);
        Clock.Advance(TimeSpan.FromDays(1));
        GameService.ReportProgress(GPGSIds.achievement_expert_hunter, 100.0, null);

        Assert.Equal("2026-06-01T12:00:00", GameService.Achievement(GPGSIds.achievement_beginner)!.ReportedAt);
        Assert.Equal(("2026-06-05T12:00:00", true), (GameService.Achievement(GPGSIds.achievement_expert_hunter)!.ReportedAt, GameService.Achievement(GPGSIds.achievement_expert_hunter)!.Unlocked));
    }

    [Fact]
    public void AClaimedRewardIsPaidIntoTheCashAndShownTwoAndAHalfSecondsLater()
    {
        SceneObject menu = Create("Menu", typeof(DailyRewardCalendar), typeof(IntegrationDailyRewards), typeof(UIManager));
        UIManager ui = menu.GetComponent<UIManager>()!;
        ui.RewardText = Create<Text>("Cash");
        ProgressStore.TotalCash.Set(250);
        Step();
        Assert.Equal("250", ui.RewardText.Content);

        // Two claims close together (the event is shared by every calendar) both pay and both refresh the label.
        DailyRewardCalendar calendar = menu.GetComponent<DailyRewardCalendar>()!;
        IntegrationDailyRewards payout = menu.GetComponent<IntegrationDailyRewards>()!;
        // Calls the payout directly, leaving the calendar's own day count alone. Day 1 adds 100
        // (250 to 350) and day 3 adds 200 (350 to 550).
        payout.OnClaimPrizeDailyRewards(1);
        Step(60);
        payout.OnClaimPrizeDailyRewards(3);
        Assert.Equal(550, ProgressStore.TotalCash.Get());
        // The cash is already 550, but the label waits for its delayed refresh.
        Assert.Equal("250", ui.RewardText.Content);
        // The 60 frames above plus 1.6 seconds make 2.6 seconds since the first claim, just past
        // its delay of 2.5. The label jumps straight to 550 because that refresh shows the cash as
        // it stands by then, second claim included.
        StepSeconds(1.6f);
        Assert.Equal("550", ui.RewardText.Content);
        Assert.True(LogSink.Contains("TotalCash350") && LogSink.Contains("TotalCash550"));

        // Disabled, it pays nothing for a claim.
        payout.Enabled = false;
        Clock.Advance(TimeSpan.FromDays(1));
        // The claim itself succeeds and uses up day 1 of the calendar; only the payment is
        // missing.
        Assert.True(calendar.Claim());
        Assert.Equal(550, ProgressStore.TotalCash.Get());
        payout.Enabled = true;
        Clock.Advance(TimeSpan.FromDays(1));
        Assert.True(calendar.Claim()); // the day after: day 2 of the calendar
        // Enabled again, the payout hears the calendar once more, and day 2 adds 150 to the 550.
        Assert.Equal(700, ProgressStore.TotalCash.Get());
    }

    [Fact]
    public void TheListedButtonsReportTheirPressesAndTheAdvertHooksDoNothing()
    {
        Create<EventSystem>();
        Button play = Create<Button>("Play");
        Button shop = Create<Button>("Shop");
        Button other = Create<Button>("Other");
        AnalyticsManager analytics = new SceneObject("Analytics").AddComponent<AnalyticsManager>();
        analytics.Buttons = [play, shop];
        // The list is set after creation here, so hook it up as creation would have.
        foreach (Button? b in analytics.Buttons) b!.onClick.AddListener(analytics.AnalyticsEvent);
        play.Click();
        shop.Click();
        other.Click();
        play.Click();
        // Events keep the order of the presses, repeats included, and the unlisted button leaves
        // no trace.
        Assert.Equal(["Play", "Shop", "Play"], Analytics.Events().Select(e => e.Name));

        ProgressStore.TotalCash.Set(90);
        AdCallBacks ads = Create<AdCallBacks>();
        foreach (Action hook in (Action[])[ads.ShowAdMobBanners, ads.HideAdMobBanners, ads.ShowAdMobInterstial, ads.ShowAdMobRewarded,
                     ads.PlinthVideo, ads.PlinthRewardedVideo, ads.HeyZapInterstial, ads.HeyZapVideo, ads.HeyZapRewardedVideo])
            hook();
        // None of the hooks pays out or takes cash.
        Assert.Equal(90, ProgressStore.TotalCash.Get());
        ads.ResetStatus();
        // The reset removes the key itself; it does not store a 0.
        Assert.False(ProgressStore.TotalCash.IsPresent);

        // Stopped beforehand, so that a time scale of 1 after the Step can only come from the new
        // component.
        Time.TimeScale = 0f;
        Create<InitializeAds>();
        Step();
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void TheAdvertIdsAreASettingsResource()
    {
        Ad_Ids? ids = Ad_Ids.Instance;
        Assert.NotNull(ids);
        Assert.Equal("Deadwave", ids.CompanyName);
        // A second access returns the very same object, so the settings are held and not loaded
        // afresh each time.
        Assert.Same(ids, Ad_Ids.Instance);
    }
}
