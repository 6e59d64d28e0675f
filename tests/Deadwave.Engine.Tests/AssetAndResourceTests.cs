/*
 * Checks the two ways of getting assets by name. Assets makes them from registered factories or
 * providers and shares the result, while Resources reads settings and text from files under
 * App.ContentDirectory. The resource tests call NewContent first, so that loading looks in a fresh
 * folder, and then compare either the loaded object or the exact errors logged.
 */
namespace Deadwave.Engine.Tests;

public sealed class AssetAndResourceTests : EngineTest
{
    // The asset registry lives for the whole process (the game fills it once), so each test uses its own kind.

    [Fact]
    public void AssetsAreMadeOnFirstUseAndShared()
    {
        int made = 0;
        Func<Asset> factory = () =>
        {
            made++;
            return new TestShape { Corners = 4 };
        };
        // Registering must not run the factory; the counter stays at 0 until the first Find.
        Assets.Register("lazyshape", "Quad", factory);
        Assert.Equal(0, made);

        TestShape? first = Assets.Find<TestShape>("lazyshape", "Quad");
        Assert.Same(first, Assets.Find("lazyshape:Quad"));
        // Two lookups, one by kind and name and one by the joined "kind:name" form, ran the
        // factory once. The factory sets no name, so "Quad" comes from the registration.
        Assert.Equal((1, "Quad"), (made, first!.Name));

        // Registering the same factory again keeps the asset; a different factory replaces it.
        Assets.Register("lazyshape", "Quad", factory);
        Assert.Same(first, Assets.Find("lazyshape", "Quad"));
        Assets.Register("lazyshape", "Quad", () => new TestShape { Corners = 5 });
        Assert.Equal(5, Assets.Find<TestShape>("lazyshape", "Quad")!.Corners);
    }

    [Fact]
    public void AProviderMakesAssetsThatHaveNoFactory()
    {
        var asked = new List<string>();
        // This name has both a factory and a provider for its kind. The factory must win: 99
        // corners, and "Special" never reaches the provider.
        Assets.Register("polyshape", "Special", () => new TestShape { Corners = 99 });
        Assets.RegisterProvider("polyshape", name =>
        {
            asked.Add(name);
            return int.TryParse(name, out int corners) ? new TestShape { Corners = corners } : null;
        });

        Assert.Equal(6, Assets.Find<TestShape>("polyshape", "6")!.Corners);
        Assert.Same(Assets.Find("polyshape", "6"), Assets.Find("polyshape", "6"));
        Assert.Equal(99, Assets.Find<TestShape>("polyshape", "Special")!.Corners);
        Assert.Null(Assets.Find("polyshape", "round"));
        Assert.Null(Assets.Find("nosuchkind", "6"));
        Assert.Null(Assets.Find("no colon"));
        // "6" was looked up three times but asked for once, since the made asset is kept. "round"
        // was asked for and gave null.
        Assert.Equal(["6", "round"], asked);
    }

    /// <summary>
    /// Points App.ContentDirectory at a new folder holding the two subfolders the loaders read
    /// from. Call it before the first Resources.Load of a test, and write the files into the path
    /// it returns.
    /// </summary>
    private string NewContent()
    {
        string content = Path.Combine(NewTempDirectory(), "content");
        Directory.CreateDirectory(Path.Combine(content, "settings"));
        Directory.CreateDirectory(Path.Combine(content, "localisation"));
        App.ContentDirectory = content;
        return content;
    }

    [Fact]
    public void SettingsAndTextResourcesLoadByName()
    {
        string content = NewContent();
        // The comment and the trailing comma are deliberate: strict JSON allows neither, yet the
        // file must load. It leaves out framerate, which is still expected to be 60.
        File.WriteAllText(Path.Combine(content, "settings", "GameSettings.json"), """
            // the named-sound player's settings
            { "timeScale": 0.5, "showFPSCounter": true, "names": ["music", "sfx"], }
            """);
        File.WriteAllText(Path.Combine(content, "localisation", "English.xml"), "<strings><s key=\"Play\">Play</s></strings>");

        SoundSettings settings = Resources.Load<SoundSettings>("GameSettings")!;
        Assert.Equal((0.5f, 60, true), (settings.timeScale, settings.framerate, settings.showFPSCounter));
        Assert.Equal(["music", "sfx"], settings.names);
        Assert.Same(settings, Resources.Load<SoundSettings>("GameSettings"));

        // The name says "Localisation" while the folder on disk is "localisation"; the text's Name
        // keeps the spelling it was asked for with.
        TextAsset text = Resources.Load<TextAsset>("Localisation/English")!;
        Assert.Equal(("Localisation/English", "<strings><s key=\"Play\">Play</s></strings>"), (text.Name, text.Text));
        Assert.Empty(LoggedErrors);
    }

    [Fact]
    public void MissingOrBrokenResourcesGiveNullAndSayWhichFile()
    {
        string content = NewContent();
        File.WriteAllText(Path.Combine(content, "settings", "Bad.json"), """{ "framerate": "fast" }""");
        // The timeScale here is valid, but one unknown field is enough to make the whole load give
        // null.
        File.WriteAllText(Path.Combine(content, "settings", "Odd.json"), """{ "timeScale": 1, "colour": 2 }""");

        Assert.Null(Resources.Load<SoundSettings>("Ad_Ids"));
        Assert.Null(Resources.Load<TextAsset>("Localisation/Klingon"));
        Assert.Null(Resources.Load<SoundSettings>("Bad"));
        Assert.Null(Resources.Load<SoundSettings>("Odd"));
        Assert.Null(Resources.Load<SoundSettings>("../secrets"));

        // One error for each failed load, in the order of the calls above, so moving a call means
        // moving its message.
        Assert.Equal(
            [
                "Resources.Load: no settings resource \"Ad_Ids\" (content/settings/Ad_Ids.json does not exist).",
                "Resources.Load: no text resource \"Localisation/Klingon\" (content/localisation/Klingon.xml does not exist).",
                "content/settings/Bad.json: framerate: expected a whole number (Int32), got \"fast\"",
                "content/settings/Odd.json: colour: unknown field (SoundSettings has no setting of that name)",
                "Resources.Load: \"../secrets\" is not a resource name.",
            ],
            LoggedErrors.Select(e => e.Text));
    }
}
