/*
 * Checks that a navigation grid is the same whether it is baked directly, read back from a disk
 * cache or baked on a worker thread. Each test loads a real scene, takes its physics world and
 * compares grids with SameAs, using a plain NavGrid.Bake as the yardstick. The out flag of
 * NavGridCache.Bake tells a read from disk (true) from a fresh bake (false). NavMesh.BakeOnWorker
 * and NavMesh.DiskCache are static, so the tests that use them set them before loading a scene and
 * restore them in a finally block.
 */
namespace Deadwave.Game.Tests;

public sealed class NavGridCacheTests : GameTest
{
    /// <summary>
    /// Mode and level are stored before the load, so the scene is built with them already in place.
    /// </summary>
    private static PhysicsWorld LoadArena(string scene)
    {
        ProgressStore.Mode.Set("Mission");
        ProgressStore.Level.Set(1);
        SceneManager.LoadNow(scene);
        return Runtime.ActiveScene.FindService<PhysicsWorld>()!;
    }

    /// <summary>A crate of the level pushed a metre aside: another level to the bake.</summary>
    private static void PushACrateAside(PhysicsWorld world)
    {
        // Only a box that counts as a source for the bake will do: moving any other collider need
        // not change the key. SyncTransforms then hands the new position to physics at once, as no
        // frame runs before the next key or bake.
        Collider crate = world.Colliders.First(c => NavGrid.IsSource(c) && c is BoxCollider);
        crate.Transform.Position += new System.Numerics.Vector3(1f, 0f, 0f);
        Physics.SyncTransforms();
    }

    [Theory]
    [InlineData("Outskirts")]
    [InlineData("Downtown")]
    [InlineData("Harbour")]
    [InlineData("Hospital")]
    [InlineData("Survival")]
    public void A_grid_read_back_from_the_cache_is_the_grid_a_bake_makes(string scene)
    {
        PhysicsWorld world = LoadArena(scene);
        // The new, empty directory guarantees that the first call below finds no entry.
        var cache = new AssetDiskCache(NewTempDirectory());
        NavGrid baked = NavGrid.Bake(world, NavMesh.Settings);
        // Two empty grids could also compare equal, so the yardstick must have walkable cells.
        Assert.True(baked.WalkableCount > 0);

        NavGrid first = NavGridCache.Bake(world, NavMesh.Settings, cache, scene, out bool firstRead);
        NavGrid second = NavGridCache.Bake(world, NavMesh.Settings, cache, scene, out bool secondRead);

        Assert.False(firstRead);
        Assert.True(secondRead);
        Assert.True(first.SameAs(baked));
        Assert.True(second.SameAs(baked));
    }

    [Theory]
    [InlineData("Outskirts")]
    [InlineData("Downtown")]
    [InlineData("Harbour")]
    [InlineData("Hospital")]
    [InlineData("Survival")]
    public void A_grid_baked_on_a_worker_while_the_level_plays_is_the_grid_the_game_thread_bakes(string scene)
    {
        // Set before the load because loading starts the bake: Baking is already true below
        // without a single Step.
        NavMesh.BakeOnWorker = true;
        try
        {
            PhysicsWorld world = LoadArena(scene);
            NavigationService service = NavigationService.Active;
            Assert.True(service.Baking);
            // The same colliders baked here, on the game thread, while the worker bakes from its copy of them.
            NavGrid baked = NavGrid.Bake(world, NavMesh.Settings);
            int frames = 0;
            // The service's grid appears while frames are stepped. The cap of 600 frames turns a
            // worker that never delivers into a failed assertion rather than an endless loop.
            while (service.Grid == null && frames < 600)
            {
                Step();
                frames++;
            }
            Assert.NotNull(service.Grid);
            Assert.True(service.Grid!.SameAs(baked));
        }
        finally
        {
            NavMesh.BakeOnWorker = false;
        }
    }

    [Fact]
    public void Another_set_of_colliders_of_a_scene_keeps_an_entry_of_its_own()
    {
        PhysicsWorld world = LoadArena("Outskirts");
        var cache = new AssetDiskCache(NewTempDirectory());
        string first = NavGridCache.Key(world, NavMesh.Settings);
        NavGridCache.Bake(world, NavMesh.Settings, cache, "Outskirts");

        PushACrateAside(world);
        NavGridCache.Bake(world, NavMesh.Settings, cache, "Outskirts", out bool moved);
        Assert.False(moved);

        // The scene opened again as it was: its own grid is still there (one entry per scene would hold the other now).
        world = LoadArena("Outskirts");
        // The world was rebuilt from scratch, so equal keys show that the key depends on what the
        // colliders are and not on the object instances.
        Assert.Equal(first, NavGridCache.Key(world, NavMesh.Settings));
        NavGridCache.Bake(world, NavMesh.Settings, cache, "Outskirts", out bool back);
        Assert.True(back);
        // One file for the untouched scene and one for the moved crate; the last bake was a read
        // and added no third.
        Assert.Equal(2, Directory.GetFiles(cache.Folder, "navgrid-Outskirts-*.bin").Length);
    }

    [Fact]
    public void The_scene_bakes_through_the_cache_on_its_first_frame_and_reads_it_back_the_next_time()
    {
        var cache = new AssetDiskCache(NewTempDirectory());
        NavMesh.DiskCache = cache;
        try
        {
            PhysicsWorld first = LoadArena("Outskirts");
            // Taken before the Step, while the scene has not yet baked, to predict the name of the
            // file that its first frame must write.
            string key = NavGridCache.Key(first, NavMesh.Settings);
            Step();
            Assert.True(File.Exists(cache.PathOf("navgrid", NavGridCache.EntryName("Outskirts", key))));
            PhysicsWorld world = LoadArena("Outskirts");
            Step();
            NavGridCache.Bake(world, NavMesh.Settings, cache, "Outskirts", out bool read);
            Assert.True(read);
            Assert.True(NavigationService.Active.Grid!.SameAs(NavGrid.Bake(world, NavMesh.Settings)));
        }
        finally
        {
            NavMesh.DiskCache = null;
        }
    }

    [Fact]
    public void A_moved_collider_other_settings_or_a_damaged_entry_bake_anew()
    {
        PhysicsWorld world = LoadArena("Outskirts");
        var cache = new AssetDiskCache(NewTempDirectory());
        NavGridCache.Bake(world, NavMesh.Settings, cache, "Outskirts");
        string key = NavGridCache.Key(world, NavMesh.Settings);

        // The with expression changes a copy, so NavMesh.Settings keeps its height for the rest of
        // the test.
        Assert.NotEqual(key, NavGridCache.Key(world, NavMesh.Settings with { AgentHeight = 1.5f }));

        // A payload that passes the cache's checksum but is no whole grid is not trusted either.
        cache.Write("navgrid", NavGridCache.EntryName("Outskirts", key), key, new byte[] { 1, 2, 3 });
        NavGrid rebuilt = NavGridCache.Bake(world, NavMesh.Settings, cache, "Outskirts", out bool read);
        // The failed read falls back to a bake, which also replaces the bad entry: the next call
        // reads it successfully.
        Assert.False(read);
        Assert.True(rebuilt.SameAs(NavGrid.Bake(world, NavMesh.Settings)));
        NavGridCache.Bake(world, NavMesh.Settings, cache, "Outskirts", out read);
        Assert.True(read);

        PushACrateAside(world);
        Assert.NotEqual(key, NavGridCache.Key(world, NavMesh.Settings));
    }
}
