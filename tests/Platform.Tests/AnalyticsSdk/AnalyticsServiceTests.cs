/*
 * Writes events through AnalyticsService to a JSON-lines file and reads them back, first on a good
 * path and then on paths that are damaged or cannot be written. The rule throughout is that
 * logging never stops the game: events stay in memory, and a failing file costs one line of error
 * output.
 */
using System.Text.Json;
using Silverback.Platform.AnalyticsSdk;

namespace Silverback.Platform.Tests.AnalyticsSdk;

public sealed class AnalyticsServiceTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("silverback-analytics-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void Events_are_appended_one_object_per_line_with_time_and_run()
    {
        var path = Path.Combine(_dir, "analytics.jsonl");
        var when = new DateTime(2026, 12, 22, 10, 30, 0, DateTimeKind.Utc);
        var a = new AnalyticsService(path, "run-a", () => when);
        a.Initialize();
        // Initializing twice must add nothing to the file, which holds three lines for the three
        // events below.
        a.Initialize();
        a.NewDesignEvent("_LevelStarted_3");
        a.NewDesignEvent("quote \" and \\ stay one line");
        // A second service on the same path appends to what the first one wrote and marks its line
        // with its own run id.
        new AnalyticsService(path, "run-b", () => when).NewDesignEvent("later");

        var lines = File.ReadAllLines(path);
        Assert.Equal(3, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        Assert.Equal("_LevelStarted_3", first.RootElement.GetProperty("event").GetString());
        Assert.Equal("2026-12-22T10:30:00.000Z", first.RootElement.GetProperty("time").GetString());
        Assert.Equal("run-a", first.RootElement.GetProperty("run").GetString());
        Assert.Equal(["_LevelStarted_3", "quote \" and \\ stay one line", "later"], AnalyticsService.ReadEvents(path));
    }

    [Fact]
    public void A_pipe_in_place_of_the_file_costs_the_event_and_one_line_but_never_throws()
    {
        var path = Path.Combine(_dir, "analytics.jsonl");
        // Zero means that the pipe was made. Nothing reads from it, so a plain blocking open for
        // writing would hang here.
        Assert.Equal(0, Storage.RawDb.MakeFifo(path));
        var errors = new StringWriter();
        var a = new AnalyticsService(path, errors: errors);
        a.NewDesignEvent("one");
        a.NewDesignEvent("two");
        Assert.Equal(["one", "two"], a.Events);
        Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void A_line_torn_by_a_killed_run_does_not_swallow_the_next_event()
    {
        var path = Path.Combine(_dir, "analytics.jsonl");
        // The last line has no line end. Appending straight to it would join "after" to the torn
        // text and lose both, so the writer must begin a new line first.
        File.WriteAllText(path, "{\"event\":\"a\",\"time\":\"x\",\"run\":\"r\"}\n{\"event\":\"to");
        new AnalyticsService(path).NewDesignEvent("after");
        Assert.Equal(["a", "after"], AnalyticsService.ReadEvents(path));
    }

    [Fact]
    public void A_log_that_cannot_be_written_is_noted_once_and_the_game_goes_on()
    {
        // A plain file stands where the log's folder should be, so the path cannot be created
        // whatever the permissions are.
        var blocker = Path.Combine(_dir, "file");
        File.WriteAllText(blocker, "");
        var errors = new StringWriter();
        var a = new AnalyticsService(Path.Combine(blocker, "analytics.jsonl"), errors: errors);
        a.NewDesignEvent("one");
        a.NewDesignEvent("two");
        // Both events are kept in memory although neither reached the file, and two failures give
        // one line of error.
        Assert.Equal(["one", "two"], a.Events);
        Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }
}
