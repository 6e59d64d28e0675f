namespace Deadwave.Game;

/// <summary>
/// Translates the UI text on its object before its first frame: the text it carries in the scene is the key.
/// It keeps that key, so a change of language in the Options screen translates the label again from the key
/// (unless something else has written the label since).
/// </summary>
public sealed class LocalisedUIText : Behaviour
{
    private string? key;
    private string? shown;

    /// <summary>The key the label was translated from; null before its first frame or without a text.</summary>
    public string? Key => key;

    protected override void Start()
    {
        if (GetComponent<Text>() is not Text label) return;
        key = label.Content;
        Localisation.SetStringToUIText(label);
        shown = label.Content;
        Localisation.LanguageChanged += Retranslate;
    }

    protected override void OnDestroy() => Localisation.LanguageChanged -= Retranslate;

    private void Retranslate()
    {
        if (!this.Exists() || key == null || GetComponent<Text>() is not Text label || label.Content != shown) return;
        label.Content = key;
        Localisation.SetStringToUIText(label);
        shown = label.Content;
    }
}
