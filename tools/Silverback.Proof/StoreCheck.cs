/*
 * Turns a progress.db into a State and judges it. Read returns either a State or a problem, never
 * both, and checks files beside the database before opening it, then integrity, schema and rows in
 * that order. Run prints the verdict and, given a state file, passes the saved State and the new
 * one to Moved. The exit code is 0 for ok, 1 for broken and 2 when no folder was given.
 */
using System.Globalization;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Silverback.Proof;

/// <summary>
/// Reads a data folder's progress.db without changing it and checks it is whole: the SQLite
/// integrity check, exactly the one table the game makes, well-formed rows, no copy set aside.
/// With <c>--state FILE</c> it also compares against the previous check: the balance never
/// negative, and lower only when a gorilla was bought meanwhile; bought gorillas stay bought;
/// the open levels only ever "unlocked" and never closing. Prints one line; exits 1 on the
/// first thing wrong.
/// </summary>
internal static class StoreCheck
{
    /// <summary>
    /// Also the JSON layout of the --state file, so renaming a property stops earlier state files
    /// from being read back properly.
    /// </summary>
    public sealed record State(int Coin, int[] Unlocked, string[] Gorillas);

    public static int Run(string[] args)
    {
        if (args.Length == 0) return Usage();
        string dir = args[0];
        int si = Array.IndexOf(args, "--state");
        string? statePath = si >= 0 && si + 1 < args.Length ? args[si + 1] : null;
        var (state, problem) = Read(dir);
        if (problem != null)
        {
            Console.WriteLine($"store-check: BROKEN: {problem}");
            return 1;
        }
        if (statePath != null && File.Exists(statePath))
        {
            var before = JsonSerializer.Deserialize<State>(File.ReadAllText(statePath))!;
            if (Moved(before, state!) is { } wrong)
            {
                Console.WriteLine($"store-check: BROKEN: {wrong}");
                return 1;
            }
        }
        // Reached only after every check has passed, so a broken store never overwrites the last
        // good state, and the next run is compared with that same state again.
        if (statePath != null) File.WriteAllText(statePath, JsonSerializer.Serialize(state));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"store-check: ok coin {state!.Coin} unlocked [{string.Join(',', state.Unlocked)}] gorillas [{string.Join(',', state.Gorillas)}]"));
        return 0;
    }

    private static int Usage()
    {
        Console.Error.WriteLine("usage: store-check DIR [--state FILE]");
        return 2;
    }

    /// <summary>What changed that the game never does, or null.</summary>
    public static string? Moved(State before, State now)
    {
        foreach (var g in before.Gorillas)
            if (Array.IndexOf(now.Gorillas, g) < 0) return $"{g} is no longer bought";
        // The loop above has already ruled out a lost gorilla, so a longer list means a purchase.
        // Going from 900 coins and none to 400 coins and Gorilla2 is accepted; the same drop with
        // no new gorilla is reported. The size of the drop is not compared with any price.
        bool bought = now.Gorillas.Length > before.Gorillas.Length;
        if (now.Coin < before.Coin && !bought) return $"the balance went down from {before.Coin} to {now.Coin} with nothing bought";
        foreach (int level in before.Unlocked)
            if (Array.IndexOf(now.Unlocked, level) < 0) return $"level {level} closed again";
        return null;
    }

    /// <summary>A journal counts only with its magic header; one whose header is zeroed is finished and ignored.</summary>
    private static bool IsHotJournal(string path)
    {
        if (!File.Exists(path)) return false;
        ReadOnlySpan<byte> magic = [0xd9, 0xd5, 0x05, 0xf9, 0x20, 0xa1, 0x63, 0xd7];
        var head = new byte[8];
        using var f = File.OpenRead(path);
        // A file shorter than the eight header bytes does not count as hot.
        return f.Read(head) == 8 && head.AsSpan().SequenceEqual(magic);
    }

    /// <param name="allowAside">a copy set aside is expected (the case damaged the store on purpose)</param>
    public static (State? State, string? Problem) Read(string dir, bool allowAside = false)
    {
        var aside = Directory.Exists(dir) ? Directory.GetFiles(dir, "progress.db.corrupt*") : [];
        if (aside.Length > 0 && !allowAside) return (null, $"the game set a copy aside: {Path.GetFileName(aside[0])}");
        string path = Path.Combine(dir, "progress.db");
        // No database reads as a fresh start, not as a fault. If an earlier state had coins,
        // levels or gorillas, Moved still reports the loss, for example a balance down from 500 to
        // 0.
        if (!File.Exists(path)) return (new State(0, [], []), null);
        // Tested before opening because SQLite would have to roll such a journal back first, which
        // a read-only connection cannot do.
        if (IsHotJournal(path + "-journal")) return (null, "a hot journal is left after a clean exit");
        try
        {
            // Read-only mode neither changes the file nor creates a missing one. Without pooling,
            // disposing the connection really closes the file, so no handle lingers to block
            // whoever replaces or deletes it next.
            using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
            c.Open();
            using (var cmd = c.CreateCommand())
            {
                cmd.CommandText = "PRAGMA integrity_check";
                var r = cmd.ExecuteScalar() as string;
                if (r != "ok") return (null, $"integrity check: {r}");
            }
            using (var cmd = c.CreateCommand())
            {
                cmd.CommandText = "SELECT type, name, sql FROM sqlite_master";
                using var rd = cmd.ExecuteReader();
                int n = 0;
                while (rd.Read())
                {
                    // the primary key's own index comes with the table
                    if (rd.GetString(0) == "index" && rd.IsDBNull(2) && rd.GetString(1).StartsWith("sqlite_autoindex_prefs_", StringComparison.Ordinal)) continue;
                    n++;
                    if (rd.GetString(0) != "table" || rd.GetString(1) != "prefs") return (null, $"unexpected schema object {rd.GetString(0)} {rd.GetString(1)}");
                }
                // Any object other than the prefs table has already returned above, so this
                // catches a valid database with no table, where n is 0.
                if (n != 1) return (null, $"{n} schema objects, not one table");
            }
            int coin = 0;
            var unlocked = new List<int>();
            var gorillas = new List<string>();
            using (var cmd = c.CreateCommand())
            {
                cmd.CommandText = "SELECT key, typeof(int_value), int_value, typeof(text_value), text_value FROM prefs";
                using var rd = cmd.ExecuteReader();
                while (rd.Read())
                {
                    string key = rd.GetString(0);
                    bool isInt = rd.GetString(1) == "integer", isText = rd.GetString(3) == "text";
                    // Equal flags mean both columns are filled or neither is: integer with null
                    // passes, while null with null or integer with text is reported. Keys that
                    // match no branch below, such as "20", get only this check.
                    if (isInt == isText) return (null, $"row '{key}' does not hold exactly one value");
                    if (key == "coin")
                    {
                        if (!isInt) return (null, "coin is not a number");
                        long v = rd.GetInt64(2);
                        if (v < 0) return (null, $"the balance is negative: {v}");
                        coin = (int)v;
                    }
                    else if (int.TryParse(key, NumberStyles.None, CultureInfo.InvariantCulture, out int level) && level is >= 1 and <= 19)
                    {
                        // NumberStyles.None admits digits only, so "-1" or " 7" is not taken for a
                        // level key.
                        if (!isText || rd.GetString(4) != "unlocked") return (null, $"level key '{key}' holds something other than \"unlocked\"");
                        unlocked.Add(level);
                    }
                    else if (key is "Gorilla2" or "Gorilla3")
                    {
                        if (!isInt || rd.GetInt64(2) != 1) return (null, $"{key} holds something other than 1");
                        gorillas.Add(key);
                    }
                    else if (key == "Level")
                    {
                        // Only checked for its range; it is not part of State, so Moved does not
                        // compare it between runs.
                        if (!isInt || rd.GetInt64(2) is < 1 or > 19) return (null, "Level is not a level number");
                    }
                }
            }
            // The query sets no row order, so sorting makes equal stores give the same printed
            // line and state file.
            unlocked.Sort();
            gorillas.Sort(StringComparer.Ordinal);
            return (new State(coin, unlocked.ToArray(), gorillas.ToArray()), null);
        }
        catch (SqliteException e)
        {
            // A file that is not a database also ends up here, since SQLite reports that as an
            // error when it first reads it.
            return (null, $"cannot read: {e.Message}");
        }
    }
}
