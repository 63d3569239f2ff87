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
}
