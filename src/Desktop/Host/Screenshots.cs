using System.Globalization;
using Silverback.Platform.Storage;

namespace Silverback.Desktop.Host;

/// <summary>
/// F12's pictures: written straight into the data folder's screenshots/, each under a fresh
/// name, never over a file that is there and never through a link (the folder itself included).
/// </summary>
public static class Screenshots
{
    public const string FolderName = "screenshots";

    /// <summary>Writes the PNG and returns its path; IOException or UnauthorizedAccessException when it cannot.</summary>
    public static string Save(string dataDir, ReadOnlySpan<byte> png, DateTime now)
    {
        string dir = Path.Combine(dataDir, FolderName);
        if (SafeFile.IsLink(dir)) throw new IOException(SafeFile.LinkMessage(dir));
        Directory.CreateDirectory(dir);
        string stem = Path.Combine(dir, "silverback-" + now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture));
        for (int n = 0; ; n++)
        {
            string path = n == 0 ? stem + ".png" : string.Create(CultureInfo.InvariantCulture, $"{stem}-{n}.png");
            FileStream file;
            try
            {
                file = SafeFile.OpenWrite(path, FileMode.CreateNew);
            }
            catch (IOException) when (n < 100 && (File.Exists(path) || SafeFile.IsLink(path) || Directory.Exists(path)))
            {
                continue; // taken: the next name
            }
            using (file) file.Write(png);
            return path;
        }
    }
}
