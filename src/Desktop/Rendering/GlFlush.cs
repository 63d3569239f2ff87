using System.Runtime.InteropServices;
using Raylib_cs;

namespace Silverback.Desktop.Rendering;

/// <summary>
/// Hands what has been drawn so far to the GL to start on now. A software rasteriser only
/// starts its threads on a frame when it is flushed (at the swap, or when its bins are full),
/// so flushing once the ground is in lets them shade the ground while the main thread is still
/// submitting the rest of the world. The drawing library does not expose the call: it is
/// looked up once in the system's GL library, and where there is none it does nothing.
/// </summary>
internal static unsafe class GlFlush
{
    private static delegate* unmanaged<void> _flush;
    private static bool _looked;

    /// <summary>What the drawing library still batches goes to the GL, and the GL is flushed.</summary>
    public static void Now()
    {
        Rlgl.DrawRenderBatchActive();
        if (!_looked) Look();
        if (_flush != null) _flush();
    }

    private static void Look()
    {
        _looked = true;
        foreach (var name in Libraries())
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glFlush", out var f))
            {
                _flush = (delegate* unmanaged<void>)f;
                return;
            }
    }

    private static string[] Libraries() =>
        OperatingSystem.IsWindows() ? ["opengl32.dll"]
        : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
        : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
}
