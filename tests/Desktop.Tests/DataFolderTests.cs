namespace Silverback.Desktop.Tests;

public sealed class DataFolderTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("silverback-data-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void One_copy_holds_the_folder_and_a_lock_file_that_cannot_be_opened_leaves_the_game_playing()
    {
        using (var first = DataFolder.TryLock(_dir, out var problem))
        {
            Assert.NotNull(first);
            Assert.Null(problem);
            Assert.Null(DataFolder.TryLock(_dir, out _));
        }

        // a folder where the lock file should be: no lock, but no refusal either
        File.Delete(Path.Combine(_dir, DataFolder.LockFileName));
        Directory.CreateDirectory(Path.Combine(_dir, DataFolder.LockFileName));
        using var unlocked = DataFolder.TryLock(_dir, out var why);
        Assert.NotNull(unlocked);
        Assert.NotNull(why);
        Assert.True(DataFolder.CanWrite(_dir));
    }
}
