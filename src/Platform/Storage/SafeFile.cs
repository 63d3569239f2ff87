using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Microsoft.Win32.SafeHandles;

namespace Silverback.Platform.Storage;

/// <summary>
/// How every file of the data folder is opened: never through a link in the file's own place,
/// only when it is a regular file, and read with a size limit. A link planted there (by another
/// user of a shared folder, or by a mistake) would otherwise turn our writes onto its target.
/// Temporary files get fresh unguessable names and are made new, never reused.
/// </summary>
/// <remarks>
/// On Linux and macOS the open itself refuses the link (O_NOFOLLOW), so there is no moment
/// between a check and the open. Elsewhere the link is looked for just before the open.
/// Errors come as <see cref="IOException"/> (a link, not a regular file, too large, the disk)
/// or <see cref="UnauthorizedAccessException"/> (permissions), with plain messages.
/// </remarks>
public static class SafeFile
{
    /// <summary>Opens for writing: <paramref name="mode"/> is Create (truncates), CreateNew or OpenOrCreate.</summary>
    public static FileStream OpenWrite(string path, FileMode mode, bool read = false)
    {
        int flags = (read ? Flags.ReadWrite : Flags.WriteOnly) | mode switch
        {
            FileMode.Create => Flags.Create | Flags.Truncate,
            FileMode.CreateNew => Flags.Create | Flags.Exclusive,
            FileMode.OpenOrCreate => Flags.Create,
            FileMode.Open => 0,
            _ => throw new ArgumentOutOfRangeException(nameof(mode), mode, "not a mode this opens with"),
        };
        return Open(path, flags, read ? FileAccess.ReadWrite : FileAccess.Write);
    }

    /// <summary>Opens an existing regular file for reading.</summary>
    public static FileStream OpenRead(string path) => Open(path, Flags.ReadOnly, FileAccess.Read);

    /// <summary>The whole file, refused when it is larger than <paramref name="maxBytes"/>.</summary>
    public static byte[] ReadAllBytes(string path, int maxBytes)
    {
        using var f = OpenRead(path);
        if (f.Length > maxBytes) throw TooLarge(path, maxBytes);
        var buffer = new byte[Math.Min(f.Length + 1, maxBytes + 1L)];
        int n = 0;
        while (n < buffer.Length)
        {
            int got = f.Read(buffer, n, buffer.Length - n);
            if (got == 0) break;
            n += got;
        }
        // the file may have grown since its length was read
        if (n > maxBytes) throw TooLarge(path, maxBytes);
        return buffer[..n];
    }

    /// <summary>The whole file as UTF-8 text, refused when it is larger than <paramref name="maxBytes"/>.</summary>
    public static string ReadAllText(string path, int maxBytes) =>
        new System.Text.UTF8Encoding(false).GetString(ReadAllBytes(path, maxBytes));

    /// <summary>
    /// Makes a new file beside <paramref name="target"/> under a fresh unguessable name
    /// (<c>target.XXXXXXXX.tmp</c>), for writing and then moving over the target.
    /// </summary>
    public static FileStream CreateTemp(string target, out string tempPath)
    {
        for (int attempt = 0; ; attempt++)
        {
            tempPath = $"{target}.{Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8))}.tmp";
            try
            {
                return OpenWrite(tempPath, FileMode.CreateNew);
            }
            catch (IOException e) when (e.HResult == Errno.Exists && attempt < 8)
            {
                // taken by chance: draw another name
            }
        }
    }

    /// <summary>
    /// Replaces <paramref name="path"/> whole with <paramref name="bytes"/>: written to a fresh
    /// temporary file, synced, then moved over it (a link in its place is replaced, not followed).
    /// </summary>
    public static void ReplaceAll(string path, ReadOnlySpan<byte> bytes)
    {
        string temp;
        using (var f = CreateTemp(path, out temp))
        {
            try
            {
                f.Write(bytes);
                f.Flush(true);
            }
            catch
            {
                f.Dispose();
                TryDelete(temp);
                throw;
            }
        }
        try
        {
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// Takes an exclusive lock on the open file for as long as it stays open (the process's end
    /// lets it go, however it ends); false when another open file holds it.
    /// </summary>
    public static bool TryLock(FileStream file)
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())) return true;
        if (Native.Flock((int)file.SafeFileHandle.DangerousGetHandle(), 2 | 4 /* LOCK_EX | LOCK_NB */) == 0) return true;
        int errno = Marshal.GetLastPInvokeError();
        if (errno is 11 or 35 /* EWOULDBLOCK */) return false;
        throw new IOException($"cannot lock '{file.Name}': {Marshal.GetPInvokeErrorMessage(errno)}", errno);
    }

    /// <summary>
    /// The path with every link along it resolved, as the system sees it; the full path as given
    /// when it cannot be resolved (a part of it missing).
    /// </summary>
    public static string RealPath(string path)
    {
        string full = Path.GetFullPath(path);
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())) return full;
        IntPtr resolved = Native.RealPath(full, IntPtr.Zero);
        if (resolved == IntPtr.Zero) return full;
        try
        {
            return Marshal.PtrToStringUTF8(resolved) ?? full;
        }
        finally
        {
            Native.Free(resolved);
        }
    }

    /// <summary>True when the path itself is a symbolic link (whatever it points at, if anything).</summary>
    public static bool IsLink(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget != null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>The message for a link found where a file of ours should be.</summary>
    public static string LinkMessage(string path) => $"'{path}' is a link; the game does not follow links in its data folder";

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    private static FileTooLargeException TooLarge(string path, int maxBytes) =>
        new($"'{path}' is larger than {(maxBytes >= 1024 ? $"{maxBytes / 1024} KB" : $"{maxBytes} bytes")}; it is not a file of ours");

    private static FileStream Open(string path, int flags, FileAccess access)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        SafeFileHandle handle = OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()
            ? OpenPosix(path, flags)
            : OpenChecked(path, flags);
        FileStream stream;
        try
        {
            stream = new FileStream(handle, access, bufferSize: 0);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
        // a pipe or a device: reading one can wait forever or never end
        if (!stream.CanSeek || !IsRegular(handle))
        {
            stream.Dispose();
            throw new IOException($"'{path}' is not a regular file");
        }
        return stream;
    }

    private static SafeFileHandle OpenPosix(string path, int flags)
    {
        // O_NONBLOCK: opening a pipe must not wait for its other end; regular files ignore it
        int fd = Native.Open(path, Flags.Native(flags) | Flags.NoFollow | Flags.NonBlock | Flags.CloseOnExec, 0x1B6 /* 0666, less the umask */);
        if (fd < 0) throw ErrorFor(path, Marshal.GetLastPInvokeError());
        return new SafeFileHandle(fd, ownsHandle: true);
    }

    private static SafeFileHandle OpenChecked(string path, int flags)
    {
        if (IsLink(path)) throw new IOException(LinkMessage(path));
        FileMode mode = (flags & Flags.Exclusive) != 0 ? FileMode.CreateNew
            : (flags & Flags.Truncate) != 0 ? FileMode.Create
            : (flags & Flags.Create) != 0 ? FileMode.OpenOrCreate
            : FileMode.Open;
        FileAccess access = (flags & 3) switch { Flags.ReadOnly => FileAccess.Read, Flags.WriteOnly => FileAccess.Write, _ => FileAccess.ReadWrite };
        try
        {
            return File.OpenHandle(path, mode, access, FileShare.ReadWrite | FileShare.Delete);
        }
        catch (IOException e) when (mode == FileMode.CreateNew && File.Exists(path))
        {
            throw new IOException(e.Message, Errno.Exists);
        }
    }

    private static Exception ErrorFor(string path, int errno)
    {
        string reason = Marshal.GetPInvokeErrorMessage(errno);
        if (errno == Errno.Loop || (errno == Errno.MacLoop && OperatingSystem.IsMacOS())) return new IOException(LinkMessage(path), Errno.Loop);
        if (errno is Errno.Access or Errno.Permission) return new UnauthorizedAccessException($"access to '{path}' is denied ({reason})");
        if (errno == Errno.IsDirectory) return new IOException($"'{path}' is a folder, not a file", errno);
        if (errno == Errno.NoDevice) return new IOException($"'{path}' is not a regular file", errno);
        if (errno == Errno.NotFound) return new FileNotFoundException($"'{path}' does not exist", path);
        return new IOException($"'{path}': {reason}", errno);
    }

    /// <summary>The file's type from the open handle; true when it cannot be asked (the seek check stands).</summary>
    private static bool IsRegular(SafeFileHandle handle)
    {
        if (!OperatingSystem.IsLinux()) return true;
        Span<byte> buffer = stackalloc byte[256];
        try
        {
            // statx's layout is the same on every Linux architecture; stx_mode sits at byte 28
            if (Native.Statx((int)handle.DangerousGetHandle(), "", 0x1000 /* AT_EMPTY_PATH */, 1 /* STATX_TYPE */, ref MemoryMarshal.GetReference(buffer)) != 0) return true;
        }
        catch (EntryPointNotFoundException)
        {
            return true;
        }
        int mode = BitConverter.ToUInt16(buffer[28..30]);
        return (mode & 0xF000) == 0x8000;
    }

    /// <summary>The open flags, portable; <see cref="Native"/> turns them into this system's values.</summary>
    private static class Flags
    {
        public const int ReadOnly = 0, WriteOnly = 1, ReadWrite = 2;
        public const int Create = 0x40, Exclusive = 0x80, Truncate = 0x200;

        public static int NoFollow => OperatingSystem.IsMacOS() ? 0x100
            : RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? 0x8000 : 0x20000;
        public static int NonBlock => OperatingSystem.IsMacOS() ? 0x4 : 0x800;
        public static int CloseOnExec => OperatingSystem.IsMacOS() ? 0x1000000 : 0x80000;

        public static int Native(int flags)
        {
            if (!OperatingSystem.IsMacOS()) return flags;
            int n = flags & 3;
            if ((flags & Create) != 0) n |= 0x200;
            if ((flags & Exclusive) != 0) n |= 0x800;
            if ((flags & Truncate) != 0) n |= 0x400;
            return n;
        }
    }

    internal static class Errno
    {
        public const int Permission = 1, NotFound = 2, NoDevice = 6, Access = 13, Exists = 17, IsDirectory = 21, NoSpace = 28, Loop = 40, MacLoop = 62;
    }

    private static class Native
    {
        [DllImport("libc", EntryPoint = "open", SetLastError = true)]
        public static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

        [DllImport("libc", EntryPoint = "realpath", SetLastError = true)]
        public static extern IntPtr RealPath([MarshalAs(UnmanagedType.LPUTF8Str)] string path, IntPtr resolved);

        [DllImport("libc", EntryPoint = "free")]
        public static extern void Free(IntPtr pointer);

        [DllImport("libc", EntryPoint = "flock", SetLastError = true)]
        public static extern int Flock(int fd, int operation);

        [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
        public static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, ref byte buffer);
    }
}

/// <summary>A file over the size a reader allows: not one of ours, whatever it holds.</summary>
public sealed class FileTooLargeException(string message) : IOException(message);
