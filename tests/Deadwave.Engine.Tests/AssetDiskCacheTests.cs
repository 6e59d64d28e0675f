/*
 * Checks AssetDiskCache against real files in temporary folders. An entry is filed by kind and
 * name, and the key stored in it decides whether a read is a hit. The tests write entries, then
 * change the key, the bytes, the folder or the file times, and look at what Read returns, which
 * files remain and which warnings were logged. A plain miss is silent, whereas damage and a folder
 * that cannot be written each give a warning.
 */
namespace Deadwave.Engine.Tests;

public sealed class AssetDiskCacheTests : EngineTest
{
    /// <summary>
    /// The bytes run through 0, 7, 14 and wrap at 256 (i = 37 gives 259, stored as 3), so
    /// neighbours differ and a shifted or shortened payload does not compare equal.
    /// </summary>
    private static readonly byte[] Payload = Enumerable.Range(0, 300).Select(i => (byte)(i * 7)).ToArray();

    /// <summary>
    /// Filters the log anew at each use, so it also sees warnings logged after an earlier look.
    /// </summary>
    private IEnumerable<LogEntry> Warnings => LogSink.Entries.Where(e => e.Level == LogLevel.Warning);

    [Fact]
    public void An_entry_is_found_only_under_the_key_it_was_written_with()
    {
        // The "cache" subfolder does not exist yet; the first Write has to make it.
        var cache = new AssetDiskCache(Path.Combine(NewTempDirectory(), "cache"));
        Assert.Null(cache.Read("texture", "brick", "v1|in"));

        Assert.True(cache.Write("texture", "brick", "v1|in", Payload));

        Assert.Equal(Payload, cache.Read("texture", "brick", "v1|in"));
        // Another generator version or other inputs: a miss, and no complaint about the entry.
        Assert.Null(cache.Read("texture", "brick", "v2|in"));
        Assert.Null(cache.Read("texture", "brick", "v1|other"));
        Assert.Null(cache.Read("clip", "brick", "v1|in"));
        Assert.Empty(Warnings);

        // The new version's entry replaces the old one; no temporary file stays behind.
        Assert.True(cache.Write("texture", "brick", "v2|in", Payload[..10]));
        Assert.Equal(Payload[..10], cache.Read("texture", "brick", "v2|in"));
        Assert.Null(cache.Read("texture", "brick", "v1|in"));
        // PathOf takes no key, so both versions share one path and the folder holds a single file.
        Assert.Equal([cache.PathOf("texture", "brick")], Directory.GetFiles(cache.Folder));
    }

    /// <summary>
    /// Each label needs its own arm in the switch below; one without it ends in the
    /// ArgumentException.
    /// </summary>
    public static TheoryData<string> Damages => new() { "cut to nothing", "cut in the header", "cut in the payload", "cut before the checksum", "a payload byte changed", "a key byte changed", "bytes added", "not an entry" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_entry_is_reported_and_never_trusted_and_a_new_write_mends_it(string damage)
    {
        var cache = new AssetDiskCache(NewTempDirectory());
        cache.Write("clip", "groan", "v1", Payload);
        string path = cache.PathOf("clip", "groan");
        byte[] whole = File.ReadAllBytes(path);
        // The last 32 bytes are the checksum. The changed payload byte sits 100 before it, at
        // index 200 of the 300. A changed key byte must be reported as damage and not pass for a
        // silent miss under another key.
        byte[] broken = damage switch
        {
            "cut to nothing" => [],
            "cut in the header" => whole[..10],
            "cut in the payload" => whole[..(whole.Length / 2)],
            "cut before the checksum" => whole[..^32],
            "a payload byte changed" => Flip(whole, whole.Length - 32 - 100),
            "a key byte changed" => Flip(whole, 13),
            "bytes added" => [.. whole, 0, 0, 0],
            "not an entry" => "RIFF and whatever"u8.ToArray(),
            _ => throw new ArgumentException(damage),
        };
        File.WriteAllBytes(path, broken);

        Assert.Null(cache.Read("clip", "groan", "v1"));
        LogEntry warning = Assert.Single(Warnings);
        Assert.StartsWith($"Asset cache: {path} is damaged (", warning.Text);

        Assert.True(cache.Write("clip", "groan", "v1", Payload));
        Assert.Equal(Payload, cache.Read("clip", "groan", "v1"));
    }

    /// <summary>
    /// Changes one bit in a copy, so the byte is sure to differ (0x41 becomes 0x61) and the length
    /// stays the same.
    /// </summary>
    private static byte[] Flip(byte[] bytes, int at)
    {
        byte[] copy = [.. bytes];
        copy[at] ^= 0x20;
        return copy;
    }

    [Fact]
    public void A_cache_that_cannot_be_written_warns_once_and_reads_as_empty()
    {
        string root = NewTempDirectory();
        // A file where the cache folder's parent should be: no run can make the folder, root or not.
        File.WriteAllText(Path.Combine(root, "data"), "a file");
        var cache = new AssetDiskCache(Path.Combine(root, "data", "cache"));

        Assert.False(cache.Write("texture", "brick", "v1", Payload));
        // A second failure under another name: the warning is about the folder, so it must not
        // come again for each entry.
        Assert.False(cache.Write("texture", "wood", "v1", Payload));

        Assert.Null(cache.Read("texture", "brick", "v1"));
        LogEntry warning = Assert.Single(Warnings);
        Assert.StartsWith($"Asset cache: {cache.Folder} cannot be written (", warning.Text);
        Assert.Empty(LoggedErrors);
    }

    [Fact]
    public void A_write_cut_short_by_an_earlier_run_is_cleared_away_and_leaves_the_entries_alone()
    {
        var cache = new AssetDiskCache(NewTempDirectory());
        cache.Write("clip", "groan", "v1", Payload);
        // Named like an entry's path with a random-looking part and .tmp added, and holding only
        // the first 7 bytes of the payload.
        string leftover = cache.PathOf("clip", "thud") + ".0123abcd.tmp";
        File.WriteAllBytes(leftover, Payload[..7]);

        cache.RemoveUnfinishedWrites();

        Assert.False(File.Exists(leftover));
        Assert.Equal(Payload, cache.Read("clip", "groan", "v1"));
    }

    /// <summary>
    /// Names become part of a file path, so PathOf itself throws, before anything is read or
    /// written.
    /// </summary>
    [Theory]
    [InlineData("../escape")]
    [InlineData("a/b")]
    [InlineData("")]
    public void Names_that_are_not_plain_are_refused(string name) =>
        Assert.Throws<ArgumentException>(() => new AssetDiskCache(NewTempDirectory()).PathOf("texture", name));

    [Fact]
    public void Pruning_keeps_a_groups_most_recently_used_entries_and_nothing_of_other_groups()
    {
        var cache = new AssetDiskCache(NewTempDirectory());
        DateTime start = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Local);
        // A group's entries are its name, a dash and 16 hex digits. "Town-b" also begins with
        // "Town-", so pruning by that prefix alone would take the other group's entries too.
        string Entry(string group, int n) => $"{group}-{n:X16}";
        for (int n = 0; n < 6; n++)
        {
            foreach (string group in new[] { "Town", "Town-b" })
            {
                cache.Write("grid", Entry(group, n), "key", [1, 2, 3]);
                // Sets the times by hand, a minute apart, because files written this quickly could
                // not be ordered reliably by age.
                File.SetLastWriteTime(cache.PathOf("grid", Entry(group, n)), start.AddMinutes(n));
            }
        }
        cache.Write("grid", "Town", "key", [1]); // the one entry a group had in an older build
        App.Clock = new ManualWallClock(start.AddHours(1));
        // Touching moves entry 0 from oldest to newest, at one hour past the start. The three
        // latest are then 0, 5 and 4, so 1, 2 and 3 go.
        cache.Touch("grid", Entry("Town", 0));

        cache.Prune("grid", "Town", 3);

        Assert.Equal(
            [Entry("Town", 0), Entry("Town", 4), Entry("Town", 5)],
            Enumerable.Range(0, 6).Select(n => Entry("Town", n)).Where(e => File.Exists(cache.PathOf("grid", e))));
        // The entry without a number goes as well and takes up none of the three places.
        Assert.False(File.Exists(cache.PathOf("grid", "Town")));
        Assert.All(Enumerable.Range(0, 6), n => Assert.True(File.Exists(cache.PathOf("grid", Entry("Town-b", n)))));
    }
}
