/*
 * Tests SafeFile's handling of things other than plain files, its size limit, temporary files and
 * locks. Each test sets up the awkward path itself, then checks both the outcome of the call and
 * what is left on disk. Link targets live in a second folder, so a file made or changed through a
 * link is seen apart from the files beside the link.
 */
using System.Text;
using Silverback.Platform.Storage;

namespace Silverback.Platform.Tests.Storage;

public sealed class SafeFileTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly TempDir _outside = new();

    public void Dispose()
    {
        _dir.Dispose();
        _outside.Dispose();
    }

    /// <summary>
    /// Writes a known text outside the working folder; a test that finds any other text there
    /// afterwards knows that a link was followed.
    /// </summary>
    private string Victim()
    {
        string victim = _outside.File("victim.txt");
        File.WriteAllText(victim, "the victim's own text");
        return victim;
    }

    public static TheoryData<string> Writes => new() { "create", "create-new", "open-or-create", "replace-all", "read" };

    [Theory]
    [MemberData(nameof(Writes))]
    public void A_link_in_the_files_place_is_never_followed(string how)
    {
        string victim = Victim();
        string link = _dir.File("silverback.log");
        File.CreateSymbolicLink(link, victim);

        // Kept as a local function so that the same call can be run directly for replace-all and
        // handed to Assert.Throws for the other cases.
        void Act()
        {
            switch (how)
            {
                case "create": SafeFile.OpenWrite(link, FileMode.Create).Dispose(); break;
                case "create-new": SafeFile.OpenWrite(link, FileMode.CreateNew).Dispose(); break;
                case "open-or-create": SafeFile.OpenWrite(link, FileMode.OpenOrCreate, read: true).Dispose(); break;
                case "replace-all": SafeFile.ReplaceAll(link, "new"u8); break;
                case "read": SafeFile.ReadAllText(link, 1000); break;
            }
        }

        if (how == "replace-all")
        {
            // the link itself is replaced by a file of ours
            Act();
            Assert.False(SafeFile.IsLink(link));
            Assert.Equal("new", File.ReadAllText(link));
        }
        else Assert.Throws<IOException>(Act);
        Assert.Equal("the victim's own text", File.ReadAllText(victim));
        // The folder must hold the one name only, so neither a refused call nor a replacement may
        // leave a temporary file beside it.
        Assert.Equal([Path.GetFileName(link)], Directory.GetFiles(_dir.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void A_dangling_link_makes_no_file_at_its_target()
    {
        string target = _outside.File("made-there");
        string link = _dir.File("analytics.jsonl");
        File.CreateSymbolicLink(link, target);
        // OpenOrCreate is the telling mode here: a plain open through the link would create the
        // missing target.
        Assert.Throws<IOException>(() => SafeFile.OpenWrite(link, FileMode.OpenOrCreate).Dispose());
        Assert.False(File.Exists(target));
    }

    [Fact]
    public void A_pipe_a_folder_and_a_device_are_refused_at_once_and_reads_are_bounded()
    {
        string fifo = _dir.File("consent.json");
        Assert.Equal(0, RawDb.MakeFifo(fifo));
        // Opening a pipe normally blocks until its other end is opened, so the elapsed time shows
        // whether the refusal came without waiting.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        Assert.Throws<IOException>(() => SafeFile.ReadAllBytes(fifo, 1000));
        Assert.Throws<IOException>(() => SafeFile.OpenWrite(fifo, FileMode.OpenOrCreate).Dispose());
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(2), "opening a pipe waited for its other end");

        Directory.CreateDirectory(_dir.File("folder"));
        Assert.Throws<IOException>(() => SafeFile.ReadAllBytes(_dir.File("folder"), 1000));
        Assert.Throws<IOException>(() => SafeFile.OpenWrite(_dir.File("folder"), FileMode.Create).Dispose());
        // /dev/zero never reaches an end, so a read that waited for one would not return.
        Assert.ThrowsAny<IOException>(() => SafeFile.ReadAllBytes("/dev/zero", 1000));

        // 1001 bytes against a limit of 1000 is one too many, while the two bytes of "{}" below
        // fit a limit of exactly 2.
        File.WriteAllBytes(_dir.File("big"), new byte[1001]);
        Assert.Throws<FileTooLargeException>(() => SafeFile.ReadAllBytes(_dir.File("big"), 1000));
        File.WriteAllBytes(_dir.File("fits"), Encoding.UTF8.GetBytes("{}"));
        Assert.Equal("{}", SafeFile.ReadAllText(_dir.File("fits"), 2));
    }

    [Fact]
    public void Temporary_files_get_fresh_names_and_replace_all_leaves_none_behind()
    {
        string target = _dir.File("consent.json");
        using (var a = SafeFile.CreateTemp(target, out string first))
        using (var b = SafeFile.CreateTemp(target, out string second))
        {
            Assert.NotEqual(first, second);
            Assert.StartsWith(target + ".", first);
        }
        // The two temporary files outlive their streams, so they are cleared for the count at the
        // end to cover ReplaceAll alone.
        foreach (var f in Directory.GetFiles(_dir.Path)) File.Delete(f);
        SafeFile.ReplaceAll(target, "one"u8);
        SafeFile.ReplaceAll(target, "two"u8);
        Assert.Equal("two", File.ReadAllText(target));
        Assert.Single(Directory.GetFiles(_dir.Path));
    }

    [Fact]
    public void A_lock_is_held_against_a_second_open_until_closed()
    {
        string path = _dir.File("silverback.lock");
        using (var first = SafeFile.OpenWrite(path, FileMode.OpenOrCreate, read: true))
        {
            Assert.True(SafeFile.TryLock(first));
            // The second open itself must succeed; only taking the lock fails. Both streams close
            // at the end of the block, which frees the lock for the third.
            using var second = SafeFile.OpenWrite(path, FileMode.OpenOrCreate, read: true);
            Assert.False(SafeFile.TryLock(second));
        }
        using var third = SafeFile.OpenRead(path);
        Assert.True(SafeFile.TryLock(third));
    }
}
