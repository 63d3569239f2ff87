using System.Text;
using System.Text.Json;
using Silverback.Platform.Storage;

namespace Silverback.Platform.AnalyticsSdk;

/// <summary>
/// A local analytics service: design events are appended to a JSON Lines file, one object per
/// line with the event id, the UTC time and the id of this program run. Failures never reach
/// the caller; the first one is noted on stderr.
/// </summary>
public sealed class AnalyticsService
{
    private readonly string? _path;
    private readonly Func<DateTime> _clock;
    private readonly TextWriter _errors;
    private readonly DiskFull _diskFull;
    private bool _reportedFailure;

    /// <param name="path">the JSON Lines file; null keeps events in memory only (tests)</param>
    /// <param name="diskFull">the program run's one line about a full disk</param>
    public AnalyticsService(string? path, string? runId = null, Func<DateTime>? clock = null, TextWriter? errors = null, DiskFull? diskFull = null)
    {
        _diskFull = diskFull ?? new DiskFull();
        _path = path;
        RunId = runId ?? Guid.NewGuid().ToString("N");
        _clock = clock ?? (() => DateTime.UtcNow);
        _errors = errors ?? Console.Error;
    }

    public string RunId { get; }
    public string? Path => _path;

    /// <summary>Events recorded this run, in order.</summary>
    public List<string> Events { get; } = new();
    public bool Initialized { get; private set; }
    public int InitializeCount { get; private set; }

    /// <summary>Safe to call any number of times.</summary>
    public void Initialize()
    {
        InitializeCount++;
        Initialized = true;
    }

    public void NewDesignEvent(string eventId)
    {
        Events.Add(eventId);
        if (_path == null) return;
        try
        {
            JsonLines.Append(_path, w =>
            {
                w.WriteString("event", eventId);
                w.WriteString("time", _clock().ToUniversalTime().ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture));
                w.WriteString("run", RunId);
            });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            // what the file can throw stays here: a lost event must never stop the caller (a button)
            if (DiskFull.Is(e)) _diskFull.Tell(_errors);
            else Note($"analytics: cannot write {_path}: {e.Message}");
        }
    }

    private void Note(string line)
    {
        if (_reportedFailure) return;
        _reportedFailure = true;
        try { _errors.WriteLine(line); } catch (IOException) { }
    }

    /// <summary>Reads the event ids of a log file, in order (tests and tools).</summary>
    public static List<string> ReadEvents(string path)
    {
        var list = new List<string>();
        if (!File.Exists(path)) return list;
        foreach (var line in Encoding.UTF8.GetString(SafeFile.ReadAllBytes(path, JsonLines.MaxReadBytes)).Split('\n'))
        {
            if (line.Length == 0) continue;
            try
            {
                using var doc = JsonDocument.Parse(line);
                if (doc.RootElement.TryGetProperty("event", out var e) && e.GetString() is string s) list.Add(s);
            }
            catch (JsonException)
            {
                // a torn last line from a killed run is skipped
            }
        }
        return list;
    }
}
