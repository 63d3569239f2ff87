/*
 * Plays a level past its start, then counts the thread's allocated bytes over many frames while an
 * event listener tallies the runtime's allocation samples by type. The listener is created only
 * after the warm-up frames, so loading and early play stay out of both figures.
 */
using System.Diagnostics.Tracing;

namespace Silverback.Bench;

/// <summary>
/// <c>alloc LEVEL [FRAMES]</c>: which types a level allocates in steady play, from the runtime's
/// allocation samples (one about every 100 KB), so the bytes-per-frame figure can be chased.
/// </summary>
internal static class AllocBench
{
    public static int Run(string[] args)
    {
        // A missing or unparsable argument falls back silently to the default.
        int level = args.Length > 0 && int.TryParse(args[0], out var l) ? l : 11;
        int frames = args.Length > 1 && int.TryParse(args[1], out var f) ? f : 60_000;
        using var run = new LevelRun(level);
        run.RunToPlay();
        for (int i = 0; i < 300; i++) run.Frame();
        using var listener = new Sampler();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) run.Frame();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"alloc: level {level}, {bytes} bytes over {frames} frames; samples by type:");
        foreach (var (type, n) in listener.Counts.OrderByDescending(kv => kv.Value)) Console.WriteLine($"{n,6}  {type}");
        return 0;
    }

    private sealed class Sampler : EventListener
    {
        /// <summary>
        /// The base constructor can already call the overrides below; a field initializer runs
        /// before it, so the dictionary exists by then.
        /// </summary>
        public readonly Dictionary<string, int> Counts = new();

        protected override void OnEventSourceCreated(EventSource source)
        {
            // Allocation ticks are raised only at verbose level.
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            // The match includes the version suffix, so a tick under another version's name is
            // ignored.
            if (e.EventName != "GCAllocationTick_V4" || e.Payload == null) return;
            int i = e.PayloadNames!.IndexOf("TypeName");
            if (i < 0) return;
            var name = e.Payload[i] as string ?? "?";
            // Events can arrive on a thread other than the one playing frames, so updates take the
            // lock.
            lock (Counts) Counts[name] = Counts.GetValueOrDefault(name) + 1;
        }
    }
}
