namespace Silverback.Platform.Storage;

/// <summary>One stored value: an int when <see cref="Text"/> is null, otherwise a string.</summary>
internal readonly record struct PrefValue(int Int, string? Text)
{
    public static PrefValue Of(int value) => new(value, null);

    public static PrefValue Of(string value) => new(0, value);

    public bool IsInt => Text is null;
}

/// <summary>Typed reads of a table of values, shared by the stores.</summary>
internal static class PrefTable
{
    /// <summary>The int under the key; false when absent or a string.</summary>
    public static bool TryGetInt(this Dictionary<string, PrefValue> values, string key, out int value)
    {
        if (values.TryGetValue(key, out var v) && v.IsInt)
        {
            value = v.Int;
            return true;
        }
        value = 0;
        return false;
    }

    /// <summary>The string under the key; null when absent or an int.</summary>
    public static string? TextOf(this Dictionary<string, PrefValue> values, string key) =>
        values.TryGetValue(key, out var v) ? v.Text : null;
}

/// <summary>
/// What a transaction changed, key by key, so a transaction whose writes threw can be taken
/// back in memory as it never reaches the file.
/// </summary>
internal sealed class PrefUndo
{
    private readonly Dictionary<string, PrefValue?> _before = new(StringComparer.Ordinal);

    /// <summary>Remembers the key's value before its first write in the transaction.</summary>
    public void Note(Dictionary<string, PrefValue> values, string key)
    {
        if (_before.ContainsKey(key)) return;
        _before[key] = values.TryGetValue(key, out var v) ? v : null;
    }

    /// <summary>Puts every noted key back as it was, removing those that had no value.</summary>
    public void Apply(Dictionary<string, PrefValue> values)
    {
        foreach (var (key, old) in _before)
        {
            if (old is { } v)
            {
                values[key] = v;
            }
            else
            {
                values.Remove(key);
            }
        }
    }
}
