using System.Numerics;
using Deadwave.Engine;

namespace Deadwave.Bench;

/// <summary>A fresh, silent engine for each measurement, and scene-building helpers.</summary>
internal static class BenchEngine
{
    public static void Fresh()
    {
        Log.Configure(new MemoryLogSink());
        Runtime.Reset();
        Rng.Seed(1);
    }

    /// <summary>A fresh engine with the game's components and scenes, an in-memory progress store and service data.</summary>
    public static void FreshGame()
    {
        Fresh();
        Preferences.Store = new MemoryPreferenceStore();
        Deadwave.Game.GameAssembly.Register();
        Deadwave.Game.ServiceDatabase.UseInMemory();
    }

    /// <summary>
    /// What the game starts once its splash is on screen (see the host's start-up): the sounds and textures made on
    /// worker threads, and its code compiled ahead on another. Completes when both are done.
    /// </summary>
    public static Task PrepareAsTheGameDoes() => Task.WhenAll(
        Deadwave.Game.Visuals.PrepareInBackground(),
        Deadwave.Desktop.CodeWarmUp.Start(typeof(Runtime).Assembly, typeof(Deadwave.Game.Visuals).Assembly, typeof(Deadwave.Desktop.DesktopHost).Assembly));

    public static BoxCollider Box(Vector3 position, Vector3 size, int layer = LayerMask.DefaultLayer)
    {
        var obj = new SceneObject("Box") { Layer = layer };
        obj.Transform.Position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }
}
