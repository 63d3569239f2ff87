/*
 * Tests the line-by-line JSON logs on real files in a temporary folder. One test appends far past
 * a small cap and reads back what was kept; the other puts symbolic links where two logs expect
 * their files and checks that the target stays untouched.
 */
using Silverback.Platform.AdsSdk;
using Silverback.Platform.AnalyticsSdk;
using Silverback.Platform.Storage;

namespace Silverback.Platform.Tests.Storage;

public sealed class JsonLinesTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void A_log_past_its_cap_keeps_its_newest_whole_lines()
    {
        string path = _dir.File("analytics.jsonl");
        // A line such as {"n":499} takes 9 bytes plus its line end, so 1000 bytes hold about 100
        // of the 500 lines. If 60 were kept, they would have to be 440 to 499.
        for (int i = 0; i < 500; i++) JsonLines.Append(path, w => w.WriteNumber("n", i), maxBytes: 1000);
        Assert.InRange(new FileInfo(path).Length, 1, 1000);
        var kept = JsonLines.Read(path, e => (int?)e.GetProperty("n").GetInt32());
        Assert.True(kept.Count > 10, $"only {kept.Count} lines kept");
        // the newest, in order, none torn
        Assert.Equal(Enumerable.Range(500 - kept.Count, kept.Count), kept);
        Assert.DoesNotContain(File.ReadAllLines(path), l => !l.StartsWith("{\"n\":", StringComparison.Ordinal));
    }

    [Fact]
    public void The_event_and_request_logs_write_nothing_through_a_planted_link()
    {
        string victim = _dir.File("victim");
        File.WriteAllText(victim, "keep");
        string events = _dir.File("analytics.jsonl"), requests = _dir.File("ads.jsonl");
        File.CreateSymbolicLink(events, victim);
        File.CreateSymbolicLink(requests, victim);
        var errors = new StringWriter();
        var analytics = new AnalyticsService(events, errors: errors);
        analytics.NewDesignEvent("a");
        analytics.NewDesignEvent("b");
        var log = new AdRequestLog(requests, errors);
        // Each log is written to twice, so that a report repeated on every write would show up as
        // extra lines.
        log.Write("banner", "load", "unit", "ok");
        log.Write("banner", "load", "unit", "ok");
        Assert.Equal("keep", File.ReadAllText(victim));
        Assert.Equal(["a", "b"], analytics.Events);
        // one line from each, naming the link
        var lines = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        Assert.All(lines, l => Assert.Contains("is a link", l));
    }
}
