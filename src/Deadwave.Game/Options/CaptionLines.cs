namespace Deadwave.Game;

/// <summary>
/// Captions for sound cues, while the player's captions setting is on: short lines ("[Zombie groans, left]",
/// "[Wave alarm]", "[Reload finished]", "[Low health]") drawn by the <see cref="Text"/> at the bottom of the
/// HUD, the newest last, each for <see cref="secondsShown"/> of real time. A cue repeated while its line is
/// still shown only renews that line, so a groaning crowd does not fill the screen.
/// </summary>
[RequiresComponent(typeof(Text))]
public sealed class CaptionLines : Behaviour
{
    public const int MaxLines = 3;

    /// <summary>What <see cref="SayFrom"/> puts after a cue's key for where it comes from.</summary>
    public static string[] Sides() => ["Ahead", "Behind", "Left", "Right"];

    public float secondsShown = 3f;

    private readonly List<(string Line, float Until)> lines = [];

    /// <summary>The lines shown now, oldest first.</summary>
    [Transient] public IReadOnlyList<string> Shown => [.. lines.Select(l => l.Line)];

    /// <summary>Shows a cue's line (by its string-table key) on the level's captions, when captions are on and the level has them.</summary>
    public static void Say(string key)
    {
        if (!PlayerSettings.Current.Toggle(SettingKeys.Captions)) return;
        SceneObject.FindObjectOfType<CaptionLines>()?.Add(Localisation.GetString(key));
    }

    /// <summary>
    /// A cue with where it comes from seen from the listener: the key with "Ahead", "Behind", "Left" or "Right" after
    /// it ("CaptionZombieGroansLeft"), or the plain key when there is no listener.
    /// </summary>
    public static void SayFrom(string key, Vector3 source)
    {
        if (!PlayerSettings.Current.Toggle(SettingKeys.Captions)) return;
        if (AudioListener.Current is not { } listener || !listener.Exists())
        {
            Say(key);
            return;
        }
        Vector3 offset = source - listener.Transform.Position;
        float ahead = Vector3.Dot(offset, listener.Transform.Forward), right = Vector3.Dot(offset, listener.Transform.Right);
        int side = MathF.Abs(ahead) >= MathF.Abs(right) ? (ahead >= 0f ? 0 : 1) : (right >= 0f ? 3 : 2);
        Say(key + Sides()[side]);
    }

    public void Add(string line)
    {
        float until = Time.UnscaledTime + secondsShown;
        lines.RemoveAll(l => l.Line == line);
        lines.Add((line, until));
        if (lines.Count > MaxLines) lines.RemoveAt(0);
        Show();
    }

    protected override void Update()
    {
        if (lines.RemoveAll(l => l.Until <= Time.UnscaledTime) > 0) Show();
    }

    private void Show()
    {
        if (GetComponent<Text>() is Text text) text.Content = string.Join("\n", lines.Select(l => l.Line));
    }
}
