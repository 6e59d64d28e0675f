namespace Deadwave.Engine;

/// <summary>
/// A visible UI widget with a colour. <see cref="CrossFadeAlpha"/> fades an extra alpha factor over time
/// (game time, or real time when asked), on top of the colour's own alpha and any <see cref="CanvasGroup"/>.
/// </summary>
public abstract class Graphic : Behaviour
{
    private static readonly List<Graphic> Fading = [];

    public Color Color = Color.White;

    /// <summary>Whether the widget catches the pointer (blocks what is under it).</summary>
    public bool RaycastTarget = true;

    private float fadeFrom = 1f, fadeTo = 1f, fadeDuration, fadeElapsed;
    private bool fadeRealTime;

    /// <summary>The cross-fade factor now (1 unless faded).</summary>
    [Transient] public float FadeAlpha { get; private set; } = 1f;

    /// <summary>Fades the extra alpha factor to <paramref name="alpha"/> over <paramref name="duration"/> seconds (0: at once).</summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
    {
        if (duration <= 0f)
        {
            FadeAlpha = fadeTo = fadeFrom = alpha;
            Fading.Remove(this);
            return;
        }
        fadeFrom = FadeAlpha;
        fadeTo = alpha;
        fadeDuration = duration;
        fadeElapsed = 0f;
        fadeRealTime = ignoreTimeScale;
        if (!Fading.Contains(this)) Fading.Add(this);
    }

    /// <summary>Colour alpha × fade × every canvas group above.</summary>
    [Transient]
    public float EffectiveAlpha
    {
        get
        {
            float a = Color.A * FadeAlpha;
            for (Transform? t = Transform; t != null; t = t.Parent)
                if (t.SceneObject.GetComponent<CanvasGroup>() is { Enabled: true } g) a *= g.Alpha;
            return a;
        }
    }

    [Transient] public RectTransform? RectTransform => GetComponent<RectTransform>();

    internal static void Reset() => Fading.Clear();

    /// <summary>Advances every running cross-fade (once per frame).</summary>
    internal static void AdvanceFades()
    {
        for (int i = Fading.Count - 1; i >= 0; i--)
        {
            Graphic g = Fading[i];
            if (g.IsDestroyed)
            {
                Fading.RemoveAt(i);
                continue;
            }
            g.fadeElapsed += g.fadeRealTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
            float t = Mathf.Clamp01(g.fadeElapsed / g.fadeDuration);
            g.FadeAlpha = Mathf.Lerp(g.fadeFrom, g.fadeTo, t);
            if (t >= 1f) Fading.RemoveAt(i);
        }
    }
}
