using System.Diagnostics;

namespace Silverback.Desktop.Host;

/// <summary>
/// Opens web addresses the game asks for in the user's browser. Only absolute http and https
/// addresses are opened; the address goes to the desktop's opener as one argument, never
/// through a shell. Where there is no opener (no desktop session), one line says so.
/// </summary>
internal sealed class UrlOpener
{
    private readonly TextWriter _err;
    private readonly Func<string, string?> _findOnPath;
    private readonly Func<ProcessStartInfo, bool> _start;
    private readonly Func<string, string?> _env;

    public UrlOpener(TextWriter err, Func<string, string?>? findOnPath = null, Func<ProcessStartInfo, bool>? start = null, Func<string, string?>? env = null)
    {
        _err = err;
        _findOnPath = findOnPath ?? FindOnPath;
        _start = start ?? StartDetached;
        _env = env ?? Environment.GetEnvironmentVariable;
    }

    /// <summary>True when the address is one we open: absolute, http or https, no user name or password in it.</summary>
    public static bool IsWebAddress(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out var u)) return false;
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) return false;
        if (u.UserInfo.Length > 0 || u.Host.Length == 0) return false;
        uri = u;
        return true;
    }

    /// <summary>The program and arguments that open an address on this machine, or null when there is none.</summary>
    public ProcessStartInfo? Command(Uri uri)
    {
        string address = uri.AbsoluteUri;
        string? exe;
        if (OperatingSystem.IsWindows()) exe = _findOnPath("explorer.exe") ?? "explorer.exe";
        else if (OperatingSystem.IsMacOS()) exe = _findOnPath("open");
        else
        {
            // an opener needs a desktop session to show a browser in
            if (string.IsNullOrEmpty(_env("DISPLAY")) && string.IsNullOrEmpty(_env("WAYLAND_DISPLAY"))) return null;
            exe = _findOnPath("xdg-open");
        }
        if (exe == null) return null;
        var psi = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(address);
        return psi;
    }

    public void Open(string url)
    {
        if (!IsWebAddress(url, out var uri))
        {
            _err.WriteLine($"silverback: not opening '{url}': only http and https addresses are opened");
            return;
        }
        var psi = Command(uri);
        bool started = false;
        if (psi != null)
        {
            try
            {
                started = _start(psi);
            }
            catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
            {
                started = false;
            }
        }
        if (!started) _err.WriteLine($"silverback: no browser to open here; the address is {uri.AbsoluteUri}");
    }

    private static bool StartDetached(ProcessStartInfo psi)
    {
        var p = Process.Start(psi);
        if (p == null) return false;
        // the opener's own chatter is not the player's business; the game does not wait for it
        _ = Task.Run(async () =>
        {
            try
            {
                await Task.WhenAll(p.StandardOutput.ReadToEndAsync(), p.StandardError.ReadToEndAsync(), p.WaitForExitAsync());
            }
            catch (Exception e) when (e is IOException or InvalidOperationException)
            {
            }
            finally
            {
                p.Dispose();
            }
        });
        return true;
    }

    private static string? FindOnPath(string exe)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var f = Path.Combine(dir, exe);
            if (File.Exists(f)) return f;
        }
        return null;
    }
}
