/*
 * Renders the sprites from `GameArt.All()` to RGBA pixels and checks what a player would see: size
 * and visible area, solid backgrounds and grounds, readable text, and grey art where a tint is
 * applied. The pixels come from one shared lazy dictionary keyed by sprite name, so the costly
 * drawing happens once for the whole class and tests look sprites up by name. Buffers hold four
 * bytes per pixel, row by row from the top, with alpha last. The private helpers count weak alpha,
 * average a row and compute contrast on that layout.
 */
using Splitfire.Game.Art;
using Splitfire.Runtime.Rendering;

namespace Splitfire.Game.Tests.Content;

public class SpriteContentTests
{
    /// <summary>
    /// `ToDictionary` throws on a repeated name, and `Lazy` keeps that exception, so one duplicate
    /// fails every test that reads this field. The uniqueness test reads `GameArt.All()` directly
    /// and can still report the cause.
    /// </summary>
    private static readonly Lazy<Dictionary<string, (Sprite Sprite, int W, int H, byte[] Rgba)>> Rendered = new(() =>
        GameArt.All().ToDictionary(s => s.Name, s =>
        {
            var (w, h, rgba) = SpriteRasterizer.Rasterize(s);
            return (s, w, h, rgba);
        }));

    public static TheoryData<string> SpriteNames()
    {
        var data = new TheoryData<string>();
        foreach (var s in GameArt.All()) data.Add(s.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(SpriteNames))]
    public void Every_sprite_rasterises_to_a_visible_image_within_the_pixel_budget(string name)
    {
        var (_, w, h, rgba) = Rendered.Value[name];
        Assert.InRange(h, 8, 800);
        Assert.InRange(w, 8, 800);
        var visible = 0;
        // Starts at byte 3, the first pixel's alpha, and steps over whole pixels. Alpha 16 or less
        // counts as invisible, and more than a twentieth must pass: a 100 by 100 image needs at
        // least 501 visible pixels.
        for (var i = 3; i < rgba.Length; i += 4) if (rgba[i] > 16) visible++;
        Assert.True(visible > w * h / 20, $"{name}: only {visible} of {w * h} pixels visible");
    }

    [Fact]
    public void Sprite_names_are_unique_so_renderers_can_cache_by_name()
    {
        var names = GameArt.All().Select(s => s.Name).ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Background_and_ground_cover_the_view_without_holes(int skin)
    {
        var bg = Rendered.Value[GameArt.Background(skin).Name];
        Assert.True(bg.Sprite.Width >= 6.4f && bg.Sprite.Height >= 12f);
        // With a limit of 255 a single slightly transparent pixel fails; the ground check below
        // tolerates alpha 250 to 254.
        Assert.Equal(0, CountBelow(bg.Rgba, 0, bg.Rgba.Length / 4, 255));

        // The ground's visible part (its top 2 units) must be solid, up to its top row.
        var ground = Rendered.Value[GameArt.Ground(skin).Name];
        // Converts 2 world units to pixel rows through the sprite's own scale: a sprite 4 units
        // high drawn 400 pixels high gives 200 rows.
        var rows = (int)(ground.H * 2 / ground.Sprite.Height);
        Assert.Equal(0, CountBelow(ground.Rgba, 0, ground.W * rows, 250));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Score_text_colour_reads_on_the_sky_behind_it(int skin)
    {
        // The score and swipe texts sit over the upper playfield, world y 2 to 4.5 (background y 1 to 3.5).
        var bg = Rendered.Value[GameArt.Background(skin).Name];
        var text = GameArt.TextColorFor(skin);
        var worst = double.MaxValue;
        for (var y = 1f; y <= 3.5f; y += 0.25f)
        {
            // World y grows upwards from the sprite's centre while rows grow downwards from the
            // top, hence the subtraction from 0.5. In a sprite 12 units high, y 3 lies a quarter
            // of the way down.
            var row = (int)((0.5f - y / bg.Sprite.Height) * bg.H);
            worst = Math.Min(worst, Contrast(text, AverageRow(bg.Rgba, bg.W, row)));
        }
        Assert.True(worst >= 3.0, $"skin {skin}: text contrast {worst:F2}");
    }

    [Fact]
    public void Block_ramp_runs_ten_distinct_colours_that_keep_white_numbers_readable()
    {
        Assert.Equal(10, GameArt.BlockRamp.Count);
        for (var i = 0; i < GameArt.BlockRamp.Count; i++)
        {
            // White numbers are judged against the ramp colour darkened by the body grey, not
            // against the raw ramp entry.
            var body = GameArt.BlockRamp[i].Scale(EntityArt.BlockBodyGrey);
            Assert.True(Contrast(Color.White, body) >= 3.5, $"ramp {i}: {Contrast(Color.White, body):F2}");
            if (i > 0)
            {
                var a = GameArt.BlockRamp[i - 1];
                var b = GameArt.BlockRamp[i];
                // Adds the differences of the three channels, so a step of 0.06 in each gives 0.18
                // and passes. Only neighbours in the ramp are compared.
                var distance = MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B);
                Assert.True(distance > 0.15f, $"ramp {i - 1} and {i} look alike");
            }
        }
        Assert.True(GameArt.CoinColors.Count >= 2);
    }

    [Fact]
    public void Tinted_sprites_are_drawn_in_greys_only()
    {
        var tinted = new[] { GameArt.Block, GameArt.Coin, GameArt.CoinIcon, GameArt.Confetti }
            .Concat(PanelIcons.All);
        foreach (var s in tinted)
        {
            var rgba = Rendered.Value[s.Name].Rgba;
            for (var i = 0; i < rgba.Length; i += 4)
            {
                // A fully transparent pixel shows no colour, so its leftover RGB bytes don't
                // matter.
                if (rgba[i + 3] == 0) continue;
                var spread = Math.Max(Math.Abs(rgba[i] - rgba[i + 1]), Math.Abs(rgba[i] - rgba[i + 2]));
                Assert.True(spread <= 2, $"{s.Name} has a coloured pixel at {i / 4}");
            }
        }
    }

    /// <summary>
    /// `Assert.Same` compares references, so the fallback must return the very same sprite
    /// instance, not an equal one built anew. Indices both below zero and past the end are tried.
    /// </summary>
    [Fact]
    public void Out_of_range_indices_fall_back_to_the_first_skin_and_cannon()
    {
        Assert.Same(GameArt.Background(0), GameArt.Background(17));
        Assert.Same(GameArt.Ground(0), GameArt.Ground(-1));
        Assert.Same(GameArt.CannonBody(0), GameArt.CannonBody(6));
        Assert.Same(GameArt.Wheel(0), GameArt.Wheel(-3));
        Assert.Equal(GameArt.SkinCount, GameArt.SkinNames.Length);
        Assert.Equal(GameArt.CannonCount, GameArt.CannonNames.Length);
    }

    /// <summary>
    /// `toPixel` is exclusive and the comparison strict: a pixel exactly at `alpha` is not counted.
    /// </summary>
    private static int CountBelow(byte[] rgba, int fromPixel, int toPixel, byte alpha)
    {
        var n = 0;
        for (var p = fromPixel; p < toPixel; p++) if (rgba[p * 4 + 3] < alpha) n++;
        return n;
    }

    /// <summary>
    /// Averages the stored bytes and ignores alpha, which fits the opaque backgrounds it is given.
    /// The result is scaled to the 0 to 1 range that `Contrast` expects.
    /// </summary>
    private static Color AverageRow(byte[] rgba, int w, int row)
    {
        float r = 0, g = 0, b = 0;
        for (var x = 0; x < w; x++)
        {
            var i = (row * w + x) * 4;
            r += rgba[i]; g += rgba[i + 1]; b += rgba[i + 2];
        }
        return new Color(r / w / 255f, g / w / 255f, b / w / 255f);
    }

    /// <summary>
    /// WCAG contrast ratio, from 1 for equal colours to 21 for black on white (1.05 / 0.05). The
    /// lighter colour goes on top, so argument order doesn't matter.
    /// </summary>
    internal static double Contrast(Color a, Color b)
    {
        // Undoes the sRGB curve, because luminance must be summed from linear light.
        static double Channel(float v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        static double L(Color c) => 0.2126 * Channel(c.R) + 0.7152 * Channel(c.G) + 0.0722 * Channel(c.B);
        double la = L(a), lb = L(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }
}
