namespace Deadwave.Game;

/// <summary>Translates the 3D text on its object from its scene text (see <see cref="LocalisedLabel"/>).</summary>
public sealed class LocalisedString : LocalisedLabel
{
    protected override string? Current
    {
        get => GetComponent<TextMesh>()?.Text;
        set
        {
            if (GetComponent<TextMesh>() is TextMesh label) label.Text = value ?? "";
        }
    }

    protected override void Translate()
    {
        if (GetComponent<TextMesh>() is TextMesh label) Localisation.SetStringTo3DText(label);
    }
}
