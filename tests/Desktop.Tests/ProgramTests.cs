/*
 * Starts the built program through ProgramRun and judges it from outside, by its exit code, its
 * two output streams and the files in its data folder. Each test has its own temporary directory,
 * because xUnit creates a new instance per test and disposes it afterwards. ReadStore opens the
 * SQLite store once the game has ended and turns it into a dictionary for the assertions. Two
 * tests also keep a game running in the background, to check the folder lock and the handling of
 * signals.
 */
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Silverback.Game.Progress;
namespace Silverback.Desktop.Tests;

/// <summary>The real program with no window: the bot playing levels, the store and analytics it leaves, exit codes.</summary>
public sealed class ProgramTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("silverback-program-").FullName;

    public void Dispose()
    {
        // A file still held open must not turn a finished test into a failure, so an IOException
        // only leaves the directory behind.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Only builds the path. The data folders named this way do not exist yet, so the program has
    /// to create them.
    /// </summary>
    private string Data(string name) => Path.Combine(_dir, name);

    /// <summary>
    /// Takes int_value where it is set and text_value otherwise. Integers come back as boxed long,
    /// so callers must compare with 1L or cast to long; unboxing to int would throw. A key that was
    /// never saved throws on lookup.
    /// </summary>
    private static Dictionary<string, object?> ReadStore(string dataDir)
    {
        var rows = new Dictionary<string, object?>();
        // Read-only mode makes a missing store an error where the default mode would create an
        // empty one. Without pooling, the file is released as soon as the connection is disposed.
        using var c = new SqliteConnection($"Data Source={Path.Combine(dataDir, "progress.db")};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT key, int_value, text_value FROM prefs";
        using var r = cmd.ExecuteReader();
        while (r.Read()) rows[r.GetString(0)] = r.IsDBNull(1) ? r.GetString(2) : r.GetInt64(1);
        return rows;
    }

    [Fact]
    public void The_bot_completes_level_three_from_a_fresh_data_folder_and_the_results_are_saved()
    {
        var data = Data("fresh");
        var (code, stdout, stderr) = ProgramRun.Run($"--headless --fixed-dt 0.02 --level 3 --autoplay --data-dir \"{data}\"");
        Assert.True(code == 0, stderr);
        // the bot says each lock-on launch and roar before the result
        Assert.Matches(@"^((lock-on launch|roar|revive|dodge|fight: .*)\r?\n)*result: pass level 3 balance (70|72|74|76|78|80)\r?\n$", stdout);

        var store = ReadStore(data);
        Assert.Equal(StoreKeys.Unlocked, store["4"]);
        Assert.Equal(StoreKeys.Unlocked, store["5"]);
        // The pattern above limits the printed balance to even numbers from 70 to 80, and the
        // saved one must lie in the same range.
        Assert.InRange((long)store["coin"]!, 70, 80);

        var lines = File.ReadAllLines(Path.Combine(data, "analytics.jsonl"));
        var events = new List<string>();
        string? run = null;
        foreach (var line in lines)
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            events.Add(root.GetProperty("event").GetString()!);
            Assert.EndsWith("Z", root.GetProperty("time").GetString());
            // The first line sets the run id and each later line must repeat it, since one process
            // wrote them all.
            run ??= root.GetProperty("run").GetString();
            Assert.Equal(run, root.GetProperty("run").GetString());
        }
        // The list is exact and ordered, so an extra event fails too, such as the
        // GameLaunched_MenuOnce that a start from the menu records.
        Assert.Equal(["_LevelStarted_3", "_LevelCompleted_3"], events);
    }

    [Fact]
    public void Every_level_can_be_played_to_a_result_and_progress_carries_over_runs()
    {
        var data = Data("all");
        // All the runs share one data folder, so each process starts from what the previous one
        // saved. The bot may lose a level: pass and fail both count as a result and both exit with
        // 0.
        for (int level = 1; level <= 19; level++)
        {
            var (code, stdout, stderr) = ProgramRun.Run($"--headless --fixed-dt 0.02 --level {level} --autoplay --data-dir \"{data}\"");
            Assert.True(code == 0, $"level {level}: {stderr}");
            Assert.Matches($@"^((lock-on launch|roar|revive|dodge|fight: .*)\r?\n)*result: (pass|fail) level {level} balance \d+", stdout);
        }
        var store = ReadStore(data);
        Assert.Equal(19L, store["Level"]);
        // Level 3 alone leaves 70 to 80 in a fresh folder, so a total above 100 shows that the
        // balance adds up across processes.
        Assert.True((long)store["coin"]! > 100, "fifteen boss rewards should add up");
    }

    [Fact]
    public void From_the_menu_the_bot_plays_level_one_and_comes_back_with_level_two_open()
    {
        var data = Data("menu");
        // Without --level the game starts in the menu. 2500 frames of 0.02 s make 50 seconds of
        // game time, which must cover the menu, the whole of level one and the return.
        var (code, stdout, stderr) = ProgramRun.Run($"--headless --fixed-dt 0.02 --autoplay --frames 2500 --data-dir \"{data}\"");
        Assert.True(code == 0, stderr);
        Assert.Matches(@"^((lock-on launch|roar|revive|dodge|fight: .*)\r?\n)*result: pass level 1 balance \d+ reward \d+ time [0-9.]+s\r?\n", stdout);
        var store = ReadStore(data);
        Assert.Equal(StoreKeys.Unlocked, store["1"]);
        Assert.Equal(StoreKeys.Unlocked, store["2"]);
        Assert.Equal(1L, store["StartChecked"]);
        var events = File.ReadAllLines(Path.Combine(data, "analytics.jsonl"))
            .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()).ToList();
        Assert.Equal(1, events.Count(e => e == "GameLaunched_MenuOnce"));
        Assert.Equal("GameLaunched_MenuOnce", events[0]);
        Assert.Contains("_LevelCompleted_1", events);
    }

    [Fact]
    public void Plain_headless_frames_open_the_store_and_start_in_the_menu()
    {
        var data = Data("plain");
        var (code, _, stderr) = ProgramRun.Run($"--headless --frames 30 --data-dir \"{data}\"");
        Assert.True(code == 0, stderr);
        Assert.True(File.Exists(Path.Combine(data, "progress.db")));
    }

    [Fact]
    public void Without_a_display_it_says_so_in_one_line_and_exits_3()
    {
        // ProgramRun removes DISPLAY from the child's environment, so a run without --headless
        // cannot open its window.
        var (code, stdout, err) = ProgramRun.Run($"--showcase --frames 5 --data-dir \"{Data("nodisplay")}\"");
        Assert.Equal(ExitCodes.NoDisplay, code);
        var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("display", line);
        Assert.Contains("--headless", line);
        Assert.Equal("", stdout);
    }

    [Fact]
    public void Headless_runs_its_frames_without_a_display()
    {
        var (code, _, err) = ProgramRun.Run($"--showcase --headless --frames 30 --data-dir \"{Data("showcase")}\"");
        Assert.True(code == 0, err);
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_says_so_in_one_line_and_exits_2()
    {
        var data = Data("shared");
        // The frame count only keeps this copy alive until it is killed: at a thousand frames a
        // second it would take over a day.
        using var first = ProgramRun.Start($"--headless --frames 100000000 --data-dir \"{data}\"");
        try
        {
            // the first copy holds the folder once its store is open
            var sw = System.Diagnostics.Stopwatch.StartNew();
            while (!File.Exists(Path.Combine(data, "progress.db")) && !first.HasExited && sw.Elapsed < TimeSpan.FromSeconds(30)) Thread.Yield();
            // If the first copy had already exited, the folder would be free and the second run
            // would prove nothing.
            Assert.False(first.HasExited, "the first copy ended early");

            var (code, stdout, err) = ProgramRun.Run($"--headless --frames 5 --data-dir \"{data}\"");
            Assert.Equal(ExitCodes.BadInput, code);
            var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("in use", line);
            Assert.Equal("", stdout);
        }
        finally
        {
            // Kill gives the process no chance to clean up, which is the case the last run checks.
            // It also returns before the process is gone, so the wait is needed before the folder
            // is tried again.
            first.Kill(true);
            first.WaitForExit();
        }
        // the lock dies with its process, however it ended
        var (again, _, againErr) = ProgramRun.Run($"--headless --frames 5 --data-dir \"{data}\"");
        Assert.True(again == 0, againErr);
    }

    /// <summary>
    /// The exit codes follow the shell convention of 128 plus the signal number: 128 + 15 for TERM
    /// and 128 + 2 for INT.
    /// </summary>
    [Theory]
    [InlineData("TERM", 143)]
    [InlineData("INT", 130)]
    public async Task A_signal_finishes_the_frame_and_closes_the_store_so_a_failed_write_is_retried(string signal, int exitCode)
    {
        var data = Data("signal-" + signal);
        // A short first run creates the store, so the holder below locks a file that already has
        // its tables.
        Assert.Equal(0, ProgramRun.Run($"--headless --frames 3 --data-dir \"{data}\"").Code);
        using var holder = new SqliteConnection($"Data Source={Path.Combine(data, "progress.db")};Pooling=False");
        holder.Open();
        using (var begin = holder.CreateCommand())
        {
            // another writer holds the file: the game's first write fails and is kept for later
            begin.CommandText = "BEGIN IMMEDIATE";
            // BEGIN IMMEDIATE takes SQLite's write lock at once, where a plain BEGIN would wait
            // for the first write.
            begin.ExecuteNonQuery();
        }
        // With neither --frames nor --autoplay the game keeps running until the signal. The write
        // that fails is the one recording level 5.
        using var game = ProgramRun.Start($"--headless --level 5 --data-dir \"{data}\"");
        var err = new System.Text.StringBuilder();
        var failed = new ManualResetEventSlim();
        // The handler runs on another thread, hence the lock around the builder. Data is null when
        // the stream ends, which the null-conditional test allows for.
        game.ErrorDataReceived += (_, e) =>
        {
            lock (err) err.AppendLine(e.Data);
            if (e.Data?.Contains("could not save progress", StringComparison.Ordinal) == true) failed.Set();
        };
        game.BeginErrorReadLine();
        var stdout = game.StandardOutput.ReadToEndAsync();
        try
        {
            Assert.True(failed.Wait(TimeSpan.FromSeconds(30)), $"the write did not fail: {err}");
            using (var rollback = holder.CreateCommand())
            {
                // The lock must be released before the signal is sent, or the last attempt to save
                // would fail as well. The holder wrote nothing, so nothing is undone.
                rollback.CommandText = "ROLLBACK";
                rollback.ExecuteNonQuery();
            }
            holder.Close();
            // The kill command sends a signal the game can handle, whereas Process.Kill would end
            // it with no chance to close the store.
            using (var kill = System.Diagnostics.Process.Start("kill", $"-{signal} {game.Id}")) kill.WaitForExit();
            Assert.True(game.WaitForExit(30_000), "the game did not end on the signal");
        }
        finally
        {
            if (!game.HasExited) game.Kill(true);
        }
        // The wait with a timeout can return before the redirected error output has been handled;
        // this one waits for that too.
        game.WaitForExit();
        Assert.Equal(exitCode, game.ExitCode);
        // The write had failed while the lock was held, so a 5 here shows it was tried again after
        // the release.
        Assert.Equal(5L, ReadStore(data)["Level"]);
        // A journal left beside the store would mean a transaction was cut off.
        Assert.False(File.Exists(Path.Combine(data, "progress.db-journal")));
        Assert.Equal("", await stdout);
    }

    [Fact]
    public void The_sound_of_a_played_level_goes_to_a_wav_file_and_passes_the_check_at_the_settings_given()
    {
        var wav = Data("level2.wav");
        var (code, stdout, stderr) = ProgramRun.Run($"--headless --fixed-dt 0.05 --level 2 --autoplay --volumes 1,0.5,0.8 --audio-out \"{wav}\" --data-dir \"{Data("sound")}\"");
        Assert.True(code == 0, stdout + stderr);
        Assert.Contains("sound: check passed", stdout);
        Assert.Contains("result: pass level 2", stdout);
        // the whole level, at 22050 samples a second, 16 bits each
        var seconds = double.Parse(System.Text.RegularExpressions.Regex.Match(stdout, @"wav: ([0-9.]+) s").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        // 44 bytes of WAV header, then two bytes per sample on a single channel: 10 s would be 44
        // + 441000 bytes. The tolerance is 0.05 s of sound, 2205 bytes, because the printed length
        // is rounded.
        Assert.Equal(44 + seconds * 22050 * 2, new FileInfo(wav).Length, 22050 * 2 * 0.05);
        // The last columns are the volumes in decibels, 20·log10(v): 0.5 gives -6.02, printed as
        // -6.0, and the 0.8 for Gorilla gives -1.94, printed as -1.9.
        Assert.Matches(@"sound: Effects +[0-9.]+ +-[0-9.]+ +-[0-9.]+ +-[0-9.]+ +-6\.0 +-6\.0", stdout);
        Assert.Matches(@"sound: Gorilla +[0-9.]+ +-[0-9.]+ +-[0-9.]+ +-[0-9.]+ +-1\.9 +-1\.9", stdout);
    }

    [Fact]
    public void The_tour_without_a_data_folder_plays_in_a_fresh_private_one_it_removes_at_the_end()
    {
        // TMPDIR moves the child's temporary folder here, so anything it leaves behind shows up in
        // a directory that is otherwise empty.
        var tmp = Directory.CreateDirectory(Data("tmp")).FullName;
        // no display: the run stops at the window, after the folder was made
        var (code, _, err) = ProgramRun.Run($"--gallery \"{Data("shots")}\"", new Dictionary<string, string?> { ["TMPDIR"] = tmp });
        Assert.True(code == ExitCodes.NoDisplay, err);
        Assert.Empty(Directory.GetFileSystemEntries(tmp));
    }
}
