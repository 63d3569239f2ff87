/*
 * Checks that writes grouped by InTransaction land together or not at all. The first test compares
 * what the store reads back with what a second, raw connection sees in the file; the second runs
 * one rollback scenario against both the memory and the SQLite backend. The SQLite stores share
 * one database path inside a per-test folder and report to a common writer, which must stay empty.
 */
using Silverback.Platform.Storage;

namespace Silverback.Platform.Tests.Storage;

public sealed class TransactionTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly StringWriter _stderr = new();

    public void Dispose() => _dir.Dispose();

    private string DbPath => _dir.File("progress.db");

    /// <summary>
    /// Reads through a separate connection, so uncommitted writes of the store do not show up.
    /// ORDER BY makes the expected lists stable: digits sort before letters, so "4" and "5" come
    /// before "coin".
    /// </summary>
    private List<string> Rows() => RawDb.Query(DbPath, "SELECT key, int_value, text_value FROM prefs ORDER BY key");

    [Fact]
    public void Writes_in_a_transaction_reach_the_file_together_at_its_end_and_others_one_by_one()
    {
        using var store = SqlitePrefsStore.Open(DbPath, _stderr);
        store.SetInt("coin", 10);
        Assert.Equal(["coin|10|NULL"], Rows());

        store.InTransaction(() =>
        {
            store.SetInt("coin", 21);
            store.InTransaction(() => store.SetString("4", "unlocked")); // joins the outer one
            // read back at once, but not on disk until the whole transaction ends
            Assert.True(store.TryGetInt("coin", out int c) && c == 21);
            // The inner transaction has ended by now, yet the file still holds the old row: only
            // the end of the outer one commits.
            Assert.Equal(["coin|10|NULL"], Rows());
            store.SetString("5", "unlocked");
            Assert.Equal(["coin|10|NULL"], Rows());
        });
        Assert.Equal(["4|NULL|unlocked", "5|NULL|unlocked", "coin|21|NULL"], Rows());

        store.SetInt("coin", 5);
        Assert.Equal(["4|NULL|unlocked", "5|NULL|unlocked", "coin|5|NULL"], Rows());
        Assert.Equal("", _stderr.ToString());
    }

    public static TheoryData<string> Stores => new() { "memory", "sqlite" };

    [Theory]
    [MemberData(nameof(Stores))]
    public void A_transaction_that_throws_keeps_none_of_its_writes(string kind)
    {
        // Each call builds a new backend; for sqlite, a second call opens the same file again.
        IKeyValueBackend Open() => kind == "memory" ? new MemoryKeyValueBackend() : SqlitePrefsStore.Open(DbPath, _stderr);
        var store = Open();
        store.SetInt("coin", 10);
        store.SetString("2", "unlocked");
        Assert.Throws<InvalidOperationException>(() => store.InTransaction(() =>
        {
            store.SetInt("coin", 99);
            store.SetInt("coin", 100);
            store.SetString("3", "unlocked");
            // Key "2" held a string, so the rollback has to bring back the kind of value as well
            // as the value.
            store.SetInt("2", 7);
            throw new InvalidOperationException("half way");
        }));

        void AsBefore(IKeyValueBackend s)
        {
            Assert.True(s.TryGetInt("coin", out int c));
            Assert.Equal(10, c);
            Assert.True(s.TryGetString("2", out string? two));
            Assert.Equal("unlocked", two);
            Assert.False(s.TryGetString("3", out _));
        }
        AsBefore(store);
        // the store goes on as usual afterwards
        store.SetInt("after", 1);
        store.InTransaction(() => store.SetInt("coin", 11));
        Assert.True(store.TryGetInt("coin", out int now) && now == 11);
        store.Dispose();
        // A new memory backend would start empty, so only the SQLite one can be checked for what
        // survived on disk.
        if (kind == "memory") return;

        using var reopened = Open();
        Assert.True(reopened.TryGetInt("after", out _));
        Assert.True(reopened.TryGetInt("coin", out int saved) && saved == 11);
        Assert.False(reopened.TryGetString("3", out _));
        Assert.Equal("", _stderr.ToString());
    }
}
