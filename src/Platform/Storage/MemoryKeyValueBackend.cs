using System.Diagnostics.CodeAnalysis;

namespace Silverback.Platform.Storage;

/// <summary>An <see cref="IKeyValueBackend"/> that keeps everything in memory (tests, or no disk).</summary>
public sealed class MemoryKeyValueBackend : IKeyValueBackend
{
    private readonly Dictionary<string, PrefValue> _values = new(StringComparer.Ordinal);
    private readonly Lock _gate = new();

    public bool TryGetInt(string key, out int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_values.TryGetValue(key, out var v) && v.IsInt)
            {
                value = v.Int;
                return true;
            }
        }
        value = 0;
        return false;
    }

    public bool TryGetString(string key, [NotNullWhen(true)] out string? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            value = _values.TryGetValue(key, out var v) ? v.Text : null;
        }
        return value is not null;
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) _values[key] = PrefValue.Of(value);
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        lock (_gate) _values[key] = PrefValue.Of(value);
    }

    public void Dispose()
    {
    }
}
