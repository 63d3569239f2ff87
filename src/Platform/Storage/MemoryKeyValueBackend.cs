using System.Diagnostics.CodeAnalysis;

namespace Silverback.Platform.Storage;

/// <summary>An <see cref="IKeyValueBackend"/> that keeps everything in memory (tests, or no disk).</summary>
public sealed class MemoryKeyValueBackend : IKeyValueBackend
{
    private readonly Dictionary<string, PrefValue> _values = new(StringComparer.Ordinal);
    private readonly Lock _gate = new();
    private PrefUndo? _undo; // set while a transaction runs

    public bool TryGetInt(string key, out int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _values.TryGetInt(key, out value);
    }

    public bool TryGetString(string key, [NotNullWhen(true)] out string? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) value = _values.TextOf(key);
        return value is not null;
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Set(key, PrefValue.Of(value));
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        Set(key, PrefValue.Of(value));
    }

    public void InTransaction(Action writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        lock (_gate)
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
                if (!done) _undo.Apply(_values);
                _undo = null;
            }
        }
    }

    private void Set(string key, PrefValue value)
    {
        lock (_gate)
        {
            _undo?.Note(_values, key);
            _values[key] = value;
        }
    }

    public void Dispose()
    {
    }
}
