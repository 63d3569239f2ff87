using System.Globalization;
using Silverback.Game.Menu;
using Silverback.Platform.Engine;

namespace Silverback.Desktop.Replay;

/// <summary>
/// Plays a recording back (<c>--replay FILE</c>): the same start, each frame's recorded input
/// and time, the world checked against the recorded checksums as it goes, and at the end the
/// result line, the store and the analytics events compared with the recorded ones.
/// </summary>
public sealed class RunReplay
{
    private readonly List<string> _frames = new();
    private readonly Dictionary<int, string> _checksums = new();
    private readonly InputTape _tape = new();
    private int _next;

    public Dictionary<string, string> Options { get; } = new();
    public List<string> StartStore { get; } = new();
    public List<string> FinalStore { get; } = new();
    public string RecordedResult { get; private set; } = "";
    public List<string> RecordedEvents { get; } = new();
    public int FrameCount => _frames.Count;
    public int ChecksumsChecked { get; private set; }

    /// <summary>The first frame whose world differs from the recording, with both checksums; null while they agree.</summary>
    public string? Divergence { get; private set; }

    public bool Done => _next >= _frames.Count;

    /// <summary>Reads a recording; a file that is not one gives a one-line message instead.</summary>
    public static RunReplay Load(string path)
    {
        var r = new RunReplay();
        using var reader = new StreamReader(path);
        if (reader.ReadLine() != RunRecording.Magic) throw new FormatException("not a replay file of this game (or of another version)");
        bool ended = false;
        int frames = 0;
        int n = 1;
        while (reader.ReadLine() is { } line)
        {
            n++;
            if (line.Length == 0) continue;
            int sp = line.IndexOf(' ');
            string head = sp < 0 ? line : line[..sp], rest = sp < 0 ? "" : line[(sp + 1)..];
            switch (head)
            {
                case "f": r._frames.Add(line); frames++; break;
                case "c":
                    var p = rest.Split(' ');
                    r._checksums[int.Parse(p[0], CultureInfo.InvariantCulture)] = p[1];
                    break;
                case "option":
                    int s2 = rest.IndexOf(' ');
                    r.Options[rest[..s2]] = rest[(s2 + 1)..];
                    break;
                case "checksum-every": break;
                case "store": r.StartStore.Add(rest); break;
                case "begin": break;
                case "end":
                    ended = true;
                    if (int.Parse(rest, CultureInfo.InvariantCulture) != frames) throw new FormatException($"line {n}: the end counts {rest} frames, the file holds {frames}");
                    break;
                case "result:": r.RecordedResult = line; break;
                case "final": r.FinalStore.Add(rest); break;
                case "events": r.RecordedEvents.AddRange(rest.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Uri.UnescapeDataString)); break;
                default: throw new FormatException($"line {n}: unknown item '{head}'");
            }
        }
        if (!ended) throw new FormatException("the recording stops before its end (the run was cut short); it can still be replayed up to there");
        return r;
    }

    /// <summary>Loads a recording whose end is missing too (a run that was killed): what is there plays.</summary>
    public static RunReplay LoadPartial(string path)
    {
        try
        {
            return Load(path);
        }
        catch (FormatException e) when (e.Message.StartsWith("the recording stops", StringComparison.Ordinal))
        {
            var r = new RunReplay();
            foreach (var line in File.ReadLines(path).Skip(1))
            {
                if (line.StartsWith("f ", StringComparison.Ordinal) || line == "f") r._frames.Add(line);
                else if (line.StartsWith("option ", StringComparison.Ordinal))
                {
                    var rest = line[7..];
                    int s2 = rest.IndexOf(' ');
                    r.Options[rest[..s2]] = rest[(s2 + 1)..];
                }
                else if (line.StartsWith("store ", StringComparison.Ordinal)) r.StartStore.Add(line[6..]);
            }
            r.RecordedResult = "";
            return r;
        }
    }

    public string? Option(string key) => Options.TryGetValue(key, out var v) ? v : null;

    /// <summary>The next frame's input into the runtime; its frame time.</summary>
    public float BeforeTick(Runtime rt) => _tape.Apply(rt, _frames[_next++]);

    public void AfterTick(Runtime rt)
    {
        if (!_checksums.TryGetValue(_next, out var want)) return;
        ChecksumsChecked++;
        var got = RunRecording.Hex(WorldChecksum.Of(rt));
        if (Divergence == null && got != want) Divergence = string.Create(CultureInfo.InvariantCulture, $"frame {_next} (world checksum {got}, recorded {want})");
    }

    /// <summary>What differs between the run just replayed and the recording; empty when nothing does.</summary>
    public List<string> Compare(IReadOnlyList<string> events)
    {
        var diffs = new List<string>();
        if (Divergence != null) diffs.Add($"the world first differs at {Divergence}");
        if (!Done) diffs.Add(string.Create(CultureInfo.InvariantCulture, $"the game quit after {_next} of {_frames.Count} frames"));
        if (RecordedResult.Length == 0) return diffs;
        var result = RunRecording.ResultLine();
        if (result != RecordedResult) diffs.Add($"the result is '{result}', recorded '{RecordedResult}'");
        var store = RunRecording.StoreLines(ProgressStore.Instance);
        if (!store.SequenceEqual(FinalStore)) diffs.Add($"the store ends as [{string.Join("; ", store)}], recorded [{string.Join("; ", FinalStore)}]");
        if (!events.SequenceEqual(RecordedEvents)) diffs.Add($"the analytics events are [{string.Join(' ', events)}], recorded [{string.Join(' ', RecordedEvents)}]");
        return diffs;
    }
}
