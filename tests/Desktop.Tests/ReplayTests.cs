/*
 * Runs the real program headless and judges it by its exit code, its printed lines and the files
 * it leaves. RecordLevelThree has the bot play a level and returns the recording; the tests replay
 * it as it is, or with the stick input or the build line changed, and check what the program says.
 * A monkey run is replayed from the file it names itself, and the last test feeds in files that
 * are not recordings. Recording and replaying get separate data folders, so no progress carries
 * over.
 */
using System.Text.RegularExpressions;
using Silverback.Desktop.Tests.Window;

namespace Silverback.Desktop.Tests.Game;

/// <summary>--record, --replay and --monkey through the real program, headless.</summary>
[Collection("Window")]
public sealed class ReplayTests : IDisposable
{
    /// <summary>
    /// The fixture is shared within the collection, while the folder below is new for each test.
    /// </summary>
    private readonly WindowFixture _x;
    private readonly string _dir = Directory.CreateTempSubdirectory("silverback-replay-").FullName;

    public ReplayTests(WindowFixture x) => _x = x;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private string Path_(string name) => Path.Combine(_dir, name);

    private string RecordLevelThree()
    {
        var file = Path_("level3.replay");
        // A fixed step of 0.02 makes the run independent of the machine's speed: 50 frames are one
        // second of play.
        var (code, stdout, stderr) = _x.Run($"--headless --fixed-dt 0.02 --level 3 --autoplay --data-dir \"{Path_("rec")}\" --record \"{file}\"", withDisplay: false);
        Assert.True(code == 0, stderr);
        // the bot says what it does on the way; its last line is the result
        Assert.Matches(@"(^|\n)result: pass level 3 ", stdout);
        return file;
    }

    [Fact]
    public void A_recorded_level_replays_frame_for_frame_to_the_same_end_without_touching_any_progress()
    {
        var file = RecordLevelThree();
        // Single also checks that the recording holds exactly one result line.
        string recordedResult = File.ReadLines(file).Single(l => l.StartsWith("result: ", StringComparison.Ordinal));

        var replayData = Path_("play");
        var (code, stdout, stderr) = _x.Run($"--headless --replay \"{file}\" --data-dir \"{replayData}\"", withDisplay: false);
        Assert.True(code == 0, stdout + stderr);
        var lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // The replay prints the result first and its verdict second; both are read by position.
        Assert.Equal(recordedResult, lines[0]);
        // The number of checksums must not start with 0: a replay that compared no world state
        // would otherwise count as the same.
        Assert.Matches(@"^replay: the same as the recording: \d+ frames, [1-9]\d* world checksums, the result, the store and the analytics events$", lines[1]);
        // a replay plays from the recorded store in memory: the player's own progress stays as it was
        Assert.False(File.Exists(Path.Combine(replayData, "progress.db")));
    }

    [Fact]
    public void A_replay_that_no_longer_matches_says_at_which_frame_it_parted()
    {
        var file = RecordLevelThree();
        var lines = File.ReadAllLines(file).ToList();
        // halfway through the fight, the stick held back for a second: the game now plays differently
        var frameLines = Enumerable.Range(0, lines.Count).Where(i => lines[i].StartsWith('f')).ToList();
        int frame = frameLines.Count / 2;
        // An earlier Vertical value is taken out before the new one is added, so the line holds it
        // once: "f dt=0.02 Va:Vertical=1" becomes "f dt=0.02 Va:Vertical=-1". No frame is added or
        // removed, so the recorded checksums still belong to the same frame numbers.
        for (int k = frame; k < frame + 60; k++) lines[frameLines[k]] = Regex.Replace(lines[frameLines[k]], @" Va:Vertical=[^ ]+", "") + " Va:Vertical=-1";
        frame++; // frames count from 1 once ticked
        File.WriteAllLines(Path_("changed.replay"), lines);

        var (code, stdout, _) = _x.Run($"--headless --replay \"{Path_("changed.replay")}\" --data-dir \"{Path_("play")}\"", withDisplay: false);
        // Exit code 1 means that the replay parted from the recording; a file that cannot be read
        // gives 2.
        Assert.Equal(1, code);
        var m = Regex.Match(stdout, @"replay: differs from the recording: the world first differs at frame (\d+) \(world checksum [0-9a-f]{16}, recorded [0-9a-f]{16}\)");
        Assert.True(m.Success, stdout);
        // checksums are taken every 30 frames: one soon after the change catches it
        Assert.InRange(int.Parse(m.Groups[1].Value), frame, frame + 90);
    }

    [Theory]
    [InlineData("same", null)]
    [InlineData("other", @"^replay: and the recording was made on another build of the game \(1\.0\.0 0000000000000000; this is \S+ [0-9a-f]{16}\): a changed game plays the same input its own way, so it cannot replay the same$")]
    [InlineData("none", @"^replay: and the recording does not name the build of the game it was made on \(an older recording, or one made by the single-file release\)")]
    public void A_replay_that_parts_says_when_the_recording_comes_from_another_build_of_the_game(string build, string? says)
    {
        var file = RecordLevelThree();
        var lines = File.ReadAllLines(file).ToList();
        // Makes sure that the second line is the build line before the cases below overwrite or
        // remove it by its index.
        Assert.Matches(@"^build \S+ [0-9a-f]{16}$", lines[1]);
        if (build == "other") lines[1] = "build 1.0.0 0000000000000000";
        // Removing the line moves the others up by one, so the frame lines are looked up only
        // after this.
        if (build == "none") lines.RemoveAt(1);
        // the game as another build would play it: the stick held back for a second near the start
        var frameLines = Enumerable.Range(0, lines.Count).Where(i => lines[i].StartsWith('f')).ToList();
        // Starts at the 101st frame line and needs at least 160 of them in the recording.
        for (int k = 100; k < 160; k++) lines[frameLines[k]] = Regex.Replace(lines[frameLines[k]], @" Va:Vertical=[^ ]+", "") + " Va:Vertical=-1";
        File.WriteAllLines(Path_("changed.replay"), lines);

        var (code, stdout, _) = _x.Run($"--headless --replay \"{Path_("changed.replay")}\" --data-dir \"{Path_("play")}\"", withDisplay: false);
        Assert.Equal(1, code);
        var said = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Contains(said, l => l.StartsWith("replay: differs from the recording: the world first differs at frame ", StringComparison.Ordinal));
        var note = said.Where(l => l.Contains("build of the game", StringComparison.Ordinal)).ToList();
        // A null pattern is the case of the same build: the replay still parts, but nothing may be
        // said about builds.
        if (says == null) Assert.Empty(note);
        else Assert.Matches(says, Assert.Single(note));
        // the note comes last, after every difference
        if (says != null) Assert.Equal(note[0], said[^1]);
    }

    [Fact]
    public void A_monkey_run_holds_its_invariants_and_its_replay_file_plays_it_again()
    {
        var data = Path_("monkey");
        // The seed decides the events, and it comes back in the printed summary and in the name of
        // the replay file.
        var (code, stdout, stderr) = _x.Run($"--monkey 3000 --seed 5 --data-dir \"{data}\"", withDisplay: false);
        Assert.True(code == 0, stdout + stderr);
        var m = Regex.Match(stdout, @"^monkey: seed 5: 3000 events over \d+ frames and \d+ scene loads, every invariant held; replay: (.+)$", RegexOptions.Multiline);
        Assert.True(m.Success, stdout);
        // The path is taken from the program's own output, so the test also shows that the message
        // leads to a file that can be replayed.
        var file = m.Groups[1].Value.Trim();
        Assert.Equal(Path.Combine(data, "monkey-5.replay"), file);

        // The monkey's file must replay like a normal recording, with the world, result and store
        // coming out the same.
        var (rcode, rout, rerr) = _x.Run($"--headless --replay \"{file}\" --data-dir \"{Path_("play")}\"", withDisplay: false);
        Assert.True(rcode == 0, rout + rerr);
        Assert.Contains("replay: the same as the recording", rout);
    }

    [Theory]
    [InlineData("not a replay\n", "not a replay file of this game")]
    [InlineData("silverback-replay 1\nbegin\nf dt=0.02\nq what\n", "unknown item 'q'")]
    public void A_file_that_is_not_a_recording_gets_one_line_and_exit_code_two(string content, string says)
    {
        // The first content fails at the header; the second has a valid header and frame and fails
        // at a line of an unknown kind.
        File.WriteAllText(Path_("bad.replay"), content);
        var (code, stdout, stderr) = _x.Run($"--headless --replay \"{Path_("bad.replay")}\" --data-dir \"{Path_("play")}\"", withDisplay: false);
        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        Assert.Contains(says, stderr);
        // Trim removes the last line break, which would otherwise count as a second, empty line.
        Assert.Single(stderr.Trim().Split('\n'));
    }
}
