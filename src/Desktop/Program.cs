using System.Runtime.ExceptionServices;
using Silverback.Desktop.Host;
using Silverback.Desktop.Replay;

namespace Silverback.Desktop;

public static class Program
{
    /// <summary>The run a SIGTERM or SIGINT ends; one that comes before the run begins ends it at its first frame.</summary>
    private static volatile Silverback.Platform.Engine.Runtime? _running;
    private static int _signal;

    public static int Main(string[] args)
    {
        var (options, code) = LaunchOptions.Parse(args, Console.Out, Console.Error);
        if (options == null) return code;
        // Ctrl+C or a shutdown: finish the frame, close the store (its last retry included), then
        // exit with the shell's code for the signal (130, 143); a second one ends the process at once
        using var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, OnSignal);
        using var interrupt = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGINT, OnSignal);
        try
        {
            int result = Run(options);
            int signal = Volatile.Read(ref _signal);
            return signal != 0 ? 128 + signal : result;
        }
        catch (Exception e)
        {
            // last line of defence: one clear line, no stack trace for the player
            Console.Error.WriteLine($"silverback: stopped by an unexpected error: {e.GetType().Name}: {e.Message}");
            return ExitCodes.Failed;
        }
    }

    private static void OnSignal(System.Runtime.InteropServices.PosixSignalContext context)
    {
        if (Interlocked.CompareExchange(ref _signal, context.Signal == System.Runtime.InteropServices.PosixSignal.SIGINT ? 2 : 15, 0) != 0) return;
        context.Cancel = true;
        _running?.Application.Quit();
    }

    private static int Run(LaunchOptions options)
    {
        if (options.ExportIcon is { } iconPath)
        {
            if (Host.GameIcon.Export(iconPath)) return ExitCodes.Ok;
            Console.Error.WriteLine($"silverback: could not write the icon '{iconPath}'");
            return ExitCodes.Failed;
        }
        RunReplay? replay = null;
        if (options.Replay != null)
        {
            try
            {
                replay = RunReplay.LoadPartial(options.Replay);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
            {
                Console.Error.WriteLine($"silverback: cannot replay '{options.Replay}': {e.Message}");
                return ExitCodes.BadInput;
            }
            options = GameStart.ReplayOptions(options, replay);
        }
        // random input runs headless on a fixed step, so its replay file plays it again exactly
        if (options.Monkey != null) options = options with { Headless = true, FixedDt = options.FixedDt ?? GameSession.DefaultFrameTime };

        // the tour writes levels into the store: never into the player's own progress, and never
        // into a folder someone else could have made first (a fresh one, 0700, gone at the end)
        if (options.Gallery == null || options.DataDir != null) return RunIn(options, replay);
        string tour = Directory.CreateTempSubdirectory("silverback-gallery-").FullName;
        try
        {
            return RunIn(options with { DataDir = tour }, replay);
        }
        finally
        {
            try { Directory.Delete(tour, recursive: true); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    private static int RunIn(LaunchOptions options, RunReplay? replay)
    {
        string dataDir;
        IDisposable? folderLock;
        string? lockProblem;
        try
        {
            dataDir = DataFolder.Resolve(options.DataDir);
            folderLock = DataFolder.TryLock(dataDir, out lockProblem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"silverback: cannot use the data folder: {e.Message}");
            return ExitCodes.BadInput;
        }
        if (folderLock == null)
        {
            // a lock that cannot be held is a folder in use: playing on would let two copies share it
            Console.Error.WriteLine(lockProblem == null
                ? $"silverback: the data folder '{dataDir}' is in use by another copy of the game; close it or give another --data-dir"
                : $"silverback: cannot take the data folder's lock ({lockProblem}); the folder counts as in use: close the other copy, mend the lock file or give another --data-dir");
            return ExitCodes.BadInput;
        }
        using var held = folderLock;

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

        GameStart game;
        try
        {
            game = GameStart.Prepare(options, dataDir, replay);
        }
        catch (IOException e)
        {
            Console.Error.WriteLine($"silverback: {e.Message}");
            return ExitCodes.BadInput;
        }
        AudioCapture? capture = null;
        if (options.AudioOut != null)
        {
            try
            {
                capture = AudioCapture.Open(options.AudioOut, Console.Error);
            }
            catch (IOException e)
            {
                game.Dispose();
                Console.Error.WriteLine($"silverback: {e.Message}");
                return ExitCodes.BadInput;
            }
        }
        using (game)
        using (capture)
        {
            using var session = new GameSession(options, dataDir, options.Showcase ? game.UseStoreOnly : game.RegisterScenes, game.StartScene);
            session.Capture = capture;
            session.BeforeFrame = game.BeforeFrame;
            session.ShotRequest = game.TakePendingShot;
            if (game.HasTap) session.Loop.Tap = game;
            game.Attach(session.Runtime);
            _running = session.Runtime;
            if (Volatile.Read(ref _signal) != 0) session.Runtime.Application.Quit();
            if (!game.HasTap) return WithSoundCheck(RunHost(options, session), capture, options, session.Runtime);

            // a recorded, replayed or monkey run still writes its file and says how it went when it crashes
            Exception? crash = null;
            int code;
            try
            {
                code = RunHost(options, session);
            }
            catch (Exception e)
            {
                crash = e;
                code = ExitCodes.Failed;
            }
            int verdict = game.Finish(crash);
            if (crash != null && !game.GivesVerdict) ExceptionDispatchInfo.Throw(crash);
            return WithSoundCheck(code != ExitCodes.Ok ? code : verdict, capture, options, session.Runtime);
        }
    }

    /// <summary>With --audio-out, the check's figures; a mix with a fault fails the run.</summary>
    private static int WithSoundCheck(int code, AudioCapture? capture, LaunchOptions options, Silverback.Platform.Engine.Runtime rt)
    {
        if (capture == null) return code;
        var mixers = Silverback.Game.Content.Mixers.Of(rt);
        bool sound = capture.Report(Console.Out, AudioCapture.Settings(mixers, options.Volumes), mixers);
        return code == ExitCodes.Ok && !sound ? ExitCodes.Failed : code;
    }

    private static int RunHost(LaunchOptions options, GameSession session)
    {
        if (options.Headless) return session.RunHeadless();
        using var host = new RaylibHost(session, Console.Error);
        return host.Run();
    }
}
