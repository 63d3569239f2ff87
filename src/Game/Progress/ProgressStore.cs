using Silverback.Platform.Storage;

namespace Silverback.Game.Progress;

/// <summary>
/// The player's progress (coins, unlocked levels and gorillas, settings) as the game reads and writes it: a key
/// holds an int or a string. Keys are case-sensitive. Writes are on disk when the call returns
/// (with the durable store), so call them at checkpoints, not every frame.
/// </summary>
/// <remarks>
/// The program uses one store, <see cref="Instance"/>. A program run sets it at its start
/// (<c>GameRun.Begin</c> with <c>ProgressStore.OpenDurable(dataDir)</c>); the host disposes it at exit. Until
/// then, and after <see cref="Reset"/>, <see cref="Instance"/> is an in-memory store that saves
/// nothing, so game code and its tests can run without a host.
/// </remarks>
public sealed class ProgressStore : IDisposable
{
    /// <summary>The file name of the durable store inside the data folder.</summary>
    public const string FileName = "progress.db";

    private static ProgressStore? _instance;

    private readonly IKeyValueBackend _backend;

    public ProgressStore(IKeyValueBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        _backend = backend;
    }

    /// <summary>The program's store: the one given to <see cref="Use"/>, else an in-memory one.</summary>
    public static ProgressStore Instance
    {
        get
        {
            ProgressStore? current = Volatile.Read(ref _instance);
            if (current is not null) return current;
            Interlocked.CompareExchange(ref _instance, InMemory(), null);
            return Volatile.Read(ref _instance)!;
        }
    }

    /// <summary>Makes <paramref name="store"/> the program's store. The caller still owns and disposes it.</summary>
    public static void Use(ProgressStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        Volatile.Write(ref _instance, store);
    }

    /// <summary>Replaces <see cref="Instance"/> with a fresh, empty in-memory store (for tests). Disposes nothing.</summary>
    public static void Reset() => Volatile.Write(ref _instance, InMemory());

    /// <summary>A store that lives in memory only.</summary>
    public static ProgressStore InMemory() => new(new MemoryKeyValueBackend());

    /// <summary>
    /// Opens (or creates) <c>progress.db</c> in <paramref name="dataDir"/>, creating the folder if
    /// needed. Never throws because of the file: see <see cref="SqlitePrefsStore.Open(string, TextWriter?, SqlitePrefsStore.RowCheck?, DiskFull?)"/>.
    /// </summary>
    public static ProgressStore OpenDurable(string dataDir, TextWriter? diagnostics = null, DiskFull? diskFull = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDir);
        return new ProgressStore(SqlitePrefsStore.Open(Path.Combine(dataDir, FileName), diagnostics, CheckRow, diskFull));
    }

    /// <summary>A saved row that cannot be right: the balance is a whole number, never below 0.</summary>
    internal static string? CheckRow(string key, int? number, string? text) =>
        key == StoreKeys.Coin && !(number >= 0) ? "the balance must be a whole number of 0 or more" : null;

    /// <summary>The int under <paramref name="key"/>; <paramref name="defaultValue"/> when absent or a string.</summary>
    public int ReadInt(string key, int defaultValue = 0) =>
        _backend.TryGetInt(key, out int value) ? value : defaultValue;

    /// <summary>Stores an int under <paramref name="key"/>, replacing whatever was there.</summary>
    public void WriteInt(string key, int value) => _backend.SetInt(key, value);

    /// <summary>True and the int when <paramref name="key"/> holds an int (a replay copies the store exactly).</summary>
    public bool TryReadInt(string key, out int value) => _backend.TryGetInt(key, out value);

    /// <summary>True and the string when <paramref name="key"/> holds a string.</summary>
    public bool TryReadString(string key, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? value) => _backend.TryGetString(key, out value);

    /// <summary>The string under <paramref name="key"/>; "" when absent or an int.</summary>
    public string ReadString(string key) =>
        _backend.TryGetString(key, out string? value) ? value : "";

    /// <summary>Stores a string under <paramref name="key"/>, replacing whatever was there.</summary>
    public void WriteString(string key, string value) => _backend.SetString(key, value);

    /// <summary>
    /// Runs <paramref name="writes"/> as one transaction: its writes are saved together or not at
    /// all (a crash between two of them keeps neither). Every other write is saved on its own.
    /// </summary>
    public void InTransaction(Action writes) => _backend.InTransaction(writes);

    /// <summary>Closes the backend (for the durable store: tries unsaved writes once more, closes the file).</summary>
    public void Dispose() => _backend.Dispose();
}
