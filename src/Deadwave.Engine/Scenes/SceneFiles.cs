namespace Deadwave.Engine;

/// <summary>Reads scene and template files into object trees (see the content documentation).</summary>
internal static class SceneFiles
{
    /// <summary>Builds the objects of a scene file into <paramref name="scene"/>; the roots come back held (inactive).</summary>
    public static List<SceneObject> LoadScene(string path, Scene scene) =>
        throw new SceneLoadException($"{path}: scene files cannot be read yet.");
}
