/*
 * Compares the keys collected from scene JSON, C# source and the game's own catalogues with the
 * XML string tables, then checks translation on the running menu and scenes. AskedFor gathers the
 * keys, using ComponentLists for JSON and FirstArgument with two regular expressions for source
 * text; TableOf reads one language's table and refuses duplicates. The table tests work on files
 * below the repository root, so they need the source tree and not just the binaries. The last two
 * tests load real scenes, and the scene test takes its expected texts from TableOf.
 */
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Deadwave.Game.Tests;

/// <summary>
/// The game's own string tables against what the game asks for: the scene text of every label that carries
/// <see cref="LocalisedUIText"/> or <see cref="LocalisedString"/> in a scene or template file, every key the code
/// looks up, and the Options screen's setting and choice names.
/// </summary>
public sealed partial class LocalisationContentTests : GameTest
{
    public static readonly string[] Languages = ["English", "German", "French", "Spanish", "Russian"];

    private static readonly string Root = FindRoot();

    /// <summary>
    /// Climbs from the test binaries until a folder holds Deadwave.sln. GetDirectoryName gives null
    /// above the root, which ends the loop and turns into the exception.
    /// </summary>
    private static string FindRoot()
    {
        string? dir = AppContext.BaseDirectory;
        while (dir != null && !File.Exists(Path.Combine(dir, "Deadwave.sln"))) dir = Path.GetDirectoryName(dir);
        return dir ?? throw new InvalidOperationException("no Deadwave.sln above the test binaries");
    }

    private static string Shown(string path) => Path.GetRelativePath(Root, path).Replace('\\', '/');

    /// <summary>Every key the game asks for, with the first place that asks for it.</summary>
    private static Dictionary<string, string> AskedFor()
    {
        // Filled with TryAdd throughout, so the first asker stays and later ones are ignored;
        // Ordinal makes keys differ by case.
        var asked = new Dictionary<string, string>(StringComparer.Ordinal);
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        foreach (string file in Directory.EnumerateFiles(Path.Combine(Root, "content"), "*.json", SearchOption.AllDirectories))
        {
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(file), options);
            foreach (JsonElement components in ComponentLists(doc.RootElement))
            {
                string[] types = [.. components.EnumerateArray().Select(c => c.TryGetProperty("type", out JsonElement t) ? t.GetString() ?? "" : "")];
                foreach ((string translator, string label, string field) in new[] { ("LocalisedUIText", "Text", "Content"), ("LocalisedString", "TextMesh", "Text") })
                {
                    if (!types.Contains(translator)) continue;
                    // FirstOrDefault gives a default JsonElement when no such component exists;
                    // its kind is Undefined, so the Object test below skips it.
                    JsonElement text = components.EnumerateArray().FirstOrDefault(c => c.TryGetProperty("type", out JsonElement t) && t.GetString() == label);
                    if (text.ValueKind == JsonValueKind.Object && text.TryGetProperty(field, out JsonElement key))
                        asked.TryAdd(key.GetString()!, Shown(file));
                }
            }
        }
        foreach (string file in Directory.EnumerateFiles(Path.Combine(Root, "src", "Deadwave.Game"), "*.cs", SearchOption.AllDirectories))
        {
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)) continue;
            string code = File.ReadAllText(file);
            foreach (Match call in Lookup().Matches(code))
            {
                // Every literal in the argument counts: GetString(won ? "Win" : "Lose") asks for
                // both keys. A key held in a variable leaves no literal here, which is why
                // computed keys are added one group at a time further down.
                foreach (Match literal in Literal().Matches(FirstArgument(code, call.Index + call.Length)))
                {
                    // SayFrom asks for one key per side, the literal followed by the side's
                    // suffix, in addition to the bare literal added below.
                    if (call.Groups[1].Value == "SayFrom")
                        foreach (string side in CaptionLines.Sides()) asked.TryAdd(literal.Groups[1].Value + side, Shown(file));
                    asked.TryAdd(literal.Groups[1].Value, Shown(file));
                }
            }
        }
        using (JsonDocument input = JsonDocument.Parse(File.ReadAllText(Path.Combine(Root, "content", "settings", "input.json")), options))
            foreach (JsonProperty button in input.RootElement.GetProperty("buttons").EnumerateObject())
                asked.TryAdd(OptionsScreen.ButtonKey(button.Name), "the Options screen's bindings");
        foreach (AchievementInfo achievement in AchievementInfo.All) asked.TryAdd(achievement.DescriptionKey, "the achievements list");
        asked.TryAdd(DailyRewardPanel.UnitKey(DailyRewardCalendar.CashUnit), "the daily reward's unit");
        // The level card names the arena of a mission level by its scene's name.
        foreach (MissionLevel level in MissionCatalog.Levels.Values) asked.TryAdd(LevelInfoLabels.ArenaKey(level.Scene), "the level card (arena of a mission level)");
        foreach (SettingDefinition d in SettingKeys.All)
        {
            asked.TryAdd(OptionsScreen.LabelKey(d), "the Options screen");
            // Language names are left out: the row shows them in their own language, such as
            // Deutsch, so no table entry is asked for.
            if (d.Kind != SettingKind.Choice || d.Key == SettingKeys.Language) continue;
            // A choice for which ChoiceKey returns null needs no translation and is skipped.
            foreach (string choice in d.Choices)
                if (OptionsScreen.ChoiceKey(choice) is string key) asked.TryAdd(key, "the Options screen");
        }
        return asked;
    }

    /// <summary>
    /// Walks the whole JSON tree and yields each array named components. It goes on into the
    /// yielded array as well, so lists nested inside a component or child object are found. The
    /// elements belong to the JsonDocument and must be used before it is disposed; evaluation is
    /// lazy, so the caller loops inside its using scope.
    /// </summary>
    private static IEnumerable<JsonElement> ComponentLists(JsonElement node)
    {
        if (node.ValueKind == JsonValueKind.Array)
        {
            foreach (JsonElement item in node.EnumerateArray())
                foreach (JsonElement list in ComponentLists(item)) yield return list;
        }
        else if (node.ValueKind == JsonValueKind.Object)
        {
            foreach (JsonProperty p in node.EnumerateObject())
            {
                if (p.Name == "components" && p.Value.ValueKind == JsonValueKind.Array) yield return p.Value;
                foreach (JsonElement list in ComponentLists(p.Value)) yield return list;
            }
        }
    }

    /// <summary>The text of a call's first argument, from just after its opening bracket.</summary>
    private static string FirstArgument(string code, int start)
    {
        // Counts brackets opened inside the argument. For Format(Pick("A", n), 3) the comma after
        // "A" is at depth 1 and is passed over, the inner closing bracket brings depth back to 0,
        // and the next comma ends the argument as Pick("A", n).
        int depth = 0;
        for (int i = start; i < code.Length; i++)
        {
            char c = code[i];
            if (c == '"')
            {
                // Jumps to the closing quote, so brackets and commas inside a literal are not
                // counted.
                i = code.IndexOf('"', i + 1);
                continue;
            }
            if (c is '(' or '[') depth++;
            else if (c is ')' or ']' && depth-- == 0) return code[start..i];
            else if (c == ',' && depth == 0) return code[start..i];
        }
        return "";
    }

    /// <summary>
    /// Matches a lookup up to and including its opening bracket, so the match's end is where the
    /// argument begins. Group 1 is filled just for the two CaptionLines calls, which lets the
    /// caller tell SayFrom from the rest.
    /// </summary>
    [GeneratedRegex(@"(?:Localisation\.(?:GetString|Format)|CaptionLines\.(Say|SayFrom)|DailyRewardPanel\.Label|\bLabel)\(")]
    private static partial Regex Lookup();

    [GeneratedRegex("\"([^\"]+)\"")]
    private static partial Regex Literal();

    private static Dictionary<string, string> TableOf(string language)
    {
        string file = Path.Combine(Root, "content", "localisation", language + ".xml");
        StringTable.Result read = StringTable.Read(File.ReadAllText(file), language + ".xml");
        Assert.True(read.Problem == null, read.Problem);
        var keys = read.Entries.Select(e => e.Key).ToList();
        var twice = keys.GroupBy(k => k).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        // Checked here because ToDictionary would throw on the first repeated key, while this
        // lists them all with the language.
        Assert.True(twice.Count == 0, $"{language}.xml has these keys more than once: {string.Join(", ", twice)}");
        return read.Entries.ToDictionary(e => e.Key, e => e.Text);
    }

    [Theory]
    [MemberData(nameof(LanguageNames))]
    public void EveryTableHasEveryKeyTheGameAsksForAndNoOther(string language)
    {
        Dictionary<string, string> asked = AskedFor();
        Dictionary<string, string> table = TableOf(language);
        string[] missing = [.. asked.Keys.Where(k => !table.ContainsKey(k)).Order(StringComparer.Ordinal).Select(k => $"\"{k}\" (asked for by {asked[k]})")];
        string[] unused = [.. table.Keys.Where(k => !asked.ContainsKey(k)).Order(StringComparer.Ordinal).Select(k => $"\"{k}\"")];
        Assert.True(missing.Length + unused.Length == 0,
            $"content/localisation/{language}.xml lacks {missing.Length} key(s): {string.Join(", ", missing)}; " +
            $"and has {unused.Length} key(s) the game never asks for: {string.Join(", ", unused)}");
    }

    public static TheoryData<string> LanguageNames => [.. Languages];

    [Theory]
    [MemberData(nameof(LanguageNames))]
    public void EveryTranslationKeepsTheEnglishPlacesAndLines(string language)
    {
        Dictionary<string, string> english = TableOf("English"), table = TableOf(language);
        var wrong = new List<string>();
        foreach ((string key, string text) in table)
        {
            // Places are sorted but not made distinct, so a translation may reorder them yet must
            // use each as often as English does. "{0} of {1}" and "{1}: {0}" both give {0}, {1}
            // and pass; "{0}" alone fails.
            string[] want = [.. Place().Matches(english[key]).Select(m => m.Value).Order(StringComparer.Ordinal)];
            string[] have = [.. Place().Matches(text).Select(m => m.Value).Order(StringComparer.Ordinal)];
            if (!want.SequenceEqual(have)) wrong.Add($"\"{key}\" has places {string.Join(" ", have)} instead of {string.Join(" ", want)}");
            if (text.Trim().Length == 0) wrong.Add($"\"{key}\" is empty");
        }
        Assert.True(wrong.Count == 0, $"{language}.xml: {string.Join("; ", wrong)}");
    }

    [GeneratedRegex(@"\{\d+\}")]
    private static partial Regex Place();

    [Fact]
    public void TheOptionsLanguageRowSwitchesTheMenuAtOnceAndIsRemembered()
    {
        string settingsFile = PlayerSettings.PathIn(NewTempDirectory());
        PlayerSettings.Current = PlayerSettings.Load(settingsFile);
        ProgressStore.SelectPlayer.Set("Select");
        SceneManager.LoadNow("MainMenu");
        Step(3);
        Text play = SceneObject.FindObjectsOfType<LocalisedUIText>().Single(l => l.Key == "Play").GetComponent<Text>()!;
        Assert.Equal("PLAY", play.Content);
        OptionsScreen options = SceneManager.ActiveScene.RootObjects.Single(o => o.Name == "Options Panel").GetComponent<OptionsScreen>()!;
        options.Open();
        options.Show("Game");
        Step(2);
        SettingDefinition language = SettingKeys.Find(SettingKeys.Language);
        SceneObject row = options.Transform.Find("Frame")!.Find("Rows")!.Find(SettingKeys.Language)!.SceneObject;
        string Cell(string name) => row.Transform.Find(name)!.SceneObject.GetComponent<Text>()!.Content;
        Assert.Equal(("Language", "System"), (Cell("Name"), Cell("Value")));

        // Two steps lead from System to German. The steps in this test add up to six, one full
        // round of System and the five languages.
        OptionsScreen.Step(language, +1);
        OptionsScreen.Step(language, +1);
        Step();
        Assert.Equal((SystemLanguage.German, "SPIELEN", "Sprache", "Deutsch"), (App.SystemLanguage, play.Content, Cell("Name"), Cell("Value")));
        // No save is called here, so finding the language in the file shows that stepping the row
        // writes it.
        Assert.Contains("\"language\": \"German\"", File.ReadAllText(settingsFile));
        Assert.Equal("German", PlayerSettings.Load(settingsFile).ChoiceName(SettingKeys.Language));

        OptionsScreen.Step(language, +1);
        OptionsScreen.Step(language, +1);
        OptionsScreen.Step(language, +1);
        Step();
        Assert.Equal(("ИГРАТЬ", "Язык", "Русский"), (play.Content, Cell("Name"), Cell("Value")));

        // Round to "System": the machine's language again.
        OptionsScreen.Step(language, +1);
        Step();
        Assert.Equal((SystemLanguage.English, "PLAY", "System"), (App.SystemLanguage, play.Content, Cell("Value")));
        Assert.DoesNotContain(LoggedErrors, e => e.Text.StartsWith("Unknown string", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("MainMenu")]
    [InlineData("Outskirts")]
    [InlineData("Survival")]
    public void EveryLabelOfTheSceneShowsItsTranslationAndNoneStaysOnItsKey(string scene)
    {
        // Set before the scene loads, so labels translate straight to Russian; a label left in
        // English then fails the comparison.
        App.SystemLanguage = SystemLanguage.Russian;
        ProgressStore.SelectPlayer.Set("Select");
        ProgressStore.Mode.Set(scene == "Survival" ? "Survival" : "Mission");
        ProgressStore.Level.Set(1);
        SceneManager.LoadNow(scene);
        Step(3);
        // Show every panel that holds a label (pause, results, banners …): each label translates when it first starts.
        List<LocalisedUIText> labels = [.. SceneManager.ActiveScene.AllObjects().Select(o => o.GetComponent<LocalisedUIText>()).OfType<LocalisedUIText>()];
        // A label is active in the hierarchy just when it and its parents all are, so the walk
        // switches on every object up to the root.
        foreach (LocalisedUIText label in labels)
            for (Transform? t = label.Transform; t != null; t = t.Parent)
                if (!t.SceneObject.ActiveSelf) t.SceneObject.SetActive(true);
        Step(2);
        // Starting the panels can destroy or hide labels, and a label may have no key; such labels
        // are dropped.
        labels = [.. labels.Where(l => l.Exists() && l.SceneObject.ActiveInHierarchy && l.Key != null)];
        // Guards against an empty pass: with few labels left, the loop below would prove little.
        Assert.True(labels.Count > 10, $"only {labels.Count} translated labels in {scene}");
        Dictionary<string, string> russian = TableOf("Russian");
        foreach (LocalisedUIText label in labels)
            Assert.Equal(russian[label.Key!], label.GetComponent<Text>()!.Content);
        Assert.DoesNotContain(LoggedErrors, e => e.Text.StartsWith("Unknown string", StringComparison.Ordinal));
    }
}
