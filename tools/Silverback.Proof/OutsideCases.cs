using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Silverback.Proof;

/// <summary>
/// What comes into the game from outside, beyond damaged files: a link planted in place of
/// every file it writes (the link must never be followed: its target stays byte for byte),
/// store rows the game cannot use (the rest is kept), --record aimed at the store, and
/// malformed or oversized replay files (exit 2, one line naming the line).
/// </summary>
internal static class OutsideCases
{
    /// <summary>Every file the game writes in its data folder, and the temporary names it once used.</summary>
    private static readonly string[] Written =
    [
        "progress.db", "progress.db-journal", "consent.json", "consent.json.tmp", "analytics.jsonl", "ads.jsonl",
        "silverback.log", "silverback.lock", "monkey-0.replay",
    ];

    public static IEnumerable<(string Name, Func<(string? Problem, string Said)> Check)> All(GameRunner runner, string good, StoreCheck.State baseline, string? only)
    {
        foreach (var name in Written)
        {
            if (only != null && only != name) continue;
            yield return ($"{name} planted as a link", () => Link(runner, good, name));
        }
        if (only != null && only != "progress.db") yield break;
        // a cut at the page past the table, text and negative balances, keys that are not text
        yield return ("progress.db cut at 8 KB", () => Store(runner, good, baseline, "cut", path => File.WriteAllBytes(path, File.ReadAllBytes(path)[..8192])));
        yield return ("progress.db keys not valid UTF-8", () => Store(runner, good, baseline, "keys",
            path => Sql(path, "INSERT INTO prefs VALUES (CAST(x'ff' AS TEXT), 1, NULL)", "INSERT INTO prefs VALUES (CAST(x'fe' AS TEXT), 2, NULL)")));
        yield return ("progress.db balance as text", () => Store(runner, good, baseline, "coin-text",
            path => Sql(path, "UPDATE prefs SET int_value = NULL, text_value = '900' WHERE key = 'coin'")));
        yield return ("progress.db balance below zero", () => Store(runner, good, baseline, "coin-negative",
            path => Sql(path, "UPDATE prefs SET int_value = -5 WHERE key = 'coin'")));
        yield return ("--record onto progress.db", () => RecordOntoStore(runner, good));
        foreach (var (name, content) in Replays())
            yield return ($"replay {name}", () => Replay(runner, name, content));
        yield return ("replay larger than the limit", () => Replay(runner, "huge", null));
    }

    private static (string?, string) Link(GameRunner runner, string good, string name)
    {
        string dir = Path.Combine(runner.Root, $"link-{name}");
        BadFiles.CopyDir(good, dir);
        string victim = Path.Combine(runner.Root, $"victim-{name}");
        // an empty victim for the store: an empty file is what SQLite would make a database of
        byte[] planted = name == "progress.db" ? [] : "the victim's own bytes\n"u8.ToArray();
        File.WriteAllBytes(victim, planted);
        string path = Path.Combine(dir, name);
        if (File.Exists(path)) File.Delete(path);
        File.CreateSymbolicLink(path, victim);
        runner.Own(dir);
        runner.Own(victim);
        var r = name.EndsWith(".replay", StringComparison.Ordinal)
            ? runner.Launch(dir, "--monkey", "300", "--seed", "0")
            : runner.Play(dir, 1, check: false);
        string said = string.Join(" | ", r.Said);
        if (!File.ReadAllBytes(victim).AsSpan().SequenceEqual(planted)) return ("the link was followed: its target changed", said);
        if (r.Said.Count > 1) return ($"{r.Said.Count} lines on the terminal", said);
        // the lock and the monkey's own replay are needed to play: refused in one line, exit 2
        if (name is "silverback.lock" or "monkey-0.replay") return (r.Exit == 2 && r.Said.Count == 1 ? null : $"exit {r.Exit}, not 2 with one line", said);
        if (r.Exit != 0) return ($"exit {r.Exit}", said);
        if (!r.Out.Contains("result: pass level 1", StringComparison.Ordinal)) return ($"level 1 did not end in a pass: {r.Out.Trim()}", said);
        return (null, said);
    }

    private static (string?, string) Store(GameRunner runner, string good, StoreCheck.State baseline, string name, Action<string> damage)
    {
        string dir = Path.Combine(runner.Root, $"store-{name}");
        BadFiles.CopyDir(good, dir);
        damage(Path.Combine(dir, "progress.db"));
        runner.Own(dir);
        var r = runner.Play(dir, 1, check: false);
        string said = string.Join(" | ", r.Said);
        if (r.Exit != 0) return ($"exit {r.Exit}", said);
        if (r.Said.Count != 1) return ($"{r.Said.Count} lines on the terminal, not one", said);
        var (now, problem) = StoreCheck.Read(dir, allowAside: true);
        if (problem != null) return ($"the store: {problem}", said);
        // the balance itself is the bad row in two cases: every level opened must still be open
        var kept = name.StartsWith("coin", StringComparison.Ordinal) ? baseline with { Coin = 0 } : baseline;
        if (StoreCheck.Moved(kept, now!) is { } lost) return ($"progress lost: {lost}", said);
        // and the next start is quiet: the store loads again
        var again = runner.Play(dir, 1, check: false);
        return (again.Exit == 0 && again.Said.Count == 0 ? null : $"the next start said: {string.Join(" | ", again.Said)}", said);
    }

    private static (string?, string) RecordOntoStore(GameRunner runner, string good)
    {
        string dir = Path.Combine(runner.Root, "record-onto-store");
        BadFiles.CopyDir(good, dir);
        runner.Own(dir);
        string store = Path.Combine(dir, "progress.db");
        byte[] before = File.ReadAllBytes(store);
        var r = runner.Launch(dir, "--headless", "--frames", "5", "--record", store);
        string said = string.Join(" | ", r.Said);
        if (!File.ReadAllBytes(store).AsSpan().SequenceEqual(before)) return ("the store was written over", said);
        return (r.Exit == 2 && r.Said.Count == 1 ? null : $"exit {r.Exit} with {r.Said.Count} lines, not 2 with one", said);
    }

    private const string Head = "silverback-replay 1\noption seed 0\n";

    private static IEnumerable<(string, string)> Replays() =>
    [
        ("option with no value", Head + "option offline\nbegin\nf dt=0.02\n"),
        ("seed not a number", "silverback-replay 1\noption seed abc\nbegin\nf dt=0.02\n"),
        ("level out of range", Head + "option level 99\nbegin\nf dt=0.02\n"),
        ("store value not a number", Head + "store i Level abc\nbegin\nf dt=0.02\n"),
        ("store line cut short", Head + "store i Level\nbegin\nf dt=0.02\n"),
        ("checksum with no value", Head + "begin\nf dt=0.02\nc 30\n"),
        ("frame time NaN", Head + "begin\nf dt=NaN\n"),
        ("axis NaN", Head + "begin\nf dt=0.02 Da:Horizontal=NaN\n"),
        ("a line of a megabyte", Head + "begin\nf dt=0.02 " + new string('x', 1 << 20) + "\n"),
    ];

    private static (string?, string) Replay(GameRunner runner, string name, string? content)
    {
        string dir = Path.Combine(runner.Root, "replay-" + name.Replace(' ', '-'));
        Directory.CreateDirectory(dir);
        string file = Path.Combine(runner.Root, "replay-" + name.Replace(' ', '-') + ".replay");
        if (content != null) File.WriteAllText(file, content);
        else
        {
            // sparse: larger than any recording, and no disk taken
            using var f = File.Create(file);
            f.SetLength(300L << 20);
        }
        runner.Own(file);
        var watch = Stopwatch.StartNew();
        var r = runner.Launch(dir, "--headless", "--replay", file);
        string said = string.Join(" | ", r.Said);
        File.Delete(file);
        if (r.Exit != 2) return ($"exit {r.Exit}, not 2", said);
        if (r.Said.Count != 1) return ($"{r.Said.Count} lines on the terminal, not one", said);
        if (content != null && !System.Text.RegularExpressions.Regex.IsMatch(r.Said[0], @"line \d+")) return ("the line does not name the line number", said);
        return (watch.Elapsed < TimeSpan.FromSeconds(20) ? null : $"took {watch.Elapsed.TotalSeconds:0} s", said);
    }

    private static void Sql(string path, params string[] statements)
    {
        using var c = new SqliteConnection($"Data Source={path};Pooling=False");
        c.Open();
        foreach (var sql in statements)
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = sql;
            cmd.ExecuteNonQuery();
        }
    }
}
