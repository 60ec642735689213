namespace Splitfire.Desktop.Rendering;

/// <summary>
/// The dark rim round a glyph, made once at the font's load size: what drawing the glyph again
/// all round itself gives (a ring of copies at the rim's radius and half as many halfway in,
/// each laid over the others with the rim's alpha), worked out for every texel, so a text's rim
/// takes one textured quad a glyph instead of one a copy. The ring is round, so the same picture
/// serves every size and turn of the text; its width is a share of the font size.
/// </summary>
public static class RimGlyphs
{
    /// <summary>Copies round the ring and halfway in, as many as the copies drawn at the largest sizes.</summary>
    public const int Ring = 48, Inner = 24;

    /// <summary>Texels kept clear beyond a glyph's own box besides the rim (the font atlas's padding, where the glyph's smooth edge ends).</summary>
    public const int Margin = 4;

    /// <summary>The padding a rim of <paramref name="rimTexels"/> needs round each glyph box.</summary>
    public static int Padding(float rimTexels) => (int)MathF.Ceiling(rimTexels) + Margin + 1;

    /// <summary>
    /// The rim's coverage round one glyph: <paramref name="coverage"/> is the glyph's own image
    /// (<paramref name="width"/> × <paramref name="height"/>, one byte a texel), the result is
    /// (width + 2 × padding) × (height + 2 × padding) with the glyph's box at (padding, padding).
    /// Each copy is the glyph sampled bilinearly at its offset, as a GL samples a shifted quad.
    /// </summary>
    public static byte[] Rim(ReadOnlySpan<byte> coverage, int width, int height, float rimTexels, float alpha, out int outWidth, out int outHeight)
    {
        var pad = Padding(rimTexels);
        outWidth = width + 2 * pad;
        outHeight = height + 2 * pad;
        var offsets = Offsets(rimTexels);
        // Keep, texel by texel, the share of what lies below that shows through every copy so far.
        var through = new float[outWidth * outHeight];
        Array.Fill(through, 1f);
        var glyph = new float[coverage.Length];
        for (var i = 0; i < coverage.Length; i++) glyph[i] = coverage[i] / 255f;
        foreach (var (ox, oy) in offsets)
        {
            for (var y = 0; y < outHeight; y++)
            {
                // The copy's texel centre in the glyph's own image.
                var gy = y - pad - oy;
                if (gy <= -1f || gy >= height) continue;
                var y0 = (int)MathF.Floor(gy);
                var fy = gy - y0;
                for (var x = 0; x < outWidth; x++)
                {
                    var gx = x - pad - ox;
                    if (gx <= -1f || gx >= width) continue;
                    var x0 = (int)MathF.Floor(gx);
                    var fx = gx - x0;
                    var c = Lerp(Lerp(At(glyph, width, height, x0, y0), At(glyph, width, height, x0 + 1, y0), fx),
                                 Lerp(At(glyph, width, height, x0, y0 + 1), At(glyph, width, height, x0 + 1, y0 + 1), fx), fy);
                    if (c > 0f) through[y * outWidth + x] *= 1f - alpha * c;
                }
            }
        }
        var rim = new byte[through.Length];
        for (var i = 0; i < rim.Length; i++) rim[i] = (byte)Math.Clamp((int)MathF.Round((1f - through[i]) * 255f), 0, 255);
        return rim;
    }

    /// <summary>Where the copies lie, in texels (y down, as text is drawn): the ring, then the inner ring.</summary>
    public static List<(float X, float Y)> Offsets(float rimTexels)
    {
        var list = new List<(float, float)>(Ring + Inner);
        for (var k = 0; k < Ring + Inner; k++)
        {
            var (n, r) = k < Ring ? (Ring, rimTexels) : (Inner, rimTexels * 0.5f);
            var a = k * MathF.Tau / n;
            list.Add((MathF.Cos(a) * r, MathF.Sin(a) * r));
        }
        return list;
    }

    private static float At(float[] glyph, int width, int height, int x, int y) =>
        (uint)x < (uint)width && (uint)y < (uint)height ? glyph[y * width + x] : 0f;

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
