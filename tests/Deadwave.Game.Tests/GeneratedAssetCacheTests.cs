/*
 * Checks that generated textures and sound clips are made once, stored on disk and read back
 * equal, and that an entry that cannot be used leads to a new one instead of a failure. The recipe
 * counter and the logged warnings tell which way a call went: a hit changes neither, a miss or
 * changed inputs run the recipe silently, and a damaged entry runs it and adds a warning. Each
 * test has a cache in its own temporary directory.
 */
namespace Deadwave.Game.Tests;

public sealed class GeneratedAssetCacheTests : EngineTest
{
    /// <summary>
    /// Evaluated anew at each use, so it covers what was logged up to that point.
    /// </summary>
    private IEnumerable<LogEntry> Warnings => LogSink.Entries.Where(e => e.Level == LogLevel.Warning);

    private int made;

    /// <summary>Makes "thing" through the cache with the given inputs, counting in <see cref="made"/> how often the recipe ran.</summary>
    private byte[] MakeThing(AssetDiskCache cache, string inputs) =>
        GeneratedAssetCache.Make(cache, "texture", "thing", inputs, () =>
        {
            made++;
            // The last byte is the length of the inputs, so the content shows which inputs made
            // it: "size=64" has 7 characters and gives 7.
            return new byte[] { 1, 2, 3, (byte)inputs.Length };
        }, b => b, b => b);

    [Fact]
    public void The_recipe_runs_on_a_miss_only_and_again_when_its_inputs_change_or_the_entry_is_damaged()
    {
        var cache = new AssetDiskCache(NewTempDirectory());

        MakeThing(cache, "size=64");
        Assert.Equal(1, made);
        Assert.Equal(new byte[] { 1, 2, 3, 7 }, MakeThing(cache, "size=64"));
        Assert.Equal(1, made);

        MakeThing(cache, "size=128");
        Assert.Equal(2, made);

        string path = cache.PathOf("texture", "thing");
        // Cuts the last five bytes off the stored entry. The inputs still match, so only a check
        // of the content can notice.
        File.WriteAllBytes(path, File.ReadAllBytes(path)[..^5]);
        MakeThing(cache, "size=128");
        Assert.Equal(3, made);
        // Rewritten: the next run reads it back again.
        MakeThing(cache, "size=128");
        Assert.Equal(3, made);
        // Only the cut entry warns; the first miss and the changed inputs do not.
        Assert.Single(Warnings);
    }

    [Fact]
    public void Real_textures_and_clips_read_back_from_the_cache_equal_the_ones_made_and_a_cut_entry_is_made_again()
    {
        var cache = new AssetDiskCache(NewTempDirectory());
        foreach (string name in new[] { "brick", "crosshair", "zombie_brute" })
        {
            Texture made = TextureLibrary.Make(name, cache);
            Texture read = TextureLibrary.Make(name, cache);
            Assert.NotSame(made, read);
            Assert.Equal((made.Width, made.Height, made.Filter, made.Repeat, name), (read.Width, read.Height, read.Filter, read.Repeat, read.Name));
            Assert.Equal(made.Pixels, read.Pixels);
        }
        foreach (string name in new[] { "ak47_shot", "ambience_harbour" })
        {
            float[] made = SoundBank.Samples(name, cache);
            Assert.Equal(made, SoundBank.Samples(name, cache));
            string path = cache.PathOf("clip", name);
            // Keeps just the first 1000 bytes. The first call after this makes the clip again, and
            // the second reads the rewritten entry.
            File.WriteAllBytes(path, File.ReadAllBytes(path)[..1000]);
            Assert.Equal(made, SoundBank.Samples(name, cache));
            Assert.Equal(made, SoundBank.Samples(name, cache));
        }
        Assert.Equal(2, Warnings.Count());
        // Three textures and two clips, one file each: rewriting replaces an entry and adds no
        // second file.
        Assert.Equal(5, Directory.GetFiles(cache.Folder, "*.bin").Length);
    }

    [Fact]
    public void Without_a_writable_cache_the_assets_are_still_made_with_one_warning()
    {
        string root = NewTempDirectory();
        // A plain file stands where the cache needs a folder, so nothing can be created beneath
        // it.
        File.WriteAllText(Path.Combine(root, "data"), "a file");
        var cache = AssetDiskCache.InDataFolder(Path.Combine(root, "data"));

        Texture brick = TextureLibrary.Make("brick", cache);
        float[] click = SoundBank.Samples("ui_click", cache);

        Assert.Equal(TextureLibrary.Make("brick", null).Pixels, brick.Pixels);
        Assert.Equal(SoundBank.Synthesize("ui_click"), click);
        // Two assets were asked for, so the warning is given per cache and not per asset.
        Assert.Single(Warnings);
    }
}
