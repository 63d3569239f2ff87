using System.Text;
using Microsoft.Data.Sqlite;

namespace Silverback.Platform.Storage;

/// <summary>
/// A durable <see cref="IKeyValueBackend"/> over one SQLite file holding exactly one table,
/// <c>prefs(key TEXT PRIMARY KEY, int_value INTEGER, text_value TEXT)</c>, with exactly one of
/// the two values set in each row (see FORMAT.md).
/// </summary>
/// <remarks>
/// <para>Reads come from a dictionary loaded at open. Every write updates that dictionary, then
/// commits an upsert in its own transaction before the call returns. Writes made inside
/// <see cref="PrefsBackend.InTransaction"/> are committed together when it ends.</para>
/// <para>Crash safety: rollback journal (<c>journal_mode=DELETE</c>) with <c>synchronous=FULL</c>.
/// SQLite fsyncs the journal before it touches the database and fsyncs the database before it
/// deletes the journal (the commit point). After a kill or power cut, the next open finds either no
/// journal (the commit is complete) or a hot journal, which it rolls back (the commit never
/// happened). WAL with synchronous=FULL would be just as safe. We use the rollback journal because,
/// when the file is closed, everything is in one file: there is no -wal holding committed data that
/// a backup or cloud sync of the save folder could leave behind. It also needs no -shm memory map,
/// which breaks on network and some synced folders, and a deleted or moved file shows up as a write
/// error (SQLITE_READONLY_DBMOVED) instead of writes quietly going to an unlinked file. WAL's speed
/// doesn't matter at our write rate. <c>fullfsync</c> is also on: on macOS a plain fsync does not
/// flush the drive's cache, and other systems ignore the setting. The cost is a few fsyncs for each
/// write, so write at checkpoints (menu, end of a fight), not every frame.</para>
/// <para>A file that is damaged or not ours is moved aside as <c>&lt;name&gt;.corrupt</c>
/// (<c>.corrupt.1</c>, <c>.corrupt.2</c>, ... when taken), together with its side files, with one
/// line on the diagnostics writer, and the store starts with the rows of it that are still valid
/// (a text key with exactly one value of the right kind). A pipe or device in the file's place
/// is left alone and the store works in memory. A write that fails at run time is
/// kept in memory. It is reported once (once more only after a later write has succeeded), retried
/// with the next write and at Dispose, and never thrown to the caller.</para>
/// </remarks>
public sealed class SqlitePrefsStore : PrefsBackend
{
    /// <summary>
    /// What the caller knows of its own rows: the reason a row cannot be right (a balance stored
    /// as text, say), or null. Such a row counts as damage: the file goes aside, the rest is kept.
    /// </summary>
    public delegate string? RowCheck(string key, int? number, string? text);

    /// <summary>How long a write waits for a lock held by another process before it counts as failed.</summary>
    public const int DefaultBusyTimeoutSeconds = 2;

    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    /// <summary>The side files SQLite may keep next to a database; they go wherever the database goes.</summary>
    private static readonly string[] SideFileSuffixes = ["-journal", "-wal", "-shm"];

    private readonly HashSet<string> _unsaved = new(StringComparer.Ordinal);
    private readonly TextWriter _diagnostics;
    private readonly DiskFull _diskFull;
    private readonly SqliteConnection? _connection; // null: could not open, memory only
    private readonly SqliteCommand? _upsert;
    private bool _failing; // the last write attempt failed (already reported)
    private bool _disposed;

    private SqlitePrefsStore(
        string filePath,
        TextWriter diagnostics,
        DiskFull diskFull,
        SqliteConnection? connection,
        Dictionary<string, PrefValue> values,
        string? damagedCopyPath) : base(values)
    {
        FilePath = filePath;
        _diagnostics = diagnostics;
        _diskFull = diskFull;
        _connection = connection;
        DamagedCopyPath = damagedCopyPath;
        if (connection is not null)
        {
            _upsert = connection.CreateCommand();
            _upsert.CommandText =
                "INSERT INTO prefs (key, int_value, text_value) VALUES ($key, $int, $text) " +
                "ON CONFLICT (key) DO UPDATE SET int_value = excluded.int_value, text_value = excluded.text_value";
            _upsert.Parameters.Add("$key", SqliteType.Text);
            _upsert.Parameters.Add("$int", SqliteType.Integer);
            _upsert.Parameters.Add("$text", SqliteType.Text);
        }
    }

    /// <summary>The full path of the database file.</summary>
    public string FilePath { get; }

    /// <summary>Where a damaged file found at open was moved, or null when none was.</summary>
    public string? DamagedCopyPath { get; }

    /// <summary>
    /// True while writes reach the file. False when the file could not be opened (the store works in
    /// memory only) or when the last write failed.
    /// </summary>
    public bool IsSaving
    {
        get
        {
            lock (Gate) return _connection is not null && !_failing && !_disposed;
        }
    }

    /// <summary>
    /// Opens the store at <paramref name="path"/>. Creates the file and its folder if they are missing.
    /// Never throws because of the file's state: a damaged or foreign file is moved aside and the store
    /// keeps its valid rows; a file that cannot be opened at all leaves the store working in memory only.
    /// Either case writes one line to <paramref name="diagnostics"/> (default <see cref="Console.Error"/>).
    /// A full disk is told through <paramref name="diskFull"/>, the program run's one line about it.
    /// </summary>
    public static SqlitePrefsStore Open(string path, TextWriter? diagnostics = null, RowCheck? check = null, DiskFull? diskFull = null) =>
        Open(path, diagnostics, DefaultBusyTimeoutSeconds, check, diskFull);

    internal static SqlitePrefsStore Open(string path, TextWriter? diagnostics, int busyTimeoutSeconds, RowCheck? check = null, DiskFull? diskFull = null)
    {
        diskFull ??= new DiskFull();
        ArgumentException.ThrowIfNullOrEmpty(path);
        diagnostics ??= Console.Error;
        string fullPath = Path.GetFullPath(path);

        string? damagedCopy = null;
        string? damageNote = null;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(fullPath)!);
            // SQLite follows links: one planted here would make the database, or its journal, elsewhere
            if (SafeFile.IsLink(fullPath) || SideFileSuffixes.Any(suffix => SafeFile.IsLink(fullPath + suffix)))
            {
                string link = SafeFile.IsLink(fullPath) ? fullPath : fullPath + SideFileSuffixes.First(suffix => SafeFile.IsLink(fullPath + suffix));
                Report(diagnostics, $"{SafeFile.LinkMessage(link)}; left it alone, progress will not be saved this session");
                return MemoryOnly(fullPath, diagnostics);
            }
            if (IsPipeOrDevice(fullPath))
            {
                // reading a pipe waits for a writer that never comes: leave it alone, like a folder
                Report(diagnostics,
                    $"could not open progress file '{fullPath}' (it is not a regular file); left it alone, progress will not be saved this session");
                return MemoryOnly(fullPath, diagnostics);
            }
            (SqliteConnection, Dictionary<string, PrefValue>) opened;
            try
            {
                opened = Load(fullPath, busyTimeoutSeconds, check);
            }
            catch (DamagedFileException damage)
            {
                damageNote = $"was damaged or not ours ({damage.Reason})";
                try
                {
                    damagedCopy = SetAside(fullPath);
                }
                catch (Exception e)
                {
                    Report(diagnostics,
                        $"progress file '{fullPath}' {damageNote} and could not be moved aside ({e.Message}); " +
                        "left it untouched, progress will not be saved this session");
                    return MemoryOnly(fullPath, diagnostics);
                }
                damageNote += $"; moved it to '{damagedCopy}'";
                opened = Load(fullPath, busyTimeoutSeconds, check);
                // one bad row must not cost the coins and every unlock: carry over what still reads right
                int kept = CarryOver(Salvage(damagedCopy, check), opened.Item1, opened.Item2);
                Report(diagnostics, kept == 0
                    ? $"progress file '{fullPath}' {damageNote} and started with empty progress"
                    : $"progress file '{fullPath}' {damageNote} and kept the {kept} valid {(kept == 1 ? "row" : "rows")} it still held");
            }
            return new SqlitePrefsStore(fullPath, diagnostics, diskFull, opened.Item1, opened.Item2, damagedCopy);
        }
        catch (Exception e)
        {
            // Not a damaged file (a lock, permissions, a bad path...): the file, if any, may be fine,
            // so leave it exactly as it is and play on without saving.
            string prefix = damageNote is null ? "" : $"{damageNote}; then ";
            Report(diagnostics,
                $"could not open progress file '{fullPath}' ({prefix}{e.Message}); progress will not be saved this session");
            return MemoryOnly(fullPath, diagnostics);
        }
    }

    private protected override void ThrowIfClosed() => ObjectDisposedException.ThrowIf(_disposed, this);

    // the transaction's writes reach the file together, in Flush's one transaction
    private protected override void Committed()
    {
        if (_connection is not null && _unsaved.Count > 0) Flush();
    }

    // a key the transaction created is gone again; one it changed is saved as it was
    private protected override void RolledBack() => _unsaved.RemoveWhere(k => !Values.ContainsKey(k));

    /// <summary>Tries once more to save writes that failed, then closes the connection.</summary>
    public override void Dispose()
    {
        lock (Gate)
        {
            if (_disposed) return;
            if (_unsaved.Count > 0) Flush();
            _disposed = true;
            _upsert?.Dispose();
            _connection?.Dispose();
        }
    }

    private protected override void Set(string key, PrefValue value)
    {
        lock (Gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            Undo?.Note(Values, key);
            Values[key] = value;
            if (_connection is null) return;
            _unsaved.Add(key);
            // the transaction's end commits all its writes at once, in Flush's one transaction
            if (Undo is null) Flush();
        }
    }

    /// <summary>Commits every unsaved key in one transaction; on failure keeps them for the next try.</summary>
    private void Flush()
    {
        SqliteTransaction? tx = null;
        try
        {
            tx = _connection!.BeginTransaction();
            _upsert!.Transaction = tx;
            foreach (string key in _unsaved)
            {
                PrefValue v = Values[key];
                _upsert.Parameters["$key"].Value = key;
                _upsert.Parameters["$int"].Value = v.IsInt ? v.Int : DBNull.Value;
                _upsert.Parameters["$text"].Value = v.IsInt ? DBNull.Value : v.Text;
                _upsert.ExecuteNonQuery();
            }
            tx.Commit();
            _unsaved.Clear();
            _failing = false;
        }
        catch (Exception e)
        {
            try
            {
                tx?.Rollback();
            }
            catch (Exception)
            {
                // The failed commit may already have ended the transaction.
            }
            if (!_failing)
            {
                _failing = true;
                if (DiskFull.Is(e)) _diskFull.Tell(_diagnostics);
                else Report(_diagnostics,
                    $"could not save progress to '{FilePath}' ({e.Message}); keeping it in memory for this session");
            }
        }
        finally
        {
            _upsert!.Transaction = null;
            tx?.Dispose();
        }
    }

    private static SqlitePrefsStore MemoryOnly(string fullPath, TextWriter diagnostics) =>
        new(fullPath, diagnostics, new DiskFull(), null, new Dictionary<string, PrefValue>(StringComparer.Ordinal), null);

    /// <summary>
    /// Opens and checks the file without writing to it unless it is ours (or new), then prepares it.
    /// Throws <see cref="DamagedFileException"/> for a damaged or foreign file; other exceptions for
    /// anything else.
    /// </summary>
    private static (SqliteConnection, Dictionary<string, PrefValue>) Load(string fullPath, int busyTimeoutSeconds, RowCheck? check)
    {
        CheckHeader(fullPath);
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = fullPath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false, // closing really releases the file
            DefaultTimeout = busyTimeoutSeconds,
        }.ToString());
        try
        {
            connection.Open();
            bool isNew;
            Dictionary<string, PrefValue> values;
            try
            {
                (isNew, values) = ReadAndCheck(connection, check);
            }
            catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
            {
                throw new DamagedFileException(e.Message);
            }
            Execute(connection, "PRAGMA journal_mode = DELETE");
            Execute(connection, "PRAGMA synchronous = FULL");
            Execute(connection, "PRAGMA fullfsync = ON");
            if (isNew)
            {
                Execute(connection, "CREATE TABLE prefs (key TEXT PRIMARY KEY, int_value INTEGER, text_value TEXT)");
            }
            return (connection, values);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Rejects a non-empty file without the SQLite header before SQLite opens it: SQLite would delete
    /// the -journal or -wal that sits beside such a file, and those must go aside with it.
    /// </summary>
    private static void CheckHeader(string fullPath)
    {
        if (!File.Exists(fullPath)) return;
        using var file = new FileStream(fullPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        if (file.Length == 0) return; // SQLite's own state between creating a file and its first commit
        Span<byte> header = stackalloc byte[16];
        int read = file.ReadAtLeast(header, header.Length, throwOnEndOfStream: false);
        if (read < header.Length || !header.SequenceEqual("SQLite format 3\0"u8))
        {
            throw new DamagedFileException("not an SQLite database");
        }
    }

    /// <summary>Checks the file (reads only) and loads its rows. isNew: no schema at all (a new or empty file).</summary>
    private static (bool IsNew, Dictionary<string, PrefValue> Values) ReadAndCheck(SqliteConnection connection, RowCheck? rowCheck)
    {
        var values = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
        using var command = connection.CreateCommand();

        command.CommandText = "PRAGMA integrity_check";
        string check = Convert.ToString(command.ExecuteScalar()) ?? "";
        if (check != "ok") throw new DamagedFileException($"integrity check: {check}");

        command.CommandText = "SELECT type, name FROM sqlite_schema ORDER BY type, name";
        var objects = new List<string>();
        using (var reader = command.ExecuteReader())
        {
            while (reader.Read()) objects.Add($"{reader.GetString(0)} {reader.GetString(1)}");
        }
        if (objects.Count == 0) return (true, values);
        if (!objects.SequenceEqual(["index sqlite_autoindex_prefs_1", "table prefs"], StringComparer.Ordinal))
        {
            throw new DamagedFileException($"wrong schema: {string.Join(", ", objects)}");
        }

        command.CommandText = "SELECT name, upper(type), pk FROM pragma_table_info('prefs') ORDER BY cid";
        var columns = new List<string>();
        using (var reader = command.ExecuteReader())
        {
            while (reader.Read()) columns.Add($"{reader.GetString(0)} {reader.GetString(1)} {reader.GetInt64(2)}");
        }
        if (!columns.SequenceEqual(["key TEXT 1", "int_value INTEGER 0", "text_value TEXT 0"], StringComparer.Ordinal))
        {
            throw new DamagedFileException($"wrong columns in prefs: {string.Join(", ", columns)}");
        }

        command.CommandText = RowQuery;
        using (var reader = command.ExecuteReader())
        {
            while (reader.Read())
            {
                var (key, value, bad) = ReadRow(reader, rowCheck);
                if (bad != null) throw new DamagedFileException(bad);
                // two keys that differ only in bytes no text can hold
                if (!values.TryAdd(key!, value)) throw new DamagedFileException($"key {Quote(key!)} appears twice");
            }
        }
        return (false, values);
    }

    /// <summary>
    /// True for a pipe, socket or device in the file's place. Opened for reading and writing, a
    /// pipe does not wait for the other end, and unlike a file it cannot seek.
    /// </summary>
    private static bool IsPipeOrDevice(string fullPath)
    {
        if (!File.Exists(fullPath)) return false;
        try
        {
            using var handle = File.OpenHandle(fullPath, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
            using var stream = new FileStream(handle, FileAccess.ReadWrite, 1);
            return !stream.CanSeek;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false; // the open proper reports it
        }
    }

    /// <summary>Every row with its raw bytes: a key or text that is not valid UTF-8 must not turn into another string.</summary>
    private const string RowQuery =
        "SELECT CAST(key AS BLOB), typeof(key), int_value, typeof(int_value), CAST(text_value AS BLOB), typeof(text_value) FROM prefs";

    private static readonly UTF8Encoding StrictUtf8 = new(false, throwOnInvalidBytes: true);

    /// <summary>One row of <see cref="RowQuery"/>: the key and value, or why it is a bad row.</summary>
    private static (string? Key, PrefValue Value, string? Bad) ReadRow(SqliteDataReader reader, RowCheck? check)
    {
        string keyType = reader.GetString(1);
        if (keyType != "text") return (null, default, $"a key of type {keyType}");
        if (Utf8(reader, 0) is not { } key) return (null, default, "a key that is not valid text");
        string intType = reader.GetString(3);
        string textType = reader.GetString(5);
        PrefValue value;
        switch (intType, textType)
        {
            case ("integer", "null"):
                long v = reader.GetInt64(2);
                if (v is < int.MinValue or > int.MaxValue) return (key, default, $"key {Quote(key)} has int_value {v}, outside 32-bit range");
                value = PrefValue.Of((int)v);
                break;
            case ("null", "text"):
                if (Utf8(reader, 4) is not { } text) return (key, default, $"key {Quote(key)} holds text that is not valid");
                value = PrefValue.Of(text);
                break;
            case ("null", "null"):
                return (key, default, $"key {Quote(key)} has no value");
            case (not "null", not "null"):
                return (key, default, $"key {Quote(key)} has both values set");
            default:
                return (key, default, $"key {Quote(key)} has int_value of type {intType} and text_value of type {textType}");
        }
        return (key, value, Checked(key, value, check));
    }

    private static string? Checked(string key, PrefValue value, RowCheck? check) =>
        check?.Invoke(key, value.IsInt ? value.Int : null, value.Text) is { } why ? $"key {Quote(key)}: {why}" : null;

    private static string? Utf8(SqliteDataReader reader, int column)
    {
        try
        {
            return StrictUtf8.GetString(reader.GetFieldValue<byte[]>(column));
        }
        catch (DecoderFallbackException)
        {
            return null;
        }
    }

    /// <summary>
    /// The rows of a set-aside file that are still valid (a text key with exactly one value of
    /// the right kind, passing the caller's check), read without changing the file. First as
    /// SQLite reads them, row by row, up to any damage; then, when the damage stopped it, off
    /// the pages that are left, for the keys it did not reach.
    /// </summary>
    private static List<(string Key, PrefValue Value)> Salvage(string damagedCopy, RowCheck? check)
    {
        var rows = new List<(string, PrefValue)>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        bool whole = false;
        try
        {
            using var connection = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = damagedCopy,
                Mode = SqliteOpenMode.ReadOnly,
                Pooling = false,
            }.ToString());
            connection.Open();
            using var command = connection.CreateCommand();
            // a schema that points past the end of a cut file still lets the table be read
            command.CommandText = "PRAGMA writable_schema = ON";
            command.ExecuteNonQuery();
            command.CommandText = RowQuery;
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                var (key, value, bad) = ReadRow(reader, check);
                if (key != null && seen.Add(key) && bad == null) rows.Add((key, value));
            }
            whole = true;
        }
        catch (Exception)
        {
            // damage further on (or no prefs table at all): keep what was read
        }
        if (whole) return rows;
        foreach (var (key, value) in PageSalvage.Read(damagedCopy))
        {
            if (seen.Add(key) && Checked(key, value, check) == null) rows.Add((key, value));
        }
        return rows;
    }

    /// <summary>Writes salvaged rows into the fresh file in one transaction; returns how many.</summary>
    private static int CarryOver(List<(string Key, PrefValue Value)> rows, SqliteConnection connection, Dictionary<string, PrefValue> values)
    {
        if (rows.Count == 0) return 0;
        using var tx = connection.BeginTransaction();
        using var insert = connection.CreateCommand();
        insert.Transaction = tx;
        insert.CommandText = "INSERT OR REPLACE INTO prefs (key, int_value, text_value) VALUES ($key, $int, $text)";
        var key = insert.Parameters.Add("$key", SqliteType.Text);
        var i = insert.Parameters.Add("$int", SqliteType.Integer);
        var t = insert.Parameters.Add("$text", SqliteType.Text);
        foreach (var (k, v) in rows)
        {
            key.Value = k;
            i.Value = v.IsInt ? v.Int : DBNull.Value;
            t.Value = v.IsInt ? DBNull.Value : v.Text;
            insert.ExecuteNonQuery();
            values[k] = v;
        }
        tx.Commit();
        return values.Count;
    }

    private static int ToInt32(long value, string key) =>
        value is >= int.MinValue and <= int.MaxValue
            ? (int)value
            : throw new DamagedFileException($"key {Quote(key)} has int_value {value}, outside 32-bit range");

    /// <summary>
    /// Moves the file and its side files to the first free <c>name.corrupt</c>, <c>name.corrupt.1</c>, ...
    /// Never overwrites anything. Returns the new path of the file.
    /// </summary>
    private static string SetAside(string fullPath)
    {
        for (int n = 0; n < 10_000; n++)
        {
            string target = n == 0 ? fullPath + ".corrupt" : $"{fullPath}.corrupt.{n}";
            if (Taken(target) || SideFileSuffixes.Any(s => Taken(target + s))) continue;
            try
            {
                File.Move(fullPath, target, overwrite: false);
            }
            catch (IOException) when (Taken(target))
            {
                continue; // someone took the name meanwhile
            }
            foreach (string suffix in SideFileSuffixes)
            {
                if (File.Exists(fullPath + suffix)) File.Move(fullPath + suffix, target + suffix, overwrite: false);
            }
            return target;
        }
        throw new IOException($"no free name for the damaged copy of '{fullPath}'");

        static bool Taken(string path) => File.Exists(path) || Directory.Exists(path);
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static void Report(TextWriter diagnostics, string message)
    {
        try
        {
            diagnostics.WriteLine(OneLine("storage: " + message + "."));
            diagnostics.Flush();
        }
        catch (Exception)
        {
            // Diagnostics must never stop the game.
        }
    }

    private static string Quote(string key) => key.Length <= 60 ? $"'{key}'" : $"'{key[..60]}...'";

    private static string OneLine(string text)
    {
        var sb = new StringBuilder(text.Length);
        foreach (char c in text) sb.Append(char.IsControl(c) ? ' ' : c);
        return sb.ToString();
    }

    private sealed class DamagedFileException(string reason) : Exception(reason)
    {
        public string Reason { get; } = reason;
    }
}
