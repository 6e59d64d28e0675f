using System.Xml.Linq;

namespace Deadwave.Game;

/// <summary>
/// The string table of the player's language. The table is the text resource "Localisation/" + the language's
/// name, read on the first lookup; a language without a table uses "Localisation/English". Lookups answer by key;
/// a key without an entry gives "^" + the key.
/// <para>
/// A table that cannot be read (not well-formed, a document type declaration, a "string" without "name") is
/// logged once with its file, line and position and the English table stands in; when the English table is the
/// broken one, every lookup gives its key marked with "^", and the game goes on.
/// </para>
/// <para>
/// The Options screen can change the language while the game runs: <see cref="Reload"/> reads the new table and
/// tells <see cref="LanguageChanged"/>, which every live <see cref="LocalisedUIText"/> and
/// <see cref="LocalisedString"/> answers by translating its key again.
/// </para>
/// </summary>
public static class Localisation
{
    public const string ResourceFolder = "Localisation/";

    public static SystemLanguage CurrentLanguage = SystemLanguage.English;

    public static Dictionary<string, string>? stringsDict;

    public static XDocument? languageXMLFile;

    public static TextAsset? languageAsset;

    public static bool IsLanguageLoaded;

    /// <summary>Raised after <see cref="Reload"/> has read the table of a new language.</summary>
    public static event Action? LanguageChanged;

    /// <summary>Whether the table in use could not be read, so lookups fall back to their keys without one error each.</summary>
    private static bool tableBroken;

    public static void DetectLanguage() => CurrentLanguage = App.SystemLanguage;

    /// <summary>(Re)builds the table of the detected language; any earlier table is dropped.</summary>
    public static void LoadLanguage()
    {
        DetectLanguage();
        languageXMLFile = new XDocument();
        stringsDict = new Dictionary<string, string>(StringComparer.Ordinal);
        tableBroken = false;
        Log.Info("LoadLanguage: " + CurrentLanguage);
        string name = ResourceFolder + CurrentLanguage;
        if (!Resources.HasText(name))
        {
            Log.Error("Language is not found, load English by default!");
            name = ResourceFolder + SystemLanguage.English;
        }
        if (!TryRead(name) && name != ResourceFolder + SystemLanguage.English) TryRead(ResourceFolder + SystemLanguage.English);
        IsLanguageLoaded = true;
    }

    /// <summary>Reads the table again for the language now chosen and has every live label translate its key anew.</summary>
    public static void Reload()
    {
        LoadLanguage();
        LanguageChanged?.Invoke();
    }

    public static string GetString(string key) => Lookup(key, null) ?? "^" + key;

    /// <summary>
    /// The entry of <paramref name="key"/> with <paramref name="args"/> put into its "{0}", "{1}" … places. An entry
    /// whose places do not fit is logged and shown as it stands.
    /// </summary>
    public static string Format(string key, params object[] args)
    {
        string pattern = GetString(key);
        try
        {
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, pattern, args);
        }
        catch (FormatException)
        {
            Log.Error($"Localisation: the {CurrentLanguage} entry '{key}' has places that do not fit its {args.Length} value(s): \"{pattern}\"");
            return pattern;
        }
    }

    public static void SetStringToUIText(Text label)
    {
        if (Lookup(label.Content, label) is string text) label.Content = text;
    }

    public static void SetStringTo3DText(TextMesh label)
    {
        if (Lookup(label.Text, label) is string text) label.Text = text;
    }

    /// <summary>Forgets the table and the language (a fresh engine starts without one).</summary>
    public static void Reset()
    {
        CurrentLanguage = SystemLanguage.English;
        stringsDict = null;
        languageXMLFile = null;
        languageAsset = null;
        IsLanguageLoaded = false;
        tableBroken = false;
        LanguageChanged = null;
    }

    /// <summary>The entry of a key, or null (logged, with the asking label as context) when there is none.</summary>
    internal static string? Lookup(string key, object? context)
    {
        if (!IsLanguageLoaded) LoadLanguage();
        if (stringsDict!.TryGetValue(key, out string? text)) return text;
        if (!tableBroken) Log.Error("Unknown string: '" + key + "'", context);
        return null;
    }

    /// <summary>Reads one table into the map; false (logged) when it is missing or cannot be read.</summary>
    private static bool TryRead(string name)
    {
        languageAsset = Resources.Load<TextAsset>(name);
        if (languageAsset == null)
        {
            tableBroken = true;
            return false;
        }
        string file = SceneFiles.DisplayName(Resources.TextPathWithoutExtension(name) + ".xml");
        StringTable.Result read = StringTable.Read(languageAsset.Text, file);
        if (read.Problem != null)
        {
            bool english = name == ResourceFolder + SystemLanguage.English;
            Log.Error($"Localisation: {read.Problem}; {(english ? "texts show their keys" : "the English table is used instead")}.");
            tableBroken = true;
            return false;
        }
        tableBroken = false;
        languageXMLFile = read.Document;
        int node = 0;
        foreach ((string key, string text) in read.Entries)
        {
            node++;
            if (!stringsDict!.TryAdd(key, text))
                Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "An element with '{0}' key already exists in the localisation dictionary. Node number {1}", key, node));
        }
        return true;
    }
}
