using System.Text.Json;

namespace Deadwave.Engine;

/// <summary>
/// The names of the object layers, from <c>content/settings/layers.json</c> (an object of layer number →
/// name). The engine's own layers (0 "Default", 1 "TransparentFX", 2 "Ignore Raycast", 4 "Water", 5 "UI")
/// are always named; the file adds the project's layers.
/// </summary>
public static class LayerNames
{
    private static Dictionary<int, string>? names;

    private static Dictionary<int, string> BuiltIn() => new()
    {
        [0] = "Default",
        [1] = "TransparentFX",
        [LayerMask.IgnoreRaycastLayer] = "Ignore Raycast",
        [4] = "Water",
        [5] = "UI",
    };

    internal static void Reset() => names = null;

    /// <summary>The layer of that name, or −1 when no layer has it.</summary>
    public static int NameToLayer(string name)
    {
        foreach ((int layer, string n) in Table())
            if (n == name) return layer;
        return -1;
    }

    /// <summary>The name of a layer, or the empty text for an unnamed one.</summary>
    public static string LayerToName(int layer) => Table().TryGetValue(layer, out string? n) ? n : "";

    private static Dictionary<int, string> Table() => names ??= Read();

    private static Dictionary<int, string> Read()
    {
        Dictionary<int, string> table = BuiltIn();
        string path = System.IO.Path.Combine(App.ContentDirectory, "settings", "layers.json");
        if (!File.Exists(path)) return table;
        try
        {
            var options = new JsonSerializerOptions { ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
            foreach ((string key, string value) in JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path), options) ?? [])
            {
                if (!int.TryParse(key, out int layer) || layer < 0 || layer > 31)
                {
                    Log.Error($"{path}: \"{key}\" is not a layer number (0..31); the name \"{value}\" is ignored.");
                    continue;
                }
                table[layer] = value;
            }
        }
        catch (JsonException e)
        {
            Log.Error($"{path}: the layer names are not a JSON object of layer number to name: {e.Message}");
        }
        return table;
    }
}
