/*
 * Plays the main menu headless: each test loads the real MainMenu scene, presses objects by their
 * scene path, steps frames so the game can react, then checks what is shown and what was stored.
 * OpenMenu and then OpenPanel bring a test to the player panel's hub, from which the sign-in,
 * achievements, leaderboard, calendar and reset views open. Results are read from label texts as
 * well as from ProgressStore, GameService and the scores table. Time comes from Clock, which the
 * tests move by hand to reach another day.
 */
using System.Globalization;
using Deadwave.Game;

using static Deadwave.EndToEnd.Tests.ScenePress;

namespace Deadwave.EndToEnd.Tests;

/// <summary>
/// The menu's player panel on the real scenes, headless: signing in with a typed name, a level achievement
/// and the career score reaching the game service's screens, the daily-reward calendar paying cash, and the
/// progress reset.
/// </summary>
public sealed class PlayerPanelTests : EngineTest
{
    private const string Panels = "/Canvas/Front/Menu/Panels";
    private const string Map = Panels + "/Mission List/Map/Content";
    private const string Panel = Panels + "/Player";
    private const string Hub = Panel + "/Hub";

    /// <summary>
    /// xUnit builds a new instance for each test case, so this runs before every fact and every row
    /// of the theory.
    /// </summary>
    public PlayerPanelTests()
    {
        GameAssembly.Register();
        ServiceDatabase.UseInMemory();
    }

    /// <summary>
    /// False both for an inactive object and for a path that finds nothing, so a mistyped path
    /// would satisfy Assert.False. A path checked that way should also be seen as shown somewhere.
    /// </summary>
    private static bool Shown(string path) => SceneObject.Find(path) is { ActiveInHierarchy: true };

    /// <summary>
    /// Unlike Shown, this throws when the path or its Text is missing, so a renamed object fails
    /// the test at once.
    /// </summary>
    private static string TextOf(string path) => SceneObject.Find(path)!.GetComponent<Text>()!.Content;

    private static bool Interactable(string path) => SceneObject.Find(path)!.GetComponent<Button>()!.IsInteractable;

    /// <summary>
    /// COUNT(*) gives one row even for an empty table, so Single holds and the result is then 0.
    /// </summary>
    private static int ScorePosts() => ServiceDatabase.Query("SELECT COUNT(*) FROM scores", r => (int)r.GetInt64(0)).Single();

    /// <summary>The menu of a player who has chosen a survivor already.</summary>
    private void OpenMenu()
    {
        // Must be stored before the scene loads: without a choice the menu opens on the survivor
        // selection, as the reset test shows, and the first panel would not be up.
        ProgressStore.SelectPlayer.Set("Select");
        SceneManager.LoadNow("MainMenu");
        Step(2);
        Assert.True(Shown(Panels + "/First Panel"));
    }

    /// <summary>
    /// Needs the first panel on screen, so call it after OpenMenu. It checks that the hub replaces
    /// that panel and does not merely cover it.
    /// </summary>
    private void OpenPanel()
    {
        Press(Panels + "/First Panel/Player");
        Step();
        Assert.True(Shown(Hub));
        Assert.False(Shown(Panels + "/First Panel"));
    }

    /// <summary>
    /// Follows one player through sign-in, a won level and the return to the menu. The order
    /// matters: the views are read while still empty, so that the later "1 of 10 unlocked" and the
    /// score row can only come from the win.
    /// </summary>
    [Fact]
    public void ASignedInPlayerWinsALevelWithAnAchievementAndSeesItAndTheCareerScore()
    {
        OpenMenu();
        OpenPanel();
        Assert.Equal("Not signed in", TextOf(Hub + "/Profile"));
        Assert.True(Shown(Hub + "/Sign In"));
        Assert.False(Shown(Hub + "/Sign Out"));
        Assert.False(Interactable(Hub + "/Achievements"));
        Assert.False(Interactable(Hub + "/Leaderboard"));

        // The first sign-in asks for a name; the keyboard types it and Return presses OK.
        Press(Hub + "/Sign In");
        Step();
        Assert.True(Shown(Panel + "/Sign In View"));
        Assert.False(Shown(Hub));
        Assert.Equal("Survivor_", TextOf(Panel + "/Sign In View/Field/Text"));
        // The field starts with the default name, and the underscore after it is the caret, not
        // part of the text. Eight taps clear the eight letters; a letter left over would show up
        // in the "Mara_" check below.
        for (int i = 0; i < "Survivor".Length; i++)
        {
            Keys.Tap(KeyCode.Backspace);
            Step(2);
        }
        Keys.Type("Mara");
        Step();
        Assert.Equal("Mara_", TextOf(Panel + "/Sign In View/Field/Text"));
        // Return acts on the selected object, so OK has to hold the selection while the name is
        // being typed.
        Assert.Equal("OK", EventSystem.Current!.SelectedObject!.Name);
        Keys.Tap(KeyCode.Return);
        Step(2);
        Assert.True(Shown(Hub));
        Assert.Equal("Mara", GameService.UserName);
        Assert.Equal("Signed in as Mara", TextOf(Hub + "/Profile"));
        Assert.False(Shown(Hub + "/Sign In"));
        Assert.True(Shown(Hub + "/Sign Out"));
        Assert.True(Interactable(Hub + "/Achievements"));

        Press(Hub + "/Achievements");
        Step();
        Assert.Equal(("Beginner", "Locked", "0 of 10 unlocked"),
            (TextOf(Panel + "/Achievements View/Row 1/Name"), TextOf(Panel + "/Achievements View/Row 1/State"), TextOf(Panel + "/Achievements View/Summary")));
        Press(Panel + "/Achievements View/Back");
        Step();
        Press(Hub + "/Leaderboard");
        Step();
        Assert.False(Shown(Panel + "/Leaderboard View/Row 1")); // no cash yet, so nothing posted
        Assert.Equal(0, ScorePosts());

        // Level 4 carries the first level achievement: open it, start it from the map and win it.
        ProgressStore.UnlockLevels.Set(3);
        OpenMenu();
        Press(Panels + "/First Panel/Play");
        Step();
        Press(Panels + "/Modes/Mission");
        Step();
        Press($"{Map}/4");
        Step();
        Press(Panels + "/Level Info/Start");
        StepUntil(() => SceneManager.ActiveScene.Name != "MainMenu", 1.5f);
        Step();
        Assert.Equal(("Outskirts", 4), (SceneManager.ActiveScene.Name, ProgressStore.Level.Get()));
        GameManager manager = GameManager.instance!;
        // The coins are set directly instead of being earned; winning turns them into the 320 of
        // total cash checked below.
        ScoreScript.coins = 320;
        // Reports as many kills as the level asks for, which brings up the complete panel without
        // any fighting.
        for (int kill = 0; kill < manager.LevelTarget; kill++) manager.CheckZombie();
        StepUntil(() => Shown("/HUD/Complete Panel"), 10f);
        AchievementRecord unlocked = Assert.Single(GameService.Achievements());
        // The report time is the test clock's, which still stands at noon on 1 June 2026 here.
        Assert.Equal((GPGSIds.achievement_beginner, true, "2026-06-01T12:00:00"), (unlocked.Id, unlocked.Unlocked, unlocked.ReportedAt));
        int cash = ProgressStore.TotalCash.Get();
        Assert.Equal(320, cash);

        // Back in the menu the cash is posted once as the career score, and not again on the next visit.
        Press("/HUD/Complete Panel/Next");
        Step(3);
        Assert.Equal("MainMenu", SceneManager.ActiveScene.Name);
        Assert.Equal((1, cash), (ScorePosts(), ProgressStore.HighestInCareerBoard.Get()));
        // A day later the cash is unchanged, so the count must stay at 1. It also proves that the
        // achievement keeps its own date: the view below still says 2026-06-01.
        Clock.Advance(TimeSpan.FromDays(1));
        OpenMenu();
        Assert.Equal(1, ScorePosts());

        OpenPanel();
        Press(Hub + "/Achievements");
        Step();
        Assert.Equal(("Unlocked 2026-06-01", "1 of 10 unlocked"), (TextOf(Panel + "/Achievements View/Row 1/State"), TextOf(Panel + "/Achievements View/Summary")));
        Assert.Equal("Locked", TextOf(Panel + "/Achievements View/Row 2/State"));
        Press(Panel + "/Achievements View/Back");
        Step();
        Press(Hub + "/Leaderboard");
        Step();
        Assert.Equal(("1", "Mara  (you)", "320"),
            (TextOf(Panel + "/Leaderboard View/Row 1/Rank"), TextOf(Panel + "/Leaderboard View/Row 1/Name"), TextOf(Panel + "/Leaderboard View/Row 1/Score")));
        Assert.False(Shown(Panel + "/Leaderboard View/Row 2"));

        // Signing out changes the buttons for this visit only.
        Press(Panel + "/Leaderboard View/Back");
        Step();
        Press(Hub + "/Sign Out");
        Step();
        Assert.Equal(("Signed out until you come back to the menu", true, false),
            (TextOf(Hub + "/Profile"), Shown(Hub + "/Sign In"), Interactable(Hub + "/Achievements")));

        // The back key leaves the panel for the first panel.
        Keys.Tap(KeyCode.Escape);
        Step(2);
        Assert.True(Shown(Panels + "/First Panel"));
        Assert.False(Shown(Panel));
        Assert.Empty(LoggedErrors);
    }

    /// <summary>
    /// Both arrays of a row run in step, one entry per claim. The nine-claim row goes past day 7 to
    /// show the calendar wrapping to day 1.
    /// </summary>
    public static TheoryData<int[], int[]> ClaimDays => new()
    {
        // Days between claims (0: the first claim) → the calendar day each claim pays.
        { [0, 1, 1, 1, 1, 1, 1], [1, 2, 3, 4, 5, 6, 7] },
        { [0, 1, 1, 1, 1, 1, 1, 1, 1], [1, 2, 3, 4, 5, 6, 7, 1, 2] },
        { [0, 1, 2, 1], [1, 2, 1, 2] }, // a missed day starts again at day 1
        { [0, 1, 1, 5], [1, 2, 3, 1] },
    };

    [Theory]
    [MemberData(nameof(ClaimDays))]
    public void TheCalendarPaysEachDaysCashOnceAndStartsAgainAfterAMissedDay(int[] gaps, int[] expectedDays)
    {
        // Indexed by calendar day minus one. The seven-claim row adds up to 2350, and the
        // nine-claim row to 2350 + 100 + 150 = 2600.
        int[] amounts = [100, 150, 200, 300, 400, 500, 700];
        const string calendar = Panel + "/Calendar View";
        OpenMenu();
        OpenPanel();
        Press(Hub + "/Daily Reward");
        Step();
        Assert.True(Shown(calendar));
        Assert.Equal(("Day 1", "100", "Day 7", "700"),
            (TextOf(calendar + "/Day 1/Day"), TextOf(calendar + "/Day 1/Amount"), TextOf(calendar + "/Day 7/Day"), TextOf(calendar + "/Day 7/Amount")));
        Assert.Equal("You can claim your reward!", TextOf(calendar + "/Status"));

        int total = 0;
        for (int i = 0; i < gaps.Length; i++)
        {
            // Whole days keep the time of day the same; the first gap of 0 leaves the clock alone,
            // so the first claim happens on the starting day.
            Clock.Advance(TimeSpan.FromDays(gaps[i]));
            Step();
            int amount = amounts[expectedDays[i] - 1];
            total += amount;
            // Two presses in one frame, and Return on the next: one claim.
            Button claim = SceneObject.Find(calendar + "/Claim")!.GetComponent<Button>()!;
            claim.Click();
            claim.Click();
            Step();
            Keys.Tap(KeyCode.Return);
            Step();
            // The running total is what exposes a double payment: on day 1 a second accepted press
            // would give 200 instead of 100.
            Assert.Equal(total, ProgressStore.TotalCash.Get());
            Assert.Equal(expectedDays[i], ProgressStore.DailyRewardDay.Get());
            Assert.Equal($"You got {amount} cash", TextOf(calendar + "/Got"));
            Assert.False(claim.IsInteractable);
            // Only the fixed words are compared here; the countdown between them has its own test.
            Assert.StartsWith("Come back in ", TextOf(calendar + "/Status"));
            Assert.EndsWith(" for your next reward", TextOf(calendar + "/Status"));
        }
        // The cash label follows 2.5 s after the claim.
        Assert.NotEqual(total.ToString(CultureInfo.InvariantCulture), TextOf("/Canvas/Front/Menu/Cash/Count"));
        // Steps just past the delay, so the label must now show the full total.
        StepSeconds(2.6f);
        Assert.Equal(total.ToString(CultureInfo.InvariantCulture), TextOf("/Canvas/Front/Menu/Cash/Count"));
        Assert.True(LogSink.Contains("TotalCash" + total.ToString(CultureInfo.InvariantCulture)));
        Assert.Empty(LoggedErrors);
    }

    /// <summary>
    /// The wait runs to the next calendar day, not for 24 hours from the claim.
    /// </summary>
    [Fact]
    public void TheTimeToTheNextRewardCountsDownToMidnight()
    {
        OpenMenu();
        OpenPanel();
        Press(Hub + "/Daily Reward");
        Step();
        Press(Panel + "/Calendar View/Claim");
        // Still the day of the claim: from 21:14:30 to midnight is 02:45:30.
        Clock.Now = new DateTime(2026, 6, 1, 21, 14, 30);
        Step();
        Assert.Equal("Come back in 02:45:30 for your next reward", TextOf(Panel + "/Calendar View/Status"));
        // One second into the next day, well under 24 hours after the claim, and the reward is
        // open again.
        Clock.Now = new DateTime(2026, 6, 2, 0, 0, 1);
        Step();
        Assert.Equal("You can claim your reward!", TextOf(Panel + "/Calendar View/Status"));
        Assert.True(Interactable(Panel + "/Calendar View/Claim"));
    }

    /// <summary>
    /// Tries both answers: No must leave the cash alone, Yes must clear the progress but not what
    /// the game service holds.
    /// </summary>
    [Fact]
    public void ResettingProgressAsksFirstThenStartsAFreshGameAndKeepsTheProfile()
    {
        // Signs in and unlocks through the service itself, as the panel's own sign-in is covered
        // above.
        GameService.SignInAs("Ilse");
        GameService.ReportProgress(GPGSIds.achievement_beginner, 100.0, null);
        ProgressStore.TotalCash.Set(900);
        ProgressStore.UnlockLevels.Set(4);
        ProgressStore.AK47.Set(1);
        OpenMenu();
        Assert.Equal("900", TextOf("/Canvas/Front/Menu/Cash/Count"));
        OpenPanel();
        Press(Hub + "/Reset Progress");
        Step();
        Assert.True(Shown(Panel + "/Reset View"));
        Assert.Equal("No", EventSystem.Current!.SelectedObject!.Name); // Return does not erase by accident
        Press(Panel + "/Reset View/No");
        Step();
        Assert.True(Shown(Hub));
        Assert.Equal(900, ProgressStore.TotalCash.Get());

        Press(Hub + "/Reset Progress");
        Step();
        Press(Panel + "/Reset View/Yes");
        Step(3);
        Assert.Equal("MainMenu", SceneManager.ActiveScene.Name);
        // The entry is gone altogether, not stored as zero.
        Assert.False(ProgressStore.TotalCash.IsPresent);
        Assert.Equal((0, 0), (ProgressStore.UnlockLevels.Get(), ProgressStore.AK47.Get()));
        Assert.True(Shown("/Canvas/Character Select")); // a fresh game starts with the survivor choice
        // Name and achievement belong to the game service, not to ProgressStore, so they outlive
        // the reset.
        Assert.Equal(("Ilse", true), (GameService.UserName, GameService.Achievements().Single().Unlocked));
    }
}
