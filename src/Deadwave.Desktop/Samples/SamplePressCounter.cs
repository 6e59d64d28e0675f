using Deadwave.Engine;

namespace Deadwave.Desktop;

/// <summary>Counts presses of a button and shows the count in the label on its object.</summary>
public sealed class SamplePressCounter : Behaviour
{
    public string Format = "Pressed {0}";

    [Transient] public int Presses { get; private set; }

    public void Press()
    {
        Presses++;
        if (GetComponent<Text>() is Text label) label.Content = string.Format(System.Globalization.CultureInfo.InvariantCulture, Format, Presses);
    }
}
