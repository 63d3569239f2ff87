using System.Globalization;
using Silverback.Platform.Storage;

namespace Silverback.Platform.AdsSdk;

/// <summary>One line of the network's log: what was asked for and how it went.</summary>
public readonly record struct AdLogEntry(DateTime Time, string Format, string Operation, string Unit, string Result);

/// <summary>
/// The network's request log, like a server would keep: one JSON object per line with the UTC
/// time, format, operation, ad unit and result. Written from any thread; failures never reach
/// the caller and the first one is noted once.
/// </summary>
public sealed class AdRequestLog
{
    private readonly string? _path;
    private readonly TextWriter _errors;
    private readonly DiskFull _diskFull;
    private readonly List<AdLogEntry> _entries = new();
    private readonly Lock _lock = new();
    private bool _reportedFailure;

    /// <param name="path">the JSON Lines file; null keeps the entries in memory only</param>
    /// <param name="diskFull">the program run's one line about a full disk</param>
    public AdRequestLog(string? path, TextWriter? errors = null, DiskFull? diskFull = null)
    {
        _path = path;
        _errors = errors ?? Console.Error;
        _diskFull = diskFull ?? new DiskFull();
    }

    public string? Path => _path;

    /// <summary>A copy of the entries written this run, in order.</summary>
    public List<AdLogEntry> Entries
    {
        get
        {
            lock (_lock) return new List<AdLogEntry>(_entries);
        }
    }

    public void Write(string format, string operation, string unit, string result)
    {
        var entry = new AdLogEntry(DateTime.UtcNow, format, operation, unit, result);
        lock (_lock)
        {
            // bounded: a long session must not grow without end
            if (_entries.Count >= 10_000) _entries.RemoveRange(0, 1_000);
            _entries.Add(entry);
            if (_path != null) Append(entry);
        }
    }

    private void Append(AdLogEntry e)
    {
        try
        {
            JsonLines.Append(_path!, w =>
            {
                w.WriteString("time", e.Time.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
                w.WriteString("format", e.Format);
                w.WriteString("operation", e.Operation);
                w.WriteString("unit", e.Unit);
                w.WriteString("result", e.Result);
            });
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (DiskFull.Is(ex))
            {
                _diskFull.Tell(_errors);
                return;
            }
            if (_reportedFailure) return;
            _reportedFailure = true;
            try { _errors.WriteLine($"ads: cannot write {_path}: {ex.Message}"); } catch (IOException) { }
        }
    }

    /// <summary>Reads a log file back (tests and tools); torn or foreign lines are skipped.</summary>
    public static List<AdLogEntry> Read(string path) => JsonLines.Read<AdLogEntry>(path, r => new AdLogEntry(
        DateTime.Parse(r.GetProperty("time").GetString()!, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal),
        r.GetProperty("format").GetString()!, r.GetProperty("operation").GetString()!,
        r.GetProperty("unit").GetString()!, r.GetProperty("result").GetString()!));
}
