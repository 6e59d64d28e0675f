using System.Text.Json;

namespace Deadwave.Engine;

/// <summary>
/// Reads scene files (<c>content/scenes/&lt;Name&gt;.scene.json</c>) and template files
/// (<c>content/templates/&lt;Name&gt;.json</c>) into object trees. Both are JSON with comments and
/// trailing commas allowed.
/// <para>
/// A scene file is a list of root objects, or an object <c>{ "objects": [ ... ] }</c>. A template file is
/// one object, the template's root (named after the template unless it gives a name). An object has
/// <c>name</c>, and optionally <c>active</c>, <c>tag</c>, <c>layer</c>, <c>position</c>, <c>rotation</c>
/// (Euler degrees), <c>scale</c>, <c>components</c> and <c>children</c>; an object with
/// <c>"template": "Name"</c> is a copy of that template, whose name, flags and transform the entry may
/// override, whose components of the listed types get the listed values (other types are added), and to
/// which the listed children are added. Objects further down such a copy are changed through
/// <c>"overrides": { "Child/Grandchild": { ...changes... } }</c>: each path of child names below the copy's
/// root names an object of the copy, and its changes (active, tag, layer, position, rotation, scale,
/// components and children) are read as for the root; a path that names nothing fails the load. A copy placed at
/// the top of a scene file with <c>"unpack": true</c> gives its root's children to the top of the file, in order,
/// and drops the root (which holds nothing else): one template carries top objects that many scenes share,
/// and their paths stay <c>"/Child"</c>. A component is <c>{ "type": "ClassName", "setting": value, ... }</c>;
/// a setting that is itself called <c>type</c> is written <c>"@type"</c> (any setting may take the '@').
/// </para>
/// <para>
/// A template file's root may be such an entry too: the template is then its base template with the file's
/// changes, read exactly as for a placed copy (<c>{ "template": "Zombie Base", "components": [ ... ],
/// "overrides": { "Model": { ... } } }</c>), and named after its own file unless it gives a name. A base may
/// have a base of its own. A base that does not exist fails the load naming it, and so does a chain of bases
/// (or placements) that comes back to a template being built, with the chain ("A → B → A").
/// </para>
/// <para>
/// Values follow the setting's type: numbers, texts, true/false, enum names, <c>[x, y, z]</c> vectors,
/// Euler angles for rotations, <c>[r, g, b, a]</c>, <c>[r, g, b]</c> or <c>"#RRGGBB"</c> colours,
/// <c>[x, y, w, h]</c> rectangles, layer masks as a number or a list of layers, lists, objects of plain
/// data. Objects, transforms and components are given by path: <c>"/Top/Child"</c> from the top of the
/// file (a template's top is its root), <c>"./Child"</c> and <c>"../Sibling"</c> from the object that owns
/// the setting; a component is the one of the setting's type on that object. <c>"template:Name"</c> gives
/// a template's root (or its transform or component); <c>"kind:name"</c> gives an asset. An event is a
/// list of <c>{ "target": path, "component": "ClassName", "method": "Name", "arg": value }</c>.
/// </para>
/// <para>
/// Anything that does not fit — bad JSON, an unknown type or field, a value of the wrong kind, a broken
/// path, a missing template or asset, an operation that does not exist, a component without the companion
/// it requires (<see cref="RequiresComponentAttribute"/>) — stops the load with a
/// <see cref="SceneLoadException"/> that names the file, the object path and the field.
/// </para>
/// </summary>
public static class SceneFiles
{
    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Builds the objects of a scene file into <paramref name="scene"/>; the roots come back held (inactive).</summary>
    internal static List<SceneObject> LoadScene(string path, Scene scene)
    {
        string file = DisplayName(path);
        return LoadSceneText(ReadFile(path, file), file, scene);
    }

    /// <summary>
    /// Builds scene-file text into <paramref name="scene"/> (<paramref name="fileName"/> names it in errors).
    /// The roots come back held: open the scene to wake them.
    /// </summary>
    public static List<SceneObject> LoadSceneText(string json, string fileName, Scene scene)
    {
        using JsonDocument document = Parse(json, fileName);
        // Objects that components make while being built join the new scene, held like the file's own.
        Scene previous = Runtime.ActiveScene;
        bool wasBuilding = scene.Building;
        Runtime.ActiveScene = scene;
        scene.Building = true;
        try
        {
            return Guard(fileName, () => new ObjectTreeReader(fileName, scene).ReadScene(document.RootElement));
        }
        finally
        {
            scene.Building = wasBuilding;
            Runtime.ActiveScene = previous;
        }
    }

    internal static SceneObject ReadTemplate(string json, string fileName, string templateName, Action<SceneObject> built)
    {
        using JsonDocument document = Parse(json, fileName);
        return Guard(fileName, () => new ObjectTreeReader(fileName, null).ReadTemplate(document.RootElement, templateName, built));
    }

    /// <summary>Parses file text; bad JSON is an error naming the file and the line.</summary>
    internal static JsonDocument Parse(string json, string fileName)
    {
        try
        {
            return JsonDocument.Parse(json, Options);
        }
        catch (JsonException e)
        {
            string reason = e.Message;
            int cut = reason.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (cut > 0) reason = reason[..cut];
            string line = e.LineNumber.HasValue ? $"line {e.LineNumber.Value + 1}: " : "";
            throw new SceneLoadException($"{fileName}: {line}not valid JSON: {reason}", e);
        }
    }

    internal static string ReadFile(string path, string fileName)
    {
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SceneLoadException($"{fileName}: cannot be read: {e.Message}", e);
        }
    }

    /// <summary>A content file's name as messages show it: relative to the folder that holds the content folder.</summary>
    public static string DisplayName(string path)
    {
        string full = System.IO.Path.GetFullPath(path);
        string content = System.IO.Path.GetFullPath(App.ContentDirectory);
        string? home = System.IO.Path.GetDirectoryName(content.TrimEnd(System.IO.Path.DirectorySeparatorChar));
        if (home == null || !full.StartsWith(content, StringComparison.Ordinal)) return full.Replace('\\', '/');
        return System.IO.Path.GetRelativePath(home, full).Replace('\\', '/');
    }

    /// <summary>Turns an unexpected failure of a component's own code during a load into a load error.</summary>
    private static T Guard<T>(string fileName, Func<T> build)
    {
        try
        {
            return build();
        }
        catch (Exception e) when (e is not SceneLoadException)
        {
            throw new SceneLoadException($"{fileName}: {e.GetType().Name}: {e.Message}", e);
        }
    }
}
