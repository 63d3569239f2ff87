using System.Diagnostics;
using Raylib_cs;

namespace Silverback.Desktop.Rendering;

/// <summary>
/// The UI's vector font: DejaVu Sans shipped beside the executable (else a system TTF)
/// rasterised once at a large size and sampled with mipmaps, so it reads well from small
/// labels to titles. Without one the program goes on with Raylib's built-in bitmap font and
/// says so once.
/// </summary>
internal sealed class Fonts : IDisposable
{
    private const int BakeSize = 72;
    private bool _ownsRegular, _ownsBold;

    public Font Regular { get; private set; }
    public Font Bold { get; private set; }
    public string? Path { get; private set; }

    /// <summary>The folder of fonts that travels with the game, wherever it was started from.</summary>
    internal static string ShippedDir => System.IO.Path.Combine(AppContext.BaseDirectory, "fonts");

    private static readonly string[] RegularCandidates =
    {
        System.IO.Path.Combine(ShippedDir, "DejaVuSans.ttf"),
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSans.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "C:\\Windows\\Fonts\\arial.ttf",
    };

    private static readonly string[] BoldCandidates =
    {
        System.IO.Path.Combine(ShippedDir, "DejaVuSans-Bold.ttf"),
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSansBold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "C:\\Windows\\Fonts\\arialbd.ttf",
    };

    /// <summary>Latin-1 plus the few symbols the HUD uses (the tutorial's pointer among them).</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2022, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193, 0x25B2, 0x25BC, 0x2605, 0x2665, 0x00D7 });
        return list.ToArray();
    }

    /// <summary>Every character the loaded fonts can draw; anything else shows as '?'.</summary>
    internal static IReadOnlySet<int> Glyphs { get; } = new HashSet<int>(Codepoints());

    /// <summary>
    /// A program found on PATH, by absolute folders only: an empty or relative entry would look
    /// in the working folder, and a program found there is not one to run.
    /// </summary>
    internal static string? FindOnPath(string exe, string? pathVariable)
    {
        foreach (var dir in (pathVariable ?? "").Split(System.IO.Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (!System.IO.Path.IsPathFullyQualified(dir)) continue;
            var file = System.IO.Path.Combine(dir, exe);
            if (File.Exists(file)) return file;
        }
        return null;
    }

    public void Load(TextWriter diagnostics)
    {
        var cps = Codepoints();
        var regular = Find(RegularCandidates, "DejaVu Sans:style=Book");
        var bold = Find(BoldCandidates, "DejaVu Sans:style=Bold") ?? regular;
        Path = regular;
        if (regular == null || !TryLoad(regular, cps, out var r))
        {
            diagnostics.WriteLine($"silverback: no TrueType font found (the game's own is missing from {ShippedDir}; reinstall it, or install fonts-dejavu-core); using the built-in font");
            Regular = Bold = Raylib.GetFontDefault();
            return;
        }
        Regular = r;
        _ownsRegular = true;
        if (bold != null && bold != regular && TryLoad(bold, cps, out var b))
        {
            Bold = b;
            _ownsBold = true;
        }
        else
        {
            Bold = Regular;
        }
    }

    private static unsafe bool TryLoad(string path, int[] codepoints, out Font font)
    {
        font = Raylib.LoadFontEx(path, BakeSize, codepoints, codepoints.Length);
        if (font.GlyphCount <= 0 || font.Texture.Id == 0) return false;
        var tex = font.Texture;
        Raylib.GenTextureMipmaps(ref tex);
        font.Texture = tex;
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return true;
    }

    private static string? Find(string[] candidates, string pattern)
    {
        for (int i = 0; i < candidates.Length; i++)
            if (File.Exists(candidates[i])) return candidates[i];
        var fcMatch = FindOnPath("fc-match", Environment.GetEnvironmentVariable("PATH"));
        if (fcMatch == null) return null;
        try
        {
            var psi = new ProcessStartInfo(fcMatch)
            {
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add("--format=%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p == null) return null;
            // its answer is one short line: waiting first cannot fill the pipe
            if (!p.WaitForExit(2000))
            {
                p.Kill();
                return null;
            }
            string file = p.StandardOutput.ReadToEnd().Trim();
            return file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) && File.Exists(file) ? file : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            return null;
        }
    }

    public void Dispose()
    {
        if (_ownsBold) Raylib.UnloadFont(Bold);
        if (_ownsRegular) Raylib.UnloadFont(Regular);
        _ownsBold = _ownsRegular = false;
    }
}
