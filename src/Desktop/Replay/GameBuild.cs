using System.Collections.Immutable;
using System.Globalization;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using System.Security.Cryptography;

namespace Silverback.Desktop.Replay;

/// <summary>
/// Which build of the game is running: its version and a fingerprint of the code that plays it
/// (the program, the game and the platform). A recording names the build it was made on, so a
/// replay on a changed game can say why the same input no longer plays the same.
/// </summary>
public static class GameBuild
{
    /// <summary>"VERSION FINGERPRINT", or null when the code cannot be read (a single-file bundle).</summary>
    public static string? Current { get; } = Read();

    private static string? Read()
    {
        try
        {
            using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
            foreach (var a in new[] { typeof(GameBuild).Assembly, typeof(Game.Session.GamePlayManager).Assembly, typeof(Platform.Engine.Runtime).Assembly })
            {
                if (string.IsNullOrEmpty(a.Location)) return null;
                sha.AppendData(CodeOf(File.ReadAllBytes(a.Location)));
            }
            var id = Convert.ToHexStringLower(sha.GetHashAndReset().AsSpan(0, 8));
            return $"{GameVersion.Text} {id}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or BadImageFormatException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>
    /// An assembly's bytes without what the same code built in another folder or at another time
    /// changes: the stamps, the debug entries (they name the symbol file's path) and the module id.
    /// </summary>
    internal static byte[] CodeOf(byte[] image)
    {
        var bytes = (byte[])image.Clone();
        using var pe = new PEReader(ImmutableArray.Create(image));
        var h = pe.PEHeaders;
        if (h.PEHeader == null || h.CorHeader == null) throw new BadImageFormatException("not a managed assembly");
        void Clear(int at, int length)
        {
            if (at >= 0 && length > 0 && at + length <= bytes.Length) bytes.AsSpan(at, length).Clear();
        }
        Clear(h.CoffHeaderStartOffset + 4, 4); // time stamp
        Clear(h.PEHeaderStartOffset + 64, 4); // checksum
        var debug = h.PEHeader.DebugTableDirectory;
        if (h.TryGetDirectoryOffset(debug, out int table)) Clear(table, debug.Size);
        foreach (var entry in pe.ReadDebugDirectory()) Clear(entry.DataPointer, entry.DataSize);
        var md = pe.GetMetadataReader();
        Clear(h.MetadataStartOffset + md.GetHeapMetadataOffset(HeapIndex.Guid), md.GetHeapSize(HeapIndex.Guid));
        return bytes;
    }

    /// <summary>A build as a recording's header line holds it: a version and 16 hex digits.</summary>
    public static bool IsWellFormed(string text)
    {
        var p = text.Split(' ');
        return p.Length == 2 && p[0].Length is >= 1 and <= 40 && p[0].All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-')
            && p[1].Length == 16 && ulong.TryParse(p[1], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out _);
    }
}
