using System.Collections;

namespace Deadwave.Game;

/// <summary>
/// The tweening package: easing curves, the default curve every tween uses unless it names its own,
/// and a tween of a UI widget's anchored position run as a step routine of its owner.
/// </summary>
public static class Easing
{
    /// <summary>The curve of tweens that name none.</summary>
    public static EaseType Default { get; set; } = EaseType.Linear;

    internal static void Reset() => Default = EaseType.Linear;

    /// <summary>The eased value of <paramref name="t"/> (clamped to 0..1); 0 gives 0 and 1 gives 1 for every curve.</summary>
    public static float Evaluate(EaseType ease, float t)
    {
        t = Mathf.Clamp01(t);
        return ease switch
        {
            EaseType.InQuad => t * t,
            EaseType.OutQuad => t * (2f - t),
            EaseType.InOutQuad => t < 0.5f ? 2f * t * t : -1f + (4f - 2f * t) * t,
            EaseType.InExpo => t <= 0f ? 0f : MathF.Pow(2f, 10f * (t - 1f)),
            EaseType.OutExpo => t >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * t),
            EaseType.InOutExpo => t <= 0f ? 0f : t >= 1f ? 1f
                : t < 0.5f ? 0.5f * MathF.Pow(2f, 20f * t - 10f) : 1f - 0.5f * MathF.Pow(2f, -20f * t + 10f),
            _ => t,
        };
    }

    /// <summary>
    /// Moves a widget's anchored position to <paramref name="to"/> over <paramref name="seconds"/>, as a step
    /// routine of <paramref name="owner"/> (it stops with the owner). Game time unless <paramref name="realTime"/>.
    /// </summary>
    public static Routine MoveAnchored(Behaviour owner, RectTransform target, Vector2 to, float seconds,
        EaseType? ease = null, bool realTime = false) =>
        owner.StartRoutine(TweenAnchored(target, to, seconds, ease ?? Default, realTime));

    private static IEnumerator TweenAnchored(RectTransform target, Vector2 to, float seconds, EaseType ease, bool realTime)
    {
        Vector2 from = target.AnchoredPosition;
        float elapsed = 0f;
        while (elapsed < seconds && target.Exists())
        {
            target.AnchoredPosition = Vector2.Lerp(from, to, Evaluate(ease, elapsed / seconds));
            yield return null;
            elapsed += realTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        }
        if (target.Exists()) target.AnchoredPosition = to;
    }
}
