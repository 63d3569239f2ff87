/*
 * Turns the command line into a LaunchOptions record, or into an exit code once the text for the
 * user has been written. Parse declares the options, has MissingValue scan the raw arguments, runs
 * the library parser, and then checks ranges and combinations itself. The first check that fails
 * ends the parse through Fail, so the user sees one error at a time. Program.Main goes on when the
 * record is non-null and otherwise exits with the returned code. Nullable properties keep "not
 * given" apart from real values such as 0, which leaves the choice of a default to the code that
 * reads them.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.Globalization;
using Silverback.Game.Levels;

namespace Silverback.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions
{
    /// <summary>
    /// Picks session.RunHeadless over the window host in Program, and skips the display check.
    /// Program also turns it on in a changed copy of the record when Monkey is set, so false here
    /// does not settle the matter until Run has done that.
    /// </summary>
    public bool Headless { get; init; }
    /// <summary>
    /// Null when no limit was given; 0 is accepted and is not the same as null. Parse refuses
    /// negative numbers.
    /// </summary>
    public int? Frames { get; init; }
    /// <summary>Real seconds each frame advances the game by, in both hosts; null follows the clock.</summary>
    public float? FixedDt { get; init; }
    /// <summary>
    /// Passed on unchecked, so negative seeds are allowed; null means no seed was asked for.
    /// </summary>
    public int? Seed { get; init; }
    public string? Screenshot { get; init; }
    /// <summary>
    /// Null leaves the folder to DataFolder.Resolve, except on a gallery run, where Program puts a
    /// temporary folder here and deletes it afterwards. A folder named by the user is kept even for
    /// a gallery.
    /// </summary>
    public string? DataDir { get; init; }
    /// <summary>
    /// Null or 320 to 16384; Parse refuses anything else.
    /// </summary>
    public int? Width { get; init; }
    /// <summary>
    /// Null or 180 to 16384, checked separately from Width, so no aspect ratio is enforced.
    /// </summary>
    public int? Height { get; init; }
    public bool Fullscreen { get; init; }
    /// <summary>
    /// Counts from 1, up to LevelCatalogue.Count; null when no level was named.
    /// </summary>
    public int? Level { get; init; }
    /// <summary>
    /// Parse refuses this together with Replay or Monkey, since they would also be driving the
    /// controls.
    /// </summary>
    public bool Autoplay { get; init; }
    /// <summary>
    /// Also true whenever Gallery is set, even if --offline was not given.
    /// </summary>
    public bool Offline { get; init; }
    /// <summary>
    /// Makes Program give the session game.UseStoreOnly in place of game.RegisterScenes.
    /// </summary>
    public bool Showcase { get; init; }
    /// <summary>Write the run to this file as it is played, to be played again exactly.</summary>
    public string? Record { get; init; }
    /// <summary>Play a recorded run back instead of reading the devices.</summary>
    public string? Replay { get; init; }
    /// <summary>Random input events to give, checking the game's invariants after every frame.</summary>
    public int? Monkey { get; init; }
    /// <summary>Folder to write the screenshot tour of the game into, or null.</summary>
    public string? Gallery { get; init; }
    public bool TestAds { get; init; }
    /// <summary>Fraction of ad loads that fill, 0 to 1; null leaves the network's own.</summary>
    public double? AdFill { get; init; }
    /// <summary>
    /// Null or 0 to 60000 milliseconds; 0 is a real setting, not a missing one.
    /// </summary>
    public int? AdLatencyMs { get; init; }
    public bool AppOpenAds { get; init; }
    /// <summary>
    /// Null or 1 to 16777216.
    /// </summary>
    public int? MemoryMb { get; init; }
    public bool DeclineConsent { get; init; }
    /// <summary>Write the game's icon as a PNG here and do nothing else (the packaging script's).</summary>
    public string? ExportIcon { get; init; }
    /// <summary>Render the mix into this WAV file and check it at the end.</summary>
    public string? AudioOut { get; init; }
    /// <summary>The settings' music, effects and gorilla sliders (0 to 1) to start with; null leaves them full.</summary>
    public float[]? Volumes { get; init; }

    /// <summary>Parses the arguments; on --help or a bad argument, returns the exit code instead.</summary>
    public static (LaunchOptions? Options, int ExitCode) Parse(string[] args, TextWriter stdout, TextWriter stderr)
    {
        // The option objects stay in locals because they are also the keys:
        // result.GetValue(headless) below looks the value up by this same object.
        var headless = new Option<bool>("--headless") { Description = "Run the game loop with no window." };
        // The type is int? rather than int so that GetValue gives null when the option is absent,
        // which keeps that case apart from a typed 0.
        var frames = new Option<int?>("--frames") { Description = "Stop after N frames.", HelpName = "N" };
        // Taken as text so that Parse can read it with the invariant culture: 0.05 means the same
        // on a machine whose decimal sign is a comma.
        var fixedDt = new Option<string?>("--fixed-dt") { Description = "Advance the game by exactly S seconds each frame (deterministic runs).", HelpName = "S" };
        var seed = new Option<int?>("--seed") { Description = "Seed the game's random numbers.", HelpName = "N" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save the last drawn frame as a PNG before exiting.", HelpName = "PATH" };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for saved progress, logs and screenshots (default: $XDG_DATA_HOME/silverback).", HelpName = "DIR" };
        var width = new Option<int?>("--width") { Description = "Window width in pixels (default 1280).", HelpName = "PX" };
        var height = new Option<int?>("--height") { Description = "Window height in pixels (default 720).", HelpName = "PX" };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start fullscreen (F11 toggles)." };

        // The 19 is plain text, while the check below uses LevelCatalogue.Count. When the number
        // of levels changes, this description has to be edited by hand.
        var level = new Option<int?>("--level") { Description = "Play level N (1 to 19) straight away, skipping the menu.", HelpName = "N" };
        var autoplay = new Option<bool>("--autoplay") { Description = "Let a bot play through the controls; with --level it prints the result and quits." };
        var offline = new Option<bool>("--offline") { Description = "Behave as if the device had no network (no ads are asked for)." };
        var record = new Option<string?>("--record") { Description = "Write the run into FILE (seed, frame times, each frame's input, the starting store) to replay it exactly.", HelpName = "FILE" };
        var replay = new Option<string?>("--replay") { Description = "Play back a run written by --record, in the window or with --headless, and say whether it ends the same.", HelpName = "FILE" };
        var monkey = new Option<int?>("--monkey") { Description = "Give N random input events (headless, fixed step), check the game's invariants every frame, and write a replay file.", HelpName = "N" };
        var showcase = new Option<bool>("--showcase") { Description = "Show the renderer's test scene instead of the game." };
        var gallery = new Option<string?>("--gallery") { Description = "Write screenshots of the menu, every level and every boss into DIR, then quit.", HelpName = "DIR" };

        var testAds = new Option<bool>("--test-ads") { Description = "Ads in test mode: no consent step, the network's sample ad units." };
        // Text for the same reason as --fixed-dt: the decimal point must not depend on the
        // machine's language.
        var adFill = new Option<string?>("--ad-fill") { Description = "Fraction of ad loads that fill, 0 to 1.", HelpName = "R" };
        var adLatency = new Option<int?>("--ad-latency") { Description = "Time an ad load takes, in milliseconds (default 500).", HelpName = "MS" };
        var appOpen = new Option<bool>("--app-open-ads") { Description = "Show an app-open ad when the window comes back to the front." };
        var memory = new Option<int?>("--memory-mb") { Description = "Report this much device memory (default: the machine's).", HelpName = "N" };
        var decline = new Option<bool>("--decline-consent") { Description = "With --autoplay: the bot declines the consent form." };
        // Hidden keeps it out of the --help listing; it still parses like the others.
        var exportIcon = new Option<string?>("--export-icon") { Description = "Write the game's icon as a PNG and quit.", HelpName = "PATH", Hidden = true };
        var audioOut = new Option<string?>("--audio-out") { Description = "Render the sound into FILE (WAV) as it plays, device or not, and check the mix at the end.", HelpName = "FILE" };
        // One string holding three numbers, split and checked further down, so the parser itself
        // never rejects a bad volume.
        var volumes = new Option<string?>("--volumes") { Description = "Start with the settings' music, effects and gorilla volumes at M,E,G (each 0 to 1).", HelpName = "M,E,G" };

        // An option works only once it is in this list. One declared above but left out here would
        // have its name treated as an unknown token.
        var root = new RootCommand("Silverback: a gorilla's third-person action game.")
        {
            headless, frames, fixedDt, seed, screenshot, dataDir, width, height, fullscreen, level, autoplay, offline, showcase,
            testAds, adFill, adLatency, appOpen, memory, decline, gallery, record, replay, monkey, audioOut, volumes, exportIcon,
        };
        // A mistyped name such as --headles becomes a parse error and ends in Fail, instead of
        // being ignored while the game starts with the wrong settings.
        root.TreatUnmatchedTokensAsErrors = true;

        // the parser lets a later "--data-dir" with nothing after it pass when an earlier one had a value
        if (MissingValue(root, args) is { } bare) return Fail(stderr, $"{bare} needs a value");

        // Collects errors instead of throwing, so the version and help cases can be looked at
        // before the errors are reported.
        var result = root.Parse(args);
        // our own line, not the parser's: the name and the version a player can quote
        if (root.Options.OfType<VersionOption>().FirstOrDefault() is { } version && result.GetResult(version) != null && result.Errors.Count == 0)
        {
            stdout.WriteLine("silverback " + GameVersion.Text);
            return (null, ExitCodes.Ok);
        }
        // Tested before the errors below, so a request for help is answered with the help text and
        // not with a complaint.
        if (result.Action is HelpAction)
        {
            // The writers are passed in so that help goes to the caller's stdout and stderr and
            // not straight to the console.
            result.Invoke(new InvocationConfiguration { Output = stdout, Error = stderr });
            return (null, ExitCodes.Ok);
        }
        // Only the first error is shown, reworded where InPlainWords knows its form.
        if (result.Errors.Count > 0) return Fail(stderr, InPlainWords(result.Errors[0].Message));

        int? n = result.GetValue(frames);
        // A null does not match the pattern, so leaving the option out passes. The other "is <
        // ..." checks below rely on this too.
        if (n is < 0) return Fail(stderr, "--frames must be 0 or more");

        float? dt = null;
        var dtText = result.GetValue(fixedDt);
        // The negated comparison is deliberate: NaN parses as a float, but every comparison with
        // it is false, so !(v >= MinFixedDt) refuses it where v < MinFixedDt would let it through.
        // Infinity falls to v > 1.
        if (dtText != null)
        {
            // below a millisecond a frame moves the game by next to nothing and a level never ends
            if (!float.TryParse(dtText, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !(v >= MinFixedDt) || v > 1f)
                return Fail(stderr, "--fixed-dt must be a number of seconds from 0.001 to 1");
            dt = v;
        }

        // Refuses a name that is empty or all spaces, as a script with an unset variable might
        // pass; an absent option is null and skips the check.
        if (result.GetValue(dataDir) is { } dirText && string.IsNullOrWhiteSpace(dirText))
            return Fail(stderr, "--data-dir needs a folder");

        int? lvl = result.GetValue(level);
        // Comparing a null int? gives false on both sides, so no level at all passes.
        if (lvl < 1 || lvl > LevelCatalogue.Count) return Fail(stderr, $"--level must be between 1 and {LevelCatalogue.Count}");

        int? monkeyEvents = result.GetValue(monkey);
        if (monkeyEvents is < 1) return Fail(stderr, "--monkey must be 1 or more");
        string? recordPath = result.GetValue(record), replayPath = result.GetValue(replay);
        // A replay supplies the input itself, so a second source of input, or a new recording of
        // it, is refused before any file is opened.
        if (replayPath != null && (recordPath != null || monkeyEvents != null || result.GetValue(autoplay)))
            return Fail(stderr, "--replay plays a recorded run; it does not go with --record, --monkey or --autoplay");
        // Replay has been ruled out above, so this leaves the one other pair that would fight over
        // the input. --monkey with --record is let through.
        if (monkeyEvents != null && result.GetValue(autoplay)) return Fail(stderr, "--monkey and --autoplay both want the controls");

        int? w = result.GetValue(width), h = result.GetValue(height);
        if (w is < 320 or > 16384) return Fail(stderr, "--width must be between 320 and 16384");
        if (h is < 180 or > 16384) return Fail(stderr, "--height must be between 180 and 16384");

        var galleryDir = result.GetValue(gallery);
        bool isHeadless = result.GetValue(headless);
        // Refused here, before Program takes the folder lock or opens a window.
        if (galleryDir != null && isHeadless) return Fail(stderr, "--gallery needs a window; it cannot run with --headless");
        if (galleryDir is "") return Fail(stderr, "--gallery needs a folder");
        double? fill = null;
        var fillText = result.GetValue(adFill);
        if (fillText != null)
        {
            // Written as a negated range so that NaN, which fails both comparisons, is refused.
            // Both ends count: 0 and 1 are valid.
            if (!double.TryParse(fillText, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || !(f >= 0 && f <= 1))
                return Fail(stderr, "--ad-fill must be a number from 0 to 1");
            fill = f;
        }
        int? latency = result.GetValue(adLatency);
        // The limits themselves are allowed, and null passes.
        if (latency is < 0 or > 60_000) return Fail(stderr, "--ad-latency must be between 0 and 60000 milliseconds");
        int? mb = result.GetValue(memory);
        if (mb is < 1 or > 16_777_216) return Fail(stderr, "--memory-mb must be between 1 and 16777216");

        var audioPath = result.GetValue(audioOut);
        if (audioPath is not null && string.IsNullOrWhiteSpace(audioPath)) return Fail(stderr, "--audio-out needs a file");
        float[]? vols = null;
        if (result.GetValue(volumes) is { } volText)
        {
            // The comma separates the values, so decimals need a point: "1,0.5,0.8" gives 1, 0.5
            // and 0.8, while "1,0,5,0,8" gives five parts and is refused.
            var parts = volText.Split(',');
            vols = new float[3];
            // Starting from the part count guards the loop: with "1,0.5" ok is false from the
            // outset, so parts[2] is never read.
            bool ok = parts.Length == 3;
            // Stops at the first bad part. TryParse writes into vols before the range is checked,
            // so the array may hold a bad number, but then ok is false and the array is dropped.
            for (int i = 0; ok && i < 3; i++)
                ok = float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out vols[i]) && vols[i] >= 0f && vols[i] <= 1f;
            if (!ok) return Fail(stderr, "--volumes must be three numbers from 0 to 1, as 1,0.5,0.8");
        }

        // Reached only when no check has failed. Values not checked above, such as the seed and
        // the screenshot path, are copied as the parser gave them.
        return (new LaunchOptions
        {
            Headless = isHeadless,
            Frames = n,
            Seed = result.GetValue(seed),
            Screenshot = result.GetValue(screenshot),
            DataDir = result.GetValue(dataDir),
            Width = w,
            Height = h,
            Fullscreen = result.GetValue(fullscreen),
            Level = lvl,
            Autoplay = result.GetValue(autoplay),
            // the tour shows the game, not its ads
            Offline = result.GetValue(offline) || galleryDir != null,
            Showcase = result.GetValue(showcase),
            Record = recordPath,
            Replay = replayPath,
            Monkey = monkeyEvents,
            Gallery = galleryDir,
            // the tour is the same every time: fixed steps unless asked otherwise
            FixedDt = dt ?? (galleryDir != null ? 1f / 30f : null),
            TestAds = result.GetValue(testAds),
            AdFill = fill,
            AdLatencyMs = latency,
            AppOpenAds = result.GetValue(appOpen),
            MemoryMb = mb,
            DeclineConsent = result.GetValue(decline),
            ExportIcon = result.GetValue(exportIcon),
            AudioOut = audioPath,
            Volumes = vols,
        }, 0);
    }

    /// <summary>The first option that takes a value but has none after it (the end, or another option, comes next).</summary>
    private static string? MissingValue(RootCommand root, string[] args)
    {
        // Holds the names and aliases of the options, switches included, to recognise when the
        // word after an option is another option. Matching is by exact case.
        var names = new HashSet<string>(StringComparer.Ordinal);
        var valued = new HashSet<string>(StringComparer.Ordinal);
        foreach (var o in root.Options)
        {
            names.Add(o.Name);
            foreach (var a in o.Aliases) names.Add(a);
            // An option that may stand alone, such as a switch, goes into names but not into
            // valued, so nothing is demanded after it.
            if (o.Arity.MinimumNumberOfValues == 0) continue;
            valued.Add(o.Name);
            foreach (var a in o.Aliases) valued.Add(a);
        }
        // With "--data-dir saves --frames", i = 0 finds a value and steps over it, then i = 2
        // finds --frames at the end and returns it. "--seed -5" passes, as -5 is no option's name.
        // The form --seed=5 matches neither set and is left to the parser.
        for (int i = 0; i < args.Length; i++)
        {
            // After a bare "--" words are no longer options, so the scan ends.
            if (args[i] == "--") break;
            if (valued.Contains(args[i]) && (i + 1 == args.Length || names.Contains(args[i + 1]) || args[i + 1] == "--")) return args[i];
            if (valued.Contains(args[i])) i++;
        }
        return null;
    }

    /// <summary>The shortest step --fixed-dt takes, in seconds.</summary>
    public const float MinFixedDt = 0.001f;

    // the parser names the .NET type it wanted; say what the player should type instead
    private static readonly System.Text.RegularExpressions.Regex TypeError =
        new(@"^Cannot parse argument '(?<arg>.*)' for option '(?<opt>[^']+)' as expected type '(?<type>[^']+)'\.?$");

    /// <summary>
    /// Turns "Cannot parse argument 'abc' for option '--frames' as expected type ..." with an Int32
    /// type into "--frames must be a whole number, not 'abc'". It depends on the parser's exact
    /// wording.
    /// </summary>
    private static string InPlainWords(string message)
    {
        var m = TypeError.Match(message);
        // A message of another form, such as one about an unknown option, is shown as it came.
        if (!m.Success) return message;
        string type = m.Groups["type"].Value;
        // Contains, not equality, because the options are nullable and the number type's name can
        // sit inside a longer one.
        string want = type.Contains("Int32", StringComparison.Ordinal) || type.Contains("Int64", StringComparison.Ordinal) ? "a whole number"
            : type.Contains("Single", StringComparison.Ordinal) || type.Contains("Double", StringComparison.Ordinal) ? "a number"
            : "something else";
        return $"{m.Groups["opt"].Value} must be {want}, not '{m.Groups["arg"].Value}'";
    }

    /// <summary>
    /// Returns the same pair as Parse, so a check can report and leave in one statement. The null
    /// record is what tells Main to stop.
    /// </summary>
    private static (LaunchOptions?, int) Fail(TextWriter stderr, string message)
    {
        stderr.WriteLine($"silverback: {message} (see --help)");
        return (null, ExitCodes.BadInput);
    }
}
