/*
 * Exercises Localisation against tables it writes itself, from lookup and fallback to relabelling
 * after a change of language. The constructor points the game at a fresh folder and writes an
 * English and a German table; a test may overwrite either before its first lookup, because that
 * lookup is what loads the table. Outcomes are read from the returned text and from the log,
 * through Errors and TableError. The English table repeats the key Price, so loading it logs one
 * error that tests must allow for.
 */
namespace Deadwave.Game.Tests;

/// <summary>String tables read from a content folder of the test's own, and the labels that use them.</summary>
public sealed class LocalisationTests : GameTest
{
    private const string English = """
        <?xml version="1.0" encoding="utf-8"?>
        <strings>
          <string name="Price">Price</string>
          <group kind="any element may hold entries">
            <deeper><string name="Nested">found <b>at</b> depth</string></deeper>
          </group>
          <string name="Amp">Salt &amp; pepper &#x263A;&#65;</string>
          <string name="Spaces">  two  spaces <i></i> kept </string>
          <string name="Price">Second price</string>
          <string name="Back">BACK</string>
        </strings>
        """;

    private const string German = """
        <strings>
          <string name="Price">Preis</string>
          <string name="Back">ZURÜCK</string>
        </strings>
        """;

    private readonly string folder;

    /// <summary>
    /// xUnit makes a new instance for each test, so the tables start afresh. ContentDirectory must
    /// be set first, as folder is derived from it.
    /// </summary>
    public LocalisationTests()
    {
        App.ContentDirectory = NewTempDirectory();
        folder = Path.Combine(App.ContentDirectory, "localisation");
        Directory.CreateDirectory(folder);
        Table("English", English);
        Table("German", German);
    }

    private void Table(string language, string xml) => File.WriteAllText(Path.Combine(folder, language + ".xml"), xml);

    private string[] Errors() => [.. LoggedErrors.Select(e => e.Text)];

    /// <summary>The one error about a table that could not be read.</summary>
    private string TableError() => Assert.Single(Errors(), e => e.StartsWith("Localisation:", StringComparison.Ordinal));

    [Fact]
    public void EntriesAreEveryStringElementWithTheirWholeTextAndTheFirstOfAKeyWins()
    {
        Assert.Equal("Price", Localisation.GetString("Price"));
        Assert.Equal("found at depth", Localisation.GetString("Nested"));
        Assert.Equal("Salt & pepper ☺A", Localisation.GetString("Amp"));
        // The empty i element adds no text of its own, so the blanks on both sides of it meet as
        // two.
        Assert.Equal("  two  spaces  kept ", Localisation.GetString("Spaces"));
        // The second "Price" is the fifth "string" element of the document.
        Assert.Equal(["An element with 'Price' key already exists in the localisation dictionary. Node number 5"], Errors());
        Assert.True(LogSink.Contains("LoadLanguage: English", LogLevel.Info));
    }

    [Fact]
    public void AnUnknownKeyComesBackMarkedAndLogged()
    {
        // An empty table avoids the duplicate error of the standard English one, so the log holds
        // the unknown key alone.
        Table("English", "<strings/>");
        Assert.Equal("^Nothing here", Localisation.GetString("Nothing here"));
        Assert.Equal(["Unknown string: 'Nothing here'"], Errors());
    }

    [Fact]
    public void ALanguageWithoutATableLoadsEnglish()
    {
        App.SystemLanguage = SystemLanguage.Thai;
        Assert.Equal("BACK", Localisation.GetString("Back"));
        Assert.Equal(SystemLanguage.Thai, Localisation.CurrentLanguage);
        Assert.Contains("Language is not found, load English by default!", Errors());
        Assert.True(LogSink.Contains("LoadLanguage: Thai", LogLevel.Info));
    }

    /// <summary>
    /// Each row gives the XML, the place the error must name and part of its reason. Positions
    /// count from 1: in the third row the ampersand is character 32 of the line, and the parser
    /// stops at the blank after it, 33. In the first it stops at the name of the wrong end tag, 31.
    /// </summary>
    public static TheoryData<string, string, string> BrokenTables => new()
    {
        { "<strings>\n  <string name=\"Back\">ZURÜCK</strin>\n</strings>", "line 2, position 31", "not well-formed" },
        { "<strings>\n  <string name=\"Back\">ZURÜCK</string>\n  <string>ohne Namen</string>\n</strings>", "line 3, position 4", "has no \"name\"" },
        { "<strings><string name=\"Back\">A & B</string></strings>", "line 1, position 33", "not well-formed" },
    };

    [Theory]
    [MemberData(nameof(BrokenTables))]
    public void ABrokenTableIsLoggedOnceWithItsPlaceAndEnglishStandsIn(string xml, string place, string why)
    {
        Table("German", xml);
        App.SystemLanguage = SystemLanguage.German;
        Assert.Equal("BACK", Localisation.GetString("Back"));
        // A second lookup follows the failed load, so the single error below shows that the table
        // is not read and reported again.
        Assert.Equal("Price", Localisation.GetString("Price"));
        string error = TableError();
        Assert.True(error.Contains("German.xml " + place, StringComparison.Ordinal) && error.Contains(why, StringComparison.Ordinal), error);
        Assert.EndsWith("the English table is used instead.", error);
    }

    [Fact]
    public void ABrokenEnglishTableLeavesEveryTextOnItsKeyAndTheGameGoesOn()
    {
        // The closing strings tag is missing, and no other language is left to fall back on.
        Table("English", "<strings><string name=\"Back\">BACK</string>");
        var label = Create<Text>("Label");
        label.Content = "Back";
        label.SceneObject.AddComponent<LocalisedUIText>();
        Step(2);
        Assert.Equal("^Price", Localisation.GetString("Price"));
        Assert.Equal("Back", label.Content);
        // The failed load counts as done, so later lookups do not try again; the single error
        // below also shows that missing keys log nothing in this state.
        Assert.True(Localisation.IsLanguageLoaded);
        string error = Assert.Single(Errors());
        Assert.Contains("English.xml line 1", error);
        Assert.EndsWith("texts show their keys.", error);
    }

    [Fact]
    public void ATableThatPullsInAFileIsRefusedWithoutShowingTheFile()
    {
        string secret = Path.Combine(App.ContentDirectory, "secret.txt");
        File.WriteAllText(secret, "TOP SECRET CONTENT");
        Table("German", $"""
            <?xml version="1.0"?>
            <!DOCTYPE strings [ <!ENTITY leak SYSTEM "{new Uri(secret).AbsoluteUri}"> ]>
            <strings><string name="Back">&leak;</string></strings>
            """);
        App.SystemLanguage = SystemLanguage.German;
        Assert.Equal("BACK", Localisation.GetString("Back"));
        Assert.DoesNotContain(Localisation.stringsDict!.Values, v => v.Contains("SECRET", StringComparison.Ordinal));
        Assert.DoesNotContain(LogSink.Entries, e => e.Text.Contains("SECRET", StringComparison.Ordinal));
        string error = TableError();
        Assert.True(error.Contains("German.xml line 2", StringComparison.Ordinal) && error.Contains("declares a document type (DTD)", StringComparison.Ordinal), error);
    }

    [Fact]
    public void ABillionLaughsTableIsRefusedBeforeAnyEntityGrows()
    {
        var dtd = new System.Text.StringBuilder("<!ENTITY l0 \"ha\">");
        // Each entity refers ten times to the one before: l0 is 2 characters, l1 20, l2 200.
        for (int i = 1; i <= 12; i++) dtd.Append($"<!ENTITY l{i} \"{string.Concat(Enumerable.Repeat($"&l{i - 1};", 10))}\">");
        Table("German", $"<?xml version=\"1.0\"?><!DOCTYPE strings [{dtd}]><strings><string name=\"Back\">&l12;</string></strings>");
        App.SystemLanguage = SystemLanguage.German;
        // Counts what this thread allocates, collected or not, around the lookup alone; loading
        // the English table in its place is included.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal("BACK", Localisation.GetString("Back"));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Twelve levels of tenfold entities would be 2 × 10¹² characters; refusing the DTD costs next to nothing.
        Assert.True(allocated < 4_000_000, $"reading the table allocated {allocated:N0} bytes");
        Assert.Contains("declares a document type (DTD)", TableError());
    }

    [Fact]
    public void LabelsTranslateTheirSceneTextAndKeepAnyTextThatIsNoKey()
    {
        var label = Create<Text>("Label");
        label.Content = "Back";
        // Added after the text is set, since the component takes the label's text as its key when
        // it starts.
        label.SceneObject.AddComponent<LocalisedUIText>();
        var plain = Create<Text>("Plain");
        plain.Content = "Not a key";
        plain.SceneObject.AddComponent<LocalisedUIText>();
        var mesh = Create<TextMesh>("Sign");
        mesh.Text = "Price";
        mesh.SceneObject.AddComponent<LocalisedString>();
        var bare = Create<LocalisedUIText>("No text");
        Step(2);
        Assert.Equal(("BACK", "Not a key", "Price"), (label.Content, plain.Content, mesh.Text));
        Assert.Null(bare.Key);
        Assert.Contains("Unknown string: 'Not a key'", Errors());
    }

    [Fact]
    public void AChangeOfLanguageRetranslatesLiveLabelsFromTheirKeysButNotWhatCodeWroteSince()
    {
        var label = Create<Text>("Label");
        label.Content = "Back";
        label.SceneObject.AddComponent<LocalisedUIText>();
        var written = Create<Text>("Written");
        written.Content = "Price";
        written.SceneObject.AddComponent<LocalisedUIText>();
        var mesh = Create<TextMesh>("Sign");
        mesh.Text = "Price";
        mesh.SceneObject.AddComponent<LocalisedString>();
        Step(2);
        // Written after the label was translated, so its text no longer matches what the component
        // put there.
        written.Content = "Price: 1,000";

        App.SystemLanguage = SystemLanguage.German;
        Localisation.Reload();
        Assert.Equal(("ZURÜCK", "Price: 1,000", "Preis"), (label.Content, written.Content, mesh.Text));
        App.SystemLanguage = SystemLanguage.English;
        Localisation.Reload();
        // Coming back from ZURÜCK works because the label looks up its stored key, Back, and not
        // the text on show.
        Assert.Equal(("BACK", "Price"), (label.Content, mesh.Text));
        // The one error let through is the repeated Price of the English table.
        Assert.DoesNotContain(Errors(), e => !e.StartsWith("An element", StringComparison.Ordinal));
    }
}
