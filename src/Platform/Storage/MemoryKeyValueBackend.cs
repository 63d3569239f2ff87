namespace Silverback.Platform.Storage;

/// <summary>An <see cref="IKeyValueBackend"/> that keeps everything in memory (tests, or no disk).</summary>
public sealed class MemoryKeyValueBackend : PrefsBackend
{
    public MemoryKeyValueBackend() : base(new Dictionary<string, PrefValue>(StringComparer.Ordinal)) { }

    private PrefUndo? _undo; // set while a transaction runs

    public override void InTransaction(Action writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        lock (Gate)
        {
            if (_undo is not null)
            {
                writes();
                return;
            }
            _undo = new PrefUndo();
            bool done = false;
            try
            {
                writes();
                done = true;
            }
            finally
            {
                if (!done) _undo.Apply(Values);
                _undo = null;
            }
        }
    }

    private protected override void Set(string key, PrefValue value)
    {
        lock (Gate)
        {
            _undo?.Note(Values, key);
            Values[key] = value;
        }
    }

    public override void Dispose()
    {
    }
}
