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

    public static BoxCollider Box(Vector3 position, Vector3 size, int layer = LayerMask.DefaultLayer)
    {
        var obj = new SceneObject("Box") { Layer = layer };
        obj.Transform.Position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }
}
