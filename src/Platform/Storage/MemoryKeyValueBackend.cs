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
