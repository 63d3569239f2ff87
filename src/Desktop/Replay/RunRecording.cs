using System.Globalization;
using Silverback.Game.Menu;
using Silverback.Game.Session;
using Silverback.Platform.Engine;
using Silverback.Platform.Storage;
using Silverback.Game.Levels;
using Silverback.Game.Progress;

namespace Silverback.Desktop.Replay;

/// <summary>
/// A run written down so it can be played again exactly: the options that shape it (seed,
/// level, network), the store it started from, each frame's time and input, a checksum of
/// the world every <see cref="ChecksumEvery"/> frames, and how it ended (result line, store,
/// analytics events). Plain text, one item a line, so a bug report is one readable file.
/// </summary>
public static class RunRecording
{
    public const string Magic = "silverback-replay 1";
    public const int ChecksumEvery = 30;

    /// <summary>The store keys the game uses; a recording copies each one that is set.</summary>
    public static IEnumerable<string> Keys()
    {
        string[] named = [StoreKeys.Coin, StoreKeys.Level, StoreKeys.SelectedGorilla, "Gorilla2", "Gorilla3", "StartChecked", StoreKeys.Gfx, StoreKeys.MusicVolume, StoreKeys.EffectsVolume, StoreKeys.GorillaVolume, StoreKeys.Controls, StoreKeys.TextSize, StoreKeys.FrameCap];
        foreach (var k in named) yield return k;
        for (int level = 1; level <= LevelCatalogue.Count; level++) yield return level.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The set keys of a store as lines "i KEY VALUE" or "s KEY VALUE" (names and texts escaped).</summary>
    public static List<string> StoreLines(ProgressStore store)
    {
        var lines = new List<string>();
        foreach (var k in Keys())
        {
            if (store.TryReadInt(k, out int i)) lines.Add(string.Create(CultureInfo.InvariantCulture, $"i {Uri.EscapeDataString(k)} {i}"));
            else if (store.TryReadString(k, out var s)) lines.Add($"s {Uri.EscapeDataString(k)} {Uri.EscapeDataString(s)}");
        }
        return lines;
    }

    public static void Load(ProgressStore store, IEnumerable<string> lines)
    {
        foreach (var line in lines)
        {
            var p = line.Split(' ');
            if (p.Length != 3) throw new FormatException($"bad store line '{line}'");
            string key = Uri.UnescapeDataString(p[1]);
            if (p[0] == "i") store.WriteInt(key, int.Parse(p[2], CultureInfo.InvariantCulture));
            else if (p[0] == "s") store.WriteString(key, Uri.UnescapeDataString(p[2]));
            else throw new FormatException($"bad store line '{line}'");
        }
    }

    /// <summary>The line a finished run ends with, the same whoever played it.</summary>
    public static string ResultLine()
    {
        var gpm = GamePlayManager.instance;
        string outcome = gpm is { IsAlive: true } && gpm.passpanel is { activeInHierarchy: true } ? "pass"
            : gpm is { IsAlive: true } && gpm.Fail_Panel is { activeInHierarchy: true } ? "fail"
            : "none";
        return string.Create(CultureInfo.InvariantCulture,
            $"result: {outcome} level {ProgressStore.Instance.ReadInt(StoreKeys.Level)} balance {MainMenuManager.coins}");
    }

    public static string Hex(ulong h) => h.ToString("x16", CultureInfo.InvariantCulture);
}

/// <summary>Writes a run as it is played (<c>--record FILE</c>).</summary>
public sealed class RunRecorder : IDisposable
{
    private readonly StreamWriter _w;
    private readonly InputTape _tape = new();
    private int _frames;

    public string Path { get; }

    /// <param name="options">the header: what the replay needs to set up the same run</param>
    /// <param name="dataDir">the game's data folder: its own files are never a place for a recording</param>
    public RunRecorder(string path, IEnumerable<(string Key, string Value)> options, ProgressStore startStore, string dataDir)
    {
        Path = System.IO.Path.GetFullPath(path);
        var dir = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // in the data folder only a .replay of its own: anything else there is the game's (the store, its journal, the logs)
        if (dir != null && SafeFile.RealPath(dir) == SafeFile.RealPath(dataDir) && !Path.EndsWith(".replay", StringComparison.Ordinal))
            throw new IOException("it is in the data folder, whose own files a recording must not replace (name it NAME.replay, or put it elsewhere)");
        var file = SafeFile.OpenWrite(Path, FileMode.OpenOrCreate, read: true);
        try
        {
            if (file.Length > 0 && !IsRecording(file)) throw new IOException("the file there is not a recording of this game; it is left as it is");
            file.SetLength(0);
        }
        catch
        {
            file.Dispose();
            throw;
        }
        _w = new StreamWriter(file, new System.Text.UTF8Encoding(false)) { NewLine = "\n", AutoFlush = false };
        _w.WriteLine(RunRecording.Magic);
        // a changed game plays the same input its own way: the replay must be able to tell
        if (GameBuild.Current is { } build) _w.WriteLine("build " + build);
        foreach (var (k, v) in options) _w.WriteLine($"option {k} {v}");
        _w.WriteLine(string.Create(CultureInfo.InvariantCulture, $"checksum-every {RunRecording.ChecksumEvery}"));
        foreach (var line in RunRecording.StoreLines(startStore)) _w.WriteLine("store " + line);
        _w.WriteLine("begin");
    }

    /// <summary>True when the file starts as every recording does.</summary>
    private static bool IsRecording(FileStream file)
    {
        var head = new byte[RunRecording.Magic.Length + 1];
        int n = file.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        file.Seek(0, SeekOrigin.Begin);
        return n == head.Length && head.AsSpan().SequenceEqual(System.Text.Encoding.ASCII.GetBytes(RunRecording.Magic + "\n"));
    }

    public void BeforeTick(Runtime rt, float dt) => _w.WriteLine(_tape.Capture(rt, dt));

    public void AfterTick(Runtime rt)
    {
        _frames++;
        if (_frames % RunRecording.ChecksumEvery == 0)
            _w.WriteLine(string.Create(CultureInfo.InvariantCulture, $"c {_frames} {RunRecording.Hex(WorldChecksum.Of(rt))}"));
        // a crash mid-run still leaves the frames so far on disk
        if (_frames % 600 == 0) _w.Flush();
    }

    /// <summary>The end of the run: result line, the store as it ended, the analytics events in order.</summary>
    public void Finish(IReadOnlyList<string> events)
    {
        _w.WriteLine(string.Create(CultureInfo.InvariantCulture, $"end {_frames}"));
        _w.WriteLine(RunRecording.ResultLine());
        foreach (var line in RunRecording.StoreLines(ProgressStore.Instance)) _w.WriteLine("final " + line);
        _w.WriteLine("events " + string.Join(' ', events.Select(Uri.EscapeDataString)));
        _w.Flush();
    }

    public void Dispose() => _w.Dispose();
}
