namespace Deadwave.Game;

/// <summary>
/// The game service behind the social-platform interface, kept locally: one local profile that signs in,
/// achievements by identifier, scores per leaderboard and requests for the service's own screens. Signed
/// out, nothing is reported, stored or queued. <see cref="SignInRefused"/> makes every sign-in fail, so the
/// signed-out paths can be played. Data lives in <see cref="ServiceDatabase"/>.
/// </summary>
public static class GameService
{
    public const string LocalUserName = "Player";

    private static bool? signedIn;
    private static Texture? profileImage;

    /// <summary>When set, the local user counts as signed out and sign-in fails.</summary>
    public static bool SignInRefused { get; set; }

    /// <summary>Raised when a caller asks for the achievements or leaderboards screen; the menu shows it.</summary>
    public static event Action<GameServiceView>? ViewRequested;

    internal static void Reset()
    {
        signedIn = null;
        profileImage = null;
        SignInRefused = false;
        ViewRequested = null;
    }

    /// <summary>Whether the local user is signed in (a sign-in lasts across runs).</summary>
    public static bool IsSignedIn
    {
        get
        {
            if (SignInRefused) return false;
            signedIn ??= ServiceDatabase.Query("SELECT signed_in FROM profile WHERE id = 1", r => r.GetInt64(0) == 1).FirstOrDefault();
            return signedIn.Value;
        }
    }

    /// <summary>The local user's name, or "" while signed out.</summary>
    public static string UserName => IsSignedIn ? LocalUserName : "";

    /// <summary>Signs the local user in; the callback runs once, at once, with the outcome.</summary>
    public static void Authenticate(Action<bool>? callback)
    {
        bool ok = false;
        if (SignInRefused) Log.Info("Game service: sign-in refused.");
        else if (IsSignedIn) ok = true;
        else if (ServiceDatabase.Execute(
                     "INSERT INTO profile (id, name, signed_in, signed_in_at) VALUES (1, $name, 1, $at) " +
                     "ON CONFLICT(id) DO UPDATE SET signed_in = 1, signed_in_at = $at",
                     ("$name", LocalUserName), ("$at", ServiceDatabase.Now())))
        {
            signedIn = true;
            ok = true;
        }
        Complete(callback, ok);
    }

    /// <summary>The local user's picture; null while signed out.</summary>
    public static Texture? ProfileImage => IsSignedIn ? profileImage ??= MakeProfileImage() : null;

    /// <summary>Reports progress (100.0 = unlocked) of an achievement; progress never goes back.</summary>
    public static void ReportProgress(string id, double progress, Action<bool>? callback)
    {
        bool ok = IsSignedIn && !string.IsNullOrEmpty(id) && ServiceDatabase.Execute(
            "INSERT INTO achievements (id, progress, reported_at) VALUES ($id, $p, $at) " +
            "ON CONFLICT(id) DO UPDATE SET progress = MAX(progress, $p), reported_at = $at",
            ("$id", id), ("$p", Math.Clamp(progress, 0.0, 100.0)), ("$at", ServiceDatabase.Now()));
        Complete(callback, ok);
    }

    /// <summary>Submits a score to a leaderboard.</summary>
    public static void ReportScore(long score, string board, Action<bool>? callback)
    {
        bool ok = IsSignedIn && !string.IsNullOrEmpty(board) && ServiceDatabase.Execute(
            "INSERT INTO scores (board, score, posted_at) VALUES ($board, $score, $at)",
            ("$board", board), ("$score", score), ("$at", ServiceDatabase.Now()));
        Complete(callback, ok);
    }

    public static void ShowAchievementsUI() => RequestView(GameServiceView.Achievements);

    /// <summary>Asks for the screen of all the game's leaderboards.</summary>
    public static void ShowLeaderboardUI() => RequestView(GameServiceView.Leaderboards);

    /// <summary>Every achievement reported so far, in identifier order.</summary>
    public static IReadOnlyList<AchievementRecord> Achievements() =>
        ServiceDatabase.Query("SELECT id, progress, reported_at FROM achievements ORDER BY id",
            r => new AchievementRecord(r.GetString(0), r.GetDouble(1), r.GetString(2)));

    /// <summary>The best score submitted to a board, or null when none was.</summary>
    public static long? BestScore(string board) =>
        ServiceDatabase.Query("SELECT MAX(score) FROM scores WHERE board = $board", r => r.IsDBNull(0) ? (long?)null : r.GetInt64(0),
            ("$board", board)).FirstOrDefault();

    private static void RequestView(GameServiceView view)
    {
        if (!IsSignedIn)
        {
            Log.Info($"Game service: the {view} screen needs a signed-in user.");
            return;
        }
        ViewRequested?.Invoke(view);
    }

    private static void Complete(Action<bool>? callback, bool ok)
    {
        if (callback == null) return;
        try
        {
            callback(ok);
        }
        catch (Exception e)
        {
            Log.Error($"Game service: a completion handler failed: {e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>A round badge in the game's colours.</summary>
    private static Texture MakeProfileImage() => Texture.Generate("ProfileImage", 64, 64, (u, v) =>
    {
        float dx = u - 0.5f, dy = v - 0.5f;
        float r = MathF.Sqrt(dx * dx + dy * dy);
        if (r > 0.5f) return Color.Clear;
        return r > 0.42f ? new Color(0.85f, 0.2f, 0.15f) : new Color(0.2f, 0.3f + 0.4f * (1f - v), 0.2f);
    });
}
