using System.Diagnostics.CodeAnalysis;

namespace Silverback.Platform.Storage;

/// <summary>
/// A small key-value store: each key holds either one 32-bit int or one string, never both.
/// Keys are case-sensitive (ordinal). Writing an int to a key that held a string replaces the
/// string, and the other way round. Implementations never throw from a write because the
/// medium failed; they keep the value in memory and report the problem themselves.
/// </summary>
public interface IKeyValueBackend : IDisposable
{
    /// <summary>True and the value when <paramref name="key"/> holds an int; false when it is absent or holds a string.</summary>
    bool TryGetInt(string key, out int value);

    /// <summary>True and the value when <paramref name="key"/> holds a string; false when it is absent or holds an int.</summary>
    bool TryGetString(string key, [NotNullWhen(true)] out string? value);

    /// <summary>Sets <paramref name="key"/> to an int, replacing whatever it held.</summary>
    void SetInt(string key, int value);

    /// <summary>Sets <paramref name="key"/> to a string, replacing whatever it held.</summary>
    void SetString(string key, string value);

    /// <summary>
    /// Runs <paramref name="writes"/> as one transaction: its writes reach the medium together or
    /// not at all, so a kill between two of them keeps neither. If <paramref name="writes"/>
    /// throws, none of its writes is kept, in memory either. A transaction begun inside another
    /// joins it. Every write outside one is its own transaction.
    /// </summary>
    void InTransaction(Action writes);
}
