/*
 * Checks the progress store: its key names, defaults and value types, what survives a reopen, how
 * damaged data is handled, and the shared Instance. Rules that hold for both kinds of store run
 * twice, with Kinds supplying the name and Make the store. xUnit creates a new object of this
 * class for each test case, so each case has its own _dataDir, and Dispose then resets the shared
 * store and removes the folder. The tests close a durable store before they read or change its
 * file from outside.
 */
using Silverback.Game.Progress;

namespace Silverback.Game.Tests.Menu;

public sealed class ProgressStoreTests : IDisposable
{
    [Fact]
    public void The_keys_keep_the_names_saved_progress_is_written_under()
    {
        // a renamed key would lose every player's saved progress; the tests use the names below
        Assert.Equal(
            ["coin", "Level", "SelectedGorilla", "Gorilla2", "Gorilla3", "StartChecked", "Gfx", "unlocked"],
            [StoreKeys.Coin, StoreKeys.Level, StoreKeys.SelectedGorilla, StoreKeys.Gorilla2, StoreKeys.Gorilla3, StoreKeys.StartChecked, StoreKeys.Gfx, StoreKeys.Unlocked]);
    }

    /// <summary>
    /// The GUID keeps test cases apart. Only the path is built here; the folder does not exist
    /// until a test or a durable store makes it.
    /// </summary>
    private readonly string _dataDir =
        Path.Combine(Path.GetTempPath(), "silverback-tests", Guid.NewGuid().ToString("N"), "data");

    public void Dispose()
    {
        // Instance is shared by the whole process, so a store handed to Use would otherwise still
        // be there for later tests, even after its own test had disposed it.
        ProgressStore.Reset();
        // Deletes the GUID folder above data, so the case leaves neither behind. In-memory cases
        // never create it, hence the check.
        string root = Path.GetDirectoryName(_dataDir)!;
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    public static TheoryData<string> Kinds => ["memory", "durable"];

    private ProgressStore Make(string kind) =>
        kind == "memory" ? ProgressStore.InMemory() : ProgressStore.OpenDurable(_dataDir, TextWriter.Null);

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Absent_keys_read_as_the_default(string kind)
    {
        using var store = Make(kind);
        Assert.Equal(0, store.ReadInt("wins"));
        Assert.Equal(-1, store.ReadInt("wins", -1));
        Assert.Equal("", store.ReadString("name"));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_write_replaces_the_value_and_a_value_of_the_other_type_reads_as_the_default(string kind)
    {
        using var store = Make(kind);
        store.WriteInt("k", 1);
        store.WriteInt("k", 2);
        Assert.Equal(2, store.ReadInt("k"));
        Assert.Equal("", store.ReadString("k"));

        store.WriteString("k", "gorilla");
        Assert.Equal("gorilla", store.ReadString("k"));
        // Gives the default of 7 and not the earlier 2: a key holds one value of one type, so
        // writing text must hide the number written before it.
        Assert.Equal(7, store.ReadInt("k", 7));

        store.WriteInt("k", 3);
        Assert.Equal(3, store.ReadInt("k", 7));
        Assert.Equal("", store.ReadString("k"));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Keys_are_case_sensitive(string kind)
    {
        using var store = Make(kind);
        store.WriteInt("unlocked", 1);
        Assert.Equal(0, store.ReadInt("Unlocked"));
        // A trailing space makes a different key, so names are matched exactly and not trimmed.
        Assert.Equal(0, store.ReadInt("unlocked "));
        store.WriteString("Unlocked", "boss2");
        Assert.Equal(1, store.ReadInt("unlocked"));
        Assert.Equal("boss2", store.ReadString("Unlocked"));
    }

    [Fact]
    public void The_durable_store_keeps_progress_db_in_the_data_folder_across_reopen()
    {
        using (var store = ProgressStore.OpenDurable(_dataDir, TextWriter.Null))
        {
            store.WriteInt("unlocked", 3);
            // These keys differ only by case or a trailing space. If the file compared keys
            // loosely, later writes would replace earlier ones and the reads after the reopen
            // would show it.
            store.WriteInt("Unlocked", 4);
            store.WriteString("unlocked ", "five");
            store.WriteString("best.boss1", "01:23.4");
        }
        Assert.True(File.Exists(Path.Combine(_dataDir, ProgressStore.FileName)));
        Assert.Equal("progress.db", ProgressStore.FileName);

        // The first store is closed by now, so these values can only come from the file.
        using var reopened = ProgressStore.OpenDurable(_dataDir, TextWriter.Null);
        Assert.Equal(3, reopened.ReadInt("unlocked"));
        Assert.Equal(4, reopened.ReadInt("Unlocked"));
        Assert.Equal("five", reopened.ReadString("unlocked "));
        Assert.Equal(0, reopened.ReadInt("unlocked "));
        Assert.Equal("01:23.4", reopened.ReadString("best.boss1"));
    }

    [Fact]
    public void A_damaged_progress_file_starts_the_game_with_empty_progress()
    {
        Directory.CreateDirectory(_dataDir);
        string db = Path.Combine(_dataDir, ProgressStore.FileName);
        File.WriteAllText(db, "this is not a database");
        var stderr = new StringWriter();

        using (var store = ProgressStore.OpenDurable(_dataDir, stderr))
        {
            Assert.Equal(0, store.ReadInt("unlocked"));
            store.WriteInt("unlocked", 1);
        }

        // The unreadable file is kept, with its content unchanged, under the same name plus
        // .corrupt.
        Assert.Equal("this is not a database", File.ReadAllText(db + ".corrupt"));
        // Exactly one line is reported, although the store was opened, read and written.
        Assert.Single(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        using var reopened = ProgressStore.OpenDurable(_dataDir, TextWriter.Null);
        // The store that replaces the damaged one must itself be durable, which only a second open
        // can show.
        Assert.Equal(1, reopened.ReadInt("unlocked"));
    }

    [Fact]
    public void Instance_is_the_store_given_to_Use_and_Reset_gives_a_fresh_in_memory_one()
    {
        ProgressStore.Reset();
        ProgressStore first = ProgressStore.Instance;
        Assert.Same(first, ProgressStore.Instance);
        first.WriteInt("wins", 1);

        using var durable = ProgressStore.OpenDurable(_dataDir, TextWriter.Null);
        ProgressStore.Use(durable);
        Assert.Same(durable, ProgressStore.Instance);
        ProgressStore.Instance.WriteInt("wins", 2);
        Assert.Equal(2, durable.ReadInt("wins"));

        // Takes the durable store out of Instance before the using declaration disposes it at the
        // end of the method.
        ProgressStore.Reset();
        Assert.NotSame(durable, ProgressStore.Instance);
        Assert.NotSame(first, ProgressStore.Instance);
        Assert.Equal(0, ProgressStore.Instance.ReadInt("wins"));
    }

    /// <summary>
    /// The coin row is spoiled with plain SQL while the store is closed, once as text and once as a
    /// negative number. The next open must refuse that row alone and still return the unlocked
    /// level.
    /// </summary>
    [Theory]
    [InlineData("text", "'420'")]
    [InlineData("negative", "-5")]
    public void A_balance_that_is_text_or_below_zero_is_a_bad_row_said_once_and_the_rest_is_kept(string kind, string value)
    {
        using (var first = ProgressStore.OpenDurable(_dataDir, TextWriter.Null))
        {
            first.WriteString("2", "unlocked");
            first.WriteInt("coin", 1);
        }
        // With pooling off, disposing the connection also lets go of the file, so the store can
        // open or move it afterwards and the folder can be deleted.
        using (var raw = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(_dataDir, ProgressStore.FileName)};Pooling=False"))
        {
            raw.Open();
            using var cmd = raw.CreateCommand();
            // A leading quote marks the text case: '420' goes into text_value and int_value is
            // emptied, while -5 is written straight into int_value.
            cmd.CommandText = value.StartsWith('\'')
                ? $"UPDATE prefs SET int_value = NULL, text_value = {value} WHERE key = 'coin'"
                : $"UPDATE prefs SET int_value = {value} WHERE key = 'coin'";
            cmd.ExecuteNonQuery();
        }
        var said = new StringWriter();
        using (var store = ProgressStore.OpenDurable(_dataDir, said))
        {
            Assert.False(store.TryReadInt("coin", out _), kind);
            Assert.Equal("unlocked", store.ReadString("2"));
        }
        Assert.Contains("balance", Assert.Single(said.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        // A copy is set aside here as well, even though the other rows stay in use.
        Assert.True(File.Exists(Path.Combine(_dataDir, ProgressStore.FileName + ".corrupt")));
    }
}
