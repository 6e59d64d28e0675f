namespace Deadwave.Engine;

/// <summary>The languages the game can detect; string tables are named after these.</summary>
public enum SystemLanguage
{
    Afrikaans,
    Arabic,
    Basque,
    Belarusian,
    Bulgarian,
    Catalan,
    Chinese,
    Czech,
    Danish,
    Dutch,
    English,
    Estonian,
    Faroese,
    Finnish,
    French,
    German,
    Greek,
    Hebrew,
    Hungarian,
    Icelandic,
    Indonesian,
    Italian,
    Japanese,
    Korean,
    Latvian,
    Lithuanian,
    Norwegian,
    Polish,
    Portuguese,
    Romanian,
    Russian,
    SerboCroatian,
    Slovak,
    Slovenian,
    Spanish,
    Swedish,
    Thai,
    Turkish,
    Ukrainian,
    Vietnamese,
    ChineseSimplified,
    ChineseTraditional,
    Unknown,
}

public static class SystemLanguages
{
    /// <summary>
    /// The language of the user's locale: on Linux and macOS the first of LC_ALL, LC_MESSAGES and LANG that is set and
    /// not empty (an empty one counts as unset, as for every POSIX program), elsewhere the UI culture; English when
    /// the locale names no language ("C", "POSIX").
    /// </summary>
    public static SystemLanguage FromMachine() =>
        OperatingSystem.IsWindows() ? FromLocale(System.Globalization.CultureInfo.CurrentUICulture) : FromEnvironment(Environment.GetEnvironmentVariable);

    /// <summary>The language the POSIX locale variables name, read through <paramref name="variable"/>.</summary>
    public static SystemLanguage FromEnvironment(Func<string, string?> variable)
    {
        foreach (string name in (string[])["LC_ALL", "LC_MESSAGES", "LANG"])
            if (variable(name) is { Length: > 0 } value) return FromLocaleName(value);
        return FromLocale(System.Globalization.CultureInfo.CurrentUICulture);
    }

    /// <summary>The language of a POSIX locale name such as "de_DE.UTF-8" or "sr_RS@latin"; English for "C" and "POSIX".</summary>
    public static SystemLanguage FromLocaleName(string locale)
    {
        string tag = locale.Split('.', '@')[0].Replace('_', '-');
        if (tag is "" or "C" or "POSIX") return SystemLanguage.English;
        try
        {
            return FromLocale(System.Globalization.CultureInfo.GetCultureInfo(tag));
        }
        catch (System.Globalization.CultureNotFoundException)
        {
            return SystemLanguage.Unknown;
        }
    }

    /// <summary>The language of a locale; English for the invariant locale, which names no language.</summary>
    public static SystemLanguage FromLocale(System.Globalization.CultureInfo culture) =>
        culture.Name.Length == 0 ? SystemLanguage.English : FromCulture(culture);

    /// <summary>The language of a culture, e.g. "de-AT" gives German; "zh-Hant" Chinese (traditional).</summary>
    public static SystemLanguage FromCulture(System.Globalization.CultureInfo culture)
    {
        string name = culture.Name;
        if (name.StartsWith("zh", StringComparison.OrdinalIgnoreCase))
        {
            bool traditional = name.Contains("Hant", StringComparison.OrdinalIgnoreCase) ||
                               name.EndsWith("TW", StringComparison.OrdinalIgnoreCase) ||
                               name.EndsWith("HK", StringComparison.OrdinalIgnoreCase) ||
                               name.EndsWith("MO", StringComparison.OrdinalIgnoreCase);
            return traditional ? SystemLanguage.ChineseTraditional : SystemLanguage.ChineseSimplified;
        }
        return culture.TwoLetterISOLanguageName.ToLowerInvariant() switch
        {
            "af" => SystemLanguage.Afrikaans,
            "ar" => SystemLanguage.Arabic,
            "eu" => SystemLanguage.Basque,
            "be" => SystemLanguage.Belarusian,
            "bg" => SystemLanguage.Bulgarian,
            "ca" => SystemLanguage.Catalan,
            "cs" => SystemLanguage.Czech,
            "da" => SystemLanguage.Danish,
            "nl" => SystemLanguage.Dutch,
            "en" => SystemLanguage.English,
            "et" => SystemLanguage.Estonian,
            "fo" => SystemLanguage.Faroese,
            "fi" => SystemLanguage.Finnish,
            "fr" => SystemLanguage.French,
            "de" => SystemLanguage.German,
            "el" => SystemLanguage.Greek,
            "he" or "iw" => SystemLanguage.Hebrew,
            "hu" => SystemLanguage.Hungarian,
            "is" => SystemLanguage.Icelandic,
            "id" or "in" => SystemLanguage.Indonesian,
            "it" => SystemLanguage.Italian,
            "ja" => SystemLanguage.Japanese,
            "ko" => SystemLanguage.Korean,
            "lv" => SystemLanguage.Latvian,
            "lt" => SystemLanguage.Lithuanian,
            "nb" or "nn" or "no" => SystemLanguage.Norwegian,
            "pl" => SystemLanguage.Polish,
            "pt" => SystemLanguage.Portuguese,
            "ro" => SystemLanguage.Romanian,
            "ru" => SystemLanguage.Russian,
            "sr" or "hr" or "bs" or "sh" => SystemLanguage.SerboCroatian,
            "sk" => SystemLanguage.Slovak,
            "sl" => SystemLanguage.Slovenian,
            "es" => SystemLanguage.Spanish,
            "sv" => SystemLanguage.Swedish,
            "th" => SystemLanguage.Thai,
            "tr" => SystemLanguage.Turkish,
            "uk" => SystemLanguage.Ukrainian,
            "vi" => SystemLanguage.Vietnamese,
            _ => SystemLanguage.Unknown,
        };
    }
}
