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
    /// their own balance and one would lose the other's reward. Null when another copy holds it;
    /// the lock goes when the returned handle is disposed or the process ends, however it ends.
    /// </summary>
    /// <remarks>
    /// A lock file that cannot be made or opened at all (a read-only folder, a folder or an
    /// unreadable file in its place) does not stop the game: it plays on unlocked and
    /// <paramref name="problem"/> says why.
    /// </remarks>
    public static IDisposable? TryLock(string dir, out string? problem)
    {
        problem = null;
        try
        {
            // FileShare.None is an exclusive advisory lock that a second open cannot take
            return new FileStream(Path.Combine(dir, LockFileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (UnauthorizedAccessException e)
        {
            problem = e.Message;
            return new Unlocked();
        }
        catch (IOException)
        {
            return null;
        }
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
