/*
 * Composes preview pictures in memory and saves them as PNG. Canvas holds premultiplied float
 * pixels; Fill, Draw and Text blend onto them through Over in call order, so later calls lie on
 * top, while Checker overwrites what is there. Draw maps canvas pixels back into the source image
 * and reads it with bilinear filtering; Text paints the bits of PixelFont glyphs as small
 * rectangles. ToRgba turns the result back into straight alpha bytes, the form that Draw accepts,
 * so one canvas can be drawn onto another.
 */
using System.Numerics;
using Splitfire.Runtime.Rendering;

namespace Splitfire.ArtPreview;

/// <summary>A premultiplied RGBA picture to compose previews on: sprites scaled, tinted and rotated, and pixel-font labels.</summary>
internal sealed class Canvas
{
    /// <summary>
    /// Row by row from the top, pixel (x, y) at y * Width + x. Colours are stored already
    /// multiplied by alpha, which Over and ToRgba rely on.
    /// </summary>
    private readonly Vector4[] _px;

    public Canvas(int width, int height, Color background)
    {
        Width = width;
        Height = height;
        _px = new Vector4[width * height];
        Array.Fill(_px, Premul(background));
    }

    public int Width { get; }
    public int Height { get; }

    private static Vector4 Premul(Color c) => new(c.R * c.A, c.G * c.A, c.B * c.A, c.A);

    public void Checker(int x0, int y0, int w, int h, int cell = 8)
    {
        // Clipped only at the right and bottom edges, so x0 and y0 must not be negative.
        for (var y = y0; y < y0 + h && y < Height; y++)
        for (var x = x0; x < x0 + w && x < Width; x++)
        {
            // Integer division numbers the squares and an even sum is the lighter one: with cell
            // 8, x offset 7 in the top row gives 0 and light, offset 8 gives 1 and dark.
            var v = ((x - x0) / cell + (y - y0) / cell) % 2 == 0 ? 0.32f : 0.26f;
            _px[y * Width + x] = new Vector4(v, v, v, 1);
        }
    }

    public void Fill(int x0, int y0, int w, int h, Color c)
    {
        var p = Premul(c);
        for (var y = Math.Max(0, y0); y < y0 + h && y < Height; y++)
        for (var x = Math.Max(0, x0); x < x0 + w && x < Width; x++)
            Over(ref _px[y * Width + x], p);
    }

    /// <summary>
    /// Source-over for premultiplied colours. Half-opaque white (0.5, 0.5, 0.5, 0.5) on opaque
    /// black gives 0.5 in each colour and alpha 0.5 + 1 × 0.5 = 1. Passing a straight-alpha source
    /// would come out too bright.
    /// </summary>
    private static void Over(ref Vector4 dst, Vector4 src) => dst = src + dst * (1 - src.W);

    /// <summary>
    /// Draws an RGBA image (straight alpha, row 0 on top) with its centre at (cx, cy) in canvas
    /// pixels, <paramref name="w"/> × <paramref name="h"/> pixels large, turned by
    /// <paramref name="degrees"/> counter-clockwise and multiplied by <paramref name="tint"/>.
    /// </summary>
    public void Draw((int W, int H, byte[] Rgba) img, float cx, float cy, float w, float h, Color tint, float degrees = 0)
    {
        var a = -degrees * MathF.PI / 180f; // canvas y points down
        var cos = MathF.Cos(a);
        var sin = MathF.Sin(a);
        // Half the sum of the turned rectangle's width and height, plus two pixels. It is never
        // less than the reach along either axis, so one value serves both; for an unturned 100 ×
        // 100 image it is 102. The loop visits some extra pixels, which the range test below
        // skips.
        var ext = (MathF.Abs(w * cos) + MathF.Abs(h * sin) + MathF.Abs(w * sin) + MathF.Abs(h * cos)) / 2 + 2;
        int x0 = Math.Max(0, (int)(cx - ext)), x1 = Math.Min(Width, (int)(cx + ext) + 1);
        int y0 = Math.Max(0, (int)(cy - ext)), y1 = Math.Min(Height, (int)(cy + ext) + 1);
        var t = new Vector4(tint.R, tint.G, tint.B, tint.A);
        for (var y = y0; y < y1; y++)
        for (var x = x0; x < x1; x++)
        {
            // Into the image's frame: undo the turn, then scale to source pixels.
            float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
            var lx = dx * cos + dy * sin;
            var ly = -dx * sin + dy * cos;
            // Source coordinates count from texel centres, hence the last 0.5. With img.W = 10, lx
            // / w = -0.45 gives u = 0, the middle of the first texel. w and h must not be zero.
            var u = (lx / w + 0.5f) * img.W - 0.5f;
            var v = (ly / h + 0.5f) * img.H - 0.5f;
            // One texel of slack around the image lets its border fade into transparency instead
            // of ending in a hard step.
            if (u < -1 || v < -1 || u > img.W || v > img.H) continue;
            var s = Sample(img, u, v);
            if (s.W <= 0) continue;
            // The sample is premultiplied, so the tint's alpha must scale all four parts to keep
            // it so.
            var src = new Vector4(s.X * t.X, s.Y * t.Y, s.Z * t.Z, s.W) * t.W;
            Over(ref _px[y * Width + x], src);
        }
    }

    private static Vector4 Sample((int W, int H, byte[] Rgba) img, float u, float v)
    {
        // Floor, not a plain cast, because u can be negative: -0.3 must give texel -1 and fx 0.7,
        // where a cast would give 0 and a negative weight.
        var x0 = (int)MathF.Floor(u);
        var y0 = (int)MathF.Floor(v);
        var fx = u - x0;
        var fy = v - y0;
        return Vector4.Lerp(
            Vector4.Lerp(Texel(img, x0, y0), Texel(img, x0 + 1, y0), fx),
            Vector4.Lerp(Texel(img, x0, y0 + 1), Texel(img, x0 + 1, y0 + 1), fx), fy);
    }

    private static Vector4 Texel((int W, int H, byte[] Rgba) img, int x, int y)
    {
        // Outside the image counts as fully transparent, which is what edge samples blend with.
        if (x < 0 || y < 0 || x >= img.W || y >= img.H) return Vector4.Zero;
        var i = (y * img.W + x) * 4;
        var a = img.Rgba[i + 3] / 255f;
        // Premultiplied before the blend in Sample, so the hidden colour of transparent texels
        // does not bleed into the edges.
        return new Vector4(img.Rgba[i] / 255f * a, img.Rgba[i + 1] / 255f * a, img.Rgba[i + 2] / 255f * a, a);
    }

    /// <summary>Draws text in the built-in 5 × 7 pixel font, <paramref name="scale"/> canvas pixels per font pixel, centred on x when asked.</summary>
    public void Text(string text, float x, float y, float scale, Color c, bool centre = false)
    {
        var width = PixelFont.Measure(text) * scale;
        var left = centre ? x - width / 2 : x;
        var p = Premul(c);
        var pen = left;
        foreach (var ch in text.ToUpperInvariant())
        {
            var rows = PixelFont.Glyph(ch);
            for (var r = 0; r < 7; r++)
            for (var col = 0; col < 5; col++)
            {
                // The highest of the five bits is the left column: a row value of 16 lights only
                // column 0, a value of 1 only column 4.
                if ((rows[r] >> (4 - col) & 1) == 0) continue;
                // Both edges are rounded from the same formula, so one cell ends where the next
                // begins. With pen 0 and scale 1.5, column 0 covers pixels 0 and 1 and column 1
                // covers pixel 2; an overlap would blend a translucent colour twice.
                var px0 = (int)MathF.Round(pen + col * scale);
                var py0 = (int)MathF.Round(y + r * scale);
                var px1 = (int)MathF.Round(pen + (col + 1) * scale);
                var py1 = (int)MathF.Round(y + (r + 1) * scale);
                for (var yy = Math.Max(0, py0); yy < py1 && yy < Height; yy++)
                for (var xx = Math.Max(0, px0); xx < px1 && xx < Width; xx++)
                    Over(ref _px[yy * Width + xx], p);
            }
            // Five columns and one empty one, matching Measure.
            pen += 6 * scale;
        }
    }

    public byte[] ToRgba()
    {
        var bytes = new byte[Width * Height * 4];
        for (var i = 0; i < _px.Length; i++)
        {
            var p = _px[i];
            // Undoes the premultiplication; a fully transparent pixel has no colour to recover and
            // becomes all zeros instead of dividing by zero.
            var inv = p.W > 0 ? 1 / p.W : 0;
            bytes[i * 4] = B(p.X * inv);
            bytes[i * 4 + 1] = B(p.Y * inv);
            bytes[i * 4 + 2] = B(p.Z * inv);
            bytes[i * 4 + 3] = B(p.W);
        }
        return bytes;
        // Clamped first so the cast cannot wrap, then rounded to nearest by the added half: 0.5
        // becomes 128.
        static byte B(float v) => (byte)(Math.Clamp(v, 0, 1) * 255 + 0.5f);
    }

    public void Save(string path) => PngWriter.Write(path, Width, Height, ToRgba());
}

/// <summary>A 5 × 7 pixel font for labels: digits, capitals and a few signs.</summary>
internal static class PixelFont
{
    /// <summary>
    /// Seven rows per glyph from the top, five bits per row. Letters exist only as capitals, so
    /// callers must uppercase first, as Text does.
    /// </summary>
    private static readonly Dictionary<char, byte[]> Glyphs = new()
    {
        ['0'] = new byte[] { 14, 17, 19, 21, 25, 17, 14 }, ['1'] = new byte[] { 4, 12, 4, 4, 4, 4, 14 },
        ['2'] = new byte[] { 14, 17, 1, 2, 4, 8, 31 }, ['3'] = new byte[] { 31, 2, 4, 2, 1, 17, 14 },
        ['4'] = new byte[] { 2, 6, 10, 18, 31, 2, 2 }, ['5'] = new byte[] { 31, 16, 30, 1, 1, 17, 14 },
        ['6'] = new byte[] { 6, 8, 16, 30, 17, 17, 14 }, ['7'] = new byte[] { 31, 1, 2, 4, 8, 8, 8 },
        ['8'] = new byte[] { 14, 17, 17, 14, 17, 17, 14 }, ['9'] = new byte[] { 14, 17, 17, 15, 1, 2, 12 },
        ['A'] = new byte[] { 14, 17, 17, 31, 17, 17, 17 }, ['B'] = new byte[] { 30, 17, 17, 30, 17, 17, 30 },
        ['C'] = new byte[] { 14, 17, 16, 16, 16, 17, 14 }, ['D'] = new byte[] { 28, 18, 17, 17, 17, 18, 28 },
        ['E'] = new byte[] { 31, 16, 16, 30, 16, 16, 31 }, ['F'] = new byte[] { 31, 16, 16, 30, 16, 16, 16 },
        ['G'] = new byte[] { 14, 17, 16, 23, 17, 17, 15 }, ['H'] = new byte[] { 17, 17, 17, 31, 17, 17, 17 },
        ['I'] = new byte[] { 14, 4, 4, 4, 4, 4, 14 }, ['J'] = new byte[] { 7, 2, 2, 2, 2, 18, 12 },
        ['K'] = new byte[] { 17, 18, 20, 24, 20, 18, 17 }, ['L'] = new byte[] { 16, 16, 16, 16, 16, 16, 31 },
        ['M'] = new byte[] { 17, 27, 21, 21, 17, 17, 17 }, ['N'] = new byte[] { 17, 17, 25, 21, 19, 17, 17 },
        ['O'] = new byte[] { 14, 17, 17, 17, 17, 17, 14 }, ['P'] = new byte[] { 30, 17, 17, 30, 16, 16, 16 },
        ['Q'] = new byte[] { 14, 17, 17, 17, 21, 18, 13 }, ['R'] = new byte[] { 30, 17, 17, 30, 20, 18, 17 },
        ['S'] = new byte[] { 15, 16, 16, 14, 1, 1, 30 }, ['T'] = new byte[] { 31, 4, 4, 4, 4, 4, 4 },
        ['U'] = new byte[] { 17, 17, 17, 17, 17, 17, 14 }, ['V'] = new byte[] { 17, 17, 17, 17, 17, 10, 4 },
        ['W'] = new byte[] { 17, 17, 17, 21, 21, 21, 10 }, ['X'] = new byte[] { 17, 17, 10, 4, 10, 17, 17 },
        ['Y'] = new byte[] { 17, 17, 10, 4, 4, 4, 4 }, ['Z'] = new byte[] { 31, 1, 2, 4, 8, 16, 31 },
        ['+'] = new byte[] { 0, 4, 4, 31, 4, 4, 0 }, ['-'] = new byte[] { 0, 0, 0, 31, 0, 0, 0 },
        ['$'] = new byte[] { 4, 15, 20, 14, 5, 30, 4 }, ['.'] = new byte[] { 0, 0, 0, 0, 0, 12, 12 },
        [':'] = new byte[] { 0, 12, 12, 0, 12, 12, 0 }, ['%'] = new byte[] { 24, 25, 2, 4, 8, 19, 3 },
        ['/'] = new byte[] { 0, 1, 2, 4, 8, 16, 0 }, [' '] = new byte[7],
    };

    /// <summary>
    /// An unknown character yields the blank glyph, so it still takes up its width. The shared
    /// array is returned, so callers must not write to it.
    /// </summary>
    public static byte[] Glyph(char c) => Glyphs.TryGetValue(c, out var g) ? g : Glyphs[' '];

    /// <summary>
    /// The gap after the last glyph is not counted: three characters measure 3 × 6 - 1 = 17 font
    /// pixels.
    /// </summary>
    public static int Measure(string text) => text.Length == 0 ? 0 : text.Length * 6 - 1;
}
