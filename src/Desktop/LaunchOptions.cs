using System.CommandLine;
using System.CommandLine.Help;
using System.Globalization;

namespace Silverback.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions
{
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    /// <summary>Real seconds each frame advances the game by, in both hosts; null follows the clock.</summary>
    public float? FixedDt { get; init; }
    public int? Seed { get; init; }
    public string? Screenshot { get; init; }
    public string? DataDir { get; init; }
    public int? Width { get; init; }
    public int? Height { get; init; }
    public bool Fullscreen { get; init; }
    public int? Level { get; init; }
    public bool Autoplay { get; init; }
    public bool Offline { get; init; }
    public bool Showcase { get; init; }

    /// <summary>Parses the arguments; on --help or a bad argument, returns the exit code instead.</summary>
    public static (LaunchOptions? Options, int ExitCode) Parse(string[] args, TextWriter stdout, TextWriter stderr)
    {
        var headless = new Option<bool>("--headless") { Description = "Run the game loop with no window." };
        var frames = new Option<int?>("--frames") { Description = "Stop after N frames.", HelpName = "N" };
        var fixedDt = new Option<string?>("--fixed-dt") { Description = "Advance the game by exactly S seconds each frame (deterministic runs).", HelpName = "S" };
        var seed = new Option<int?>("--seed") { Description = "Seed the game's random numbers.", HelpName = "N" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save the last drawn frame as a PNG before exiting.", HelpName = "PATH" };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for saved progress, logs and screenshots (default: $XDG_DATA_HOME/silverback).", HelpName = "DIR" };
        var width = new Option<int?>("--width") { Description = "Window width in pixels (default 1280).", HelpName = "PX" };
        var height = new Option<int?>("--height") { Description = "Window height in pixels (default 720).", HelpName = "PX" };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start fullscreen (F11 toggles)." };

        var level = new Option<int?>("--level") { Description = "Play level N (1 to 19) straight away, skipping the menu.", HelpName = "N" };
        var autoplay = new Option<bool>("--autoplay") { Description = "Let a bot play through the controls; with --level it prints the result and quits." };
        var offline = new Option<bool>("--offline") { Description = "Behave as if the device had no network (no ads are asked for)." };
        var showcase = new Option<bool>("--showcase") { Description = "Show the renderer's test scene instead of the game." };

        var root = new RootCommand("Silverback: a gorilla's third-person action game.")
        {
            headless, frames, fixedDt, seed, screenshot, dataDir, width, height, fullscreen, level, autoplay, offline, showcase,
        };
        root.TreatUnmatchedTokensAsErrors = true;

        var result = root.Parse(args);
        if (result.Action is HelpAction)
        {
            result.Invoke(new InvocationConfiguration { Output = stdout, Error = stderr });
            return (null, ExitCodes.Ok);
        }
        if (result.Errors.Count > 0) return Fail(stderr, result.Errors[0].Message);

        int? n = result.GetValue(frames);
        if (n is < 0) return Fail(stderr, "--frames must be 0 or more");

        float? dt = null;
        var dtText = result.GetValue(fixedDt);
        if (dtText != null)
        {
            if (!float.TryParse(dtText, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !(v > 0f) || v > 1f)
                return Fail(stderr, "--fixed-dt must be a number of seconds above 0 and at most 1");
            dt = v;
        }

        int? lvl = result.GetValue(level);
        if (lvl is < 1 or > Silverback.Game.Session.LevelCatalogue.Count) return Fail(stderr, "--level must be between 1 and 19");

        int? w = result.GetValue(width), h = result.GetValue(height);
        if (w is < 320 or > 16384) return Fail(stderr, "--width must be between 320 and 16384");
        if (h is < 180 or > 16384) return Fail(stderr, "--height must be between 180 and 16384");

        return (new LaunchOptions
        {
            Headless = result.GetValue(headless),
            Frames = n,
            FixedDt = dt,
            Seed = result.GetValue(seed),
            Screenshot = result.GetValue(screenshot),
            DataDir = result.GetValue(dataDir),
            Width = w,
            Height = h,
            Fullscreen = result.GetValue(fullscreen),
            Level = lvl,
            Autoplay = result.GetValue(autoplay),
            Offline = result.GetValue(offline),
            Showcase = result.GetValue(showcase),
        }, 0);
    }

    private static (LaunchOptions?, int) Fail(TextWriter stderr, string message)
    {
        stderr.WriteLine($"silverback: {message} (see --help)");
        return (null, ExitCodes.BadInput);
    }
}
