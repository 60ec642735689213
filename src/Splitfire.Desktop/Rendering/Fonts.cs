using Raylib_cs;
using Splitfire.Runtime.Platform;

namespace Splitfire.Desktop.Rendering;

/// <summary>
/// The game's two faces, DejaVu Sans and DejaVu Sans Bold, from the files the game carries
/// (<see cref="FontFile"/>: the same text on every system), loaded large with the symbols the
/// screens use and drawn smaller with mipmaps. raylib's built-in font stands in, with a warning,
/// when the files are missing or damaged.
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

    private readonly string? _regularPath;
    private readonly string? _boldPath;

    private Fonts(Font regular, bool ownsRegular, Font bold, bool ownsBold, string? regularPath = null, string? boldPath = null)
    {
        Regular = regular;
        Bold = bold;
        _ownsRegular = ownsRegular;
        _ownsBold = ownsBold;
        _regularPath = regularPath;
        _boldPath = boldPath;
    }

    /// <summary>The file a face was loaded from (null for raylib's built-in font); the bold face falls back on the regular one's.</summary>
    public string? PathOf(bool bold) => bold && _ownsBold ? _boldPath : _ownsRegular ? _regularPath : null;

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
                var bold = Task.Run(() => Prepare(boldPath, codepoints));
                var problem = regularPath is null
                    ? $"the game's font is missing (no {FontFile.FolderName}/{FontFile.RegularName} beside the executable; reinstalling the game brings it back)"
                    : regular.Result.Problem;
                if (bold.Result.Problem is { } b) problem = problem is null ? b : $"{problem}; {b}";
                return (regular.Result.Face, bold.Result.Face, problem);
            }),
        };
    }

    /// <summary>Uploads the prepared atlases (main thread, window open); falls back to raylib's built-in font.</summary>
    public static Fonts Finish(Loading loading, DevLog log)
    {
        var (regular, bold, problem) = loading.Work.GetAwaiter().GetResult();
        var r = Upload(regular, log);
        var b = Upload(bold, log);
        if (r is not null && problem is not null) log.Warn($"fonts: {problem}; the bold text is drawn in the regular face");
        if (r is null)
        {
            log.Warn($"fonts: {problem ?? "the regular face did not load"}; the game draws its text in raylib's built-in font");
            var fallback = Raylib.GetFontDefault();
            return new Fonts(fallback, false, b ?? fallback, b is not null);
        }
        return new Fonts(r.Value, true, b ?? r.Value, b is not null, regular!.Path, bold?.Path);
    }

    private static (Prepared? Face, string? Problem) Prepare(string? path, int[] codepoints)
    {
        if (path is null) return (null, null);
        var data = FontFile.Read(path, out var problem);
        if (data is null) return (null, problem);
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(d, data.Length, LoadSize, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) return (null, $"'{path}' gave no glyphs");
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, LoadSize, Padding, 0);
        // Only the atlas is drawn from; the glyphs' own images (a megabyte a face) would otherwise
        // stay for the whole run. Their sizes stay: advances fall back on them.
        for (var i = 0; i < codepoints.Length; i++)
        {
            Raylib.MemFree(glyphs[i].Image.Data);
            glyphs[i].Image.Data = null;
        }
        if (atlas.Data != null && recs != null && atlas.Format == PixelFormat.UncompressedGrayAlpha)
        {
            var coverage = Coverage(atlas, UsedHeight(recs, codepoints.Length, atlas.Height));
            Raylib.UnloadImage(atlas);
            // Mipmaps made here on the CPU: the GPU's first mipmap generation can take a tenth of a second.
            atlas = MipChain.ToImage(coverage.Pixels, coverage.Width, coverage.Height, PixelFormat.UncompressedGrayscale, 1);
        }
        return (new Prepared { Path = path, Glyphs = glyphs, Recs = recs, Atlas = atlas, Count = codepoints.Length }, null);
    }

    /// <summary>
    /// Used for packing and again as the Font's GlyphPadding; the two must agree, or raylib would
    /// cut glyphs out of the atlas with the wrong margin.
    /// </summary>
    private const int Padding = 4;

    /// <summary>
    /// The atlas's rows are cut after the last glyph, to a multiple of this many: raylib packs a
    /// face's glyphs into the top 600 rows of 1024, and a cut at a multiple of 128 leaves every
    /// mip level a text is ever drawn from (down to 1/128 of the load size) as it was.
    /// </summary>
    private const int RowStep = 128;

    /// <summary>The rows the glyphs use (with their padding), rounded up to <see cref="RowStep"/>.</summary>
    internal static int UsedHeight(Rectangle* recs, int count, int atlasHeight)
    {
        var bottom = 0f;
        for (var i = 0; i < count; i++) bottom = MathF.Max(bottom, recs[i].Y + recs[i].Height + Padding);
        var rows = ((int)MathF.Ceiling(bottom) + RowStep - 1) / RowStep * RowStep;
        return Math.Clamp(rows, 1, atlasHeight);
    }

    /// <summary>
    /// The glyphs' coverage alone, one byte a pixel, from raylib's grey-and-alpha atlas (whose grey
    /// is always white), for the first <paramref name="height"/> rows.
    /// </summary>
    private static (byte[] Pixels, int Width, int Height) Coverage(Image atlas, int height)
    {
        var n = atlas.Width * height;
        var src = new ReadOnlySpan<byte>(atlas.Data, n * 2);
        var alpha = new byte[n];
        for (var i = 0; i < n; i++) alpha[i] = src[i * 2 + 1];
        return (alpha, atlas.Width, height);
    }

    /// <summary>
    /// The atlas as a one-channel texture read as white with the coverage for alpha (half the
    /// memory of grey and alpha, the same texels); where the GL cannot be told so, grey and alpha
    /// as raylib would have it.
    /// </summary>
    internal static Texture2D LoadCoverage(Image coverage)
    {
        if (coverage.Format != PixelFormat.UncompressedGrayscale) return Raylib.LoadTextureFromImage(coverage);
        if (GlSwizzle.Available)
        {
            var tex = Raylib.LoadTextureFromImage(coverage);
            if (tex.Id != 0 && GlSwizzle.WhiteWithAlphaFromRed(tex.Id)) return tex;
            if (tex.Id != 0) Raylib.UnloadTexture(tex);
        }
        var expanded = GrayAlpha(coverage);
        try { return Raylib.LoadTextureFromImage(expanded); }
        finally { Raylib.UnloadImage(expanded); }
    }

    /// <summary>A coverage chain (every mip level) widened to grey and alpha, white throughout.</summary>
    private static Image GrayAlpha(Image coverage)
    {
        var n = 0;
        foreach (var (w, h) in MipChain.Levels(coverage.Width, coverage.Height)) n += w * h;
        var data = (byte*)Raylib.MemAlloc((uint)(n * 2));
        var src = (byte*)coverage.Data;
        for (var i = 0; i < n; i++)
        {
            data[i * 2] = 255;
            data[i * 2 + 1] = src[i];
        }
        return coverage with { Data = data, Format = PixelFormat.UncompressedGrayAlpha };
    }

    private static Font? Upload(Prepared? p, DevLog log)
    {
        if (p is null) return null;
        if (p.Atlas.Data == null || p.Recs == null)
        {
            log.Warn($"fonts: '{p.Path}' gave no glyph atlas");
            return null;
        }
        var font = new Font
        {
            BaseSize = LoadSize,
            GlyphCount = p.Count,
            GlyphPadding = Padding,
            Glyphs = p.Glyphs,
            Recs = p.Recs,
            Texture = LoadCoverage(p.Atlas),
        };
        Raylib.UnloadImage(p.Atlas);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }

    /// <summary>The carried faces' files; null where the installation lacks one.</summary>
    internal static (string? Regular, string? Bold) FindFiles()
    {
        if (FontFile.Folder() is not { } folder) return (null, null);
        var bold = Path.Combine(folder, FontFile.BoldName);
        return (Path.Combine(folder, FontFile.RegularName), File.Exists(bold) ? bold : null);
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
