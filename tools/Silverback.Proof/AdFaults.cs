using Silverback.Platform.AdsSdk;
using Silverback.Platform.Engine;

namespace Silverback.Proof;

/// <summary>
/// The whole campaign under bad ad weather: no fill, half fill, ten seconds of latency (so
/// callbacks land after the scene changed or the level was left), and notification listeners
/// that throw. Each run must pass every level with the invariants holding every frame.
/// usage: ad-faults
/// </summary>
internal static class AdFaults
{
    private sealed record Case(string Name, AdNetworkSettings Settings, bool ThrowingListeners = false);

    public static int Run(string[] args)
    {
        _ = args;
        Case[] cases =
        [
            new("fill 0", new AdNetworkSettings { FillRate = 0 }),
            new("fill 0.5", new AdNetworkSettings { FillRate = 0.5 }),
            new("latency 10 s", new AdNetworkSettings { LatencySeconds = 10 }),
            new("latency 10 s, fill 0.5", new AdNetworkSettings { LatencySeconds = 10, FillRate = 0.5 }),
            new("throwing listeners", new AdNetworkSettings(), ThrowingListeners: true),
        ];
        int failed = 0;
        foreach (var c in cases)
        {
            var dir = Directory.CreateTempSubdirectory("silverback-adfaults-").FullName;
            try
            {
                using var h = new GameHarness(dir, c.Settings, campaign: true,
                    expectedFaults: c.ThrowingListeners ? f => f.StartsWith("a listener of the application", StringComparison.Ordinal) : null);
                if (c.ThrowingListeners)
                {
                    // listeners of the app's own notifications and of the network's, each failing
                    h.Runtime.Application.StateChanged += _ => throw new InvalidOperationException("a listener of the app state failed");
                    h.Runtime.Application.FocusChanged += _ => throw new InvalidOperationException("a focus listener failed");
                    h.Ads.AppStateChanged += _ => throw new InvalidOperationException("an ad listener failed");
                }
                int frames = 0;
                // the whole campaign takes some 40,000 frames; a run that never ends is a failure too
                while (frames < 400_000 && h.Frame())
                {
                    frames++;
                    if (c.ThrowingListeners && frames % 500 == 250) h.Runtime.Application.ReportFocus(false);
                    if (c.ThrowingListeners && frames % 500 == 260) h.Runtime.Application.ReportFocus(true);
                }
                string summary = h.Bot.Results.Count > 0 ? h.Bot.Results[^1] : "no result";
                bool ok = h.Broken == null && summary.StartsWith("campaign: passed 19 of 19", StringComparison.Ordinal);
                var requests = h.Ads.Log.Entries.Count;
                Console.WriteLine($"ad-faults: {c.Name}: {(ok ? "ok" : "FAILED")}: {h.Broken ?? summary}; {frames} frames, {requests} ad log entries");
                if (!ok) failed++;
            }
            catch (Exception e)
            {
                Console.WriteLine($"ad-faults: {c.Name}: FAILED: {e.GetType().Name}: {e.Message}");
                failed++;
            }
            finally
            {
                Runtime.ClearCurrent();
                try { Directory.Delete(dir, true); } catch (IOException) { }
            }
        }
        Console.WriteLine($"ad-faults: {cases.Length} runs, {failed} failed");
        return failed == 0 ? 0 : 1;
    }
}
