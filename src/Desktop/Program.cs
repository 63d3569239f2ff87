using Silverback.Desktop.Host;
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
            return ExitCodes.Failed;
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
            return ExitCodes.BadInput;
        }

        if (!options.Headless)
        {
            // before anything of Raylib: its window call crashes the process without a display
            var problem = DisplayCheck.Problem();
            if (problem != null)
            {
                Console.Error.WriteLine($"silverback: {problem}; run with --headless to play without a window");
                return ExitCodes.NoDisplay;
            }
        }

        using var game = GameStart.Prepare(options, dataDir);
        using var session = new GameSession(options, dataDir, options.Showcase ? null : game.RegisterScenes, game.StartScene);
        session.BeforeFrame = game.BeforeFrame;
        game.Attach(session.Runtime);
        if (options.Headless) return session.RunHeadless();
        using var host = new RaylibHost(session, Console.Error);
        return host.Run();
    }
}
