using System.Buffers.Binary;
using System.Text;

namespace Silverback.Platform.Storage;

/// <summary>
/// Reads the rows of the prefs table straight off the pages of a damaged SQLite file, for what
/// SQLite itself can no longer reach: a file cut short loses the pages past the cut, and with
/// them the tree's way to the leaves that are still there. Every table leaf page left is read;
/// a record of exactly the three columns of a prefs row is taken, anything else is passed over.
/// Pages on the free list are skipped (what they hold was deleted).
/// </summary>
internal static class PageSalvage
{
    /// <summary>A file larger than this is read no further.</summary>
    private const int MaxBytes = 64 << 20;

    private const byte TableLeaf = 0x0D;

    /// <summary>The rows found, in file order; a row whose key or text is not valid UTF-8 is left out.</summary>
    public static List<(string Key, PrefValue Value)> Read(string path)
    {
        var rows = new List<(string, PrefValue)>();
        byte[] file;
        try
        {
            using var f = SafeFile.OpenRead(path);
            int length = (int)Math.Min(f.Length, MaxBytes);
            file = new byte[length];
            f.ReadAtLeast(file, length, throwOnEndOfStream: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return rows;
        }
        // only a file that was ours to begin with: garbage could pass for a page now and then
        if (file.Length < 100 || !file.AsSpan(0, 16).SequenceEqual("SQLite format 3\0"u8)) return rows;
        int pageSize = BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan(16));
        if (pageSize == 1) pageSize = 65536;
        if (pageSize < 512 || (pageSize & (pageSize - 1)) != 0) return rows;
        int usable = pageSize - file[20];
        var free = FreePages(file, pageSize);
        int pages = file.Length / pageSize;
        for (int page = 1; page <= pages; page++)
        {
            if (free.Contains(page)) continue;
            try
            {
                ReadLeaf(file.AsSpan((page - 1) * pageSize, pageSize), page == 1 ? 100 : 0, usable, rows);
            }
            catch (FormatException)
            {
                // a damaged page: the next may still be whole
            }
        }
        return rows;
    }

    private static HashSet<int> FreePages(byte[] file, int pageSize)
    {
        var free = new HashSet<int>();
        long trunk = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(32));
        int pages = file.Length / pageSize;
        // each trunk page lists leaf pages and the next trunk; a loop in a damaged list ends here
        while (trunk >= 1 && trunk <= pages && free.Add((int)trunk))
        {
            var p = file.AsSpan((int)(trunk - 1) * pageSize, pageSize);
            long count = Math.Min(BinaryPrimitives.ReadUInt32BigEndian(p[4..]), (pageSize - 8) / 4);
            for (int i = 0; i < count; i++) free.Add((int)BinaryPrimitives.ReadUInt32BigEndian(p[(8 + 4 * i)..]));
            trunk = BinaryPrimitives.ReadUInt32BigEndian(p);
        }
        return free;
    }

    private static void ReadLeaf(ReadOnlySpan<byte> page, int header, int usable, List<(string, PrefValue)> rows)
    {
        if (page[header] != TableLeaf) return;
        int cells = BinaryPrimitives.ReadUInt16BigEndian(page[(header + 3)..]);
        for (int i = 0; i < cells; i++)
        {
            int at = header + 8 + 2 * i;
            if (at + 2 > page.Length) return;
            int cell = BinaryPrimitives.ReadUInt16BigEndian(page[at..]);
            if (cell >= page.Length) continue;
            try
            {
                if (ReadCell(page[cell..], usable) is { } row) rows.Add(row);
            }
            catch (Exception e) when (e is FormatException or ArgumentOutOfRangeException or IndexOutOfRangeException)
            {
                // one torn cell: its neighbours may be fine
            }
        }
    }

    private static (string, PrefValue)? ReadCell(ReadOnlySpan<byte> cell, int usable)
    {
        int pos = 0;
        long payload = Varint(cell, ref pos);
        Varint(cell, ref pos); // the rowid
        // a row too long for its page goes on overflow pages: not one of ours
        if (payload > usable - 35 || pos + payload > cell.Length) return null;
        var record = cell.Slice(pos, (int)payload);
        int p = 0;
        long headerSize = Varint(record, ref p);
        if (headerSize > record.Length) return null;
        Span<long> types = stackalloc long[3];
        int n = 0;
        while (p < headerSize)
        {
            if (n == 3) return null;
            types[n++] = Varint(record, ref p);
        }
        if (n != 3) return null;
        int body = (int)headerSize;
        if (Text(record, types[0], ref body) is not { } key) return null;
        long? number = Integer(record, types[1], ref body, out bool isNumber);
        string? text = types[2] == 0 ? null : Text(record, types[2], ref body);
        if (types[2] != 0 && text is null) return null;
        // exactly one value, as every row the store writes
        if (isNumber == (text != null)) return null;
        if (text != null) return (key, PrefValue.Of(text));
        return number is >= int.MinValue and <= int.MaxValue ? (key, PrefValue.Of((int)number.Value)) : null;
    }

    private static readonly UTF8Encoding Strict = new(false, throwOnInvalidBytes: true);

    private static string? Text(ReadOnlySpan<byte> record, long type, ref int body)
    {
        if (type < 13 || type % 2 == 0) return null;
        int length = (int)((type - 13) / 2);
        if (body + length > record.Length) throw new FormatException("past the record");
        var bytes = record.Slice(body, length);
        body += length;
        try
        {
            return Strict.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            return null;
        }
    }

    private static long? Integer(ReadOnlySpan<byte> record, long type, ref int body, out bool isNumber)
    {
        isNumber = type is >= 1 and <= 6 or 8 or 9;
        if (type is 0 or 8 or 9) return type == 9 ? 1 : 0;
        if (!isNumber) throw new FormatException("not an integer column");
        int length = type switch { 5 => 6, 6 => 8, _ => (int)type };
        if (body + length > record.Length) throw new FormatException("past the record");
        long v = (sbyte)record[body];
        for (int i = 1; i < length; i++) v = (v << 8) | record[body + i];
        body += length;
        return v;
    }

    private static long Varint(ReadOnlySpan<byte> b, ref int pos)
    {
        long v = 0;
        for (int i = 0; i < 9; i++)
        {
            if (pos >= b.Length) throw new FormatException("past the page");
            byte x = b[pos++];
            if (i == 8) return (v << 8) | x;
            v = (v << 7) | (long)(x & 0x7F);
            if ((x & 0x80) == 0) return v;
        }
        return v;
    }
}
