/*
 * Exercises SqlitePrefsStore on real files in a temporary folder, which is new for each test case
 * because xUnit builds a fresh instance. A test usually shapes the file at DbPath, through the
 * store or through RawDb, opens the store, and checks what it answers, what it reports and what
 * lies on disk. Two kinds of trouble are told apart: a damaged database is set aside under a
 * .corrupt name and replaced, while a pipe, link, lock or blocked path is left alone and the store
 * works in memory. Reports gather in _stderr across opens, so their number matters too.
 */
using Silverback.Platform.Storage;

namespace Silverback.Platform.Tests.Storage;

public sealed class SqlitePrefsStoreTests : IDisposable
{
    /// <summary>
    /// Hand-made files use this table so that the fault under test is the only thing wrong with
    /// them.
    /// </summary>
    private const string Schema = "CREATE TABLE prefs (key TEXT PRIMARY KEY, int_value INTEGER, text_value TEXT)";

    private readonly TempDir _dir = new();
    private readonly StringWriter _stderr = new();

    public void Dispose() => _dir.Dispose();

    private string DbPath => _dir.File("progress.db");

    private SqlitePrefsStore Open() => SqlitePrefsStore.Open(DbPath, _stderr);

    /// <summary>
    /// One entry per reported line, counted from the start of the test and not from the last Open.
    /// </summary>
    private string[] StderrLines => _stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void Absent_keys_are_absent_in_a_new_store_whose_file_and_folder_are_created()
    {
        string path = _dir.File("a/b/progress.db");
        using (var store = SqlitePrefsStore.Open(path, _stderr))
        {
            Assert.False(store.TryGetInt("wins", out int i));
            Assert.Equal(0, i);
            Assert.False(store.TryGetString("name", out string? s));
            Assert.Null(s);
            Assert.True(store.IsSaving);
        }
        Assert.True(File.Exists(path));
        // SQLite adds the index by itself for a TEXT PRIMARY KEY, so these two entries mean that
        // the store made the one table and nothing else.
        Assert.Equal(["table|prefs", "index|sqlite_autoindex_prefs_1"],
            RawDb.Query(path, "SELECT type, name FROM sqlite_schema"));
        Assert.Equal("", _stderr.ToString());
    }

    [Fact]
    public void A_write_replaces_the_value_and_its_type_with_one_row_per_key()
    {
        using (var store = Open())
        {
            store.SetInt("k", 1);
            store.SetInt("k", 2);
            Assert.True(store.TryGetInt("k", out int i));
            Assert.Equal(2, i);

            store.SetString("k", "two");
            Assert.False(store.TryGetInt("k", out _));
            Assert.True(store.TryGetString("k", out string? s));
            Assert.Equal("two", s);
            // Read from the file while the store is still open, so the row must already be
            // committed and not wait for Dispose. The NULL shows that the old number was cleared
            // along with its type.
            Assert.Equal(["k|NULL|two"], RawDb.Query(DbPath, "SELECT * FROM prefs"));

            store.SetInt("k", -3);
            Assert.False(store.TryGetString("k", out _));
            Assert.Equal(["k|-3|NULL"], RawDb.Query(DbPath, "SELECT * FROM prefs"));
        }
        // A new store starts without the first one's memory, so these answers have to come from
        // the file.
        using (var reopened = Open())
        {
            Assert.True(reopened.TryGetInt("k", out int i));
            Assert.Equal(-3, i);
            Assert.False(reopened.TryGetString("k", out _));
        }
    }

    [Fact]
    public void Values_survive_close_and_reopen()
    {
        using (var store = Open())
        {
            store.SetInt("min", int.MinValue);
            store.SetInt("max", int.MaxValue);
            store.SetInt("zero", 0);
            store.SetString("empty", "");
            // The text mixes a letter outside ASCII, a character that needs a surrogate pair, a
            // line break and a quote followed by SQL. It comes back whole only if it is passed as
            // data and not spliced into a statement.
            store.SetString("unicode", "Silberrücken 🦍\n'; DROP TABLE prefs; --");
            // An empty key is a key like any other, just as the empty value above is a value and
            // not an absent one.
            store.SetString("", "empty key");
        }
        using (var reopened = Open())
        {
            Assert.True(reopened.TryGetInt("min", out int min));
            Assert.Equal(int.MinValue, min);
            Assert.True(reopened.TryGetInt("max", out int max));
            Assert.Equal(int.MaxValue, max);
            Assert.True(reopened.TryGetInt("zero", out int zero));
            Assert.Equal(0, zero);
            Assert.True(reopened.TryGetString("empty", out string? empty));
            Assert.Equal("", empty);
            Assert.True(reopened.TryGetString("unicode", out string? unicode));
            Assert.Equal("Silberrücken 🦍\n'; DROP TABLE prefs; --", unicode);
            Assert.True(reopened.TryGetString("", out string? emptyKey));
            Assert.Equal("empty key", emptyKey);
        }
        Assert.Equal("", _stderr.ToString());
    }

    [Fact]
    public void Keys_are_case_sensitive_and_exact_across_reopen()
    {
        using (var store = Open())
        {
            store.SetInt("unlocked", 1);
            store.SetInt("Unlocked", 2);
            // The trailing space makes this a third key. If keys were trimmed or compared without
            // case, these writes would overwrite one another and a type or value checked below
            // would be wrong.
            store.SetString("unlocked ", "three");
        }
        using var reopened = Open();
        Assert.True(reopened.TryGetInt("unlocked", out int a));
        Assert.Equal(1, a);
        Assert.True(reopened.TryGetInt("Unlocked", out int b));
        Assert.Equal(2, b);
        Assert.True(reopened.TryGetString("unlocked ", out string? c));
        Assert.Equal("three", c);
        Assert.False(reopened.TryGetInt("UNLOCKED", out _));
        Assert.False(reopened.TryGetInt(" unlocked", out _));
    }

    /// <summary>Each case writes a damaged or foreign file at the path (every one also holds a "good" key), and names the reason reported.</summary>
    public static TheoryData<string> DamagedFiles => new(DamageMakers.Keys);

    private static void WriteGarbage(string path)
    {
        var bytes = new byte[5000];
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        new Random(7).NextBytes(bytes);
        File.WriteAllBytes(path, bytes);
    }

    private static void WriteTruncatedDb(string path)
    {
        using (var store = SqlitePrefsStore.Open(path, TextWriter.Null))
        {
            store.SetInt("good", 5);
            // 300 values of 200 characters are 60,000 characters, enough to spread over many
            // pages, so that cutting the file in half really takes rows or index pages away.
            for (int i = 0; i < 300; i++) store.SetString($"key{i}", new string('x', 200));
        }
        byte[] whole = File.ReadAllBytes(path);
        File.WriteAllBytes(path, whole[..(whole.Length / 2)]);
    }

    private static void WriteHeaderOnly(string path)
    {
        using (var store = SqlitePrefsStore.Open(path, TextWriter.Null)) store.SetInt("good", 5);
        // An SQLite file begins with a 100-byte header. Keeping just that leaves a file that is
        // recognised as a database but lacks even its first full page, hence "malformed" and not
        // "not an SQLite database".
        File.WriteAllBytes(path, File.ReadAllBytes(path)[..100]);
    }

    /// <summary>
    /// Maps a case name to a piece of the message the store must report and to the action that
    /// writes the file. The names are also the theory's data, so a new entry runs without further
    /// wiring; if its good rows should survive, its name must be added to RowDamage as well.
    /// </summary>
    private static readonly Dictionary<string, (string Reason, Action<string> Make)> DamageMakers = new()
    {
        ["garbage bytes"] = ("not an SQLite database", WriteGarbage),
        ["text file"] = ("not an SQLite database", path => File.WriteAllText(path, "good=5\n")),
        ["truncated real db"] = ("malformed", WriteTruncatedDb),
        ["header only"] = ("malformed", WriteHeaderOnly),
        ["other table"] = ("wrong schema: table settings", path => RawDb.Execute(path,
            "CREATE TABLE settings (name TEXT, value TEXT)", "INSERT INTO settings VALUES ('good', '5')")),
        ["other columns"] = ("wrong columns in prefs", path => RawDb.Execute(path,
            "CREATE TABLE prefs (key TEXT PRIMARY KEY, value TEXT)", "INSERT INTO prefs VALUES ('good', '5')")),
        ["extra table"] = ("wrong schema", path => RawDb.Execute(path,
            Schema, "INSERT INTO prefs VALUES ('good', 5, NULL)", "CREATE TABLE other (x)")),
        ["both values set"] = ("'k' has both values set", path => RawDb.Execute(path,
            Schema, "INSERT INTO prefs VALUES ('good', 5, NULL)", "INSERT INTO prefs VALUES ('k', 1, 'one')")),
        ["neither value set"] = ("'k' has no value", path => RawDb.Execute(path,
            Schema, "INSERT INTO prefs VALUES ('good', 5, NULL)", "INSERT INTO prefs VALUES ('k', NULL, NULL)")),
        ["int above 32 bits"] = ("'k' has int_value 2147483648, outside 32-bit range", path => RawDb.Execute(path,
            Schema, "INSERT INTO prefs VALUES ('good', 5, NULL)", "INSERT INTO prefs VALUES ('k', 2147483648, NULL)")),
        ["int below 32 bits"] = ("'k' has int_value -2147483649, outside 32-bit range", path => RawDb.Execute(path,
            Schema, "INSERT INTO prefs VALUES ('good', 5, NULL)", "INSERT INTO prefs VALUES ('k', -2147483649, NULL)")),
        ["text in int_value"] = ("int_value of type text", path => RawDb.Execute(path,
            Schema, "INSERT INTO prefs VALUES ('good', 5, NULL)", "INSERT INTO prefs VALUES ('k', 'abc', NULL)")),
        ["real in int_value"] = ("int_value of type real", path => RawDb.Execute(path,
            Schema, "INSERT INTO prefs VALUES ('good', 5, NULL)", "INSERT INTO prefs VALUES ('k', 1.5, NULL)")),
        ["blob in text_value"] = ("text_value of type blob", path => RawDb.Execute(path,
            Schema, "INSERT INTO prefs VALUES ('good', 5, NULL)", "INSERT INTO prefs VALUES ('k', NULL, x'00ff')")),
        ["null key"] = ("a key of type null", path => RawDb.Execute(path,
            Schema, "INSERT INTO prefs VALUES ('good', 5, NULL)", "INSERT INTO prefs VALUES (NULL, 1, NULL)")),
        // both would read as "\uFFFD" if decoded leniently, and the second would clash with the first
        ["keys not valid UTF-8"] = ("a key that is not valid text", path => RawDb.Execute(path,
            Schema, "INSERT INTO prefs VALUES ('good', 5, NULL)",
            "INSERT INTO prefs VALUES (CAST(x'ff' AS TEXT), 1, NULL)", "INSERT INTO prefs VALUES (CAST(x'fe' AS TEXT), 2, NULL)")),
        ["text not valid UTF-8"] = ("'k' holds text that is not valid", path => RawDb.Execute(path,
            Schema, "INSERT INTO prefs VALUES ('good', 5, NULL)", "INSERT INTO prefs VALUES ('k', NULL, CAST(x'c328' AS TEXT))")),
    };

    // damage to rows of a readable prefs table: the other rows are still good and are carried over
    private static readonly HashSet<string> RowDamage =
    [
        "extra table", "both values set", "neither value set", "int above 32 bits", "int below 32 bits",
        "text in int_value", "real in int_value", "blob in text_value", "null key", "keys not valid UTF-8", "text not valid UTF-8",
    ];

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_or_foreign_file_is_moved_aside_intact_and_its_valid_rows_are_kept(string damage)
    {
        // The file is made before the store opens, and its bytes are taken at once, because
        // opening moves it away and puts a new one in its place.
        DamageMakers[damage].Make(DbPath);
        byte[] original = File.ReadAllBytes(DbPath);
        bool rowsOnly = RowDamage.Contains(damage);

        using (var store = Open())
        {
            // There are three expectations here. With row damage, "good" must survive as 5; with
            // an unreadable or foreign file it must be absent; for the truncated database nothing
            // is claimed, since it depends on which pages the cut left.
            if (rowsOnly) Assert.True(store.TryGetInt("good", out int good) && good == 5, "the valid row was lost");
            else if (damage != "truncated real db") Assert.False(store.TryGetInt("good", out _));
            Assert.Equal(DbPath + ".corrupt", store.DamagedCopyPath);
            // A write after the rescue shows that the replacement takes new values, which the
            // reopen below then looks for.
            store.SetInt("fresh", 1);
        }

        Assert.Equal(original, File.ReadAllBytes(DbPath + ".corrupt"));
        string line = Assert.Single(StderrLines);
        Assert.Contains(DamageMakers[damage].Reason, line);
        Assert.Contains(DbPath + ".corrupt", line);
        // Each of these files has one good row, so the count is 1 even where two rows are bad, as
        // with the keys that are not valid UTF-8.
        if (rowsOnly) Assert.Contains("kept the 1 valid row", line);

        // The new file is a good one: it reopens quietly with what was written and kept.
        var quiet = new StringWriter();
        // A separate writer is needed because _stderr already holds the line from the first open.
        using (var reopened = SqlitePrefsStore.Open(DbPath, quiet))
        {
            Assert.True(reopened.TryGetInt("fresh", out int fresh));
            Assert.Equal(1, fresh);
            if (rowsOnly) Assert.True(reopened.TryGetInt("good", out _));
            Assert.Null(reopened.DamagedCopyPath);
        }
        Assert.Equal("", quiet.ToString());
    }

    [Fact]
    public async Task A_pipe_in_the_files_place_is_left_alone_and_the_store_works_in_memory()
    {
        Assert.Equal(0, RawDb.MakeFifo(DbPath));
        // a hang would be the fault: give up on it rather than hang the test run
        var opening = Task.Run(Open);
        // WaitAsync throws a TimeoutException after ten seconds, which fails the test even if the
        // opening thread stays blocked on the pipe.
        var store = await opening.WaitAsync(TimeSpan.FromSeconds(10));
        using (store)
        {
            Assert.False(store.IsSaving);
            store.SetInt("k", 1);
            Assert.True(store.TryGetInt("k", out _));
        }
        string line = Assert.Single(StderrLines);
        Assert.Contains("not a regular file", line);
        // A pipe holds no data worth setting aside, so unlike a damaged file it must not be
        // renamed.
        Assert.False(File.Exists(DbPath + ".corrupt"));
    }

    [Fact]
    public void A_later_damaged_file_never_overwrites_an_earlier_set_aside_copy()
    {
        var copies = new List<(string Path, byte[] Bytes)>();
        for (int round = 0; round < 3; round++)
        {
            byte[] garbage = new byte[2000];
            new Random(round).NextBytes(garbage);
            // From the second round on, this overwrites the good replacement left by the round
            // before. The seed is the round number, so the three copies differ and a mix-up
            // between them would be noticed.
            File.WriteAllBytes(DbPath, garbage);
            // The store is disposed at the end of each round, before the next one writes over its
            // file.
            using var store = Open();
            Assert.NotNull(store.DamagedCopyPath);
            copies.Add((store.DamagedCopyPath, garbage));
        }

        // The first free name is taken in turn: .corrupt, then .corrupt.1, then .corrupt.2.
        Assert.Equal([DbPath + ".corrupt", DbPath + ".corrupt.1", DbPath + ".corrupt.2"], copies.Select(c => c.Path));
        foreach (var (path, bytes) in copies) Assert.Equal(bytes, File.ReadAllBytes(path));
        Assert.Equal(3, StderrLines.Length);
    }

    [Fact]
    public void Side_files_of_a_damaged_file_go_aside_with_it()
    {
        File.WriteAllText(DbPath, "not a database");
        File.WriteAllText(DbPath + "-journal", "journal bytes");
        File.WriteAllText(DbPath + "-wal", "wal bytes");
        // No .corrupt file exists, only a side file that would belong to one. That is enough to
        // make the name taken: using it would overwrite this side file with the new -wal. The copy
        // therefore goes to .corrupt.1.
        File.WriteAllText(DbPath + ".corrupt-wal", "an earlier copy's side file");

        using (var store = Open()) Assert.Equal(DbPath + ".corrupt.1", store.DamagedCopyPath);

        Assert.Equal("not a database", File.ReadAllText(DbPath + ".corrupt.1"));
        Assert.Equal("journal bytes", File.ReadAllText(DbPath + ".corrupt.1-journal"));
        Assert.Equal("wal bytes", File.ReadAllText(DbPath + ".corrupt.1-wal"));
        Assert.Equal("an earlier copy's side file", File.ReadAllText(DbPath + ".corrupt-wal"));
        // A -wal left behind would sit beside the new database, where SQLite looks for that
        // database's own log.
        Assert.False(File.Exists(DbPath + "-wal"));
        Assert.Single(StderrLines);
    }

    [Fact]
    public void An_empty_file_is_a_new_store_not_a_damaged_one()
    {
        // Zero bytes is also how SQLite sees a database nothing has been written to, so no copy
        // and no report are expected.
        File.WriteAllBytes(DbPath, []);
        using (var store = Open()) store.SetInt("k", 1);
        using (var reopened = Open()) Assert.True(reopened.TryGetInt("k", out _));
        Assert.Equal("", _stderr.ToString());
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.corrupt*"));
    }

    [Fact]
    public void A_file_locked_by_another_process_is_left_alone_and_the_store_runs_in_memory()
    {
        using (var store = Open()) store.SetInt("good", 5);
        // Taken after the first store has closed, so that a later difference can only come from
        // the store that met the lock.
        byte[] before = File.ReadAllBytes(DbPath);

        using (var holder = RawDb.Open(DbPath))
        {
            using var lockIt = holder.CreateCommand();
            // An exclusive transaction keeps other connections from reading as well as writing, so
            // the store cannot even load the rows.
            lockIt.CommandText = "BEGIN EXCLUSIVE";
            lockIt.ExecuteNonQuery();

            // One second of waiting keeps the test short. The store is declared after the holder
            // and so is disposed first, while the lock is still held.
            using var store = SqlitePrefsStore.Open(DbPath, _stderr, busyTimeoutSeconds: 1);
            Assert.False(store.IsSaving);
            Assert.Null(store.DamagedCopyPath);
            store.SetInt("k", 1);
            Assert.True(store.TryGetInt("k", out _));
        }

        Assert.Single(StderrLines);
        Assert.Equal(before, File.ReadAllBytes(DbPath));
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.corrupt*"));
        // With the lock gone, the same file opens normally and still has its row, so being busy
        // was not mistaken for damage.
        using var reopened = Open();
        Assert.True(reopened.TryGetInt("good", out int good));
        Assert.Equal(5, good);
    }

    [Fact]
    public void A_path_that_cannot_be_created_gives_a_memory_only_store()
    {
        // A plain file stands where the path needs a folder, so neither the folder nor the
        // database can be created.
        File.WriteAllText(_dir.File("blocker"), "a file where the folder should be");
        using var store = SqlitePrefsStore.Open(_dir.File("blocker/progress.db"), _stderr);
        Assert.False(store.IsSaving);
        store.SetString("name", "kong");
        Assert.True(store.TryGetString("name", out string? name));
        Assert.Equal("kong", name);
        Assert.Single(StderrLines);
        Assert.Equal("a file where the folder should be", File.ReadAllText(_dir.File("blocker")));
    }

    [Fact]
    public void Failed_writes_stay_in_memory_are_reported_once_and_are_saved_when_the_file_is_writable_again()
    {
        // Unlike the previous lock test, the store opens before the lock is taken. It has a
        // working file first and then loses the ability to write to it.
        using (var store = SqlitePrefsStore.Open(DbPath, _stderr, busyTimeoutSeconds: 1))
        {
            store.SetInt("before", 1);
            using (var holder = RawDb.Open(DbPath))
            {
                using var lockIt = holder.CreateCommand();
                lockIt.CommandText = "BEGIN EXCLUSIVE";
                lockIt.ExecuteNonQuery();

                store.SetInt("a", 1);
                // A second failed write, of the other type, must add no second line to the report.
                store.SetString("b", "two");
                Assert.False(store.IsSaving);
                Assert.True(store.TryGetInt("a", out int a));
                Assert.Equal(1, a);
                Assert.True(store.TryGetString("b", out string? b));
                Assert.Equal("two", b);
                Assert.Single(StderrLines);
            }

            // The holder is gone, so this write gets through and IsSaving turns true again. The
            // reopen below also finds a and b, so the values that failed earlier are saved too and
            // not just the newest.
            store.SetInt("c", 3);
            Assert.True(store.IsSaving);
        }

        Assert.Single(StderrLines);
        using var reopened = Open();
        Assert.True(reopened.TryGetInt("a", out _));
        Assert.True(reopened.TryGetString("b", out _));
        Assert.True(reopened.TryGetInt("c", out _));
    }

    [Fact]
    public void A_write_after_the_file_vanished_is_kept_in_memory_and_reported_once()
    {
        using var store = Open();
        store.SetInt("a", 1);
        // Unix lets a file be deleted while it is open, so the store still has its handle but the
        // path no longer leads to a file.
        File.Delete(DbPath);

        store.SetInt("b", 2);
        store.SetInt("c", 3);

        Assert.False(store.IsSaving);
        Assert.True(store.TryGetInt("b", out int b));
        Assert.Equal(2, b);
        Assert.True(store.TryGetInt("c", out _));
        Assert.Contains("could not save", Assert.Single(StderrLines));
    }

    [Fact]
    public void Writes_after_dispose_throw_but_reads_still_answer()
    {
        var store = Open();
        store.SetInt("a", 1);
        store.Dispose();
        // A second Dispose has to be harmless.
        store.Dispose();
        Assert.Throws<ObjectDisposedException>(() => store.SetInt("a", 2));
        // The value is still 1, so the refused write did not change the copy in memory before it
        // threw.
        Assert.True(store.TryGetInt("a", out int a));
        Assert.Equal(1, a);
    }

    [Fact]
    public void Dispose_releases_the_file()
    {
        var store = Open();
        store.SetInt("a", 1);
        // Checked while the store is open to show that HandlesTo can find the handle; without
        // this, an empty list after Dispose would prove little.
        Assert.NotEmpty(HandlesTo(DbPath));
        store.Dispose();
        Assert.Empty(HandlesTo(DbPath));
        File.Move(DbPath, DbPath + ".moved"); // on Windows, fails while a handle is open
    }

    /// <summary>This process's open handles on <paramref name="path"/> (Linux only; elsewhere, pretends one while unknown).</summary>
    private static List<string> HandlesTo(string path)
    {
        if (!OperatingSystem.IsLinux()) return ["unknown"];
        var handles = new List<string>();
        foreach (string fd in Directory.GetFiles("/proc/self/fd"))
        {
            // On Linux each entry here is a link to what the descriptor has open. A descriptor may
            // close between the listing and this look, for instance the one used for the listing,
            // so an entry that cannot be read is passed over.
            try
            {
                if (new FileInfo(fd).LinkTarget == path) handles.Add(fd);
            }
            catch (IOException)
            {
            }
        }
        return handles;
    }

    /// <summary>A store the game could leave: the nineteen level keys and six numbers, 12 KB on disk.</summary>
    private Dictionary<string, object> WriteGameStore(int extraKeys = 0)
    {
        // The rows are collected first and returned, so that a test can compare what the store
        // gives back with what was written. A value is either an int or a string, and its type
        // decides which setter is used.
        var rows = new Dictionary<string, object>();
        using (var store = SqlitePrefsStore.Open(DbPath, TextWriter.Null))
        {
            for (int level = 1; level <= 19; level++) rows[$"{level}"] = "unlocked";
            foreach (var (k, v) in new[] { ("coin", 420), ("Level", 5), ("SelectedGorilla", 1), ("Gorilla2", 1), ("StartChecked", 1), ("Gfx", 2) }) rows[k] = v;
            // The letter goes round the alphabet, so extra0 holds 150 times 'a' and extra27 150
            // times 'b'. Neighbouring rows differ, and a value recovered under the wrong key is
            // likely to show.
            for (int i = 0; i < extraKeys; i++) rows[$"extra{i}"] = new string((char)('a' + i % 26), 150);
            foreach (var (k, v) in rows)
            {
                if (v is int n) store.SetInt(k, n);
                else store.SetString(k, (string)v);
            }
        }
        return rows;
    }

    private static void AssertHolds(SqlitePrefsStore store, string key, object value)
    {
        // The type of the expected value picks the getter, so a row that came back with the right
        // content but the other type also counts as lost.
        if (value is int n) Assert.True(store.TryGetInt(key, out int got) && got == n, $"{key} lost");
        else Assert.True(store.TryGetString(key, out string? got) && got == (string)value, $"{key} lost");
    }

    [Fact]
    public void A_file_cut_at_a_page_boundary_keeps_every_row_that_survives_the_cut()
    {
        var rows = WriteGameStore();
        byte[] whole = File.ReadAllBytes(DbPath);
        // Makes sure that the cut removes something. At 4096 bytes a page, 8192 keeps the first
        // two pages: the one with the schema and the one with the table.
        Assert.True(whole.Length > 8192, $"the store is only {whole.Length} bytes");
        // past the table's page: only the key index is lost
        File.WriteAllBytes(DbPath, whole[..8192]);
        using (var store = Open())
        {
            Assert.Equal(DbPath + ".corrupt", store.DamagedCopyPath);
            foreach (var (k, v) in rows) AssertHolds(store, k, v);
        }
        // With no extra keys there are 19 + 6 = 25 rows, and the report must count them all as
        // kept.
        Assert.Contains($"kept the {rows.Count} valid rows", Assert.Single(StderrLines));
    }

    [Fact]
    public void A_cut_through_a_table_of_many_pages_keeps_the_rows_on_the_pages_left()
    {
        var rows = WriteGameStore(extraKeys: 400);
        byte[] whole = File.ReadAllBytes(DbPath);
        int pages = whole.Length / 4096;
        // The whole division comes before the multiplication by 4096, so the cut falls on a page
        // boundary. A file of 20 pages keeps 20 * 3 / 4 = 15, which is 61,440 bytes.
        File.WriteAllBytes(DbPath, whole[..(pages * 3 / 4 * 4096)]);
        using var store = Open();
        int kept = 0;
        foreach (var (k, v) in rows)
        {
            // whatever was kept is exactly what was written
            if (v is int n && store.TryGetInt(k, out int i))
            {
                Assert.Equal(n, i);
                kept++;
            }
            else if (v is string text && store.TryGetString(k, out string? t))
            {
                Assert.Equal(text, t);
                kept++;
            }
        }
        // There are 425 rows, so at least 213 must come back. The bound is below three quarters
        // because the pages cut off need not hold an even share of the rows.
        Assert.True(kept > rows.Count / 2, $"kept {kept} of {rows.Count} rows from three quarters of the file");
    }

    [Fact]
    public void The_callers_rule_for_a_row_makes_it_a_bad_row_and_the_rest_is_kept()
    {
        RawDb.Execute(DbPath, Schema, "INSERT INTO prefs VALUES ('coin', NULL, '420')", "INSERT INTO prefs VALUES ('2', NULL, 'unlocked')");
        // A rule returns the reason a row is bad, or null to accept it. This coin is stored as
        // text, so number is null and number >= 0 is false, which makes the negated test reject
        // the row. Written as number < 0, the test would be false for null too and let it through.
        SqlitePrefsStore.RowCheck balance = (key, number, text) => key == "coin" && !(number >= 0) ? "not a balance" : null;
        using (var store = SqlitePrefsStore.Open(DbPath, _stderr, balance))
        {
            Assert.False(store.TryGetInt("coin", out _));
            Assert.False(store.TryGetString("coin", out _));
            AssertHolds(store, "2", "unlocked");
        }
        Assert.Contains("'coin': not a balance", Assert.Single(StderrLines));
        Assert.True(File.Exists(DbPath + ".corrupt"));
    }

    [Fact]
    public void A_link_in_place_of_the_file_or_its_journal_is_left_alone_and_the_store_plays_in_memory()
    {
        string victim = _dir.File("elsewhere");
        File.WriteAllBytes(victim, []);
        foreach (string name in new[] { "progress.db", "progress.db-journal" })
        {
            // Clears what the previous pass left. Deleting a link removes the link and not its
            // target, and the victim's name does not match the pattern.
            foreach (var f in Directory.GetFiles(_dir.Path, "progress.db*")) File.Delete(f);
            // The journal case needs a real database beside the link, because SQLite puts its
            // rollback journal at that name when it writes.
            if (name != "progress.db") WriteGameStore();
            File.CreateSymbolicLink(_dir.File(name), victim);
            // A new writer for each pass, so that the report from the first cannot satisfy the
            // check in the second.
            var said = new StringWriter();
            using (var store = SqlitePrefsStore.Open(DbPath, said))
            {
                store.SetInt("coin", 1);
                Assert.False(store.IsSaving);
            }
            // The victim began empty, so a single byte in it would mean that something was written
            // through the link.
            Assert.Empty(File.ReadAllBytes(victim));
            Assert.Contains("is a link", said.ToString());
        }
    }
}
