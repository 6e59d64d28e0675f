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
    /// worker threads, and its code compiled ahead on another. Completes when both are done; <paramref name="report"/>
    /// then has how long each took from the call.
    /// </summary>
    public static Task PrepareAsTheGameDoes(BenchReport report)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        double assets = 0, code = 0;
        Task a = Deadwave.Game.Visuals.PrepareInBackground().ContinueWith(_ => assets = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds, TaskScheduler.Default);
        Task c = Deadwave.Desktop.CodeWarmUp.Start(typeof(Runtime).Assembly, typeof(Deadwave.Game.Visuals).Assembly, typeof(Deadwave.Desktop.DesktopHost).Assembly)
            .ContinueWith(_ => code = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds, TaskScheduler.Default);
        return Task.WhenAll(a, c).ContinueWith(_ =>
        {
            report.Figure("sounds, textures and prop meshes made in the background", assets, "ms");
            report.Figure("code compiled ahead in the background", code, "ms");
        }, TaskScheduler.Default);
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
