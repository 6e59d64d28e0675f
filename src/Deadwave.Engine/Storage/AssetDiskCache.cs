using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Deadwave.Engine;

/// <summary>
/// Generated assets kept on disk between runs (the data folder's <c>cache/</c>), so a run does not make again what an
/// earlier run of the same build made. One file per asset, <c>&lt;kind&gt;-&lt;name&gt;.bin</c>, holding the key it was
/// made under (the generator's version and inputs), the payload's length and a SHA-256 over key and payload. A read
/// that finds another key is a miss; a file that is short, long or fails its checksum is damaged: it is reported, never
/// trusted, and the caller makes the asset anew and writes it over. Writes go to a temporary file first, then are
/// renamed over the entry, so a run killed mid-write leaves the old entry or none. A folder that cannot be written
/// costs a warning (once) and the assets are simply made each run. Safe to use from several threads at once for
/// different names.
/// </summary>
public sealed class AssetDiskCache
{
    public const string FolderName = "cache";

    private static ReadOnlySpan<byte> Magic => "DWAC"u8;
    private const int FormatVersion = 1;
    private const int HashLength = 32;
    private const int MaxKeyLength = 4096;

    private int writeWarned;

    public AssetDiskCache(string folder) => Folder = folder;

    /// <summary>The cache folder of a data folder.</summary>
    public static AssetDiskCache InDataFolder(string dataFolder) => new(Path.Combine(dataFolder, FolderName));

    public string Folder { get; }

    /// <summary>The entry's file; kinds and names are the generators' own fixed names (letters, digits, '_' and '-').</summary>
    public string PathOf(string kind, string name)
    {
        if (!IsPlain(kind) || !IsPlain(name)) throw new ArgumentException($"Asset cache names are letters, digits, '_' and '-': \"{kind}\", \"{name}\".");
        return Path.Combine(Folder, kind + "-" + name + ".bin");
    }

    private static bool IsPlain(string s) => s.Length > 0 && s.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-');

    /// <summary>The payload stored for the asset under exactly this key, or null (no entry, another key, or a damaged entry).</summary>
    public byte[]? Read(string kind, string name, string key)
    {
        string path = PathOf(kind, name);
        byte[] file;
        try
        {
            if (!File.Exists(path)) return null;
            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Asset cache: {path} cannot be read ({e.Message}); the asset is made anew.");
            return null;
        }
        return Decode(file, key, out string? damage) is { } payload ? payload : Damaged(path, damage);
    }

    /// <summary>
    /// The asset stored under exactly this key, decoded, or null: no entry, another key, a damaged entry, or bytes that
    /// <paramref name="decode"/> finds are not a whole asset (reported: the caller makes the asset anew and writes it over).
    /// </summary>
    public T? Read<T>(string kind, string name, string key, Func<byte[], T?> decode)
        where T : class
    {
        if (Read(kind, name, key) is not { } bytes) return null;
        if (decode(bytes) is { } stored) return stored;
        Log.Warning($"Asset cache: {PathOf(kind, name)} does not hold a whole {kind}; the asset is made anew.");
        return null;
    }

    private static byte[]? Damaged(string path, string? damage)
    {
        if (damage != null) Log.Warning($"Asset cache: {path} is damaged ({damage}); the asset is made anew.");
        return null;
    }

    /// <summary>
    /// The payload of an entry's bytes when they hold <paramref name="key"/>; null with <paramref name="damage"/> null for
    /// another key, null with the reason for bytes that are not a whole, intact entry.
    /// </summary>
    private static byte[]? Decode(byte[] file, string key, out string? damage)
    {
        damage = null;
        ReadOnlySpan<byte> s = file;
        int header = Magic.Length + 4 + 4;
        if (s.Length < header || !s[..Magic.Length].SequenceEqual(Magic)) return Fail("not a cache entry", out damage);
        if (BinaryPrimitives.ReadInt32LittleEndian(s[Magic.Length..]) != FormatVersion) return null;
        int keyLength = BinaryPrimitives.ReadInt32LittleEndian(s[(Magic.Length + 4)..]);
        if (keyLength < 0 || keyLength > MaxKeyLength || s.Length < header + keyLength + 8) return Fail("cut short", out damage);
        ReadOnlySpan<byte> storedKey = s.Slice(header, keyLength);
        long payloadLength = BinaryPrimitives.ReadInt64LittleEndian(s[(header + keyLength)..]);
        int payloadStart = header + keyLength + 8;
        if (payloadLength < 0 || payloadLength != s.Length - payloadStart - HashLength)
            return Fail(payloadLength > s.Length - payloadStart - HashLength ? "cut short" : "wrong length", out damage);
        ReadOnlySpan<byte> payload = s.Slice(payloadStart, (int)payloadLength);
        Span<byte> hash = stackalloc byte[HashLength];
        SHA256.HashData(s[..(payloadStart + (int)payloadLength)], hash);
        if (!hash.SequenceEqual(s[^HashLength..])) return Fail("checksum mismatch", out damage);
        // A whole entry made under another version or other inputs: a plain miss, overwritten by the caller.
        return storedKey.SequenceEqual(Encoding.UTF8.GetBytes(key)) ? payload.ToArray() : null;
    }

    private static byte[]? Fail(string why, out string? damage)
    {
        damage = why;
        return null;
    }

    /// <summary>Stores the payload under the key, replacing any earlier entry of the asset; false (after a warning) when it cannot.</summary>
    public bool Write(string kind, string name, string key, ReadOnlySpan<byte> payload)
    {
        string path = PathOf(kind, name);
        byte[] keyBytes = Encoding.UTF8.GetBytes(key);
        if (keyBytes.Length > MaxKeyLength) throw new ArgumentException($"Asset cache key of {name} is longer than {MaxKeyLength} bytes.");
        // The header, then the payload as given (no copy of it), then the checksum over both.
        var header = new byte[Magic.Length + 8 + keyBytes.Length + 8];
        Magic.CopyTo(header);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(Magic.Length), FormatVersion);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(Magic.Length + 4), keyBytes.Length);
        keyBytes.CopyTo(header, Magic.Length + 8);
        BinaryPrimitives.WriteInt64LittleEndian(header.AsSpan(Magic.Length + 8 + keyBytes.Length), payload.Length);
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        sha.AppendData(header);
        sha.AppendData(payload);
        Span<byte> hash = stackalloc byte[HashLength];
        sha.GetHashAndReset(hash);
        string temp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            Directory.CreateDirectory(Folder);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 1))
            {
                stream.Write(header);
                stream.Write(payload);
                stream.Write(hash);
            }
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            // Once per cache: every asset of the run would fail alike.
            if (Interlocked.Exchange(ref writeWarned, 1) == 0)
                Log.Warning($"Asset cache: {Folder} cannot be written ({e.Message}); generated assets are made anew on every run.");
            return false;
        }
    }

    /// <summary>Marks the entry as just used, so that <see cref="Prune"/> keeps it before older ones.</summary>
    public void Touch(string kind, string name)
    {
        try
        {
            File.SetLastWriteTime(PathOf(kind, name), App.Clock.Now);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that refuses changes keeps its entries as they are; the oldest may go first.
        }
    }

    /// <summary>
    /// Keeps the <paramref name="keep"/> most recently written or used of a group's entries, <c>&lt;kind&gt;-&lt;group&gt;-&lt;16 hex
    /// digits&gt;.bin</c>, and deletes the rest, with an entry named after the group alone (the one entry a group had before).
    /// </summary>
    public void Prune(string kind, string group, int keep)
    {
        string single = PathOf(kind, group);
        TryDelete(single);
        try
        {
            if (!Directory.Exists(Folder)) return;
            string prefix = kind + "-" + group + "-";
            var entries = Directory.EnumerateFiles(Folder, prefix + "*.bin")
                .Select(path => new FileInfo(path))
                .Where(f => f.Name.Length == prefix.Length + 16 + 4 && f.Name[prefix.Length..^4].All(char.IsAsciiHexDigitUpper))
                .OrderByDescending(f => f.LastWriteTimeUtc)
                .ToList();
            foreach (FileInfo old in entries.Skip(keep)) TryDelete(old.FullName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be listed keeps what it holds.
        }
    }

    /// <summary>
    /// Deletes what writes cut short by the end of an earlier run left (temporary files never renamed into place). Call
    /// at start, while no write of this run is under way; the data folder's lock keeps other runs out.
    /// </summary>
    public void RemoveUnfinishedWrites()
    {
        try
        {
            if (!Directory.Exists(Folder)) return;
            foreach (string temp in Directory.EnumerateFiles(Folder, "*.tmp")) TryDelete(temp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be listed cannot be written either; the first write says so.
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing was written there, or the folder refuses changes altogether.
        }
    }
}
