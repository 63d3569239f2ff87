using System.CommandLine;
using System.CommandLine.Help;

namespace Silverback.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions
{
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public string? DataDir { get; init; }

    /// <summary>Parses the arguments; on --help or a bad argument, returns the exit code instead.</summary>
    public static (LaunchOptions? Options, int ExitCode) Parse(string[] args, TextWriter stdout, TextWriter stderr)
    {
        var headless = new Option<bool>("--headless") { Description = "Run the game loop with no window." };
        var frames = new Option<int?>("--frames") { Description = "Stop after N frames.", HelpName = "N" };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for saved progress and logs (default: $XDG_DATA_HOME/silverback).", HelpName = "DIR" };

        var root = new RootCommand("Silverback: a gorilla's third-person action game.")
        {
            headless, frames, dataDir,
        };
        root.TreatUnmatchedTokensAsErrors = true;

        var result = root.Parse(args);
        if (result.Action is HelpAction)
        {
            result.Invoke(new InvocationConfiguration { Output = stdout, Error = stderr });
            return (null, 0);
        }
        if (result.Errors.Count > 0)
        {
            stderr.WriteLine($"silverback: {result.Errors[0].Message} (see --help)");
            return (null, 2);
        }
        int? n = result.GetValue(frames);
        if (n is < 0)
        {
            stderr.WriteLine("silverback: --frames must be 0 or more (see --help)");
            return (null, 2);
        }
        return (new LaunchOptions
        {
            Headless = result.GetValue(headless),
            Frames = n,
            DataDir = result.GetValue(dataDir),
        }, 0);
    }

}
