/*
 * Tests how recordings are read and which files a new one may overwrite. The first tests call
 * RunReplay directly: Load for a whole recording, LoadPartial for one that may be cut short or
 * faulty. Later ones start the program and expect a bad recording or target to end in one line on
 * stderr and the exit code for bad input. With builds the faulty files by putting one line into
 * Good, so the rest of the file cannot be the cause.
 */
using Silverback.Desktop.Replay;

namespace Silverback.Desktop.Tests.Replay;

/// <summary>A recording is untrusted input: every fault is one message naming its line, and reads are bounded.</summary>
public sealed class ReplayFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("silverback-replayfile-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The order matters: header, options and start store, then "begin", the frames, and an end
    /// whose count must match them. The second frame is a bare "f", which is valid without a frame
    /// time.
    /// </summary>
    private const string Good = "silverback-replay 1\noption seed 1\noption memory-mb 4096\nchecksum-every 30\nstore i coin 5\nbegin\nf dt=0.02\nf\nend 2\nresult: none level 0 balance 0\nevents\n";

    /// <summary>The good recording with one line put in as line 2.</summary>
    private string With(string line)
    {
        string path = Path.Combine(_dir, "bad.replay");
        File.WriteAllText(path, Good.Replace("\noption seed 1\n", $"\n{line}\noption seed 1\n", StringComparison.Ordinal));
        return path;
    }

    [Fact]
    public void A_good_recording_loads_with_its_frames_counted()
    {
        File.WriteAllText(Path.Combine(_dir, "good.replay"), Good);
        // Load is used here since the recording has its end, result and events.
        using var r = RunReplay.Load(Path.Combine(_dir, "good.replay"));
        Assert.Equal(2, r.FrameCount);
        Assert.Equal("1", r.Option("seed"));
        // Store lines are kept without the leading word "store".
        Assert.Equal(["i coin 5"], r.StartStore);
    }

    [Theory]
    [InlineData("option offline", "has no value")]
    [InlineData("option seed abc", "option seed 'abc'")]
    [InlineData("option level 99", "option level '99'")]
    [InlineData("option ad-fill NaN", "option ad-fill")]
    [InlineData("option colour red", "unknown option 'colour'")]
    [InlineData("store i Level abc", "needs a whole number")]
    [InlineData("store i Level", "a store line is")]
    [InlineData("c 30", "a checksum line is")]
    [InlineData("f dt=NaN", "'dt=NaN' is not a frame time")]
    [InlineData("f dt=0.02 Da:Horizontal=NaN", "'Da:Horizontal=NaN' is not a number")]
    [InlineData("f dt=0.02 Va:Vertical=1e30", "is not a number")]
    [InlineData("f dt=0.02 Vp=1,NaN", "is not a point")]
    [InlineData("f dt=0.02 s=0,0", "is not a screen size")]
    [InlineData("f dt=0.02 Db:Attack=yes", "is neither 0 nor 1")]
    [InlineData("f dt=0.02 x", "bad token 'x'")]
    [InlineData("end 7", "the end counts 7 frames")]
    [InlineData("build 1.0.0", "a build line is")]
    [InlineData("build 1.0.0 xyz", "a build line is")]
    [InlineData("build 1.0;rm 0123456789abcdef", "a build line is")]
    public void Every_malformed_line_is_refused_with_its_line_number_and_what_is_wrong(string line, string says)
    {
        // Dispose matters only if the load wrongly succeeds: the recording is then released before
        // Throws reports that nothing was thrown.
        var e = Assert.Throws<FormatException>(() => RunReplay.LoadPartial(With(line)).Dispose());
        Assert.StartsWith("line 2: ", e.Message);
        Assert.Contains(says, e.Message);
    }

    [Fact]
    public void Reads_are_bounded_in_line_length_and_file_size_and_take_only_regular_files()
    {
        string longLine = Path.Combine(_dir, "long.replay");
        File.WriteAllText(longLine, "silverback-replay 1\nf " + new string('x', RunReplay.MaxLineBytes));
        Assert.Contains("line 2 is longer than 64 KB", Assert.Throws<FormatException>(() => RunReplay.LoadPartial(longLine)).Message);

        string huge = Path.Combine(_dir, "huge.replay");
        // One byte over the limit, the smallest size that must be refused.
        using (var f = File.Create(huge)) f.SetLength(RunReplay.MaxFileBytes + 1); // sparse: no disk taken
        Assert.Contains("larger than", Assert.ThrowsAny<IOException>(() => RunReplay.LoadPartial(huge)).Message);

        string fifo = Path.Combine(_dir, "pipe.replay");
        // mkfifo returns 0 on success. Opening a pipe for reading normally waits for a writer, and
        // here there is none, so the reader has to refuse it without waiting.
        Assert.Equal(0, Fifo.Make(fifo));
        var watch = System.Diagnostics.Stopwatch.StartNew();
        Assert.ThrowsAny<IOException>(() => RunReplay.LoadPartial(fifo));
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(2));
    }

    [Fact]
    public void A_recording_cut_by_a_kill_plays_up_to_its_torn_last_line()
    {
        string cut = Path.Combine(_dir, "cut.replay");
        // Neither a line break nor an end follows "f Da:Hor", as when the program is killed while
        // writing. That line is dropped, which leaves one frame and an empty result.
        File.WriteAllText(cut, "silverback-replay 1\noption seed 1\nbegin\nf dt=0.02\nf Da:Hor");
        using var r = RunReplay.LoadPartial(cut);
        Assert.Equal(1, r.FrameCount);
        Assert.Equal("", r.RecordedResult);
        // a torn line with more after it is not a cut: it is a fault
        File.WriteAllText(cut, "silverback-replay 1\nbegin\nf dt=0.02\nf Da:Hor\nf\n");
        Assert.StartsWith("line 4: ", Assert.Throws<FormatException>(() => RunReplay.LoadPartial(cut)).Message);
    }

    [Theory]
    [InlineData("option seed abc")]
    [InlineData("f dt=NaN")]
    [InlineData("option level 99")]
    public void The_program_refuses_a_malformed_recording_in_one_line_with_exit_2(string line)
    {
        // With's path and the data folder are quoted so that each stays one argument.
        var (code, stdout, stderr) = ProgramRun.Run($"--headless --replay \"{With(line)}\" --data-dir \"{Path.Combine(_dir, "data")}\"");
        Assert.Equal(ExitCodes.BadInput, code);
        Assert.Equal("", stdout);
        // Single fails on no line as well as on two, so a stack trace after the message would be
        // noticed.
        Assert.Contains("line 2: ", Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }

    [Fact]
    public void A_recording_never_replaces_the_stores_file_or_any_file_that_is_not_a_recording()
    {
        string data = Path.Combine(_dir, "data");
        // This run creates the progress store, which must exist before its bytes can be compared.
        Assert.Equal(0, ProgramRun.Run($"--headless --frames 3 --data-dir \"{data}\"").Code);
        string store = Path.Combine(data, "progress.db");
        byte[] before = File.ReadAllBytes(store);
        string notes = Path.Combine(_dir, "notes.txt");
        File.WriteAllText(notes, "my own notes");
        string link = Path.Combine(_dir, "link.replay");
        // The link has the name of a recording but leads to the store, so a check of the file name
        // alone would let it through.
        File.CreateSymbolicLink(link, store);

        foreach (var target in new[] { store, Path.Combine(data, "progress.db-journal"), notes, link })
        {
            var (code, _, stderr) = ProgramRun.Run($"--headless --frames 3 --data-dir \"{data}\" --record \"{target}\"");
            Assert.True(code == ExitCodes.BadInput, $"{target}: {code} {stderr}");
            Assert.Contains("cannot write the recording", Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        }
        // Compared byte for byte after all four attempts, so even a small write through the link
        // would show.
        Assert.Equal(before, File.ReadAllBytes(store));
        // The journal was a target that did not exist; refusing it also means not creating it.
        Assert.False(File.Exists(Path.Combine(data, "progress.db-journal")));
        Assert.Equal("my own notes", File.ReadAllText(notes));

        // an earlier recording is replaced as before
        string again = Path.Combine(_dir, "again.replay");
        Assert.Equal(0, ProgramRun.Run($"--headless --frames 3 --data-dir \"{data}\" --record \"{again}\"").Code);
        Assert.Equal(0, ProgramRun.Run($"--headless --frames 5 --data-dir \"{data}\" --record \"{again}\"").Code);
        // Five frames show that the second run replaced the first: keeping the old file would give
        // 3.
        using var r = RunReplay.Load(again);
        Assert.Equal(5, r.FrameCount);
    }

    private static class Fifo
    {
        [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
        private static extern int mkfifo(string path, uint mode);

        /// <summary>
        /// 0x1B6 is octal 666, read and write for everyone, from which the system takes away the
        /// process's umask. C# has no octal literals.
        /// </summary>
        public static int Make(string path) => mkfifo(path, 0x1B6);
    }
}
