using System.Text;
using System.Text.Json;

namespace Silverback.Platform.Storage;

/// <summary>
/// Append-only files of one JSON object a line (the event and request logs), kept under
/// <see cref="MaxBytes"/>: when a line would pass it, the older half of the file goes and the
/// newest lines stay, so a long play or a random-input run cannot fill the disk.
/// </summary>
public static class JsonLines
{
    public const int MaxBytes = 1 << 20;

    /// <summary>A file larger than this is not read back (tests and tools).</summary>
    public const int MaxReadBytes = 64 << 20;

    /// <summary>
    /// Appends one object written by <paramref name="write"/> as a line. A run killed mid-line
    /// leaves the file torn: the new line starts on a fresh line, so it survives. Throws the
    /// file system's IOException or UnauthorizedAccessException for the caller to report.
    /// </summary>
    public static void Append(string path, Action<Utf8JsonWriter> write) => Append(path, write, MaxBytes);

    internal static void Append(string path, Action<Utf8JsonWriter> write, int maxBytes)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            write(w);
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // never through a link, never into a pipe or device
        var file = SafeFile.OpenWrite(path, FileMode.OpenOrCreate, read: true);
        try
        {
            if (file.Length + buffer.Length > maxBytes)
            {
                byte[] newest = Newest(file, maxBytes / 2);
                file.Dispose();
                // whole or not at all: a kill meanwhile leaves the file as it was
                SafeFile.ReplaceAll(path, newest);
                file = SafeFile.OpenWrite(path, FileMode.OpenOrCreate, read: true);
            }
            if (file.Length > 0)
            {
                file.Seek(-1, SeekOrigin.End);
                if (file.ReadByte() != '\n') file.WriteByte((byte)'\n');
            }
            file.Seek(0, SeekOrigin.End);
            file.Write(buffer.GetBuffer(), 0, (int)buffer.Length);
        }
        finally
        {
            file.Dispose();
        }
    }

    /// <summary>The file's last whole lines that fit in <paramref name="keep"/> bytes.</summary>
    private static byte[] Newest(FileStream file, int keep)
    {
        long from = Math.Max(0, file.Length - keep);
        var tail = new byte[file.Length - from];
        file.Seek(from, SeekOrigin.Begin);
        file.ReadExactly(tail);
        if (from == 0) return tail;
        // the cut fell inside a line: that line goes with the older ones
        int nl = Array.IndexOf(tail, (byte)'\n');
        return nl < 0 ? [] : tail[(nl + 1)..];
    }

    /// <summary>Reads the lines back through <paramref name="read"/>; torn or foreign lines (read gives null or throws) are skipped.</summary>
    public static List<T> Read<T>(string path, Func<JsonElement, T?> read) where T : struct
    {
        var list = new List<T>();
        if (!File.Exists(path)) return list;
        foreach (var line in Encoding.UTF8.GetString(SafeFile.ReadAllBytes(path, MaxReadBytes)).Split('\n'))
        {
            if (line.Length == 0) continue;
            try
            {
                using var doc = JsonDocument.Parse(line);
                if (read(doc.RootElement) is T item) list.Add(item);
            }
            catch (Exception e) when (e is JsonException or KeyNotFoundException or FormatException or InvalidOperationException)
            {
            }
        }
        return list;
    }
}
