using System.Diagnostics;
using System.Globalization;

namespace Silverback.Proof;

/// <summary>
/// Each file of a played data folder replaced in turn by garbage, an empty file, a truncated
/// copy, a huge file, a folder of the same name, or made unreadable; then the whole folder made
/// read-only. Every time the game must start, play level 1 to its result, say at most one line
/// about what it set aside, and keep everything it could: the progress (when progress.db was not
/// the file hit) and a byte-exact copy of whatever it moved aside.
/// usage: bad-files GAME.dll [--only NAME]
/// </summary>
internal static class BadFiles
{
    /// <summary>The event and request logs' cap, as the game keeps it.</summary>
    private const long LogCap = 1 << 20;

    private static readonly string[] Faults = ["garbage", "empty", "truncated", "huge", "folder", "unreadable", "fifo"];

    public static int Run(string[] args)
    {
        if (args.Length == 0)
        {
            Console.Error.WriteLine("usage: bad-files GAME.dll [--only FILE]");
            return 2;
        }
        string game = Path.GetFullPath(args[0]);
        int oi = Array.IndexOf(args, "--only");
        string? only = oi >= 0 && oi + 1 < args.Length ? args[oi + 1] : null;
        var root = Directory.CreateTempSubdirectory("silverback-badfiles-").FullName;
        var runner = new GameRunner(game, root);
        // as root the game runs as "nobody", who may not read a build inside a private folder: a copy it can read
        runner.UseReadableCopy();
        int failures = 0, runs = 0;
        try
        {
            // a folder as a player leaves it: two levels played
            string good = Path.Combine(root, "good");
            runner.Play(good, 1);
            runner.Play(good, 2);
            var baseline = StoreCheck.Read(good).State!;
            var files = Directory.GetFiles(good).Select(Path.GetFileName).OfType<string>().Where(f => only == null || f == only).Order(StringComparer.Ordinal).ToList();
            Console.WriteLine($"bad-files: the played folder holds {string.Join(", ", files)}; coin {baseline.Coin}, unlocked [{string.Join(',', baseline.Unlocked)}]");

            foreach (var file in files)
                foreach (var fault in Faults)
                {
                    if (fault == "unreadable" && !runner.CanDenyReading) continue;
                    runs++;
                    var problem = Case(runner, good, file, fault, baseline, out string said);
                    Console.WriteLine($"bad-files: {file} {fault}: {(problem == null ? "ok" : "FAILED: " + problem)}{(said.Length > 0 ? $"  (said: {said})" : "")}");
                    if (problem != null) failures++;
                }
            if (only == null && runner.CanDenyReading)
            {
                runs++;
                var problem = ReadOnlyFolder(runner, good, baseline, out string said);
                Console.WriteLine($"bad-files: read-only data folder: {(problem == null ? "ok" : "FAILED: " + problem)}{(said.Length > 0 ? $"  (said: {said})" : "")}");
                if (problem != null) failures++;
            }
            // links planted for every file the game writes, damaged rows, and what comes from outside
            foreach (var (name, check) in OutsideCases.All(runner, good, baseline, only))
            {
                runs++;
                string? problem;
                string said;
                try
                {
                    (problem, said) = check();
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
                {
                    (problem, said) = ($"the case itself failed: {e.Message}", "");
                }
                Console.WriteLine($"bad-files: {name}: {(problem == null ? "ok" : "FAILED: " + problem)}{(said.Length > 0 ? $"  (said: {said})" : "")}");
                if (problem != null) failures++;
            }
        }
        finally
        {
            runner.Cleanup(root);
        }
        Console.WriteLine($"bad-files: {runs} runs, {failures} failed");
        return failures == 0 ? 0 : 1;
    }

    private static string? Case(GameRunner runner, string good, string file, string fault, StoreCheck.State baseline, out string said)
    {
        said = "";
        string dir = Path.Combine(runner.Root, $"{file}-{fault}");
        CopyDir(good, dir);
        string path = Path.Combine(dir, file);
        byte[] original = File.ReadAllBytes(path);
        byte[]? planted = null;
        switch (fault)
        {
            case "garbage":
                planted = new byte[Math.Max(4096, original.Length)];
                new Random(file.Length).NextBytes(planted);
                break;
            case "empty":
                planted = [];
                break;
            case "truncated":
                planted = original[..(original.Length / 2)];
                break;
            case "huge":
                // a big file of junk, as a runaway writer would leave it
                planted = new byte[64 * 1024 * 1024];
                new Random(7).NextBytes(planted.AsSpan(0, 1 << 20));
                break;
        }
        if (planted != null) File.WriteAllBytes(path, planted);
        else if (fault == "fifo")
        {
            // a pipe must not hold the game up: read, it would wait for a writer that never comes
            File.Delete(path);
            using var mkfifo = Process.Start("mkfifo", [path])!;
            mkfifo.WaitForExit();
        }
        else if (fault == "folder")
        {
            File.Delete(path);
            Directory.CreateDirectory(path);
            File.WriteAllText(Path.Combine(path, "keep.txt"), "mine");
        }
        runner.Own(dir);
        if (fault == "unreadable") runner.DenyReading(path);

        var r = runner.Play(dir, 1, check: false);
        said = string.Join(" | ", r.Said);
        if (fault == "unreadable") runner.AllowReading(path);
        if (file == "silverback.lock" && fault is "folder" or "unreadable" or "fifo")
        {
            // a lock that cannot be held is a folder in use: refused in one line, nothing touched
            if (r.Exit != 2) return $"exit {r.Exit}, not 2, with a lock that cannot be held: {said}";
            if (r.Said.Count != 1) return $"{r.Said.Count} lines on the terminal";
            return fault == "folder" && !File.Exists(Path.Combine(path, "keep.txt")) ? "the folder in the lock's place lost its contents" : null;
        }
        if (fault == "fifo")
        {
            if (r.Exit != 0) return $"exit {r.Exit}: {said}";
            if (r.Said.Count > 1) return $"{r.Said.Count} lines on the terminal";
            return r.Out.Contains("result: pass level 1", StringComparison.Ordinal) ? null : $"level 1 did not end in a pass: {r.Out.Trim()}";
        }
        if (r.Exit != 0) return $"exit {r.Exit}: {said}";
        if (!r.Out.Contains("result: pass level 1", StringComparison.Ordinal)) return $"level 1 did not end in a pass: {r.Out.Trim()}";
        if (r.Said.Count > 1) return $"{r.Said.Count} lines on the terminal";

        // what the file was must still be somewhere: in place, or in a copy set aside
        if (fault == "folder")
        {
            if (!File.Exists(Path.Combine(path, "keep.txt"))) return "the folder in the file's place lost its contents";
        }
        // the event and request logs are capped: a huge one keeps only its newest lines
        else if (fault == "huge" && file.EndsWith(".jsonl", StringComparison.Ordinal))
        {
            if (new FileInfo(path).Length > LogCap) return $"the log is still {new FileInfo(path).Length} bytes, over its cap";
        }
        // the debug log starts afresh every run by design; everything else keeps what it held
        else if (planted is { Length: > 0 } && file != "silverback.log" && !Kept(dir, file, planted)) return "what was in the file is gone (neither in place nor set aside)";

        if (file != "progress.db")
        {
            var (now, problem) = StoreCheck.Read(dir);
            if (problem != null) return $"the store: {problem}";
            if (StoreCheck.Moved(baseline, now!) is { } lost) return $"progress lost: {lost}";
        }
        return null;
    }

    private static string? ReadOnlyFolder(GameRunner runner, string good, StoreCheck.State baseline, out string said)
    {
        string dir = Path.Combine(runner.Root, "read-only");
        CopyDir(good, dir);
        runner.Own(dir);
        var before = Directory.GetFiles(dir).ToDictionary(f => f, File.ReadAllBytes);
        runner.MakeReadOnly(dir);
        var r = runner.Play(dir, 1, check: false);
        said = string.Join(" | ", r.Said);
        runner.Own(dir);
        if (r.Exit != 0) return $"exit {r.Exit}: {said}";
        if (!r.Out.Contains("result: pass level 1", StringComparison.Ordinal)) return $"level 1 did not end in a pass: {r.Out.Trim()}";
        if (r.Said.Count > 1) return $"{r.Said.Count} lines on the terminal";
        foreach (var (f, bytes) in before)
            if (!File.Exists(f) || !File.ReadAllBytes(f).AsSpan().SequenceEqual(bytes)) return $"{Path.GetFileName(f)} changed in a read-only folder";
        var (now, problem) = StoreCheck.Read(dir);
        if (problem != null) return $"the store: {problem}";
        return StoreCheck.Moved(baseline, now!) is { } lost ? $"progress lost: {lost}" : null;
    }

    /// <summary>True when the bytes are still in the file or in any file set aside beside it.</summary>
    private static bool Kept(string dir, string file, byte[] planted)
    {
        foreach (var f in Directory.GetFiles(dir, file + "*"))
        {
            var info = new FileInfo(f);
            if (info.Length < planted.Length) continue;
            var bytes = File.ReadAllBytes(f);
            // an appended log keeps what it had at its start
            if (bytes.AsSpan(0, planted.Length).SequenceEqual(planted)) return true;
        }
        return false;
    }

    internal static void CopyDir(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) CopyDir(d, Path.Combine(to, Path.GetFileName(d)));
    }
}

/// <summary>
/// Runs the game as a child process. As root, file permissions do not bind, so the game runs
/// as the unprivileged "nobody" user and the folders are handed to it.
/// </summary>
internal sealed class GameRunner(string game, string root)
{
    public string Root { get; } = root;
    private readonly bool _asNobody = Environment.UserName == "root" && File.Exists("/usr/bin/setpriv");

    public bool CanDenyReading => Environment.UserName != "root" || _asNobody;

    public sealed record Result(int Exit, string Out, List<string> Said);

    private string _game = game;

    /// <summary>
    /// As root, copies the build into the run's own folder and hands it to "nobody": a clone
    /// inside a private folder (under /root, say) cannot be read by the unprivileged game.
    /// </summary>
    public void UseReadableCopy()
    {
        if (!_asNobody) return;
        string from = Path.GetDirectoryName(_game)!;
        string to = Path.Combine(Root, "build");
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, f));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(f, target, overwrite: true);
        }
        Chown(Root, false);
        Chown(to, true);
        _game = Path.Combine(to, Path.GetFileName(_game));
    }

    public Result Play(string dataDir, int level, bool check = true)
    {
        var r = Launch(dataDir, "--headless", "--fixed-dt", "0.02", "--level", level.ToString(CultureInfo.InvariantCulture), "--autoplay");
        if (check && (r.Exit != 0 || r.Said.Count > 0)) throw new InvalidOperationException($"a plain run failed ({r.Exit}): {string.Join(" | ", r.Said)}");
        return r;
    }

    /// <summary>Runs the game on the data folder with the arguments given, to its end.</summary>
    public Result Launch(string dataDir, params string[] args)
    {
        Directory.CreateDirectory(dataDir);
        Own(dataDir);
        var psi = new ProcessStartInfo(_asNobody ? "/usr/bin/setpriv" : "dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = Root };
        if (_asNobody)
        {
            foreach (var a in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", "dotnet" }) psi.ArgumentList.Add(a);
            psi.Environment["HOME"] = Root;
            psi.Environment["DOTNET_CLI_HOME"] = Root;
        }
        psi.ArgumentList.Add(_game);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(dataDir);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        // a game held up by a file (a pipe read) is a failure, not a stuck proof run
        if (!p.WaitForExit(120_000))
        {
            p.Kill(true);
            p.WaitForExit();
            return new Result(-1, "the game did not finish in two minutes", PlayerLines(err.Result));
        }
        return new Result(p.ExitCode, output.Result, PlayerLines(err.Result));
    }

    /// <summary>The lines meant for the player ("silverback: ...", "storage: ..."); the debug log is not one of them.</summary>
    public static List<string> PlayerLines(string stderr) =>
        stderr.Split('\n').Where(l => System.Text.RegularExpressions.Regex.IsMatch(l, "^[a-z]+: ")).ToList();

    public void Own(string path)
    {
        if (!_asNobody) return;
        Chown(Root, false);
        Chown(path, true);
    }

    public void DenyReading(string path) => Chmod(path, "000");
    public void AllowReading(string path) => Chmod(path, "u+rwx");
    public void MakeReadOnly(string dir) => Chmod(dir, "a-w", recursive: true);

    private static void Chown(string path, bool recursive) =>
        Process.Start("chown", recursive ? ["-R", "65534:65534", path] : ["65534:65534", path])!.WaitForExit();

    private static void Chmod(string path, string mode, bool recursive = false) =>
        Process.Start("chmod", recursive ? ["-R", mode, path] : [mode, path])!.WaitForExit();

    public void Cleanup(string root)
    {
        Chmod(root, "u+rwx", recursive: true);
        try { Directory.Delete(root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
