/*
 * Passes command lines to LaunchOptions.Parse and checks the options and exit code it returns,
 * along with the text it writes to the output and error writers. Null options mean the program
 * must not run, and the code then says why: 0 after --version or --help has been answered, 2 after
 * bad input. The parser runs in-process here, so no game is started.
 */
namespace Silverback.Desktop.Tests;

public sealed class LaunchOptionsTests
{
    /// <summary>
    /// Some rows need more than a simple range check. 1e-45 still parses to a float above zero, so
    /// testing for a positive step would admit it, and NaN makes every ordered comparison false, so
    /// it slips past a test written as "below 0 or above 1". The last three rows leave an option
    /// without a value, at the end of the line or with another option in its place.
    /// </summary>
    [Theory]
    [InlineData("--fixed-dt 0")]
    [InlineData("--fixed-dt -0.1")]
    [InlineData("--fixed-dt fast")]
    [InlineData("--fixed-dt 2")]
    [InlineData("--frames -1")]
    [InlineData("--width 100")]
    [InlineData("--height 50000")]
    [InlineData("--no-such-flag")]
    [InlineData("--level 0")]
    [InlineData("--level 20")]
    [InlineData("--fixed-dt 1e-45")]
    [InlineData("--fixed-dt 0.0009")]
    [InlineData("--ad-fill 1.5")]
    [InlineData("--ad-fill -0.1")]
    [InlineData("--ad-fill NaN")]
    [InlineData("--ad-latency -1")]
    [InlineData("--memory-mb 0")]
    [InlineData("--volumes 1,0.5")]
    [InlineData("--volumes 1,2,0.5")]
    [InlineData("--volumes 1,loud,0.5")]
    [InlineData("--data-dir /tmp/x --data-dir")]
    [InlineData("--record a.replay --headless --record")]
    [InlineData("--data-dir --headless")]
    public void Bad_arguments_give_one_line_and_code_2(string args)
    {
        var err = new StringWriter();
        var (opts, code) = LaunchOptions.Parse(args.Split(' '), new StringWriter(), err);
        Assert.Null(opts);
        Assert.Equal(2, code);
        // Dropping empty entries removes the piece after the final newline. Assert.Single also
        // fails on no lines, so a silent refusal does not pass.
        Assert.Single(err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void Version_prints_the_name_and_the_version_and_runs_nothing()
    {
        var out_ = new StringWriter();
        var (opts, code) = LaunchOptions.Parse(["--version"], out_, new StringWriter());
        Assert.Null(opts);
        Assert.Equal(ExitCodes.Ok, code);
        Assert.Matches(@"^silverback \d+\.\d+\.\d+\s*$", out_.ToString());
        Assert.Equal("Silverback " + GameVersion.Text, GameVersion.WindowTitle);
    }

    [Fact]
    public void An_empty_data_folder_is_refused_rather_than_meaning_the_default()
    {
        var err = new StringWriter();
        // An empty string is a value that was given, so it must be refused by name and not treated
        // as if the option were absent.
        var (opts, code) = LaunchOptions.Parse(["--data-dir", ""], new StringWriter(), err);
        Assert.Null(opts);
        Assert.Equal(ExitCodes.BadInput, code);
        Assert.Contains("--data-dir", err.ToString());
    }

    [Theory]
    [InlineData("--frames", "abc")]
    [InlineData("--seed", "1.5")]
    [InlineData("--level", "three")]
    public void A_number_that_is_not_one_is_named_in_plain_words(string option, string value)
    {
        var err = new StringWriter();
        LaunchOptions.Parse([option, value], new StringWriter(), err);
        var line = err.ToString();
        Assert.Contains($"{option} must be a whole number, not '{value}'", line);
        // "System." would appear if an exception's type name leaked into the message.
        Assert.DoesNotContain("System.", line);
    }

    [Fact]
    public void Every_option_is_read()
    {
        var (o, _) = LaunchOptions.Parse(
            "--headless --frames 9 --fixed-dt 0.025 --seed 42 --screenshot a.png --data-dir d --width 800 --height 600 --fullscreen --level 7 --autoplay --offline --showcase".Split(' '),
            new StringWriter(), new StringWriter());
        // The whole object is compared by value, so an option that sets the wrong member fails,
        // and so does one that disturbs a member not listed here.
        Assert.Equal(new LaunchOptions
        {
            Headless = true,
            Frames = 9,
            FixedDt = 0.025f,
            Seed = 42,
            Screenshot = "a.png",
            DataDir = "d",
            Width = 800,
            Height = 600,
            Fullscreen = true,
            Level = 7,
            Autoplay = true,
            Offline = true,
            Showcase = true,
        }, o);
    }

    [Fact]
    public void The_ad_options_are_read()
    {
        var (o, _) = LaunchOptions.Parse(
            "--test-ads --ad-fill 0.25 --ad-latency 1500 --app-open-ads --memory-mb 1023 --decline-consent".Split(' '),
            new StringWriter(), new StringWriter());
        Assert.Equal(new LaunchOptions { TestAds = true, AdFill = 0.25, AdLatencyMs = 1500, AppOpenAds = true, MemoryMb = 1023, DeclineConsent = true }, o);
    }

    [Fact]
    public void Help_lists_the_options()
    {
        var outw = new StringWriter();
        var (o, code) = LaunchOptions.Parse(new[] { "--help" }, outw, new StringWriter());
        Assert.Null(o);
        Assert.Equal(0, code);
        // Only the presence of each name is checked, so the help text may be reworded or reordered
        // freely. A new option is covered once it is added to this list.
        foreach (var flag in new[] { "--headless", "--frames", "--fixed-dt", "--seed", "--screenshot", "--data-dir", "--width", "--height", "--fullscreen", "--level", "--autoplay", "--offline", "--showcase" })
            Assert.Contains(flag, outw.ToString());
    }
}
