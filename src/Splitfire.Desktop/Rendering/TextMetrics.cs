using Raylib_cs;

namespace Splitfire.Desktop.Rendering;

/// <summary>
/// How wide the game's texts are drawn, without a window: the advances of the same glyphs, from
/// the same font files at the same load size, that the renderer's fonts hold, summed as raylib
/// measures a line. Layout checks use it to see whether a text fits its box.
/// </summary>
public sealed class TextMetrics
{
    private readonly Dictionary<int, float> _regular;
    private readonly Dictionary<int, float> _bold;

    private TextMetrics(Dictionary<int, float> regular, Dictionary<int, float> bold)
    {
        _regular = regular;
        _bold = bold;
    }

    /// <summary>The metrics of the faces the renderer loads, or null with the reason when their files cannot be read.</summary>
    public static TextMetrics? Load(out string? problem)
    {
        var (regularPath, boldPath) = Fonts.FindFiles();
        if (regularPath is null)
        {
            problem = $"the game's font is missing (no {FontFile.FolderName}/{FontFile.RegularName} beside {AppContext.BaseDirectory})";
            return null;
        }
        var regular = Advances(regularPath, out problem);
        if (regular is null) return null;
        if (boldPath is null)
        {
            problem = $"the game's bold font is missing (no {FontFile.FolderName}/{FontFile.BoldName})";
            return null;
        }
        var bold = Advances(boldPath, out problem);
        return bold is null ? null : new TextMetrics(regular, bold);
    }

    /// <summary>The width of one line at a font size, both in the same unit (reference units or pixels).</summary>
    public float Width(string line, float size, bool bold)
    {
        var advances = bold ? _bold : _regular;
        var units = 0f;
        foreach (var rune in line.EnumerateRunes())
            units += advances.TryGetValue(rune.Value, out var a) ? a : advances.GetValueOrDefault('?');
        return units * size / Fonts.LoadSize;
    }

    /// <summary>The widest line of a text that may hold several.</summary>
    public float WidestLine(string text, float size, bool bold)
    {
        var widest = 0f;
        foreach (var line in text.Split('\n')) widest = MathF.Max(widest, Width(line.TrimEnd('\r'), size, bold));
        return widest;
    }

    private static unsafe Dictionary<int, float>? Advances(string? path, out string? problem)
    {
        problem = null;
        if (path is null) return null;
        var data = FontFile.Read(path, out problem);
        if (data is null) return null;
        var codepoints = Fonts.Codepoints();
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(d, data.Length, Fonts.LoadSize, cps, codepoints.Length, FontType.Default);
        if (glyphs == null)
        {
            problem = $"'{path}' gave no glyphs";
            return null;
        }
        var advances = new Dictionary<int, float>(codepoints.Length);
        for (var i = 0; i < codepoints.Length; i++)
        {
            var g = glyphs[i];
            // raylib measures a glyph without an advance by its image's width and offset.
            advances[g.Value] = g.AdvanceX > 0 ? g.AdvanceX : g.Image.Width + g.OffsetX;
        }
        Raylib.UnloadFontData(glyphs, codepoints.Length);
        return advances;
    }
}
