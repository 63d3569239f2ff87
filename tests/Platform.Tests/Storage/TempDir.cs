/*
 * Gives storage tests a private folder and direct SQL access to database files. TempDir creates
 * its folder on construction and removes it on Dispose, so the test that made it owns it. RawDb
 * opens a short-lived connection for each Execute or Query call, which shows what is in the file
 * independently of the store.
 */
using Microsoft.Data.Sqlite;

namespace Silverback.Platform.Tests.Storage;

/// <summary>A fresh folder under the temp dir, deleted at Dispose.</summary>
internal sealed class TempDir : IDisposable
{
    /// <summary>
    /// Property initializers run before the constructor body, so Path is already set here.
    /// </summary>
    public TempDir() => Directory.CreateDirectory(Path);

    public string Path { get; } =
        System.IO.Path.Combine(System.IO.Path.GetTempPath(), "silverback-tests", Guid.NewGuid().ToString("N"));

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // An IOException, for instance from a file still in use, is swallowed so that cleanup
        // cannot fail a test; other exceptions still get out.
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>Raw SQLite access for making and inspecting files behind the store's back.</summary>
internal static class RawDb
{
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);

    /// <summary>Makes a named pipe at the path (0 on success).</summary>
    public static int MakeFifo(string path) => mkfifo(path, 0x1B6 /* 0666 */);

    public static SqliteConnection Open(string path)
    {
        // Without pooling, disposing the connection really closes the file, so it does not linger
        // open until the folder is deleted.
        var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        return connection;
    }

    public static void Execute(string path, params string[] statements)
    {
        using var connection = Open(path);
        foreach (string sql in statements)
        {
            using var command = connection.CreateCommand();
            command.CommandText = sql;
            command.ExecuteNonQuery();
        }
    }

    public static List<string> Query(string path, string sql)
    {
        using var connection = Open(path);
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        var rows = new List<string>();
        while (reader.Read())
        {
            // A row with key coin, 10 and a null text becomes "coin|10|NULL"; a text value of NULL
            // would read the same.
            rows.Add(string.Join("|", Enumerable.Range(0, reader.FieldCount)
                .Select(i => reader.IsDBNull(i) ? "NULL" : Convert.ToString(reader.GetValue(i)))));
        }
        return rows;
    }
}
