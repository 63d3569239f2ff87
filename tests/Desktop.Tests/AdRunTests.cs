using Silverback.Desktop.Tests.Window;
using Silverback.Platform.AdsSdk;

namespace Silverback.Desktop.Tests;

/// <summary>The real program with ads: what its request log and its window show.</summary>
[Collection("Window")]
public sealed class AdRunTests : IDisposable
{
    private readonly WindowFixture _x;
    private readonly string _dir = Directory.CreateTempSubdirectory("silverback-ads-").FullName;

    public AdRunTests(WindowFixture x) => _x = x;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private List<AdLogEntry> Play(string data, string extra)
    {
        var (code, stdout, stderr) = ProgramRun.Run($"--headless --fixed-dt 0.02 --level 1 --autoplay {extra} --data-dir \"{data}\"");
        Assert.True(code == 0, stderr);
        Assert.Matches(@"^((lock-on launch|roar|revive|dodge|fight: .*)\r?\n)*result: pass level 1 balance \d+\r?\n$", stdout);
        return AdRequestLog.Read(Path.Combine(data, "ads.jsonl"));
    }

    [Fact]
    public void Test_ads_load_every_format_at_start_show_a_banner_in_play_and_an_interstitial_after_the_level()
    {
        var log = Play(Path.Combine(_dir, "test"), "--test-ads");
        foreach (var format in new[] { "banner", "rectangle", "interstitial", "rewarded" })
            Assert.Contains(log, e => e.Format == format && e.Operation == "request" && e.Unit.StartsWith("simnet-test-", StringComparison.Ordinal));
        Assert.DoesNotContain(log, e => e.Format == "consent");
        int bannerShown = log.FindIndex(e => e.Format == "banner" && e.Operation == "show");
        int interstitialShown = log.FindIndex(e => e.Format == "interstitial" && e.Operation == "show" && e.Result == "shown");
        Assert.True(bannerShown >= 0 && interstitialShown > bannerShown, string.Join("\n", log));
        // the bot watched it to its close control
        Assert.Contains(log, e => e.Format == "interstitial" && e.Operation == "close");
    }

    [Fact]
    public void Offline_there_is_no_interstitial_or_rectangle_request_after_the_level_and_the_game_completes()
    {
        var log = Play(Path.Combine(_dir, "offline"), "--test-ads --offline");
        int firstShow = log.FindIndex(e => e.Operation == "show");
        Assert.True(firstShow >= 0);
        Assert.DoesNotContain(log.Skip(firstShow), e => e.Format is "interstitial" or "rectangle" && e.Operation is "request" or "show");
        Assert.All(log.FindAll(e => e.Operation == "load"), e => Assert.Equal(AdErrors.NetworkError, e.Result));
    }

    [Fact]
    public void The_consent_answer_holds_on_the_next_run_and_a_refusal_means_no_ads()
    {
        var data = Path.Combine(_dir, "declined");
        var first = Play(data, "--decline-consent");
        Assert.Contains(first, e => e.Format == "consent" && e.Operation == "answer" && e.Result == "denied");
        Assert.DoesNotContain(first, e => e.Format == "sdk" && e.Operation == "initialize");
        File.Delete(Path.Combine(data, "ads.jsonl"));
        var second = Play(data, "");
        Assert.DoesNotContain(second, e => e.Operation is "form" or "answer" or "initialize");
    }

    [Fact]
    public void The_consent_form_is_drawn_in_the_window_on_first_run()
    {
        var shot = Path.Combine(_dir, "consent.png");
        var (code, _, stderr) = _x.Run($"--level 2 --fixed-dt 0.0166667 --frames 60 --screenshot \"{shot}\" --data-dir \"{Path.Combine(_dir, "w")}\"");
        Assert.True(code == 0, stderr);
        var png = Png.Load(shot);
        // a light card in the middle of the screen, with the blue consent button on it
        var card = png.Mean(290, 430, 60, 30);
        Assert.True(card.R > 200 && card.G > 200 && card.B > 200, $"card {card}");
        var accept = png.Mean(668, 482, 40, 10);
        Assert.True(accept.B > accept.R + 60, $"consent button {accept}");
    }

    [Fact]
    public void A_test_banner_is_drawn_at_the_bottom_during_play()
    {
        var shot = Path.Combine(_dir, "banner.png");
        var (code, _, stderr) = _x.Run($"--level 2 --test-ads --autoplay --fixed-dt 0.0166667 --frames 240 --screenshot \"{shot}\" --data-dir \"{Path.Combine(_dir, "b")}\"");
        Assert.True(code == 0, stderr);
        var png = Png.Load(shot);
        // the 320x50 strip sits at the bottom centre: orange, with its yellow badge at the left
        var strip = png.Mean(482, 672, 316, 46);
        Assert.True(strip.R > 180 && strip.B < 110 && strip.R > strip.B + 90, $"banner {strip}");
        var badge = png.Mean(482, 672, 30, 8);
        Assert.True(badge.R > 140 && badge.G > badge.R * 0.7 && badge.B < 60, $"badge {badge}");
    }
}
