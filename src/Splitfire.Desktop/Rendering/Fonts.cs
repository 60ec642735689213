/*
 * Finds, renders and uploads the two text faces in two stages. BeginLoad has workers search for
 * the files, render glyphs and pack atlases in CPU memory; Finish waits for them and makes the
 * textures, which needs the window's GL context. A missing bold face is replaced by the regular
 * one, a missing regular face by raylib's built-in font. A Loading is good for one Finish only,
 * because its native memory is freed or passes to the fonts there.
 */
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

    /// <summary>
    /// False where the font is borrowed: raylib's built-in one, or a Bold that shares Regular's
    /// handles. Unloading a shared font twice would free the same memory twice.
    /// </summary>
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

    /// <summary>
    /// Looks at the regular face alone, so it is true even when a bold file did load.
    /// </summary>
    public bool IsFallback => !_ownsRegular;

    public Font For(bool bold) => bold ? Bold : Regular;

    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++) list.Add(c);
        for (var c = 160; c <= 255; c++) list.Add(c);
        // The ranges above give 95 + 96 = 191 codepoints. £ (163) and ¥ (165) are already among
        // them, so the check keeps them from getting a second glyph.
        foreach (var r in Symbols.EnumerateRunes())
            if (!list.Contains(r.Value)) list.Add(r.Value);
        return list.ToArray();
    }

    /// <summary>A face whose glyphs and atlas were made on a worker; only the texture upload is left.</summary>
    internal sealed class Prepared
    {
        public string Path = "";
        /// <summary>
        /// Native memory the garbage collector does not manage: Upload hands the glyphs and
        /// rectangles to the Font and frees the atlas image.
        /// </summary>
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public Image Atlas;
        public int Count;
    }

    /// <summary>Fonts being prepared on worker threads (file search, glyph rendering, atlas packing).</summary>
    public sealed class Loading
    {
        internal Task<(Prepared? Regular, Prepared? Bold, string? Problem)> Work = null!;
    }

    /// <summary>Starts preparing both faces on workers; needs no window, so it runs beside window creation.</summary>
    public static Loading BeginLoad()
    {
        var codepoints = Codepoints();
        return new Loading
        {
            Work = Task.Run(() =>
            {
                var (regularPath, boldPath) = FindFiles();
                var regular = Task.Run(() => Prepare(regularPath, codepoints));
                // Started before regular.Result is waited for below, so the two faces are prepared
                // side by side. Only the regular face can set a problem; a failed bold one is just
                // null.
                var bold = boldPath is null ? Task.FromResult<Prepared?>(null) : Task.Run(() => Prepare(boldPath, codepoints));
                string? problem = regularPath is null ? "DejaVu Sans not found (install fonts-dejavu-core)" : regular.Result is null ? $"'{regularPath}' could not be read as a font" : null;
                return (regular.Result, bold.Result, problem);
            }),
        };
    }

    /// <summary>Uploads the prepared atlases (main thread, window open); falls back to raylib's built-in font.</summary>
    public static Fonts Finish(Loading loading, DevLog log)
    {
        var (regular, bold, problem) = loading.Work.GetAwaiter().GetResult();
        var r = Upload(regular, log);
        var b = Upload(bold, log);
        if (r is null)
        {
            log.Warn($"fonts: {problem ?? "the regular face did not load"}; using raylib's built-in font");
            var fallback = Raylib.GetFontDefault();
            // Bold can be present without Regular, for instance when the regular file is
            // unreadable; it is then still used and owned.
            return new Fonts(fallback, false, b ?? fallback, b is not null);
        }
        return new Fonts(r.Value, true, b ?? r.Value, b is not null);
    }

    private static Prepared? Prepare(string? path, int[] codepoints)
    {
        // Null stands for a file that is missing, unreadable or not a font; Finish picks the
        // replacement.
        if (path is null || !File.Exists(path)) return null;
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(d, data.Length, LoadSize, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, LoadSize, Padding, 0);
        // Mipmaps made here on the CPU: the GPU's first mipmap generation can take a tenth of a second.
        if (atlas.Data != null && atlas.Format == PixelFormat.UncompressedGrayAlpha)
        {
            // Two bytes a pixel, grey and alpha: a 1024x512 atlas takes 1,048,576 bytes. The
            // pixels are copied out before the native image is unloaded.
            var bytes = new byte[atlas.Width * atlas.Height * 2];
            new ReadOnlySpan<byte>(atlas.Data, bytes.Length).CopyTo(bytes);
            var withMips = MipChain.ToImage(bytes, atlas.Width, atlas.Height, atlas.Format, 2);
            Raylib.UnloadImage(atlas);
            atlas = withMips;
        }
        return new Prepared { Path = path, Glyphs = glyphs, Recs = recs, Atlas = atlas, Count = codepoints.Length };
    }

    /// <summary>
    /// Used for packing and again as the Font's GlyphPadding; the two must agree, or raylib would
    /// cut glyphs out of the atlas with the wrong margin.
    /// </summary>
    private const int Padding = 4;

    private static Font? Upload(Prepared? p, DevLog log)
    {
        if (p is null) return null;
        if (p.Atlas.Data == null || p.Recs == null)
        {
            log.Warn($"fonts: '{p.Path}' gave no glyph atlas");
            return null;
        }
        // The Font takes over the glyph and rectangle arrays, which UnloadFont frees later. raylib
        // scales by size over BaseSize, so text of size 24 is drawn at 24 / 96 = 0.25.
        var font = new Font
        {
            BaseSize = LoadSize,
            GlyphCount = p.Count,
            GlyphPadding = Padding,
            Glyphs = p.Glyphs,
            Recs = p.Recs,
            Texture = Raylib.LoadTextureFromImage(p.Atlas),
        };
        Raylib.UnloadImage(p.Atlas);
        // Trilinear filtering blends between mipmap levels, which keeps text much smaller than 96
        // smooth.
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }

    internal static (string? Regular, string? Bold) FindFiles()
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
        // The first pair with a regular file wins even if its bold file is missing, so faces from
        // different pairs are not mixed.
        foreach (var pair in known)
            if (File.Exists(pair[0])) return (pair[0], File.Exists(pair[1]) ? pair[1] : null);
        if (OperatingSystem.IsWindows()) return (null, null);
        // fontconfig answers with its nearest match, which may be another family.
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
            // Other answers, such as a .ttc collection or no output, count as not found.
            return file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase) ? file : null;
        }
        catch (Exception)
        {
            return null;
        }
    }

    /// <summary>
    /// Needs the window still open, since unloading a font also deletes its texture.
    /// </summary>
    public void Dispose()
    {
        if (_ownsRegular) Raylib.UnloadFont(Regular);
        if (_ownsBold) Raylib.UnloadFont(Bold);
    }
}
