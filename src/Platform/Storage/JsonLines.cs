using System.Text;
using System.Text.Json;

namespace Silverback.Platform.Storage;

/// <summary>Append-only files of one JSON object a line (the event and request logs).</summary>
public static class JsonLines
{
    /// <summary>
    /// Appends one object written by <paramref name="write"/> as a line. A run killed mid-line
    /// leaves the file torn: the new line starts on a fresh line, so it survives. Throws the
    /// file system's IOException or UnauthorizedAccessException for the caller to report.
    /// </summary>
    public static void Append(string path, Action<Utf8JsonWriter> write)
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
        using var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite);
        // a pipe or device in the file's place: no log there (its Length would throw otherwise)
        if (!file.CanSeek) throw new IOException($"'{path}' is not a regular file");
        if (file.Length > 0)
        {
            file.Seek(-1, SeekOrigin.End);
            if (file.ReadByte() != '\n') file.WriteByte((byte)'\n');
        }
        file.Seek(0, SeekOrigin.End);
        file.Write(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>Reads the lines back through <paramref name="read"/>; torn or foreign lines (read gives null or throws) are skipped.</summary>
    public static List<T> Read<T>(string path, Func<JsonElement, T?> read) where T : struct
    {
        var list = new List<T>();
        if (!File.Exists(path)) return list;
        foreach (var line in File.ReadAllLines(path, Encoding.UTF8))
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
