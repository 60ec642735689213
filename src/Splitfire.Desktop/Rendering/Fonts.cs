using System.Diagnostics;
using Raylib_cs;
using Splitfire.Runtime.Platform;

namespace Splitfire.Desktop.Rendering;

/// <summary>
/// The game's two faces, DejaVu Sans and DejaVu Sans Bold (the platform's sans font elsewhere),
/// loaded large with the symbols the screens use and drawn smaller with mipmaps. raylib's
/// built-in font stands in when no file can be found or loaded.
/// </summary>
public sealed unsafe class Fonts : IDisposable
{
    /// <summary>Glyph size in the atlas; texts are drawn at any size from it.</summary>
    public const int LoadSize = 96;

    /// <summary>Symbols beyond Latin-1 that the screens draw.</summary>
    public const string Symbols = "•×→←↑↓✓✔✗★☆♪♫…–—‘’“”€£¥▶■□●○⟳⚙";

    private readonly bool _ownsRegular;
    private readonly bool _ownsBold;

    private Fonts(Font regular, bool ownsRegular, Font bold, bool ownsBold)
    {
        Regular = regular;
        Bold = bold;
        _ownsRegular = ownsRegular;
        _ownsBold = ownsBold;
    }

    public Font Regular { get; }
    public Font Bold { get; }

    public bool IsFallback => !_ownsRegular;

    public Font For(bool bold) => bold ? Bold : Regular;

    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++) list.Add(c);
        for (var c = 160; c <= 255; c++) list.Add(c);
        foreach (var r in Symbols.EnumerateRunes())
            if (!list.Contains(r.Value)) list.Add(r.Value);
        return list.ToArray();
    }

    public static Fonts Load(DevLog log)
    {
        var codepoints = Codepoints();
        var (regularPath, boldPath) = FindFiles();
        var regular = TryLoad(regularPath, codepoints, log);
        var bold = TryLoad(boldPath ?? regularPath, codepoints, log);
        if (regular is null)
        {
            log.Warn("fonts: DejaVu Sans not found or unreadable (install fonts-dejavu-core); using raylib's built-in font");
            var fallback = Raylib.GetFontDefault();
            return new Fonts(fallback, false, bold ?? fallback, bold is not null);
        }
        return new Fonts(regular.Value, true, bold ?? regular.Value, bold is not null);
    }

    private static Font? TryLoad(string? path, int[] codepoints, DevLog log)
    {
        if (path is null || !File.Exists(path)) return null;
        Font font;
        fixed (int* cps = codepoints)
        {
            var utf8 = System.Text.Encoding.UTF8.GetBytes(path + "\0");
            fixed (byte* p = utf8) font = Raylib.LoadFontEx((sbyte*)p, LoadSize, cps, codepoints.Length);
        }
        // A file raylib could not read gives its default font with IsFontValid still true: the size tells.
        if (font.BaseSize != LoadSize || font.GlyphCount < codepoints.Length / 2)
        {
            log.Warn($"fonts: '{path}' did not load as a {LoadSize} px font");
            return null;
        }
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }

    private static (string? Regular, string? Bold) FindFiles()
    {
        string[][] known =
        {
            new[] { "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf" },
            new[] { "/usr/share/fonts/TTF/DejaVuSans.ttf", "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf" },
            new[] { "/usr/share/fonts/dejavu/DejaVuSans.ttf", "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf" },
            new[] { "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf", "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans-Bold.ttf" },
            new[] { "/Library/Fonts/DejaVuSans.ttf", "/Library/Fonts/DejaVuSans-Bold.ttf" },
            new[] { "/System/Library/Fonts/Supplemental/Arial.ttf", "/System/Library/Fonts/Supplemental/Arial Bold.ttf" },
            new[] { @"C:\Windows\Fonts\DejaVuSans.ttf", @"C:\Windows\Fonts\DejaVuSans-Bold.ttf" },
            new[] { @"C:\Windows\Fonts\segoeui.ttf", @"C:\Windows\Fonts\segoeuib.ttf" },
        };
        foreach (var pair in known)
            if (File.Exists(pair[0])) return (pair[0], File.Exists(pair[1]) ? pair[1] : null);
        if (OperatingSystem.IsWindows()) return (null, null);
        var regular = FcMatch("DejaVu Sans");
        var bold = FcMatch("DejaVu Sans:bold");
        return (regular, bold);
    }

    private static string? FcMatch(string pattern)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("fc-match", new[] { "-f", "%{file}", pattern })
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            });
            if (p is null) return null;
            var file = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(2000);
            return file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase) ? file : null;
        }
        catch (Exception)
        {
            return null;
        }
    }

    public void Dispose()
    {
        if (_ownsRegular) Raylib.UnloadFont(Regular);
        if (_ownsBold) Raylib.UnloadFont(Bold);
    }
}
