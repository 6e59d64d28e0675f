namespace Deadwave.Engine;

/// <summary>A text resource, such as a string table read from content/localisation.</summary>
public sealed class TextAsset : Asset
{
    public TextAsset(string name, string text)
    {
        Name = name;
        Text = text;
    }

    public string Text { get; }
}
