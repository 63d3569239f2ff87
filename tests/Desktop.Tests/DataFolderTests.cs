namespace Silverback.Desktop.Tests;

public sealed class DataFolderTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("silverback-data-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void One_copy_holds_the_folder_and_a_lock_that_cannot_be_held_counts_as_in_use()
    {
        using (var first = DataFolder.TryLock(_dir, out var problem))
        {
            Assert.NotNull(first);
            Assert.Null(problem);
            Assert.Null(DataFolder.TryLock(_dir, out var inUse));
            Assert.Null(inUse);
        }

        // a folder, or a link, where the lock file should be: no lock, and no play either
        string lockPath = Path.Combine(_dir, DataFolder.LockFileName);
        File.Delete(lockPath);
        Directory.CreateDirectory(lockPath);
        Assert.Null(DataFolder.TryLock(_dir, out var why));
        Assert.NotNull(why);
        Directory.Delete(lockPath);
        string victim = _dir + "-victim";
        File.CreateSymbolicLink(lockPath, victim);
        Assert.Null(DataFolder.TryLock(_dir, out why));
        Assert.Contains("link", why);
        Assert.False(File.Exists(victim));
    }
}
