/*
 * Checks that SystemLanguages turns POSIX locale names into languages, first from a single name,
 * then from three environment variables in order of precedence. The variables come from a
 * dictionary through a lookup delegate, so the results don't depend on the machine running the
 * tests.
 */
namespace Deadwave.Engine.Tests;

/// <summary>The machine's language from the POSIX locale variables.</summary>
public sealed class MachineLanguageTests
{
    [Theory]
    [InlineData("de_DE.UTF-8", SystemLanguage.German)]
    [InlineData("ru_RU", SystemLanguage.Russian)]
    [InlineData("fr_CA.UTF-8@euro", SystemLanguage.French)]
    [InlineData("es", SystemLanguage.Spanish)]
    [InlineData("zh_TW.UTF-8", SystemLanguage.ChineseTraditional)]
    [InlineData("th_TH.UTF-8", SystemLanguage.Thai)]
    [InlineData("C", SystemLanguage.English)]
    [InlineData("C.UTF-8", SystemLanguage.English)]
    [InlineData("POSIX", SystemLanguage.English)]
    public void ALocaleNameGivesItsLanguage(string locale, SystemLanguage expected) =>
        Assert.Equal(expected, SystemLanguages.FromLocaleName(locale));

    /// <summary>
    /// "C" in LC_ALL is a set value, so it gives English and hides the German LANG; only null or ""
    /// falls through to the next variable.
    /// </summary>
    [Theory]
    [InlineData("ru_RU.UTF-8", null, "de_DE.UTF-8", SystemLanguage.Russian)]
    [InlineData(null, "fr_FR.UTF-8", "de_DE.UTF-8", SystemLanguage.French)]
    [InlineData("", "", "de_DE.UTF-8", SystemLanguage.German)]
    [InlineData("C", null, "de_DE.UTF-8", SystemLanguage.English)]
    public void LcAllThenLcMessagesThenLangAndAnEmptyOneCountsAsUnset(string? all, string? messages, string? lang, SystemLanguage expected)
    {
        var variables = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        Assert.Equal(expected, SystemLanguages.FromEnvironment(name => variables.GetValueOrDefault(name)));
    }
}
