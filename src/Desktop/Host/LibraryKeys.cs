using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Silverback.Desktop.Host;

/// <summary>
/// Raylib acts on F12 by itself at the end of every frame: alone it writes screenshotNNN.png
/// into the working folder, with Ctrl it starts a GIF recording that crashes the process when
/// the window shrinks. Neither can be switched off from outside, so the window's key events
/// pass through this filter before Raylib sees them: F12 never reaches Raylib, and the game
/// reads it from here instead. Every other key goes on to Raylib unchanged.
/// </summary>
/// <remarks>
/// The filter is the window library's own key callback, found in libraylib's symbol table
/// (Linux builds ship it). Where it cannot be found the filter is not installed and a debug line
/// says so; Raylib's keys then still act there.
/// </remarks>
internal static unsafe class LibraryKeys
{
    private const int KeyF12 = 301;
    private const int Press = 1;

    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void> _next;
    private static int _presses;

    /// <summary>True once F12 no longer reaches Raylib.</summary>
    public static bool Installed { get; private set; }

    /// <summary>Puts the filter in front of Raylib's key handling; null when done, else why not.</summary>
    public static string? Install()
    {
        if (Installed) return null;
        if (!OperatingSystem.IsLinux()) return "the key filter is built for Linux only";
        try
        {
            string? library = LoadedPath("libraylib");
            if (library == null) return "libraylib is not among the loaded libraries";
            var symbols = ElfSymbols.Read(library, "InitWindow", "glfwSetKeyCallback");
            if (symbols.Count < 2) return "libraylib has no symbol table to find its key callback in";
            IntPtr handle = NativeLibrary.Load(library);
            long bias = (long)NativeLibrary.GetExport(handle, "InitWindow") - (long)symbols["InitWindow"];
            var setKeyCallback = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)(bias + (long)symbols["glfwSetKeyCallback"]);
            IntPtr window = (IntPtr)Raylib.GetWindowHandle();
            if (window == IntPtr.Zero) return "no window yet";
            delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void> filter = &OnKey;
            IntPtr previous = setKeyCallback(window, (IntPtr)filter);
            if (previous == IntPtr.Zero)
            {
                // not the callback we expected to stand in front of: put it back as it was
                setKeyCallback(window, IntPtr.Zero);
                return "the window had no key callback";
            }
            _next = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>)previous;
            Installed = true;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or FormatException or ArgumentException)
        {
            return e.Message;
        }
    }

    /// <summary>Presses of F12 since the last call (the window's events are read once a frame).</summary>
    public static bool TakePress()
    {
        if (_presses == 0) return false;
        _presses = 0;
        return true;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnKey(IntPtr window, int key, int scancode, int action, int mods)
    {
        if (key == KeyF12)
        {
            if (action == Press) _presses++;
            return;
        }
        _next(window, key, scancode, action, mods);
    }

    /// <summary>The file a loaded library was mapped from, by the start of its name.</summary>
    private static string? LoadedPath(string name)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/');
            if (slash < 0) continue;
            string path = line[slash..];
            if (Path.GetFileName(path).StartsWith(name, StringComparison.Ordinal)) return path;
        }
        return null;
    }

    /// <summary>Values of named symbols from an ELF64 file's full symbol table (.symtab).</summary>
    private static class ElfSymbols
    {
        public static Dictionary<string, ulong> Read(string path, params string[] names)
        {
            var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
            byte[] elf = File.ReadAllBytes(path);
            var b = elf.AsSpan();
            if (b.Length < 64 || !b[..4].SequenceEqual("\u007fELF"u8) || b[4] != 2 || b[5] != 1) throw new FormatException("not a 64-bit little-endian ELF file");
            long shoff = (long)BinaryPrimitives.ReadUInt64LittleEndian(b[0x28..]);
            int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(b[0x3A..]);
            int shnum = BinaryPrimitives.ReadUInt16LittleEndian(b[0x3C..]);
            for (int i = 0; i < shnum; i++)
            {
                var sh = b.Slice((int)(shoff + i * shentsize), shentsize);
                if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != 2 /* SHT_SYMTAB */) continue;
                long offset = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x18..]);
                long size = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x20..]);
                int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[0x28..]);
                var strtab = b.Slice((int)(shoff + link * shentsize), shentsize);
                long strOffset = (long)BinaryPrimitives.ReadUInt64LittleEndian(strtab[0x18..]);
                for (long at = offset; at + 24 <= offset + size; at += 24)
                {
                    var sym = b.Slice((int)at, 24);
                    int nameAt = (int)(strOffset + BinaryPrimitives.ReadUInt32LittleEndian(sym));
                    int end = b[nameAt..].IndexOf((byte)0);
                    string symbol = System.Text.Encoding.ASCII.GetString(b.Slice(nameAt, end));
                    if (Array.IndexOf(names, symbol) >= 0) found[symbol] = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                }
            }
            return found;
        }
    }
}
