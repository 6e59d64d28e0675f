namespace Deadwave.Game.Tests;

public sealed class NavGridCacheTests : GameTest
{
    private static PhysicsWorld LoadArena(string scene)
    {
        ProgressStore.Mode.Set("Mission");
        ProgressStore.Level.Set(1);
        SceneManager.LoadNow(scene);
        return Runtime.ActiveScene.FindService<PhysicsWorld>()!;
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
        var cache = new AssetDiskCache(NewTempDirectory());
        NavGrid baked = NavGrid.Bake(world, NavMesh.Settings);
        Assert.True(baked.WalkableCount > 0);

        NavGrid first = NavGridCache.Bake(world, NavMesh.Settings, cache, scene, out bool firstRead);
        NavGrid second = NavGridCache.Bake(world, NavMesh.Settings, cache, scene, out bool secondRead);

        Assert.False(firstRead);
        Assert.True(secondRead);
        Assert.True(first.SameAs(baked));
        Assert.True(second.SameAs(baked));
    }

    [Fact]
    public void The_scene_bakes_through_the_cache_on_its_first_frame_and_reads_it_back_the_next_time()
    {
        var cache = new AssetDiskCache(NewTempDirectory());
        NavMesh.DiskCache = cache;
        try
        {
            LoadArena("Outskirts");
            Step();
            Assert.True(File.Exists(cache.PathOf("navgrid", "Outskirts")));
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

        Assert.NotEqual(key, NavGridCache.Key(world, NavMesh.Settings with { AgentHeight = 1.5f }));

        // A payload that passes the cache's checksum but is no whole grid is not trusted either.
        cache.Write("navgrid", "Outskirts", key, new byte[] { 1, 2, 3 });
        NavGrid rebuilt = NavGridCache.Bake(world, NavMesh.Settings, cache, "Outskirts", out bool read);
        Assert.False(read);
        Assert.True(rebuilt.SameAs(NavGrid.Bake(world, NavMesh.Settings)));
        NavGridCache.Bake(world, NavMesh.Settings, cache, "Outskirts", out read);
        Assert.True(read);

        // A crate pushed a metre aside is another level.
        Collider crate = world.Colliders.First(c => NavGrid.IsSource(c) && c is BoxCollider);
        crate.Transform.Position += new System.Numerics.Vector3(1f, 0f, 0f);
        Physics.SyncTransforms();
        Assert.NotEqual(key, NavGridCache.Key(world, NavMesh.Settings));
    }
}
