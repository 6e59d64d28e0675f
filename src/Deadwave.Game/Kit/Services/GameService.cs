namespace Deadwave.Game;

/// <summary>
/// The game service behind the social-platform interface, kept locally: one local profile that signs in (its
/// name typed by the player on the first sign-in), achievements by identifier, scores per leaderboard (each
/// board keeps the best score of every profile of this machine) and requests for the service's own screens.
/// Signed out, nothing is reported, stored or queued. <see cref="SignInRefused"/> makes every sign-in fail,
/// and a service that is not <see cref="Reachable"/> (an offline run) counts as signed out, so the signed-out
/// paths can be played. Data lives in <see cref="ServiceDatabase"/>.
/// </summary>
public static class GameService
{
    /// <summary>The longest profile name, in characters.</summary>
    public const int MaxNameLength = 16;

    private static bool? signedIn;
    private static Texture? profileImage;
    private static Action<bool>? pendingSignIn;

    /// <summary>When set, the local user counts as signed out and sign-in fails.</summary>
    public static bool SignInRefused { get; set; }

    /// <summary>Whether the service can be reached; while it cannot, the local user counts as signed out and sign-in fails.</summary>
    public static bool Reachable { get; set; } = true;

    /// <summary>Raised when a caller asks for the achievements or leaderboards screen; the menu shows it.</summary>
    public static event Action<GameServiceView>? ViewRequested;

    internal static void Reset()
    {
        signedIn = null;
        profileImage = null;
        SignInRefused = false;
        Reachable = true;
        ViewRequested = null;
        pendingSignIn = null;
    }

    /// <summary>Whether the local user is signed in (a sign-in lasts across runs).</summary>
    public static bool IsSignedIn
    {
        get
        {
            if (SignInRefused || !Reachable) return false;
            signedIn ??= ServiceDatabase.Query("SELECT signed_in FROM profile WHERE id = 1", r => r.GetInt64(0) == 1).FirstOrDefault();
            return signedIn.Value;
        }
    }

    /// <summary>The local user's name, or "" while signed out.</summary>
    public static string UserName => IsSignedIn ? ProfileName : "";

    /// <summary>The name of this machine's profile, or "" before the first sign-in made one.</summary>
    public static string ProfileName =>
        ServiceDatabase.Query("SELECT name FROM profile WHERE id = 1", r => r.GetString(0)).FirstOrDefault() ?? "";

    /// <summary>Whether a sign-in is waiting for the player to type a profile name.</summary>
    public static bool SignInPending => pendingSignIn != null;

    /// <summary>
    /// Signs the local user in; the callback runs once with the outcome. The first sign-in on this machine
    /// asks for a profile name: the sign-in screen is requested and the callback waits for
    /// <see cref="SignInAs"/> or <see cref="CancelSignIn"/>.
    /// </summary>
    public static void Authenticate(Action<bool>? callback)
    {
        if (SignInRefused || !Reachable)
        {
            Log.Info(SignInRefused ? "Game service: sign-in refused." : "Game service: not reachable; sign-in failed.");
            Complete(callback, false);
            return;
        }
        if (IsSignedIn)
        {
            Complete(callback, true);
            return;
        }
        if (ProfileName.Length > 0)
        {
            bool ok = ServiceDatabase.Execute("UPDATE profile SET signed_in = 1, signed_in_at = $at WHERE id = 1", ("$at", ServiceDatabase.Now()));
            if (ok) signedIn = true;
            Complete(callback, ok);
            return;
        }
        if (ViewRequested == null)
        {
            Log.Info("Game service: the sign-in screen cannot be shown here; sign-in failed.");
            Complete(callback, false);
            return;
        }
        CancelSignIn();
        pendingSignIn = callback ?? (static _ => { });
        ViewRequested.Invoke(GameServiceView.SignIn);
    }

    /// <summary>Why a profile name cannot be used, or null when it can: 1 to 16 printable characters, not only spaces.</summary>
    public static string? NameProblem(string name)
    {
        if (name.Trim().Length == 0) return "Type a name.";
        if (name.Length > MaxNameLength) return $"A name has at most {MaxNameLength} characters.";
        foreach (char c in name)
            if (char.IsControl(c) || char.IsSurrogate(c) || c is '\uFFFD') return "Use letters, digits, spaces and punctuation only.";
        return null;
    }

    /// <summary>
    /// Finishes the waiting sign-in with the typed name: the profile is made and signed in, and the waiting
    /// callback runs with true. Gives the problem with the name (nothing changes) or null.
    /// </summary>
    public static string? SignInAs(string name)
    {
        name = name.Trim();
        if (NameProblem(name) is string problem) return problem;
        if (!Reachable || SignInRefused) return "The game service cannot be reached.";
        string at = ServiceDatabase.Now();
        if (!ServiceDatabase.Execute(
                "INSERT INTO profile (id, name, signed_in, signed_in_at) VALUES (1, $name, 1, $at) " +
                "ON CONFLICT(id) DO UPDATE SET name = $name, signed_in = 1, signed_in_at = $at",
                ("$name", name), ("$at", at)))
            return "The profile could not be saved.";
        signedIn = true;
        Log.Info($"Game service: signed in as \"{name}\".");
        Action<bool>? waiting = pendingSignIn;
        pendingSignIn = null;
        Complete(waiting, true);
        return null;
    }

    /// <summary>Gives up the waiting sign-in: its callback runs with false.</summary>
    public static void CancelSignIn()
    {
        Action<bool>? waiting = pendingSignIn;
        pendingSignIn = null;
        Complete(waiting, false);
    }

    /// <summary>The local user's picture; null while signed out.</summary>
    public static Texture? ProfileImage => IsSignedIn ? profileImage ??= MakeProfileImage() : null;

    /// <summary>Reports progress (100.0 = unlocked) of an achievement; progress never goes back, and its time is that of the last rise (an unlock keeps its date).</summary>
    public static void ReportProgress(string id, double progress, Action<bool>? callback)
    {
        bool ok = IsSignedIn && !string.IsNullOrEmpty(id) && ServiceDatabase.Execute(
            "INSERT INTO achievements (id, progress, reported_at) VALUES ($id, $p, $at) " +
            "ON CONFLICT(id) DO UPDATE SET reported_at = CASE WHEN $p > progress THEN $at ELSE reported_at END, progress = MAX(progress, $p)",
            ("$id", id), ("$p", Math.Clamp(progress, 0.0, 100.0)), ("$at", ServiceDatabase.Now()));
        Complete(callback, ok);
    }

    /// <summary>Submits a score to a leaderboard.</summary>
    public static void ReportScore(long score, string board, Action<bool>? callback)
    {
        string at = ServiceDatabase.Now();
        bool ok = IsSignedIn && !string.IsNullOrEmpty(board) && ServiceDatabase.Execute(
            "INSERT INTO scores (board, score, posted_at) VALUES ($board, $score, $at); " +
            "INSERT INTO board_entries (board, player, score, posted_at) VALUES ($board, $player, $score, $at) " +
            "ON CONFLICT(board, player) DO UPDATE SET score = MAX(score, $score), posted_at = $at",
            ("$board", board), ("$score", score), ("$at", at), ("$player", ProfileName));
        Complete(callback, ok);
    }

    /// <summary>A board's rows: the best score of every profile of this machine, best first (ties by name).</summary>
    public static IReadOnlyList<LeaderboardEntry> Leaderboard(string board) =>
        ServiceDatabase.Query("SELECT player, score, posted_at FROM board_entries WHERE board = $board ORDER BY score DESC, player",
            r => new LeaderboardEntry(r.GetString(0), r.GetInt64(1), r.GetString(2)), ("$board", board));

    public static void ShowAchievementsUI() => RequestView(GameServiceView.Achievements);

    /// <summary>Asks for the screen of all the game's leaderboards.</summary>
    public static void ShowLeaderboardUI() => RequestView(GameServiceView.Leaderboards);

    /// <summary>The achievement of <paramref name="id"/> as reported so far, or null when it never was.</summary>
    public static AchievementRecord? Achievement(string id) => Achievements().FirstOrDefault(a => a.Id == id);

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
