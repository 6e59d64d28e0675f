using System.Text.Json;

namespace Deadwave.Game;

/// <summary>
/// How many mission levels the game's content has: the longest kill-target list (<c>ZombieInLevels</c>) of a
/// <see cref="GameManager"/> in the scenes of the build list. A level number from outside the menu (the
/// command line) is checked against it, since the game manager itself takes "level" as given.
/// </summary>
public static class MissionLevels
{
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>The number of mission levels, or null when the content's scenes cannot tell (the scene load then reports why).</summary>
    public static int? Count()
    {
        int? most = null;
        foreach (string scene in SceneManager.BuildList)
        {
            string path = Path.Combine(App.ContentDirectory, "scenes", scene + ".scene.json");
            try
            {
                using JsonDocument document = JsonDocument.Parse(File.ReadAllText(path), Options);
                foreach (int count in TargetLists(document.RootElement)) most = Math.Max(most ?? 0, count);
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
            {
                // Not this check's to report: loading the scene says what is wrong with it.
            }
        }
        return most;
    }

    /// <summary>The lengths of the kill-target lists of every game manager entry below <paramref name="e"/>.</summary>
    private static IEnumerable<int> TargetLists(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Array)
        {
            foreach (JsonElement item in e.EnumerateArray())
                foreach (int count in TargetLists(item)) yield return count;
            yield break;
        }
        if (e.ValueKind != JsonValueKind.Object) yield break;
        if (e.TryGetProperty("type", out JsonElement type) && type.ValueKind == JsonValueKind.String && type.GetString() == nameof(GameManager) &&
            (e.TryGetProperty(nameof(GameManager.ZombieInLevels), out JsonElement targets) || e.TryGetProperty("@" + nameof(GameManager.ZombieInLevels), out targets)) &&
            targets.ValueKind == JsonValueKind.Array)
            yield return targets.GetArrayLength();
        foreach (JsonProperty p in e.EnumerateObject())
            foreach (int count in TargetLists(p.Value)) yield return count;
    }
}
