using System.Diagnostics;
using Silverback.Desktop.Host;

namespace Silverback.Desktop.Tests.Host;

public class UrlOpenerTests
{
    private sealed class Fake
    {
        public readonly StringWriter Err = new();
        public readonly List<ProcessStartInfo> Started = new();
        public string? Display = ":5";
        public bool HaveOpener = true;

        public UrlOpener Opener() => new(Err,
            findOnPath: exe => HaveOpener ? "/usr/bin/" + exe : null,
            start: psi => { Started.Add(psi); return true; },
            env: name => name == "DISPLAY" ? Display : null);
    }

    [Theory]
    [InlineData("https://www.example.com/silverback/privacy")]
    [InlineData("http://example.com/a?b=c&d=e")]
    [InlineData("https://example.com/a b;$(rm -rf ~)")]
    public void A_web_address_goes_to_the_opener_as_one_argument(string url)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return;
        var f = new Fake();
        f.Opener().Open(url);
        var psi = Assert.Single(f.Started);
        Assert.Equal("/usr/bin/xdg-open", psi.FileName);
        Assert.False(psi.UseShellExecute);
        var arg = Assert.Single(psi.ArgumentList);
        Assert.Equal(new Uri(url).AbsoluteUri, arg);
        Assert.Equal("", f.Err.ToString());
    }

    [Theory]
    [InlineData("")]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://example.com/x")]
    [InlineData("https://user:secret@example.com/")]
    [InlineData("--help")]
    [InlineData("example.com/no-scheme")]
    public void Anything_but_an_http_or_https_address_is_refused_in_one_line(string url)
    {
        var f = new Fake();
        f.Opener().Open(url);
        Assert.Empty(f.Started);
        Assert.Single(f.Err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void Without_a_desktop_session_or_an_opener_it_says_so_and_goes_on()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return;
        var noSession = new Fake { Display = null };
        noSession.Opener().Open("https://example.com/");
        var noOpener = new Fake { HaveOpener = false };
        noOpener.Opener().Open("https://example.com/");
        foreach (var f in new[] { noSession, noOpener })
        {
            Assert.Empty(f.Started);
            var line = Assert.Single(f.Err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("https://example.com/", line);
        }
    }
}
