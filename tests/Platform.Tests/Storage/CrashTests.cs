using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Silverback.Platform.Storage;

namespace Silverback.Platform.Tests.Storage;

public sealed class CrashTests
{
    private const int Rounds = 30;

    /// <summary>
    /// tests/StoreCrashChild writes counter = i, then counter.text = "i", and prints i once both writes
    /// have returned. We SIGKILL it at random moments. After each kill the store must reopen cleanly,
    /// the counter must hold at least the last value printed (and at most one more, the write that
    /// committed before the print), and counter.text must hold at least the last value printed;
    /// when the two writes are one transaction, it must match the counter exactly.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_writer_killed_at_random_moments_never_loses_an_acknowledged_write_nor_damages_the_file(bool together)
    {
        string childDll = ChildDll();
        using var dir = new TempDir();
        string db = dir.File("progress.db");
        int seed = Environment.TickCount;
        var random = new Random(seed);

        int acknowledged = 0; // highest value any child printed
        int stored = 0; // the counter found at the last reopen: where the next child goes on from
        int storedText = 0; // counter.text found then
        int roundsThatWrote = 0;
        for (int round = 0; round < Rounds; round++)
        {
            string where = $"round {round}, seed {seed}";
            // Most rounds kill inside the write loop; every fifth kills at a random moment from
            // start-up, which may land while the store is opening.
            bool inLoop = round % 5 != 4;
            var (printed, stderr) = RunAndKill(childDll, db, together, inLoop, random.Next(0, 281), where);

            Assert.True(stderr.Length == 0, $"{where}: child wrote to stderr: {stderr}");
            if (printed.Count > 0)
            {
                roundsThatWrote++;
                Assert.True(printed[0] == stored + 1, $"{where}: child started at {printed[0]} after {stored} was stored");
                for (int i = 1; i < printed.Count; i++) Assert.Equal(printed[i - 1] + 1, printed[i]);
                acknowledged = printed[^1];
            }
            // a kill between a write and its print leaves one value stored that was never printed
            int lastKnown = printed.Count > 0 ? printed[^1] : stored;

            var diagnostics = new StringWriter();
            using (var store = SqlitePrefsStore.Open(db, diagnostics))
            {
                Assert.True(diagnostics.ToString().Length == 0, $"{where}: reopen reported: {diagnostics}");
                Assert.Null(store.DamagedCopyPath);
                store.TryGetInt("counter", out int counter);
                Assert.InRange(counter, Math.Max(acknowledged, lastKnown), lastKnown + 1);
                stored = counter;
                store.TryGetString("counter.text", out string? text);
                int textValue = int.Parse(text ?? "0", CultureInfo.InvariantCulture);
                if (together)
                {
                    Assert.True(textValue == counter, $"{where}: counter {counter} but counter.text {textValue}");
                }
                else
                {
                    // the text holds the last value printed, or one more; a child killed before its
                    // first print may have written only the counter, leaving the text as it was
                    int least = printed.Count > 0 ? printed[^1] : storedText;
                    Assert.InRange(textValue, least, counter);
                }
                storedText = textValue;
            }
            Assert.Empty(Directory.GetFiles(dir.Path, "*.corrupt*"));
        }

        Assert.True(roundsThatWrote >= Rounds / 2, $"only {roundsThatWrote} of {Rounds} rounds wrote anything");
        Assert.True(acknowledged > Rounds, $"only {acknowledged} writes in {Rounds} rounds");
    }

    private static (List<int> Printed, string Stderr) RunAndKill(
        string childDll, string db, bool together, bool inLoop, int delayMs, string where)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(childDll);
        start.ArgumentList.Add(db);
        if (together) start.ArgumentList.Add("together");

        var lines = new List<string>();
        var opened = new ManualResetEventSlim();
        var wrote = new ManualResetEventSlim();
        using var child = Process.Start(start)!;
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (lines) lines.Add(e.Data);
            if (e.Data == "open") opened.Set();
            else wrote.Set();
        };
        child.BeginOutputReadLine();
        Task<string> stderr = child.StandardError.ReadToEndAsync();
        try
        {
            // in the loop means after the first acknowledged write, however slow the machine is
            if (inLoop && !(opened.Wait(TimeSpan.FromSeconds(20)) && wrote.Wait(TimeSpan.FromSeconds(20))))
            {
                Assert.Fail($"{where}: child did not open the store and write: {string.Join(' ', lines)}");
            }
            Thread.Sleep(delayMs);
            Assert.False(child.HasExited, $"{where}: child exited by itself with {(child.HasExited ? child.ExitCode : 0)}");
        }
        finally
        {
            child.Kill(); // SIGKILL on Unix: no finally blocks, no Dispose, no flush
            child.WaitForExit(); // also waits until the redirected output has been read to its end
        }

        var printed = lines.Where(l => l != "open").Select(l => int.Parse(l, CultureInfo.InvariantCulture)).ToList();
        return (printed, stderr.Result);
    }

    private static string ChildDll()
    {
        string? path = typeof(CrashTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .SingleOrDefault(a => a.Key == "StoreCrashChildDll")?.Value;
        Assert.True(File.Exists(path), $"StoreCrashChild.dll not found at '{path}' (built as a ProjectReference)");
        return path!;
    }
}
