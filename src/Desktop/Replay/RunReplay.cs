using System.Globalization;
using System.Text;
using Silverback.Game.Levels;
using Silverback.Platform.Engine;
using Silverback.Platform.Storage;
using Silverback.Game.Progress;

namespace Silverback.Desktop.Replay;

/// <summary>
/// Plays a recording back (<c>--replay FILE</c>): the same start, each frame's recorded input
/// and time, the world checked against the recorded checksums as it goes, and at the end the
/// result line, the store and the analytics events compared with the recorded ones.
/// </summary>
/// <remarks>
/// A recording is shared as a bug report, so it is untrusted: the whole file is checked before
/// the run starts (every field in range, lines and file of bounded size, a regular file only),
/// and a fault is one message naming its line. The frames are then read again as they are
/// played, never all held at once.
/// </remarks>
public sealed class RunReplay : IDisposable
{
    /// <summary>The longest line a recording may hold, in bytes.</summary>
    public const int MaxLineBytes = 64 * 1024;

    /// <summary>The largest recording played, in bytes (hours of play).</summary>
    public const long MaxFileBytes = 256L << 20;

    private readonly string _path;
    private readonly Dictionary<int, string> _checksums = new();
    private readonly InputTape _tape = new();
    private LineReader? _frames;
    private int _next;

    private RunReplay(string path) => _path = path;

    public Dictionary<string, string> Options { get; } = new();
    public List<string> StartStore { get; } = new();
    public List<string> FinalStore { get; } = new();
    public string RecordedResult { get; private set; } = "";
    public List<string> RecordedEvents { get; } = new();
    public int FrameCount { get; private set; }

    /// <summary>The build of the game the run was recorded on; null when the recording does not say.</summary>
    public string? RecordedBuild { get; private set; }
    public int ChecksumsChecked { get; private set; }

    /// <summary>The first frame whose world differs from the recording, with both checksums; null while they agree.</summary>
    public string? Divergence { get; private set; }

    public bool Done => _next >= FrameCount;

    /// <summary>Reads a whole recording; anything wrong in it is a <see cref="FormatException"/> naming the line.</summary>
    public static RunReplay Load(string path) => Read(path, allowCut: false);

    /// <summary>Loads a recording whose end is missing too (a run that was killed): what is there plays.</summary>
    public static RunReplay LoadPartial(string path) => Read(path, allowCut: true);

    private static RunReplay Read(string path, bool allowCut)
    {
        var r = new RunReplay(path);
        using (var reader = new LineReader(path))
        {
            r.Check(reader, allowCut);
        }
        r._frames = new LineReader(path);
        return r;
    }

    private void Check(LineReader reader, bool allowCut)
    {
        if (reader.Next() != RunRecording.Magic) throw new FormatException("not a replay file of this game (or of another version)");
        var frames = new InputTape();
        bool ended = false;
        int count = 0;
        // a run killed mid-write leaves its last line torn: that one line is let go
        string? torn = null;
        while (reader.Next() is { } line)
        {
            if (torn != null) throw new FormatException(torn);
            if (line.Length == 0) continue;
            try
            {
                if (Item(line, frames, count, ref ended)) count++;
            }
            catch (FormatException e)
            {
                torn = $"line {reader.LineNumber}: {e.Message}";
            }
        }
        // only a last line the kill cut off before its end of line
        if (torn != null && (ended || !allowCut || reader.EndedWithNewline)) throw new FormatException(torn);
        FrameCount = count;
        if (!ended)
        {
            if (!allowCut) throw new FormatException("the recording stops before its end (the run was cut short)");
            // what follows the cut (the result, the store) is not there to compare
            RecordedResult = "";
            FinalStore.Clear();
            RecordedEvents.Clear();
        }
    }

    /// <summary>Checks one line and takes what it holds; true for a frame.</summary>
    private bool Item(string line, InputTape frames, int count, ref bool ended)
    {
        int sp = line.IndexOf(' ');
        string head = sp < 0 ? line : line[..sp], rest = sp < 0 ? "" : line[(sp + 1)..];
        if (ended && head is "f" or "c" or "build" or "option" or "store" or "begin" or "checksum-every" or "end")
            throw new FormatException($"'{head}' after the end of the run");
        switch (head)
        {
            case "f":
                frames.Read(line);
                return true;
            case "c":
                var p = rest.Split(' ');
                if (p.Length != 2 || !int.TryParse(p[0], NumberStyles.None, CultureInfo.InvariantCulture, out int at) || at < 1
                    || p[1].Length != 16 || !ulong.TryParse(p[1], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out _))
                    throw new FormatException("a checksum line is 'c FRAME HEX' with 16 hex digits");
                _checksums[at] = p[1];
                return false;
            case "build":
                if (!GameBuild.IsWellFormed(rest)) throw new FormatException("a build line is 'build VERSION FINGERPRINT' with 16 hex digits");
                if (RecordedBuild != null) throw new FormatException("the build is given twice");
                RecordedBuild = rest;
                return false;
            case "option":
                var (key, value) = CheckedOption(rest);
                if (!Options.TryAdd(key, value)) throw new FormatException($"option {key} is given twice");
                return false;
            case "checksum-every":
                if (!int.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out int every) || every < 1)
                    throw new FormatException("checksum-every needs a whole number of 1 or more");
                return false;
            case "store":
                StartStore.Add(StoreLine(rest));
                return false;
            case "begin":
                if (rest.Length > 0) throw new FormatException("'begin' takes nothing after it");
                return false;
            case "end":
                if (!int.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out int end))
                    throw new FormatException("'end' needs the number of frames");
                if (end != count) throw new FormatException($"the end counts {rest} frames, the file holds {count}");
                ended = true;
                return false;
            case "result:":
                RecordedResult = line;
                return false;
            case "final":
                FinalStore.Add(StoreLine(rest));
                return false;
            case "events":
                RecordedEvents.AddRange(rest.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Uri.UnescapeDataString));
                return false;
            default:
                throw new FormatException($"unknown item '{(head.Length <= 40 ? head : head[..40] + "...")}'");
        }
    }

    /// <summary>An option of the header, in the ranges the command line allows.</summary>
    private static (string, string) CheckedOption(string rest)
    {
        int sp = rest.IndexOf(' ');
        if (sp <= 0 || sp == rest.Length - 1) throw new FormatException($"option '{rest}' has no value");
        string key = rest[..sp], value = rest[(sp + 1)..];
        var c = CultureInfo.InvariantCulture;
        bool ok = key switch
        {
            "seed" => int.TryParse(value, NumberStyles.AllowLeadingSign, c, out _),
            "level" => int.TryParse(value, NumberStyles.None, c, out int l) && l >= 1 && l <= LevelCatalogue.Count,
            "monkey" => int.TryParse(value, NumberStyles.None, c, out int m) && m >= 1,
            "offline" or "autoplay" or "test-ads" or "app-open-ads" => value is "0" or "1",
            "ad-fill" => double.TryParse(value, NumberStyles.Float, c, out double f) && f is >= 0 and <= 1,
            "ad-latency" => int.TryParse(value, NumberStyles.None, c, out int ms) && ms <= 60_000,
            "memory-mb" => int.TryParse(value, NumberStyles.None, c, out int mb) && mb is >= 1 and <= 16_777_216,
            "consent" => value.Length <= 4 * 1024,
            _ => throw new FormatException($"unknown option '{(key.Length <= 40 ? key : key[..40] + "...")}'"),
        };
        if (!ok) throw new FormatException($"option {key} '{(value.Length <= 40 ? value : value[..40] + "...")}' is out of range or not a number");
        return (key, value);
    }

    /// <summary>A store line, "i KEY WHOLE-NUMBER" or "s KEY TEXT", both escaped.</summary>
    private static string StoreLine(string rest)
    {
        var p = rest.Split(' ');
        if (p.Length != 3 || p[1].Length == 0 || (p[0] != "i" && p[0] != "s"))
            throw new FormatException("a store line is 'i KEY NUMBER' or 's KEY TEXT'");
        if (p[0] == "i" && !int.TryParse(p[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _))
            throw new FormatException($"store key '{Uri.UnescapeDataString(p[1])}' needs a whole number");
        return rest;
    }

    public string? Option(string key) => Options.TryGetValue(key, out var v) ? v : null;

    /// <summary>The next frame's input into the runtime; its frame time.</summary>
    public float BeforeTick(Runtime rt)
    {
        while (_frames!.Next() is { } line)
        {
            if (line != "f" && !line.StartsWith("f ", StringComparison.Ordinal)) continue;
            _next++;
            return _tape.Apply(rt, line);
        }
        throw new IOException($"'{_path}' changed while it was replayed");
    }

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
        if (!Done) diffs.Add(string.Create(CultureInfo.InvariantCulture, $"the game quit after {_next} of {FrameCount} frames"));
        if (RecordedResult.Length == 0) return diffs;
        var result = RunRecording.ResultLine();
        if (result != RecordedResult) diffs.Add($"the result is '{result}', recorded '{RecordedResult}'");
        var store = RunRecording.StoreLines(ProgressStore.Instance);
        if (!store.SequenceEqual(FinalStore)) diffs.Add($"the store ends as [{string.Join("; ", store)}], recorded [{string.Join("; ", FinalStore)}]");
        if (!events.SequenceEqual(RecordedEvents)) diffs.Add($"the analytics events are [{string.Join(' ', events)}], recorded [{string.Join(' ', RecordedEvents)}]");
        return diffs;
    }

    /// <summary>Why a replay that parted cannot play the same when the game itself changed since; null when nothing says so.</summary>
    public string? BuildNote(string? current)
    {
        if (RecordedBuild == null)
            return "the recording does not name the build of the game it was made on (an older recording, or one made by the single-file release): on a game changed since, the same input plays its own way";
        if (current != null && current != RecordedBuild)
            return $"the recording was made on another build of the game ({RecordedBuild}; this is {current}): a changed game plays the same input its own way, so it cannot replay the same";
        return null;
    }

    public void Dispose() => _frames?.Dispose();

    /// <summary>
    /// The lines of a recording, each of at most <see cref="MaxLineBytes"/> of UTF-8, from a
    /// regular file of at most <see cref="MaxFileBytes"/>.
    /// </summary>
    private sealed class LineReader : IDisposable
    {
        private static readonly UTF8Encoding Strict = new(false, throwOnInvalidBytes: true);
        private readonly FileStream _file;
        private readonly byte[] _buffer = new byte[64 * 1024];
        private readonly MemoryStream _line = new();
        private int _at, _end;
        private long _read;

        public int LineNumber { get; private set; }

        /// <summary>Whether the last line read had its end of line (a line cut off by a kill has none).</summary>
        public bool EndedWithNewline { get; private set; }

        public LineReader(string path)
        {
            // a file named on the command line may be a link of the player's own: it is followed,
            // but what it points at must be a regular file like any other
            string target = SafeFile.IsLink(path) ? File.ResolveLinkTarget(path, returnFinalTarget: true)?.FullName ?? path : path;
            _file = SafeFile.OpenRead(target);
            if (_file.Length > MaxFileBytes)
            {
                _file.Dispose();
                throw new IOException($"it is larger than {MaxFileBytes >> 20} MB, more than any recording of ours");
            }
        }

        /// <summary>The next line without its end, or null at the end of the file.</summary>
        public string? Next()
        {
            _line.SetLength(0);
            bool any = false;
            while (true)
            {
                if (_at == _end)
                {
                    _end = _file.Read(_buffer, 0, _buffer.Length);
                    _at = 0;
                    _read += _end;
                    if (_read > MaxFileBytes) throw new IOException($"it grew past {MaxFileBytes >> 20} MB while it was read");
                    if (_end == 0)
                    {
                        if (!any) return null;
                        break;
                    }
                }
                any = true;
                int nl = Array.IndexOf(_buffer, (byte)'\n', _at, _end - _at);
                int stop = nl < 0 ? _end : nl;
                if (_line.Length + (stop - _at) > MaxLineBytes)
                    throw new FormatException($"line {LineNumber + 1} is longer than {MaxLineBytes / 1024} KB");
                _line.Write(_buffer, _at, stop - _at);
                _at = nl < 0 ? _end : nl + 1;
                EndedWithNewline = nl >= 0;
                if (nl >= 0) break;
            }
            LineNumber++;
            var bytes = _line.GetBuffer().AsSpan(0, (int)_line.Length);
            if (bytes.Length > 0 && bytes[^1] == '\r') bytes = bytes[..^1];
            try
            {
                return Strict.GetString(bytes);
            }
            catch (DecoderFallbackException)
            {
                throw new FormatException($"line {LineNumber} is not text");
            }
        }

        public void Dispose() => _file.Dispose();
    }
}
