using System.Globalization;
using System.Text;

namespace Deadwave.Game;

/// <summary>
/// The player panel of the menu and the game service's own screens drawn inside it: the hub (who is signed
/// in, the service buttons, the daily reward and the progress reset), the first sign-in (the player types a
/// profile name: letters from the keyboard, Backspace deletes, Return or the OK button confirms), the
/// achievement list with locked and unlocked rows, the career leaderboard with the player's row marked, the
/// daily-reward calendar and the reset confirmation. One view shows at a time; each view's Back returns to
/// the hub and the hub's Back leaves the panel. Leaving the panel gives up a sign-in still waiting for a name.
/// </summary>
public sealed class ServiceScreens : Behaviour
{
    public SceneObject? hub;
    public SceneObject? signInView;
    public SceneObject? achievementsView;
    public SceneObject? leaderboardView;
    public SceneObject? calendarView;
    public SceneObject? resetView;

    /// <summary>The hub's line saying who is signed in.</summary>
    public Text? profileText;

    /// <summary>The typed name and the line saying what is wrong with it.</summary>
    public Text? nameField;
    public Text? nameProblem;

    /// <summary>The name the field starts with, so a pad can sign in without typing.</summary>
    public string suggestedName = "Survivor";

    /// <summary>One row per achievement, with the children "Name", "Description" and "State".</summary>
    public List<SceneObject?> achievementRows = [];
    public Text? achievementSummary;

    /// <summary>Leaderboard rows, best first, with the children "Rank", "Name" and "Score".</summary>
    public List<SceneObject?> boardRows = [];
    public Text? boardNote;

    public Color rowColor = new(0.12f, 0.13f, 0.15f, 0.9f);
    public Color unlockedColor = new(0.16f, 0.32f, 0.16f, 0.95f);
    public Color ownRowColor = new(0.55f, 0.16f, 0.1f, 0.95f);

    private readonly StringBuilder typed = new();

    protected override void OnEnable()
    {
        GameService.ViewRequested += Show;
        ShowHub();
    }

    protected override void OnDisable()
    {
        GameService.ViewRequested -= Show;
        if (GameService.SignInPending) GameService.CancelSignIn();
    }

    protected override void Update()
    {
        if (profileText.Exists()) profileText.Content = ProfileLine();
        if (signInView.Exists() && signInView.ActiveInHierarchy) Type();
    }

    /// <summary>Who the hub says is playing.</summary>
    public static string ProfileLine()
    {
        if (!GameService.Reachable) return Localisation.GetString("ServiceOffline");
        if (!GameService.IsSignedIn) return Localisation.GetString("NotSignedIn");
        // Signing out only changes the menu's buttons; the service keeps the player signed in for the next visit.
        if (PlayServicesManager.Instance is { SignOutButton: SceneObject signOut } && signOut.Exists() && !signOut.ActiveSelf)
            return Localisation.GetString("SignedOutForVisit");
        return Localisation.Format("SignedInAs", GameService.UserName);
    }

    public void Show(GameServiceView view)
    {
        switch (view)
        {
            case GameServiceView.Achievements:
                FillAchievements();
                Only(achievementsView);
                break;
            case GameServiceView.Leaderboards:
                FillLeaderboard();
                Only(leaderboardView);
                break;
            case GameServiceView.SignIn:
                typed.Clear().Append(suggestedName);
                ShowName(null);
                Only(signInView);
                break;
        }
    }

    public void ShowHub()
    {
        if (GameService.SignInPending) GameService.CancelSignIn();
        Only(hub);
    }

    public void ShowCalendar() => Only(calendarView);

    // The hub's service buttons, handed to the menu's game service bridge.
    public void SignIn() => PlayServicesManager.Instance?.SignIn();

    public void SignOut() => PlayServicesManager.Instance?.SignOut();

    public void ShowAchievements() => PlayServicesManager.Instance?.ShowAchievementsUI();

    public void ShowLeaderboard() => PlayServicesManager.Instance?.ShowLeaderboardUICareer();

    public void ShowResetConfirm() => Only(resetView);

    /// <summary>Leaves the panel for the one the back key would show.</summary>
    public void ClosePanel() => UIManager.instance?.Back();

    /// <summary>Signs in with the typed name, or says what is wrong with it.</summary>
    public void ConfirmSignIn()
    {
        string? problem = GameService.SignInAs(typed.ToString());
        if (problem != null)
        {
            ShowName(problem);
            return;
        }
        Only(hub);
    }

    /// <summary>Erases all progress (levels, cash, weapons, first-run steps) and starts the menu afresh; settings and the game service profile stay.</summary>
    public void ConfirmReset()
    {
        if (AdCallBacks.Instance is AdCallBacks ads) ads.ResetStatus();
        else ProgressStore.DeleteAll();
        Log.Info("Progress reset.");
        SceneManager.LoadScene(SceneManager.ActiveScene.Name);
    }

    private void Type()
    {
        bool changed = false;
        if (Input.GetKeyDown(KeyCode.Backspace) && typed.Length > 0)
        {
            typed.Length--;
            changed = true;
        }
        foreach (char c in Input.InputString)
        {
            if (char.IsControl(c) || typed.Length >= GameService.MaxNameLength) continue;
            typed.Append(c);
            changed = true;
        }
        if (changed) ShowName(null);
    }

    private void ShowName(string? problem)
    {
        if (nameField.Exists()) nameField.Content = typed + "_";
        if (nameProblem.Exists()) nameProblem.Content = problem ?? Localisation.Format("NameLength", GameService.MaxNameLength);
    }

    private void FillAchievements()
    {
        IReadOnlyList<AchievementRecord> reported = GameService.Achievements();
        int unlocked = 0;
        for (int i = 0; i < achievementRows.Count; i++)
        {
            SceneObject? row = achievementRows[i];
            if (!row.Exists()) continue;
            row.SetActive(i < AchievementInfo.All.Count);
            if (i >= AchievementInfo.All.Count) continue;
            AchievementInfo info = AchievementInfo.All[i];
            AchievementRecord? record = reported.FirstOrDefault(r => r.Id == info.Id);
            bool done = record is { Unlocked: true };
            if (done) unlocked++;
            SetChild(row, "Name", info.Name);
            SetChild(row, "Description", Localisation.GetString(info.DescriptionKey));
            SetChild(row, "State", done ? Localisation.Format("UnlockedOn", Date(record!.ReportedAt)) : Localisation.GetString("Locked"));
            if (row.GetComponent<Image>() is Image back) back.Color = done ? unlockedColor : rowColor;
        }
        if (achievementSummary.Exists()) achievementSummary.Content = Localisation.Format("UnlockedCount", unlocked, AchievementInfo.All.Count);
    }

    private void FillLeaderboard()
    {
        IReadOnlyList<LeaderboardEntry> entries = GameService.Leaderboard(GPGSIds.leaderboard_career);
        string me = GameService.UserName;
        for (int i = 0; i < boardRows.Count; i++)
        {
            SceneObject? row = boardRows[i];
            if (!row.Exists()) continue;
            row.SetActive(i < entries.Count);
            if (i >= entries.Count) continue;
            LeaderboardEntry entry = entries[i];
            bool mine = string.Equals(entry.Player, me, StringComparison.OrdinalIgnoreCase);
            SetChild(row, "Rank", (i + 1).ToString(CultureInfo.InvariantCulture));
            SetChild(row, "Name", mine ? Localisation.Format("BoardYou", entry.Player) : entry.Player);
            SetChild(row, "Score", entry.Score.ToString("N0", CultureInfo.InvariantCulture));
            if (row.GetComponent<Image>() is Image back) back.Color = mine ? ownRowColor : rowColor;
        }
        if (boardNote.Exists())
            boardNote.Content = Localisation.GetString(entries.Count == 0 ? "BoardEmpty" : "BoardNote");
    }

    private void Only(SceneObject? view)
    {
        foreach (SceneObject? v in (SceneObject?[])[hub, signInView, achievementsView, leaderboardView, calendarView, resetView])
            if (v.Exists()) v.SetActive(v == view);
    }

    private static void SetChild(SceneObject row, string child, string text)
    {
        if (row.Transform.Find(child)?.SceneObject.GetComponent<Text>() is Text label) label.Content = text;
    }

    /// <summary>The day part of a stored time stamp.</summary>
    private static string Date(string stamp) => stamp.Length >= 10 ? stamp[..10] : stamp;
}
