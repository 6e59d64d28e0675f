using System.Text.Json;

namespace Deadwave.Game;

/// <summary>
/// What the menu knows of the mission levels, read from the level scenes of the build list themselves (their
/// files, without building them): each scene's <see cref="GameManager"/> names the content of the levels it
/// carries (its <c>levels</c>, position = level − 1) and their grenades (<c>Grenade</c>); a level's cash is
/// what the zombies of its spawn points pay (<c>spawnCount</c> × the template's <see cref="CharacterDamage.Coins"/>).
/// A level no scene of the build list carries is not in the catalog. Read once and kept (cleared with the
/// game's statics); a file that cannot be read is logged and left out.
/// </summary>
public static class MissionCatalog
{
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    private static Dictionary<int, MissionLevel>? levels;
    private static readonly Dictionary<string, int> TemplateCoins = new(StringComparer.Ordinal);

    public static void Reset()
    {
        levels = null;
        TemplateCoins.Clear();
    }

    /// <summary>Every mission level that a scene of the build list carries, by level number.</summary>
    public static IReadOnlyDictionary<int, MissionLevel> Levels => levels ??= Read();

    /// <summary>
    /// The highest mission level the scenes of the build list carry, or null when they carry none (a level number
    /// from the command line is checked against it, since the game manager takes "level" as given).
    /// </summary>
    public static int? LastLevel => Levels.Count == 0 ? null : Levels.Keys.Max();

    /// <summary>The level, or null when no scene of the build list carries it.</summary>
    public static MissionLevel? Find(int level) => Levels.TryGetValue(level, out MissionLevel m) ? m : null;

    private static Dictionary<int, MissionLevel> Read()
    {
        var found = new Dictionary<int, MissionLevel>();
        IReadOnlyList<string> build = SceneManager.BuildList;
        for (int index = 0; index < build.Count; index++)
        {
            string path = Path.Combine(App.ContentDirectory, "scenes", build[index] + ".scene.json");
            if (!File.Exists(path)) continue;
            try
            {
                using JsonDocument document = JsonDocument.Parse(File.ReadAllText(path), Options);
                ReadScene(document.RootElement, build[index], index, found);
            }
            catch (Exception e) when (e is JsonException or IOException or InvalidOperationException or FormatException)
            {
                Log.Error($"The menu cannot read the mission levels of {build[index]}.scene.json: {e.Message}");
            }
        }
        return found;
    }

    private static void ReadScene(JsonElement root, string scene, int buildIndex, Dictionary<int, MissionLevel> found)
    {
        JsonElement objects = root.ValueKind == JsonValueKind.Array ? root : root.GetProperty("objects");
        if (FindComponent(objects, "GameManager") is not JsonElement manager || !manager.TryGetProperty("levels", out JsonElement contents)) return;
        int[] grenades = Numbers(manager, "Grenade");
        int[] targets = Numbers(manager, "ZombieInLevels");
        int position = 0;
        foreach (JsonElement content in contents.EnumerateArray())
        {
            int level = ++position;
            if (content.ValueKind != JsonValueKind.String || found.ContainsKey(level)) continue;
            if (FindObject(objects, content.GetString()!) is not JsonElement obj)
            {
                Log.Error($"{scene}.scene.json: GameManager.levels names \"{content.GetString()}\", which the menu cannot find among the scene's objects.");
                continue;
            }
            found[level] = new MissionLevel(level, scene, buildIndex, At(grenades, level - 1), CoinsUnder(obj), At(targets, level - 1));
        }
    }

    private static int[] Numbers(JsonElement component, string field) =>
        component.TryGetProperty(field, out JsonElement list) ? list.EnumerateArray().Select(e => e.GetInt32()).ToArray() : [];

    private static int At(int[] values, int position) => position < values.Length ? values[position] : 0;

    /// <summary>The object at a path from the scene's top ("/Level 1", "/Arena/Level 2").</summary>
    private static JsonElement? FindObject(JsonElement objects, string path)
    {
        JsonElement? current = null;
        JsonElement list = objects;
        foreach (string part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            if (list.ValueKind != JsonValueKind.Array) return null;
            current = null;
            foreach (JsonElement o in list.EnumerateArray())
            {
                if (!o.TryGetProperty("name", out JsonElement n) || n.GetString() != part) continue;
                current = o;
                break;
            }
            if (current is not JsonElement found) return null;
            list = found.TryGetProperty("children", out JsonElement children) ? children : default;
        }
        return current;
    }

    private static JsonElement? FindComponent(JsonElement objects, string type)
    {
        foreach (JsonElement o in objects.EnumerateArray())
            if (FindComponentIn(o, type) is JsonElement found) return found;
        return null;
    }

    /// <summary>The component on the object or below it; a placed template counts the fields its overrides set.</summary>
    private static JsonElement? FindComponentIn(JsonElement obj, string type)
    {
        if (ComponentOf(obj, type) is JsonElement c) return c;
        if (obj.TryGetProperty("children", out JsonElement children) && FindComponent(children, type) is JsonElement inner) return inner;
        // The shared level rig is placed as a template whose objects' fields are set through overrides by path.
        if (obj.TryGetProperty("overrides", out JsonElement overrides) && overrides.ValueKind == JsonValueKind.Object)
            foreach (JsonProperty placed in overrides.EnumerateObject())
                if (placed.Value.ValueKind == JsonValueKind.Object && FindComponentIn(placed.Value, type) is JsonElement set) return set;
        return null;
    }

    private static JsonElement? ComponentOf(JsonElement obj, string type)
    {
        if (!obj.TryGetProperty("components", out JsonElement components)) return null;
        foreach (JsonElement c in components.EnumerateArray())
            if (c.TryGetProperty("type", out JsonElement t) && t.GetString() == type) return c;
        return null;
    }

    private static int CoinsUnder(JsonElement obj)
    {
        int coins = 0;
        if (ComponentOf(obj, "NpcSpawnPoint") is JsonElement spawn)
        {
            int count = spawn.TryGetProperty("spawnCount", out JsonElement n) ? n.GetInt32() : 1;
            string template = spawn.TryGetProperty("npcTemplate", out JsonElement t) ? t.GetString() ?? "" : "";
            if (count > 0 && template.StartsWith("template:", StringComparison.Ordinal)) coins += count * CoinsOf(template["template:".Length..]);
        }
        if (obj.TryGetProperty("children", out JsonElement children))
            foreach (JsonElement child in children.EnumerateArray()) coins += CoinsUnder(child);
        return coins;
    }

    /// <summary>The coins a zombie template pays (its own CharacterDamage, or that of the template it copies).</summary>
    private static int CoinsOf(string template)
    {
        if (TemplateCoins.TryGetValue(template, out int known)) return known;
        TemplateCoins[template] = 0; // a template that copies itself pays nothing rather than looping
        using JsonDocument document = JsonDocument.Parse(File.ReadAllText(Templates.PathOf(template)), Options);
        JsonElement root = document.RootElement;
        int coins = 0;
        if (ComponentOf(root, "CharacterDamage") is JsonElement damage && damage.TryGetProperty("Coins", out JsonElement c)) coins = c.GetInt32();
        else if (root.TryGetProperty("template", out JsonElement parent)) coins = CoinsOf(parent.GetString() ?? "");
        TemplateCoins[template] = coins;
        return coins;
    }
}
