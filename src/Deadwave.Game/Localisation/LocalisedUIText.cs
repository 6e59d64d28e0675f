namespace Deadwave.Game;

/// <summary>Translates the UI text on its object from its scene text (see <see cref="LocalisedLabel"/>).</summary>
public sealed class LocalisedUIText : LocalisedLabel
{
    protected override string? Current
    {
        get => GetComponent<Text>()?.Content;
        set
        {
            if (GetComponent<Text>() is Text label) label.Content = value ?? "";
        }
    }

    protected override void Translate()
    {
        if (GetComponent<Text>() is Text label) Localisation.SetStringToUIText(label);
    }
}
