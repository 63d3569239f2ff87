using Silverback.Platform.Engine;

namespace Silverback.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var (options, code) = LaunchOptions.Parse(args, Console.Out, Console.Error);
        if (options == null) return code;
        try
        {
            return Run(options);
        }
        catch (Exception e)
        {
            // last line of defence: one clear line, no stack trace for the player
            Console.Error.WriteLine($"silverback: stopped by an unexpected error: {e.GetType().Name}: {e.Message}");
            return 1;
        }
    }

    private static int Run(LaunchOptions options)
    {
        string dataDir;
        try
        {
            dataDir = DataFolder.Resolve(options.DataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"silverback: cannot use the data folder: {e.Message}");
            return 2;
        }

        using var session = new GameSession(options, dataDir);
        if (options.Headless) return session.RunHeadless();
        Console.Error.WriteLine("silverback: the window is not built yet; use --headless");
        return 3;
    }
}
