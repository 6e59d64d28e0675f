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

    public static BoxCollider Box(Vector3 position, Vector3 size, int layer = LayerMask.DefaultLayer)
    {
        var obj = new SceneObject("Box") { Layer = layer };
        obj.Transform.Position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }
}
