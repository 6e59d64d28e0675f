using System.Buffers.Binary;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Deadwave.Engine;

/// <summary>
/// The changes of a preference store that its database may not hold yet, in a file beside it (<c>NAME-pending</c>). A
/// change is appended here before the store's call returns (a plain write into the system's file cache, a few
/// microseconds, where an SQLite commit after a quiet moment takes a hundred or more), and the store's own thread then
/// applies it to the database. A process killed before that thread got to a change loses nothing: the next open reads
/// the file back and applies what it holds; applying a change twice does no harm, since each sets, deletes or clears
/// outright.
/// <para>
/// The file starts with a header holding the number of its first record. Each record holds its length, its number
/// (one more than the one before), one or more changes (a transaction's changes share one record, so a kill keeps all
/// of them or none) and a checksum. Reading back stops at the first record that is cut short, fails its checksum or
/// carries another number: whatever lies beyond was written before the file last started over, and the database holds
/// it already.
/// </para>
/// </summary>
internal sealed class PreferenceJournal : IDisposable
{
    public const string Suffix = "-pending";

    /// <summary>Past this size the file starts over at its header, once the database holds every record in it.</summary>
    public const long StartOverBytes = 1 << 20;

    private static ReadOnlySpan<byte> Magic => "DWPJ"u8;
    private const int FormatVersion = 1;
    private const int HeaderBytes = 4 + 4 + 8 + 8;
    private const int RecordHead = 4 + 8;
    private const int ChecksumBytes = 8;
    private const int MaxRecordBytes = 16 << 20;

    private readonly SafeFileHandle file;
    private byte[] buffer = new byte[256];
    private long end;

    private PreferenceJournal(string path, SafeFileHandle file, long firstNumber)
    {
        Path = path;
        this.file = file;
        NextNumber = firstNumber;
    }

    public string Path { get; }

    /// <summary>The number the next record gets.</summary>
    public long NextNumber { get; private set; }

    /// <summary>Where the next record goes: the bytes in use.</summary>
    public long Length => end;

    /// <summary>The journal of a database file.</summary>
    public static string PathFor(string databasePath) => databasePath + Suffix;

    /// <summary>
    /// The records of the file at <paramref name="path"/>, oldest first, each a group of changes, and the number the next
    /// record should get (<paramref name="nextNumber"/>). A missing or unreadable file holds none; reading never throws
    /// over the file's content.
    /// </summary>
    public static List<PreferenceChange[]> ReadBack(string path, out long nextNumber, out long wholeBytes)
    {
        var records = new List<PreferenceChange[]>();
        nextNumber = 1;
        wholeBytes = 0;
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return records;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The changes waiting in {path} cannot be read ({e.Message}); they are not applied.");
            return records;
        }
        ReadOnlySpan<byte> s = bytes;
        if (s.Length < HeaderBytes || !s[..4].SequenceEqual(Magic) || BinaryPrimitives.ReadInt32LittleEndian(s[4..]) != FormatVersion ||
            BinaryPrimitives.ReadUInt64LittleEndian(s[16..]) != Checksum(s[..16]))
            return records;
        long number = BinaryPrimitives.ReadInt64LittleEndian(s[8..]);
        int at = HeaderBytes;
        while (s.Length - at >= RecordHead + ChecksumBytes)
        {
            int length = BinaryPrimitives.ReadInt32LittleEndian(s[at..]);
            if (length < 0 || length > s.Length - at - RecordHead - ChecksumBytes) break;
            ReadOnlySpan<byte> record = s.Slice(at, RecordHead + length);
            if (BinaryPrimitives.ReadInt64LittleEndian(record[4..]) != number ||
                BinaryPrimitives.ReadUInt64LittleEndian(s[(at + RecordHead + length)..]) != Checksum(record) ||
                Decode(record[RecordHead..]) is not { } changes)
                break;
            records.Add(changes);
            number++;
            at += RecordHead + length + ChecksumBytes;
        }
        nextNumber = number;
        wholeBytes = at;
        return records;
    }

    /// <summary>
    /// Opens the file to go on after what <see cref="ReadBack"/> found whole in it (<paramref name="wholeBytes"/>, the
    /// next record numbered <paramref name="nextNumber"/>); a file without a sound header (or none) is started afresh.
    /// Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when the file cannot be written.
    /// </summary>
    public static PreferenceJournal Open(string path, long nextNumber, long wholeBytes)
    {
        SafeFileHandle file = File.OpenHandle(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
        var journal = new PreferenceJournal(path, file, nextNumber);
        try
        {
            if (wholeBytes >= HeaderBytes)
            {
                journal.end = wholeBytes;
            }
            else
            {
                journal.StartOver();
                // Nothing of an earlier file may follow a fresh header and pass for its records.
                RandomAccess.SetLength(file, HeaderBytes);
            }
            Preallocate(file);
        }
        catch
        {
            file.Dispose();
            throw;
        }
        return journal;
    }

    /// <summary>
    /// Writes zeros up to twice the size at which the file starts over, so that an append writes into blocks the file
    /// system has already given the file and changes no size (a zero length is never a whole record).
    /// </summary>
    private static void Preallocate(SafeFileHandle file)
    {
        long at = RandomAccess.GetLength(file);
        if (at >= 2 * StartOverBytes) return;
        var zeros = new byte[64 * 1024];
        while (at < 2 * StartOverBytes)
        {
            int count = (int)Math.Min(zeros.Length, 2 * StartOverBytes - at);
            RandomAccess.Write(file, zeros.AsSpan(0, count), at);
            at += count;
        }
    }

    /// <summary>Appends one record of <paramref name="changes"/> and gives its number; throws <see cref="IOException"/> when the file refuses it.</summary>
    public long Append(ReadOnlySpan<PreferenceChange> changes)
    {
        int length = Encode(changes);
        long number = NextNumber;
        BinaryPrimitives.WriteInt32LittleEndian(buffer, length);
        BinaryPrimitives.WriteInt64LittleEndian(buffer.AsSpan(4), number);
        BinaryPrimitives.WriteUInt64LittleEndian(buffer.AsSpan(RecordHead + length), Checksum(buffer.AsSpan(0, RecordHead + length)));
        RandomAccess.Write(file, buffer.AsSpan(0, RecordHead + length + ChecksumBytes), end);
        end += RecordHead + length + ChecksumBytes;
        NextNumber = number + 1;
        return number;
    }

    /// <summary>
    /// Starts the file over at its header; only once the database holds every record written so far. The records
    /// beyond are not cleared: the header's new first number makes them stale.
    /// </summary>
    public void StartOver()
    {
        Span<byte> header = stackalloc byte[HeaderBytes];
        Magic.CopyTo(header);
        BinaryPrimitives.WriteInt32LittleEndian(header[4..], FormatVersion);
        BinaryPrimitives.WriteInt64LittleEndian(header[8..], NextNumber);
        BinaryPrimitives.WriteUInt64LittleEndian(header[16..], Checksum(header[..16]));
        RandomAccess.Write(file, header, 0);
        end = HeaderBytes;
    }

    public void Dispose() => file.Dispose();

    /// <summary>Writes the changes into the buffer after the record's head and gives their length in bytes.</summary>
    private int Encode(ReadOnlySpan<PreferenceChange> changes)
    {
        int length = 4;
        foreach (PreferenceChange c in changes)
        {
            length += 1;
            if (c.Kind == PreferenceChange.DeleteAllKind) continue;
            length += 4 + Encoding.UTF8.GetByteCount(c.Key);
            if (c.Kind == PreferenceChange.SetKind) length += 1 + 4 + (c.Value.IsText ? Encoding.UTF8.GetByteCount(c.Value.Text ?? "") : 0);
        }
        if (length > MaxRecordBytes) throw new IOException($"a record of {length} bytes is too long for the journal");
        if (buffer.Length < RecordHead + length + ChecksumBytes) buffer = new byte[Math.Max(buffer.Length * 2, RecordHead + length + ChecksumBytes)];
        Span<byte> s = buffer.AsSpan(RecordHead);
        BinaryPrimitives.WriteInt32LittleEndian(s, changes.Length);
        int at = 4;
        foreach (PreferenceChange c in changes)
        {
            s[at++] = c.Kind;
            if (c.Kind == PreferenceChange.DeleteAllKind) continue;
            at += WriteText(s[at..], c.Key);
            if (c.Kind != PreferenceChange.SetKind) continue;
            s[at++] = c.Value.IsText ? (byte)1 : (byte)0;
            if (c.Value.IsText)
            {
                at += WriteText(s[at..], c.Value.Text ?? "");
            }
            else
            {
                BinaryPrimitives.WriteInt32LittleEndian(s[at..], c.Value.Integer);
                at += 4;
            }
        }
        return length;
    }

    private static int WriteText(Span<byte> s, string text)
    {
        int bytes = Encoding.UTF8.GetBytes(text, s[4..]);
        BinaryPrimitives.WriteInt32LittleEndian(s, bytes);
        return 4 + bytes;
    }

    /// <summary>The changes of a record's body, or null when the body is not a whole, well-formed list of them.</summary>
    private static PreferenceChange[]? Decode(ReadOnlySpan<byte> s)
    {
        if (s.Length < 4) return null;
        int count = BinaryPrimitives.ReadInt32LittleEndian(s);
        if (count < 1 || count > s.Length) return null;
        var changes = new PreferenceChange[count];
        int at = 4;
        for (int i = 0; i < count; i++)
        {
            if (at >= s.Length) return null;
            byte kind = s[at++];
            if (kind == PreferenceChange.DeleteAllKind)
            {
                changes[i] = PreferenceChange.DeleteAll;
                continue;
            }
            if (kind is not (PreferenceChange.SetKind or PreferenceChange.DeleteKind) || ReadText(s, ref at) is not { } key) return null;
            if (kind == PreferenceChange.DeleteKind)
            {
                changes[i] = PreferenceChange.Delete(key);
                continue;
            }
            if (at >= s.Length) return null;
            bool text = s[at++] == 1;
            if (text)
            {
                if (ReadText(s, ref at) is not { } value) return null;
                changes[i] = PreferenceChange.Set(key, PreferenceValue.Of(value));
            }
            else
            {
                if (s.Length - at < 4) return null;
                changes[i] = PreferenceChange.Set(key, PreferenceValue.Of(BinaryPrimitives.ReadInt32LittleEndian(s[at..])));
                at += 4;
            }
        }
        return at == s.Length ? changes : null;
    }

    private static string? ReadText(ReadOnlySpan<byte> s, ref int at)
    {
        if (s.Length - at < 4) return null;
        int bytes = BinaryPrimitives.ReadInt32LittleEndian(s[at..]);
        if (bytes < 0 || bytes > s.Length - at - 4) return null;
        string text = Encoding.UTF8.GetString(s.Slice(at + 4, bytes));
        at += 4 + bytes;
        return text;
    }

    /// <summary>FNV-1a over the bytes: enough to tell a record cut short or half overwritten from a whole one.</summary>
    private static ulong Checksum(ReadOnlySpan<byte> bytes)
    {
        ulong hash = 14695981039346656037UL;
        foreach (byte b in bytes) hash = (hash ^ b) * 1099511628211UL;
        return hash;
    }
}
