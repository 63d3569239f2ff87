using System.Diagnostics.CodeAnalysis;

namespace Silverback.Platform.Storage;

/// <summary>What every backend does alike: the values by key under one lock, and the argument checks.</summary>
public abstract class PrefsBackend : IKeyValueBackend
{
    private protected readonly Dictionary<string, PrefValue> Values;
    private protected readonly Lock Gate = new();

    private protected PrefsBackend(Dictionary<string, PrefValue> values) => Values = values;

    public bool TryGetInt(string key, out int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate) return Values.TryGetInt(key, out value);
    }

    public bool TryGetString(string key, [NotNullWhen(true)] out string? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate) value = Values.TextOf(key);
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

    /// <summary>Set while a transaction runs: each write notes what it replaces, to undo on a throw.</summary>
    private protected PrefUndo? Undo;

    /// <summary>
    /// Runs the writes as one: a throw puts back every value they changed; a call inside a
    /// transaction joins it.
    /// </summary>
    public void InTransaction(Action writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        lock (Gate)
        {
            ThrowIfClosed();
            if (Undo is not null)
            {
                writes();
                return;
            }
            Undo = new PrefUndo();
            bool done = false;
            try
            {
                writes();
                done = true;
            }
            finally
            {
                var undo = Undo;
                Undo = null;
                if (done) Committed();
                else
                {
                    undo.Apply(Values);
                    RolledBack();
                }
            }
        }
    }

    private protected virtual void ThrowIfClosed() { }

    /// <summary>After a transaction's writes all went through (under the lock).</summary>
    private protected virtual void Committed() { }

    /// <summary>After a transaction's values were put back (under the lock).</summary>
    private protected virtual void RolledBack() { }

    public abstract void Dispose();

    /// <summary>Keeps one value, as the backend keeps its writes.</summary>
    private protected abstract void Set(string key, PrefValue value);
}
