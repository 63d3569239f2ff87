namespace Silverback.Platform.Storage;

/// <summary>An <see cref="IKeyValueBackend"/> that keeps everything in memory (tests, or no disk).</summary>
public sealed class MemoryKeyValueBackend : PrefsBackend
{
    public MemoryKeyValueBackend() : base(new Dictionary<string, PrefValue>(StringComparer.Ordinal)) { }

    private protected override void Set(string key, PrefValue value)
    {
        lock (Gate)
        {
            Undo?.Note(Values, key);
            Values[key] = value;
        }
    }

    public override void Dispose()
    {
    }
}
