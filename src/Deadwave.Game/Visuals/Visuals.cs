namespace Deadwave.Game;

/// <summary>
/// The entry point of the procedural visuals and sounds: registers every clip, texture, material, mesh
/// and sprite with the engine's asset registry under "kind:name" ("clip:mp5_shot", "material:Brick",
/// "mesh:Crate", "texture:crosshair", "sprite:icon_coin") and the "VisualsGallery" scene. Assets are made
/// on first use. The names are listed in Visuals/README.md.
/// </summary>
public static class Visuals
{
    private static readonly (string Kind, string Name, Func<Asset> Make)[] Entries = BuildEntries();

    /// <summary>Every registered asset reference, "kind:name".</summary>
    public static IEnumerable<string> References => Entries.Select(e => $"{e.Kind}:{e.Name}");

    /// <summary>Registers everything; calling it again changes nothing.</summary>
    public static void Register()
    {
        foreach ((string kind, string name, Func<Asset> make) in Entries) Assets.Register(kind, name, make);
        VisualsGallery.Register();
    }

    private static Task? preparing;

    /// <summary>
    /// Starts making every sound and texture on worker threads (the costly assets: together about two seconds of one
    /// core, far less when the disk cache holds them), and the props' meshes, so that a level opened later finds them made. Call it once the window shows (the splash and menu hide the
    /// work); calling it again changes nothing. What is made does not depend on which thread makes it or when: the
    /// recipes use no shared randomness (never <see cref="Rng"/>), only their own fixed seeds.
    /// </summary>
    public static Task PrepareInBackground() => preparing ??= Task.Run(() =>
    {
        // Half the cores at most, so the window's own thread keeps running smoothly meanwhile.
        var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) };
        Parallel.ForEach(SoundBank.Names, options, n => SoundBank.Get(n));
        Parallel.ForEach(TextureLibrary.Names, options, n => TextureLibrary.Get(n));
        PropBuilder.Prepare();
    });

    private static (string, string, Func<Asset>)[] BuildEntries()
    {
        var list = new List<(string, string, Func<Asset>)>();
        foreach (string n in SoundBank.Names) list.Add(("clip", n, () => SoundBank.Get(n)!));
        foreach (string n in TextureLibrary.Names) list.Add(("texture", n, () => TextureLibrary.Require(n)));
        foreach (string n in MaterialLibrary.Names) list.Add(("material", n, () => MaterialLibrary.Require(n)));
        foreach (string n in MeshLibrary.Names) list.Add(("mesh", n, () => MeshLibrary.Require(n)));
        foreach (string n in SpriteLibrary.Names) list.Add(("sprite", n, () => SpriteLibrary.Get(n)!));
        return list.ToArray();
    }
}
