namespace Deadwave.Game;

/// <summary>
/// Translates the 3D text on its object before its first frame: the text it carries in the scene is the key,
/// kept for a change of language while the game runs (see <see cref="LocalisedUIText"/>).
/// </summary>
public sealed class LocalisedString : Behaviour
{
    private string? key;
    private string? shown;

    public string? Key => key;

    protected override void Start()
    {
        if (GetComponent<TextMesh>() is not TextMesh label) return;
        key = label.Text;
        Localisation.SetStringTo3DText(label);
        shown = label.Text;
        Localisation.LanguageChanged += Retranslate;
    }

    protected override void OnDestroy() => Localisation.LanguageChanged -= Retranslate;

    private void Retranslate()
    {
        if (!this.Exists() || key == null || GetComponent<TextMesh>() is not TextMesh label || label.Text != shown) return;
        label.Text = key;
        Localisation.SetStringTo3DText(label);
        shown = label.Text;
    }
}
