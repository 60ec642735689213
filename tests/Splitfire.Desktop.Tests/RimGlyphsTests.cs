using Splitfire.Desktop.Rendering;

namespace Splitfire.Desktop.Tests;

/// <summary>
/// A ball number's rim is made once per glyph, as the copies of the glyph all round it would lay
/// over one another. If it came out shifted, too narrow or too wide, thin, or not round, every
/// number's rim would show it; and a text the rim faces cannot write must keep its copies.
/// </summary>
public class RimGlyphsTests
{
    private const float Alpha = 235 / 255f;
    private const int Side = 12;

    /// <summary>A solid square glyph, as a font's image of it.</summary>
    private static byte[] Square()
    {
        var g = new byte[Side * Side];
        Array.Fill(g, (byte)255);
        return g;
    }

    [Theory]
    [InlineData(3.5f)]
    [InlineData(11.5f)]
    [InlineData(16f)]
    public void The_rim_reaches_its_width_round_the_glyph_evenly_and_stops_there(float rimTexels)
    {
        var rim = RimGlyphs.Rim(Square(), Side, Side, rimTexels, Alpha, out var w, out var h);
        var pad = RimGlyphs.Padding(rimTexels);
        Assert.Equal((Side + 2 * pad, Side + 2 * pad), (w, h));
        byte At(int x, int y) => rim[y * w + x];
        var mid = pad + Side / 2;

        // At the glyph's edge and up to a texel short of the rim's width beside it: covered as by the copies' alpha at least.
        Assert.True(At(pad, mid) >= 254, $"at the glyph's edge {At(pad, mid)}");
        var reach = (int)MathF.Floor(rimTexels) - 1;
        foreach (var (x, y) in new[] { (pad - reach, mid), (pad + Side - 1 + reach, mid), (mid, pad - reach), (mid, pad + Side - 1 + reach) })
            Assert.True(At(x, y) >= (int)(Alpha * 255) - 1, $"at ({x}, {y}), {reach} beside the glyph: {At(x, y)}");
        // Two texels past the rim's width: nothing.
        var beyond = (int)MathF.Ceiling(rimTexels) + 2;
        foreach (var (x, y) in new[] { (pad - beyond, mid), (pad + Side - 1 + beyond, mid), (mid, pad - beyond), (mid, pad + Side - 1 + beyond) })
            Assert.Equal(0, At(x, y));

        // Round and centred on the glyph: the same mirrored left to right, top to bottom and across the diagonal.
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                Assert.InRange(At(x, y) - At(w - 1 - x, y), -2, 2);
                Assert.InRange(At(x, y) - At(x, h - 1 - y), -2, 2);
                Assert.InRange(At(x, y) - At(y, x), -2, 2);
            }
        // The corner beyond the rim's round reach stays clear (a square rim would fill it).
        var corner = pad - (int)MathF.Ceiling(rimTexels * 0.8f) - 1;
        Assert.Equal(0, At(corner, corner));
    }

    [Fact]
    public void A_faint_glyph_edge_gives_a_faint_rim_edge_not_a_hard_one()
    {
        // A glyph whose outer column is at a quarter coverage: the rim's outermost texels follow it.
        var g = Square();
        for (var y = 0; y < Side; y++) g[y * Side + Side - 1] = 64;
        var rim = RimGlyphs.Rim(g, Side, Side, 6f, Alpha, out var w, out _);
        var pad = RimGlyphs.Padding(6f);
        var row = (pad + Side / 2) * w;
        var outer = rim[row + pad + Side - 1 + 6];
        Assert.InRange(outer, 1, 200);
        Assert.True(rim[row + pad + Side - 1 + 4] > outer);
    }

    [Theory]
    [InlineData("357", true)]
    [InlineData("1.23k", true)]
    [InlineData("4.56m", true)]
    [InlineData("357\0", true)]
    [InlineData("12\0AB", true)]
    [InlineData("", false)]
    [InlineData("\0", false)]
    [InlineData("LEVEL 4", false)]
    [InlineData("1.2€", false)]
    public void Rim_faces_write_only_what_balls_numbers_are_written_with(string line, bool covered) =>
        Assert.Equal(covered, RimFonts.Covers(System.Text.Encoding.UTF8.GetBytes(line)));
}
