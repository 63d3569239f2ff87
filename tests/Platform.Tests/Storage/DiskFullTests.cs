/*
 * Checks that several writers sharing one DiskFull and one text writer report a full disk with a
 * single line between them. Where the test can mount a 64 KiB tmpfs over its temporary folder, it
 * opens a store, fills the disk and drives four writers into it. Where the mount fails, it checks
 * only how the error is recognised and that a second Tell adds nothing.
 */
using System.Diagnostics;
using Silverback.Platform.AdsSdk;
using Silverback.Platform.AnalyticsSdk;
using Silverback.Platform.Storage;

namespace Silverback.Platform.Tests.Storage;

public sealed class DiskFullTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose()
    {
        // Unmounting comes first, because a folder cannot be removed while something is mounted on
        // it.
        if (_mounted) Process.Start("umount", _dir.Path)!.WaitForExit();
        _dir.Dispose();
    }

    private bool _mounted;

    [Fact]
    public void Every_writer_meeting_a_full_disk_adds_up_to_one_line()
    {
        // a small disk of its own where the test may make one (as root); else the rule alone
        var mount = Process.Start(new ProcessStartInfo("mount", ["-t", "tmpfs", "-o", "size=64k", "tmpfs", _dir.Path]) { RedirectStandardError = true })!;
        mount.WaitForExit();
        _mounted = mount.ExitCode == 0;
        var said = new StringWriter();
        var full = new DiskFull();
        if (!_mounted)
        {
            // 28 is the Linux error number for a full disk, passed here as the exception's
            // HResult.
            Assert.True(DiskFull.Is(new IOException("No space left on device", 28)));
            full.Tell(said);
            full.Tell(said);
            Assert.Equal(DiskFull.Message, said.ToString().Trim());
            return;
        }
        using var store = SqlitePrefsStore.Open(_dir.File("progress.db"), said, diskFull: full);
        // The store is opened before this, so its file exists by the time space runs out.
        File.WriteAllBytes(_dir.File("fill"), new byte[40 * 1024]);
        try
        {
            using var more = File.OpenWrite(_dir.File("fill"));
            more.Seek(0, SeekOrigin.End);
            more.Write(new byte[64 * 1024]);
        }
        catch (IOException)
        {
            // full now
        }
        // 50 values of 2000 characters come to 100,000, more than the whole disk holds.
        for (int i = 0; i < 50; i++) store.SetString($"key{i}", new string('x', 2000));
        new ConsentStore(_dir.File("consent.json"), said, full).Save(ConsentDecision.Granted);
        var events = new AnalyticsService(_dir.File("analytics.jsonl"), errors: said, diskFull: full);
        var requests = new AdRequestLog(_dir.File("ads.jsonl"), said, full);
        for (int i = 0; i < 200; i++)
        {
            events.NewDesignEvent("Event_" + new string('e', 500));
            requests.Write("banner", "load", new string('u', 500), "ok");
        }
        Assert.Equal([DiskFull.Message], said.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // what could not be written is still there for the run
        Assert.True(store.TryGetString("key49", out _));
    }
}
