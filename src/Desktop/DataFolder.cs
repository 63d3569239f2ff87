using Silverback.Platform.Storage;

namespace Silverback.Desktop;

/// <summary>Where saved progress, logs and screenshots live.</summary>
public static class DataFolder
{
    /// <summary>The folder given, else $XDG_DATA_HOME/silverback, else ~/.local/share/silverback; created if absent.</summary>
    public static string Resolve(string? overrideDir)
    {
        string dir;
        if (!string.IsNullOrWhiteSpace(overrideDir))
        {
            dir = overrideDir;
        }
        else
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            dir = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
                ? Path.Combine(xdg, "silverback")
                : Path.Combine(home, ".local", "share", "silverback");
        }
        dir = Path.GetFullPath(dir);
        Directory.CreateDirectory(dir);
        return dir;
    }

    public const string LockFileName = "silverback.lock";

    /// <summary>
    /// Takes the data folder for this run: two copies of the game on one folder would each keep
    /// their own balance and one would lose the other's reward. Null when the lock cannot be
    /// held: another copy holds it (<paramref name="problem"/> null), or it cannot be opened at all
    /// (a folder or a link in its place, a file we may not open: <paramref name="problem"/> says
    /// which); either way the folder counts as in use. The lock goes when the returned handle is
    /// disposed or the process ends, however it ends.
    /// </summary>
    /// <remarks>
    /// Another user's read-only lock file still locks: the lock needs no write access. Only a
    /// folder that takes no writes at all and holds no lock file plays on unlocked, since
    /// nothing is saved there for a second copy to lose.
    /// </remarks>
    public static IDisposable? TryLock(string dir, out string? problem)
    {
        problem = null;
        string path = Path.Combine(dir, LockFileName);
        FileStream file;
        try
        {
            file = SafeFile.OpenWrite(path, FileMode.OpenOrCreate, read: true);
        }
        catch (UnauthorizedAccessException) when (File.Exists(path) && !SafeFile.IsLink(path))
        {
            try
            {
                file = SafeFile.OpenRead(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = e.Message;
                return null;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!File.Exists(path) && !Directory.Exists(path) && !SafeFile.IsLink(path) && !CanWrite(dir)) return new Unlocked();
            problem = e.Message;
            return null;
        }
        try
        {
            if (SafeFile.TryLock(file)) return file;
        }
        catch (IOException e)
        {
            problem = e.Message;
        }
        file.Dispose();
        return null;
    }

    private sealed class Unlocked : IDisposable
    {
        public void Dispose() { }
    }

    /// <summary>True when a file can be made in the folder.</summary>
    public static bool CanWrite(string dir)
    {
        try
        {
            using var probe = new FileStream(Path.Combine(dir, $".write-test-{Environment.ProcessId}"), FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
