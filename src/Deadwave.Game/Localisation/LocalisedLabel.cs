namespace Deadwave.Game;

/// <summary>
/// A label that translates its own text before its first frame, the text it carries in the scene being the key.
/// It keeps that key, so a change of language in the Options screen translates the label again from the key,
/// unless something else has written the label since.
/// </summary>
public abstract class LocalisedLabel : Behaviour
{
    private string? key;
    private string? shown;

    /// <summary>The key the label was translated from; null before its first frame or without a text.</summary>
    public string? Key => key;

    /// <summary>The label's text now; null when the object has no such text.</summary>
    protected abstract string? Current { get; set; }

    /// <summary>Replaces the label's text by the entry of its current text.</summary>
    protected abstract void Translate();

    protected override void Start()
    {
        if (Current is not string text) return;
        key = text;
        Translate();
        shown = Current;
        Localisation.LanguageChanged += Retranslate;
    }

    protected override void OnDestroy() => Localisation.LanguageChanged -= Retranslate;

    private void Retranslate()
    {
        if (!this.Exists() || key == null || Current is not string text || text != shown) return;
        Current = key;
        Translate();
        shown = Current;
    }
}
