using System.Collections;

namespace Deadwave.Game;

/// <summary>
/// The menu's link to the game service: the sign-in and sign-out buttons, the achievements and leaderboard
/// buttons (usable only while signed in), the career score (the player's cash) posted once per menu visit when
/// it beats the last one posted, and the achievement unlock the shop and the level controller use. Signed out,
/// achievements are dropped and no score is posted.
/// </summary>
public sealed class PlayServicesManager : Behaviour
{
    public static PlayServicesManager? GlobalRefrence;

    public static PlayServicesManager? Instance => SceneObject.FindSingleton(ref GlobalRefrence);

    public SceneObject? SignInButton;
    public SceneObject? SignOutButton;
    public Button? Achievement;
    public Button? LeaderBoard;

    /// <summary>Whether the local user is signed in to the game service.</summary>
    [Transient] public bool Authenticated => GameService.IsSignedIn;

    protected override void Start()
    {
        DataShowHide();
        FetchUserMeta();
        PostToCareerLeaderboard();
    }

    /// <summary>Mirrors the sign-in state into the four buttons.</summary>
    public void DataShowHide()
    {
        bool signedIn = Authenticated;
        if (SignInButton.Exists()) SignInButton.SetActive(!signedIn);
        if (SignOutButton.Exists()) SignOutButton.SetActive(signedIn);
        SetViewButtons(signedIn);
        if (signedIn) StartRoutine(LoadImage());
        FetchUserMeta();
    }

    /// <summary>Reads the sign-in state; nothing more is needed of the profile here.</summary>
    public void FetchUserMeta() => _ = Authenticated;

    public void SignIn()
    {
        if (Authenticated) return;
        GameService.Authenticate(success =>
        {
            if (!success || !this.Exists()) return;
            DataShowHide();
            FetchUserMeta();
        });
    }

    /// <summary>Shows the signed-out buttons; the service keeps the player signed in, so the next menu start shows them signed in again.</summary>
    public void SignOut()
    {
        SetViewButtons(false);
        if (SignOutButton.Exists()) SignOutButton.SetActive(false);
        if (SignInButton.Exists()) SignInButton.SetActive(true);
    }

    private IEnumerator LoadImage()
    {
        while (GameService.ProfileImage == null)
        {
            Log.Info("IMAGE NOT FOUND");
            yield return null;
        }
        Log.Info("Image Found");
    }

    public void ShowAchievementsUI()
    {
        if (Authenticated) GameService.ShowAchievementsUI();
    }

    public void ShowLeaderboardUICareer()
    {
        if (Authenticated) GameService.ShowLeaderboardUI();
    }

    public void UnlockAchievement(string id) => Report(id);

    /// <summary>Reports an achievement as complete while signed in; signed out it is dropped. The outcome is not used.</summary>
    public static void Report(string id)
    {
        if (GameService.IsSignedIn) GameService.ReportProgress(id, 100.0, static _ => { });
    }

    public void UnlockAchievementIncremental(string id, int step) => FetchUserMeta();

    /// <summary>Posts the cash as the career score when it beats the last posted one and the player is signed in.</summary>
    public void PostToCareerLeaderboard()
    {
        if (!ProgressStore.TotalCash.IsPresent) return;
        int score = ProgressStore.TotalCash.Get();
        int best = ProgressStore.HighestInCareerBoard.Get();
        if (best >= score || !Authenticated) return;
        // The post counts as made whatever the service answers.
        GameService.ReportScore(score, GPGSIds.leaderboard_career, _ => ProgressStore.HighestInCareerBoard.Set(score));
    }

    public void SetString() => ProgressStore.FirtTimeShow.Set("Shown");

    private void SetViewButtons(bool interactable)
    {
        if (Achievement.Exists()) Achievement.Interactable = interactable;
        if (LeaderBoard.Exists()) LeaderBoard.Interactable = interactable;
    }
}
