using System.Runtime.InteropServices;

namespace Silverback.Desktop.Host;

/// <summary>
/// Is there a display to open a window on? Asked before Raylib is touched: its window call
/// crashes the process outright when there is none.
/// </summary>
internal static partial class DisplayCheck
{
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    /// <summary>Null when a window can be opened; otherwise what is wrong, in a few words.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(name)) return "no display found (DISPLAY is not set)";
        try
        {
            var d = XOpenDisplay(name);
            if (d == IntPtr.Zero) return $"cannot open the display '{name}'";
            XCloseDisplay(d);
            return null;
        }
        catch (DllNotFoundException)
        {
            return "cannot open a window: the X11 library (libX11.so.6) is missing";
        }
    }
}
