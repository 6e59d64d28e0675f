using System.Xml;
using System.Xml.Linq;

namespace Deadwave.Game;

/// <summary>
/// Reads one string table: every "string" element at any depth is an entry, its "name" attribute the key and
/// its whole text content (references resolved, child markup dropped, white space kept) the text. Tables are
/// plain XML: a document type declaration is refused outright, so no entity can expand into a huge text or
/// pull in a file, and nothing outside the table is ever opened.
/// </summary>
public static class StringTable
{
    /// <summary>What reading a table gave: the document and its entries in document order, or why it was refused.</summary>
    public sealed record Result(XDocument? Document, IReadOnlyList<(string Key, string Text)> Entries, string? Problem);

    private static XmlReaderSettings ReaderSettings() => new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        IgnoreProcessingInstructions = true,
        IgnoreComments = true,
    };

    /// <summary>Parses <paramref name="text"/>; <paramref name="file"/> names the table in the problem line.</summary>
    public static Result Read(string text, string file)
    {
        XDocument document;
        using var reader = XmlReader.Create(new StringReader(text), ReaderSettings());
        try
        {
            document = XDocument.Load(reader, LoadOptions.PreserveWhitespace | LoadOptions.SetLineInfo);
        }
        catch (XmlException e)
        {
            string reason = e.Message.Contains("DTD", StringComparison.Ordinal)
                ? "it declares a document type (DTD), which a string table may not"
                : "it is not well-formed XML (" + FirstSentence(e.Message) + ")";
            // The refusal of a document type comes without a place: it is where the declaration starts.
            (int line, int position) = e.LineNumber > 0 ? (e.LineNumber, e.LinePosition) : PlaceOf(text, text.IndexOf("<!DOCTYPE", StringComparison.Ordinal));
            return new Result(null, [], $"{file} line {line}, position {position}: {reason}");
        }
        var entries = new List<(string, string)>();
        foreach (XElement element in document.Descendants("string"))
        {
            if (element.Attribute("name") is not XAttribute name)
            {
                var at = (IXmlLineInfo)element;
                return new Result(null, [], $"{file} line {at.LineNumber}, position {at.LinePosition}: a \"string\" element has no \"name\"");
            }
            entries.Add((name.Value, element.Value));
        }
        return new Result(document, entries, null);
    }

    /// <summary>Line and position (from 1) of a character of the text; the start when it is not found.</summary>
    private static (int Line, int Position) PlaceOf(string text, int index)
    {
        if (index < 0) return (1, 1);
        int lineStart = text.LastIndexOf('\n', Math.Max(0, index - 1)) + 1;
        int line = 1 + text.AsSpan(0, index).Count('\n');
        return (line, index - lineStart + 1);
    }

    /// <summary>The reader's message without its own "Line n, position m." tail, which the problem line already gives.</summary>
    private static string FirstSentence(string message)
    {
        int at = message.IndexOf(" Line ", StringComparison.Ordinal);
        return (at > 0 ? message[..at] : message).TrimEnd('.', ' ');
    }
}
