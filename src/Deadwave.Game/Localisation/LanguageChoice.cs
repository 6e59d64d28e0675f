namespace Deadwave.Game;

/// <summary>
/// The Options screen's language row: "System" (the machine's language) or one of the languages the game has
/// tables for, each named in itself. A change takes effect at once: the new table is read and every live label
/// translated again, so the player sees the result of the choice while still on the screen.
/// </summary>
public static class LanguageChoice
{
    /// <summary>Each offered language in its own words; "System" is translated like any other text.</summary>
    public static string Shown(string choice) => choice switch
    {
        "English" => "English",
        "German" => "Deutsch",
        "French" => "Français",
        "Spanish" => "Español",
        "Russian" => "Русский",
        _ => Localisation.GetString("ChoiceSystem"),
    };

    /// <summary>The language the settings ask for: the chosen one, or the machine's for "System".</summary>
    public static SystemLanguage Wanted() => Chosen(PlayerSettings.Current) ?? App.MachineLanguage;

    /// <summary>The language chosen in <paramref name="settings"/>, or null for "System".</summary>
    public static SystemLanguage? Chosen(PlayerSettings settings) =>
        settings.Choice(SettingKeys.Language) > 0 && Enum.TryParse(settings.ChoiceName(SettingKeys.Language), out SystemLanguage chosen) ? chosen : null;

    /// <summary>Puts the language the settings ask for into force, reloading the table when it changes.</summary>
    public static void Apply()
    {
        SystemLanguage wanted = Wanted();
        if (App.SystemLanguage == wanted && (!Localisation.IsLanguageLoaded || Localisation.CurrentLanguage == wanted)) return;
        App.SystemLanguage = wanted;
        if (Localisation.IsLanguageLoaded) Localisation.Reload();
    }
}
