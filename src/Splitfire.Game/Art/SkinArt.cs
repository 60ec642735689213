/*
 * Paints the playfield pictures, a background and a ground strip for each skin index, from shapes
 * on a Drawing. Background and Ground are the entry points, and both switch on the same index, so
 * the two pictures of a skin belong together only while their cases agree with each other and with
 * Names. Each painter works from back to front, as later shapes cover earlier ones: sky, distant
 * scenery, hills, then the near details. Sky, Hill, HillY, Cloud and Tree are shared between
 * skins, while Scatter supplies positions, sizes and choices for the small details. Things
 * standing on a hill get their height from HillY, which must be given the same numbers as the Hill
 * they stand on.
 */
using System.Collections.Immutable;
using System.Numerics;
using Splitfire.Runtime.Rendering;
using static Splitfire.Game.Art.Pal;

namespace Splitfire.Game.Art;

/// <summary>
/// The six playfield skins: a background (6.4 × 12, centred at y 1 in play, so its own y −4.3
/// meets the ground's top edge) and a ground strip (7 × 6.4, centred at y −6.5, top edge at −3.3).
/// The pictures are drawn in each sprite's own coordinates so a shop preview can reuse them.
/// </summary>
internal static class SkinArt
{
    public const float BackgroundWidth = 6.4f;
    public const float BackgroundHeight = 12f;
    /// <summary>
    /// The ground painters take half the height as their local top, 3.2, and measure depths down
    /// from it; the soil is drawn from x -3.6 to 3.6 so that it runs past the strip's sides at 3.5.
    /// </summary>
    public const float GroundWidth = 7f;
    public const float GroundHeight = 6.4f;
    /// <summary>Where the ground's top edge meets the background, in the background's coordinates.</summary>
    public const float Horizon = -4.3f;
    /// <summary>
    /// Drawing limits for the backgrounds, a little beyond the sprite's own edges of 3.2 across and
    /// 6 up and down, so that shapes run off the picture instead of ending at its border.
    /// </summary>
    private const float L = -3.5f, R = 3.5f, Bottom = -6.2f, Top = 6.2f;

    /// <summary>
    /// A name's position is the skin index used by Background and Ground, so a new skin needs an
    /// entry here and a case in both switches at the same number.
    /// </summary>
    public static readonly ImmutableArray<string> Names = ["Meadow", "Desert", "Dusk City", "Deep Space", "Ice Sea", "Candy Hills"];

    public static void Background(int skin, Drawing d)
    {
        switch (skin)
        {
            case 1: Desert(d); break;
            case 2: DuskCity(d); break;
            case 3: Space(d); break;
            case 4: IceSea(d); break;
            case 5: Candy(d); break;
            // Index 0 and any number without a case, negative ones included, give the meadow.
            // Ground falls back in the same way, so the pair still matches.
            default: Meadow(d); break;
        }
    }

    public static void Ground(int skin, Drawing d)
    {
        switch (skin)
        {
            case 1: DesertGround(d); break;
            case 2: StreetGround(d); break;
            case 3: MoonGround(d); break;
            case 4: IceGround(d); break;
            case 5: CandyGround(d); break;
            default: MeadowGround(d); break;
        }
    }

    /// <summary>
    /// Height of a hill's ridge at x. The two waves are weighted 0.65 and 0.35, which add up to 1,
    /// so the result stays within amp of baseY. The barn's hill, for example, has base -3.45 and
    /// amp 0.28 and lies between -3.73 and -3.17.
    /// </summary>
    private static float HillY(float x, float baseY, float amp, float freq, float phase) =>
        baseY + amp * (0.65f * MathF.Sin(x * freq + phase) + 0.35f * MathF.Sin(x * freq * 2.3f + phase * 1.7f + 1.3f));

    /// <summary>
    /// Fills from the ridge down to Bottom over the full width, so hills must be drawn from far to
    /// near, each hiding the lower part of the one before.
    /// </summary>
    private static void Hill(Drawing d, Color c, float baseY, float amp, float freq, float phase) =>
        d.Poly(c, Hills(L, R, baseY, amp, freq, phase, Bottom));

    /// <summary>
    /// Needs at least one stop, since an empty list fails at stops[^1]; a single stop gives a plain
    /// sky from the underlay alone.
    /// </summary>
    private static void Sky(Drawing d, params (float Y, Color C)[] stops)
    {
        // Stops from top to bottom; the first and last extend to the sprite's edges. A solid
        // underlay keeps the anti-aliased seams between the bands from letting light through.
        d.Rect(L, Bottom, R, Top, stops[^1].C);
        // Each neighbouring pair of stops makes one band. The Y of the first and of the last stop
        // is not read: three stops at Top, 0.5 and -4.3 give the bands 6.2 to 0.5 and 0.5 to -6.2,
        // so the last colour is reached only at Bottom.
        for (var i = 0; i + 1 < stops.Length; i++)
        {
            var y0 = i == 0 ? Top : stops[i].Y;
            var y1 = i + 2 == stops.Length ? Bottom : stops[i + 1].Y;
            // The first colour goes to the upper edge and the second to the lower one, in line
            // with the order of the stops.
            d.Rect(L, y1, R, y0, stops[i].C, stops[i + 1].C);
        }
    }

    /// <summary>
    /// All offsets and radii are multiplied by s, so one shape serves for clouds of different
    /// sizes; (x, y) is a point near the middle of the body.
    /// </summary>
    public static void Cloud(Drawing d, float x, float y, float s, Color top, Color shade)
    {
        void Body(float dy, Color c)
        {
            d.Circle(x - 0.55f * s, y + dy, 0.3f * s, c);
            d.Circle(x - 0.15f * s, y + 0.17f * s + dy, 0.4f * s, c);
            d.Circle(x + 0.35f * s, y + 0.1f * s + dy, 0.34f * s, c);
            d.Circle(x + 0.7f * s, y - 0.04f * s + dy, 0.24f * s, c);
            d.Rect(x - 0.85f * s, y - 0.28f * s + dy, x + 0.94f * s, y + 0.02f * s + dy, c, null, 0.15f * s);
        }
        // The same body is drawn twice, first in the shade colour and 0.07 s lower, so that only a
        // strip of shade remains visible along the underside.
        Body(-0.07f * s, shade);
        Body(0, top);
        // The highlight takes 60 per cent of the cloud's own alpha, so it fades along with a
        // fainter cloud: 0.95 gives 0.57.
        d.Circle(x - 0.22f * s, y + 0.32f * s, 0.16f * s, Color.White.WithAlpha(top.A * 0.6f));
    }

    /// <summary>
    /// The point (x, y) is the foot of the trunk. The trunk starts 0.05 below it whatever the
    /// scale, and its top is hidden by the crown, where two dark circles lie behind a lighter one.
    /// </summary>
    private static void Tree(Drawing d, float x, float y, float s, Color leaf, Color dark, Color trunk)
    {
        d.Rect(x - 0.035f * s, y - 0.05f, x + 0.035f * s, y + 0.3f * s, trunk);
        d.Circle(x - 0.1f * s, y + 0.3f * s, 0.14f * s, dark);
        d.Circle(x + 0.1f * s, y + 0.3f * s, 0.14f * s, dark);
        d.Circle(x, y + 0.42f * s, 0.17f * s, leaf);
        d.Circle(x - 0.05f * s, y + 0.47f * s, 0.07f * s, Color.White.WithAlpha(0.18f));
    }

    // ---- 0: meadow --------------------------------------------------------------------------

    private static void Meadow(Drawing d)
    {
        Sky(d, (Top, C("#3d9be6")), (0.5f, C("#8fcaf3")), (-4.3f, C("#e4f5ff")));
        d.Glow(2.4f, 4.4f, 2.4f, C("#fffbe6"), 0.45f);
        // Far blue mountains with snow.
        var peaks = new[] { (-3.6f, -2.7f), (-2.7f, -1.55f), (-2.05f, -2.25f), (-1.15f, -1.25f), (-0.25f, -2.15f), (0.75f, -1.5f), (1.5f, -2.3f), (2.45f, -1.35f), (3.6f, -2.4f) };
        // The peaks must stay listed from left to right, because they become the upper edge of one
        // polygon that is closed through the two bottom corners.
        var ridge = new List<Vector2> { new(L, Bottom) };
        ridge.AddRange(peaks.Select(p => new Vector2(p.Item1, p.Item2)));
        ridge.Add(new Vector2(R, Bottom));
        d.Poly(C("#b3d5ec"), ridge);
        // Only peaks higher than -1.7 get snow, which leaves four of the nine. Each cap hangs from
        // the peak itself, so it follows when a peak is moved.
        foreach (var (px, py) in peaks.Where(p => p.Item2 > -1.7f))
            d.Poly(C("#f4fbff"), px, py, px + 0.24f, py - 0.28f, px + 0.1f, py - 0.22f, px, py - 0.3f, px - 0.12f, py - 0.22f, px - 0.25f, py - 0.3f);
        Cloud(d, -1.7f, 3.3f, 1.0f, Grey(1, 0.95f), C("#cfe6f7", 0.95f));
        Cloud(d, 1.6f, 1.5f, 0.75f, Grey(1, 0.9f), C("#cfe6f7", 0.9f));
        Cloud(d, -1.0f, -0.1f, 0.55f, Grey(1, 0.85f), C("#d6ebf8", 0.85f));
        Cloud(d, 2.4f, 4.9f, 0.8f, Grey(1, 0.9f), C("#cfe6f7", 0.9f));
        Hill(d, C("#a8db8c"), -2.75f, 0.35f, 1.1f, 0.4f);
        // The numbers given to HillY repeat those of the hill just drawn; if only one call is
        // changed, the trees float or sink. The extra 0.04 plants them slightly below the ridge.
        foreach (var tx in new[] { -2.6f, -2.35f, -0.6f, 0.95f, 2.7f })
            Tree(d, tx, HillY(tx, -2.75f, 0.35f, 1.1f, 0.4f) - 0.04f, 0.55f, C("#86c46c"), C("#74b45e"), C("#8a6a4a"));
        Hill(d, C("#7fc566"), -3.45f, 0.28f, 1.6f, 2.1f);
        // A red barn on the middle hill.
        var bx = 1.7f;
        // HillY gives about -3.73 at x 1.7, so the barn stands at about -3.81. The near hill,
        // drawn later, rises no higher than -4.05 + 0.16 = -3.89 and leaves the barn's foot in
        // view.
        var by = HillY(bx, -3.45f, 0.28f, 1.6f, 2.1f) - 0.08f;
        d.Rect(bx - 0.3f, by, bx + 0.3f, by + 0.36f, C("#d9534f"), C("#b8403c"));
        // The roof overhangs the walls by 0.06 on each side and starts 0.02 below their top, which
        // leaves no gap.
        d.Poly(C("#8e3431"), bx - 0.36f, by + 0.34f, bx, by + 0.62f, bx + 0.36f, by + 0.34f);
        d.Rect(bx - 0.1f, by, bx + 0.1f, by + 0.22f, C("#f3e6d3"));
        d.Line(bx - 0.1f, by, bx + 0.1f, by + 0.22f, 0.025f, C("#d9534f"));
        d.Line(bx - 0.1f, by + 0.22f, bx + 0.1f, by, 0.025f, C("#d9534f"));
        foreach (var tx in new[] { -1.9f, -1.6f, 0.6f, 2.35f })
            Tree(d, tx, HillY(tx, -3.45f, 0.28f, 1.6f, 2.1f) - 0.05f, 0.8f, C("#5fae4e"), C("#4f9b43"), C("#7a5a3a"));
        Hill(d, C("#5caa4f"), -4.05f, 0.16f, 2.2f, 0.7f);
        var s = new Scatter(11);
        for (var i = 0; i < 26; i++)
        {
            var x = s.Range(L, R);
            // Flowers lie 0.05 to 0.25 below the ridge at their own x, which keeps them on the
            // near hill rather than against the scenery behind it.
            var y = HillY(x, -4.05f, 0.16f, 2.2f, 0.7f) - s.Range(0.05f, 0.25f);
            d.Circle(x, y, s.Range(0.025f, 0.04f), s.Pick(new[] { C("#ffffff"), C("#ffe066"), C("#ff9ecb") }));
        }
    }

    private static void MeadowGround(Drawing d)
    {
        const float top = GroundHeight / 2;
        // The soil may stop at top - 0.3 because the grass band painted later reaches down to top
        // - 0.36 and covers its edge.
        d.Rect(-3.6f, -3.3f, 3.6f, top - 0.3f, C("#8d5b34"), C("#3f2615"));
        // Strata and stones.
        d.Rect(-3.6f, top - 1.3f, 3.6f, top - 1.22f, C("#7a4c2b"));
        d.Rect(-3.6f, top - 2.3f, 3.6f, top - 2.2f, C("#6a4125"));
        var s = new Scatter(21);
        for (var i = 0; i < 40; i++)
        {
            var x = s.Range(-3.5f, 3.5f);
            var y = s.Range(top - 3.0f, top - 0.45f);
            var r = s.Range(0.04f, 0.11f);
            // A stone is three circles: a dark one set 0.02 lower as its shadow, the stone itself,
            // and a pale spot up and to the left.
            d.Circle(x, y - 0.02f, r, C("#4a2d18", 0.7f));
            d.Circle(x, y, r * 0.9f, s.Pick(new[] { C("#a37350"), C("#9a6a45"), C("#b08a66") }));
            d.Circle(x - r * 0.3f, y + r * 0.3f, r * 0.35f, Color.White.WithAlpha(0.2f));
        }
        // Grass band with a scalloped lower edge.
        for (var x = -3.6f; x <= 3.7f; x += 0.16f) d.Circle(x, top - 0.32f, 0.1f, C("#3f8f34"));
        d.Rect(-3.6f, top - 0.36f, 3.6f, top, C("#86dc5c"), C("#4ea63c"));
        // These bumps start 0.08 further along than the darker row, half of the 0.16 step, so they
        // fall between them. They use the band's lower colour and so look like part of its edge.
        for (var x = -3.52f; x <= 3.7f; x += 0.16f) d.Circle(x, top - 0.34f, 0.08f, C("#4ea63c"));
        d.Rect(-3.6f, top - 0.06f, 3.6f, top, C("#b4f08a"));
        for (var i = 0; i < 60; i++)
        {
            var x = s.Range(-3.5f, 3.5f);
            // The highest blade starts at top - 0.1 and rises 0.07, so it ends below the strip's
            // top edge.
            var y = s.Range(top - 0.28f, top - 0.1f);
            d.Line(x, y, x + s.Range(-0.03f, 0.03f), y + 0.07f, 0.018f, C("#a6ea7a", 0.8f));
        }
    }

    // ---- 1: desert (decorations: cloud and sun) ---------------------------------------------

    private static void Desert(Drawing d)
    {
        Sky(d, (Top, C("#f28e4b")), (1.5f, C("#ffc07e")), (-4.3f, C("#fff0cf")));
        d.Glow(0, -2.6f, 3.2f, C("#fff6d8"), 0.5f);
        // Far pyramids in the haze.
        void Pyramid(float x, float y, float w, float h)
        {
            // Here x is the centre and w half the base. The second polygon repeats the tip and the
            // right corner, and darkens the side that faces right.
            d.Poly(C("#f0bf86"), x - w, y, x, y + h, x + w, y);
            d.Poly(C("#dda06a"), x, y + h, x + w, y, x + w * 0.25f, y);
        }
        Pyramid(1.2f, -2.9f, 0.95f, 0.95f);
        Pyramid(2.55f, -2.9f, 0.6f, 0.6f);
        Pyramid(-2.2f, -2.8f, 0.5f, 0.45f);
        // Dunes.
        Hill(d, C("#f6cf92"), -2.85f, 0.28f, 0.9f, 2.4f);
        // The cacti below repeat this dune's numbers in their HillY call, so change both together.
        Hill(d, C("#efb872"), -3.5f, 0.32f, 1.25f, 0.3f);
        // Saguaro cacti on the middle dune.
        void Cactus(float x, float s)
        {
            // Rooted 0.1 below the ridge, so that the foot stays buried where the dune slopes.
            var y = HillY(x, -3.5f, 0.32f, 1.25f, 0.3f) - 0.1f;
            var c = C("#5d9150");
            var dark = C("#4a7a40");
            d.Rect(x - 0.07f * s, y, x + 0.07f * s, y + 0.9f * s, c, dark, 0.07f * s);
            // Each arm is a short dark elbow that starts inside the trunk, followed by an upright
            // part. The left arm leaves at 0.3 s and the right one at 0.45 s, which keeps the
            // cactus uneven.
            d.Rect(x - 0.3f * s, y + 0.3f * s, x - 0.04f * s, y + 0.4f * s, dark, null, 0.05f * s);
            d.Rect(x - 0.3f * s, y + 0.3f * s, x - 0.19f * s, y + 0.68f * s, c, dark, 0.055f * s);
            d.Rect(x + 0.04f * s, y + 0.45f * s, x + 0.26f * s, y + 0.55f * s, dark, null, 0.05f * s);
            d.Rect(x + 0.15f * s, y + 0.45f * s, x + 0.26f * s, y + 0.78f * s, c, dark, 0.055f * s);
            d.Line(x - 0.02f * s, y + 0.1f * s, x - 0.02f * s, y + 0.82f * s, 0.015f * s, C("#7fb06e", 0.7f));
        }
        Cactus(-2.0f, 0.9f);
        Cactus(2.4f, 0.6f);
        Cactus(-0.4f, 0.45f);
        // The near dune comes after the cacti and peaks at -3.85 at most, so it can cover only
        // what reaches below that.
        Hill(d, C("#e3a25c"), -4.05f, 0.2f, 1.7f, 1.9f);
        // Wind lines on the near dune.
        var s = new Scatter(5);
        for (var i = 0; i < 10; i++)
        {
            var x = s.Range(-3.2f, 3.0f);
            // The lines follow the near dune's ridge from 0.08 to 0.22 below it; the numbers are
            // those of the Hill call above.
            var y = HillY(x, -4.05f, 0.2f, 1.7f, 1.9f) - s.Range(0.08f, 0.22f);
            d.Line(x, y, x + s.Range(0.25f, 0.5f), y + 0.02f, 0.02f, C("#f7c98a", 0.7f));
        }
    }

    private static void DesertGround(Drawing d)
    {
        const float top = GroundHeight / 2;
        d.Rect(-3.6f, -3.3f, 3.6f, top, C("#f4c57e"), C("#a8682f"));
        d.Rect(-3.6f, top - 0.07f, 3.6f, top, C("#fde2b0"));
        var s = new Scatter(31);
        for (var row = 0; row < 9; row++)
        {
            // Nine rows 0.28 apart run from y 2.95 down to 0.71, which leaves the deeper sand
            // without ripples.
            var y = top - 0.25f - row * 0.28f;
            // A varied start and step keep the rows from lining up. The smallest step equals the
            // greatest ripple length, 0.6, so ripples in a row do not overlap.
            for (var x = -3.6f + s.Range(0, 0.4f); x < 3.6f; x += s.Range(0.6f, 1.1f))
            {
                var len = s.Range(0.3f, 0.6f);
                d.Path(0.025f, C("#d9964f", 0.55f), new Vector2(x, y), new Vector2(x + len * 0.5f, y + 0.035f), new Vector2(x + len, y));
            }
        }
        for (var i = 0; i < 28; i++)
        {
            var x = s.Range(-3.5f, 3.5f);
            var y = s.Range(top - 2.8f, top - 0.2f);
            var r = s.Range(0.03f, 0.08f);
            // The shadow lies under the pebble and slightly lower, so it has to be painted first.
            d.Circle(x, y - 0.015f, r, C("#8a5426", 0.5f));
            d.Circle(x, y, r * 0.9f, s.Pick(new[] { C("#c98d52"), C("#b87a45"), C("#e0ad73") }));
        }
    }

    // ---- 2: dusk city -----------------------------------------------------------------------

    private static void DuskCity(Drawing d)
    {
        // Four stops make three bands, which meet at 1.0 and -3.0; the warm colours stay low,
        // around the sun.
        Sky(d, (Top, C("#7d98ea")), (1.0f, C("#d9b3dc")), (-3.0f, C("#ffd3a2")), (-4.3f, C("#ffe3b8")));
        d.Glow(-0.6f, -2.2f, 2.6f, C("#fff0c4"), 0.55f);
        // The sun's lower edge is at -2.85 and the lowest far roof is at -3.1 + 0.6 = -2.5, so the
        // skyline painted later hides its foot.
        d.Circle(-0.6f, -2.1f, 0.75f, C("#ffe2a6"));
        d.Circle(-0.6f, -2.1f, 0.62f, C("#fff1c9"));
        // A thin crescent moon high up.
        d.Crescent(1.9f, 3.1f, 0.34f, 0.16f, 210f, C("#fff8e8", 0.95f));
        var s = new Scatter(7);
        for (var i = 0; i < 18; i++) d.Circle(s.Range(L, R), s.Range(2.5f, 6f), s.Range(0.012f, 0.025f), Grey(1, s.Range(0.4f, 0.8f)));
        // Far skyline.
        for (var x = -3.5f; x < 3.5f;)
        {
            // The loop header has no step: x moves on by the building's width and a small gap at
            // the end of the body, so that line must stay for the loop to finish.
            var w = s.Range(0.25f, 0.55f);
            var h = s.Range(0.6f, 1.9f);
            d.Rect(x, Bottom, x + w, -3.1f + h, C("#b69ad2"));
            // About three buildings in ten carry a mast, 0.3 tall, in the building's own colour.
            if (s.Chance(0.3f)) d.Line(x + w / 2, -3.1f + h, x + w / 2, -2.8f + h, 0.025f, C("#b69ad2"));
            x += w + s.Range(0.0f, 0.06f);
        }
        // Near skyline with lit windows.
        for (var x = -3.5f; x < 3.5f;)
        {
            var w = s.Range(0.4f, 0.8f);
            var h = s.Range(0.4f, 1.5f);
            // Roofs of the near row lie between -3.2 and -2.1, lower than much of the far row,
            // which therefore shows above them.
            var top = -3.6f + h;
            d.Rect(x, Bottom, x + w, top, C("#6c5aa3"), C("#54468a"));
            // Some 35 per cent get a pointed roof; the rest get a small block to the left of the
            // middle.
            if (s.Chance(0.35f)) d.Poly(C("#6c5aa3"), x, top, x + w / 2, top + 0.25f, x + w, top);
            else d.Rect(x + w * 0.2f, top, x + w * 0.5f, top + 0.12f, C("#6c5aa3"));
            // Windows sit on a grid of 0.15 by 0.2, and each place is lit with a chance of 0.45;
            // unlit ones are not drawn. The tests keep a margin at the right wall and stop above
            // the street: a building 0.4 wide has room for columns at 0.08 and 0.23, as a third
            // would end at 0.46.
            for (var wy = top - 0.18f; wy > Horizon + 0.05f; wy -= 0.2f)
            for (var wx = x + 0.08f; wx + 0.08f < x + w - 0.04f; wx += 0.15f)
                if (s.Chance(0.45f)) d.Rect(wx, wy, wx + 0.08f, wy + 0.1f, C("#ffdf8a", s.Range(0.55f, 0.95f)));
            x += w + s.Range(0.04f, 0.15f);
        }
        // Street trees in front.
        foreach (var tx in new[] { -2.7f, -1.1f, 0.5f, 2.1f })
        {
            // The trunk runs 0.2 below Horizon, past the line where the ground strip begins, so
            // its foot does not show.
            d.Rect(tx - 0.03f, Horizon - 0.2f, tx + 0.03f, Horizon + 0.3f, C("#3c2f5c"));
            d.Circle(tx, Horizon + 0.42f, 0.22f, C("#4a3d75"));
            d.Circle(tx - 0.12f, Horizon + 0.32f, 0.15f, C("#4a3d75"));
            d.Circle(tx + 0.13f, Horizon + 0.33f, 0.15f, C("#4a3d75"));
        }
    }

    private static void StreetGround(Drawing d)
    {
        const float top = GroundHeight / 2;
        d.Rect(-3.6f, -3.3f, 3.6f, top - 0.2f, C("#4a4466"), C("#221e33"));
        // Pavement and kerb.
        d.Rect(-3.6f, top - 0.3f, 3.6f, top, C("#c4bedb"), C("#9c95bb"));
        // Joints between the paving slabs, kept 0.02 inside the pavement's top and bottom edges.
        for (var x = -3.5f; x < 3.6f; x += 0.5f) d.Line(x, top - 0.28f, x, top - 0.02f, 0.015f, C("#8a83aa"));
        // The kerb fills the 0.06 just under the pavement and gives it a darker front edge above
        // the road.
        d.Rect(-3.6f, top - 0.36f, 3.6f, top - 0.3f, C("#7c7699"));
        // Lane markings.
        for (var x = -3.4f; x < 3.6f; x += 0.9f) d.Rect(x, top - 0.95f, x + 0.5f, top - 0.87f, C("#f2d36b"), null, 0.03f);
        var s = new Scatter(41);
        // Specks start 0.45 below the top, under the kerb, so the pavement stays plain.
        for (var i = 0; i < 50; i++)
            d.Circle(s.Range(-3.5f, 3.5f), s.Range(-3.1f, top - 0.45f), s.Range(0.01f, 0.025f), Grey(s.Range(0.4f, 0.6f), 0.6f));
        d.Circle(1.6f, top - 1.5f, 0.26f, C("#3a3552"));
        d.Ring(1.6f, top - 1.5f, 0.2f, 0.26f, C("#5d5780"));
        // Five bars from -0.12 to 0.12 around the centre. The corner of the outermost lies at the
        // root of 0.16² + 0.12², which is 0.2, the ring's inner radius, so longer bars would cross
        // the rim.
        for (var k = -2; k <= 2; k++) d.Line(1.6f - 0.16f, top - 1.5f + k * 0.06f, 1.6f + 0.16f, top - 1.5f + k * 0.06f, 0.02f, C("#5d5780"));
    }

    // ---- 3: deep space (decoration: earth), light texts -------------------------------------

    private static void Space(Drawing d)
    {
        Sky(d, (Top, C("#04061a")), (1.0f, C("#120f3c")), (-4.3f, C("#2f1f5e")));
        d.Glow(-1.6f, 1.6f, 2.4f, C("#8a4fff"), 0.28f);
        d.Glow(1.9f, -0.6f, 2.0f, C("#27c7d6"), 0.18f);
        d.Glow(0.6f, 3.9f, 1.7f, C("#ff5fa2"), 0.14f);
        var s = new Scatter(3);
        for (var i = 0; i < 110; i++)
        {
            var c = s.Pick(new[] { C("#ffffff"), C("#cfe0ff"), C("#fff1c9"), C("#ffd6f0") });
            // Stars stop at -3.6 because the ridges painted last cover most of what lies lower.
            // The chosen colour is then given its own alpha, so the stars differ in brightness.
            d.Circle(s.Range(L, R), s.Range(-3.6f, Top), s.Range(0.012f, 0.032f), c.WithAlpha(s.Range(0.45f, 1f)));
        }
        for (var i = 0; i < 9; i++)
        {
            var x = s.Range(-3.0f, 3.0f);
            var y = s.Range(-2.5f, 5.8f);
            var r = s.Range(0.07f, 0.13f);
            // The glow reaches 2.2 times the star's radius and is painted first, so the star stays
            // crisp on top of it.
            d.Glow(x, y, r * 2.2f, C("#bcd2ff"), 0.3f, 8);
            d.Star(x, y, r, r * 0.22f, 4, 0, Grey(1, 0.95f));
        }
        // A small ringed planet.
        var (px, py, pr) = (-1.95f, -1.1f, 0.36f);
        // 41 angles from 0 to half a turn describe one half of the planet's ring. The upper half
        // is drawn before the disc and the lower half after it, which makes the ring pass behind
        // the planet and then in front.
        var ring = Enumerable.Range(0, 41).Select(i => i * MathF.PI / 40f).ToArray();
        // The ring is computed around the origin, then tilted and moved. The front half below must
        // use the same move and angle, or the halves no longer meet at their ends, 0.36 × 1.8 =
        // 0.648 from the centre.
        d.Push().Translate(px, py).Rotate(-18);
        d.Path(0.05f, C("#f5d9a8", 0.85f), ring.Select(a => new Vector2(MathF.Cos(a) * pr * 1.8f, MathF.Sin(a) * pr * 0.45f)).ToArray());
        d.Pop();
        d.Circle(px, py, pr, C("#e88f4e"));
        d.Circle(px - 0.05f, py + 0.06f, pr * 0.85f, C("#f2a865"));
        d.Rect(px - pr * 0.8f, py + 0.05f, px + pr * 0.8f, py + 0.1f, C("#d97c3f", 0.6f));
        // The stripes are cut to stay inside the disc: 0.12 below the centre the disc reaches
        // 0.339 to each side, and this stripe 0.324.
        d.Rect(px - pr * 0.9f, py - 0.12f, px + pr * 0.9f, py - 0.07f, C("#d97c3f", 0.6f));
        // The shadow lies over the disc and its stripes but comes before the front half of the
        // ring, which stays bright.
        d.Crescent(px, py, pr, 0.14f, 140, C("#2a1240", 0.45f));
        d.Push().Translate(px, py).Rotate(-18);
        // Negating the sine turns the same angles into the lower half of the ellipse.
        d.Path(0.05f, C("#f5d9a8", 0.95f), ring.Select(a => new Vector2(MathF.Cos(a) * pr * 1.8f, -MathF.Sin(a) * pr * 0.45f)).ToArray());
        d.Pop();
        // Far lunar ridges.
        Hill(d, C("#3b3466"), -3.3f, 0.35f, 1.3f, 0.9f);
        Hill(d, C("#4d4680"), -3.95f, 0.22f, 2.0f, 2.6f);
    }

    private static void MoonGround(Drawing d)
    {
        const float top = GroundHeight / 2;
        d.Rect(-3.6f, -3.3f, 3.6f, top, C("#a9adc2"), C("#3d4054"));
        d.Rect(-3.6f, top - 0.06f, 3.6f, top, C("#d4d7e6"));
        var s = new Scatter(13);
        for (var i = 0; i < 14; i++)
        {
            var x = s.Range(-3.3f, 3.3f);
            var y = s.Range(top - 2.6f, top - 0.35f);
            var r = s.Range(0.12f, 0.32f);
            // A crater is a pale, wider rim set slightly higher, then a dark floor, then a lighter
            // patch inside it. The ellipses are flat because the ground is seen at a slant.
            d.Ellipse(x, y + 0.02f, r * 1.1f, r * 0.42f, C("#c4c8da", 0.8f), 24);
            d.Ellipse(x, y, r, r * 0.36f, C("#70758c"), 24);
            d.Ellipse(x + r * 0.08f, y - r * 0.05f, r * 0.8f, r * 0.25f, C("#858aa0"), 24);
        }
        // Pebbles come after the craters, so they may lie inside them.
        for (var i = 0; i < 40; i++)
        {
            var x = s.Range(-3.5f, 3.5f);
            var y = s.Range(top - 3.0f, top - 0.12f);
            var r = s.Range(0.015f, 0.05f);
            d.Circle(x, y, r, Grey(s.Range(0.45f, 0.8f)));
        }
    }

    // ---- 4: ice sea (decoration: the sinking liner) -----------------------------------------

    /// <summary>The sea's horizon in the background's coordinates (world y 0 in play).</summary>
    public const float SeaLevel = -1.0f;

    private static void IceSea(Drawing d)
    {
        // Sky does not read the last stop's height, so its lowest band fades from 2.0 to Bottom
        // and the sea then covers the part below SeaLevel. Moving SeaLevel therefore leaves the
        // sky's colours where they are.
        Sky(d, (Top, C("#7cc1e4")), (2.0f, C("#b7e0f1")), (SeaLevel, C("#eef9fc")));
        d.Glow(-1.2f, SeaLevel + 0.3f, 2.6f, C("#ffffff"), 0.5f);
        Cloud(d, 1.8f, 3.6f, 0.7f, Grey(1, 0.85f), C("#d9eef7", 0.85f));
        Cloud(d, -2.0f, 4.8f, 0.5f, Grey(1, 0.8f), C("#d9eef7", 0.8f));
        // Far glacier range.
        d.Poly(C("#dcedf6"), L, SeaLevel, -3.0f, SeaLevel + 0.55f, -2.5f, SeaLevel + 0.35f, -1.9f, SeaLevel + 0.8f, -1.4f, SeaLevel + 0.4f, -1.0f, SeaLevel + 0.5f, -0.6f, SeaLevel);
        // The shaded face shares its corners at -1.9 and -1.4 with the range above, so move the
        // points in both polygons.
        d.Poly(C("#c3dfee"), -1.9f, SeaLevel + 0.8f, -1.6f, SeaLevel, -1.0f, SeaLevel, -1.4f, SeaLevel + 0.4f);
        d.Poly(C("#dcedf6"), 1.6f, SeaLevel, 2.2f, SeaLevel + 0.45f, 2.7f, SeaLevel + 0.3f, 3.1f, SeaLevel + 0.6f, R, SeaLevel + 0.4f, R, SeaLevel);
        // Sea.
        d.Rect(L, Bottom, R, SeaLevel, C("#6ab8d6"), C("#1c5f86"));
        d.Rect(L, SeaLevel - 0.04f, R, SeaLevel, C("#bfe6f3"));
        var s = new Scatter(17);
        for (var i = 0; i < 70; i++)
        {
            var y = s.Range(Horizon - 0.2f, SeaLevel - 0.1f);
            // Distance from the horizon, 0 at SeaLevel and 1 at Horizon. It makes near ripples
            // longer, thicker and fainter. As y goes down to Horizon - 0.2, it can slightly exceed
            // 1, to about 1.06, which only carries the same trend a little further.
            var depth = (SeaLevel - y) / (SeaLevel - Horizon);
            var x = s.Range(L, R);
            var len = 0.12f + depth * s.Range(0.15f, 0.4f);
            d.Path(0.015f + depth * 0.02f, C("#c9eef9", 0.35f + 0.3f * (1 - depth)),
                new Vector2(x, y), new Vector2(x + len / 2, y + 0.02f + depth * 0.02f), new Vector2(x + len, y));
        }
        // Icebergs with their underwater shade.
        void Berg(float x, float w, float h)
        {
            // The bergs share a waterline 0.35 below the horizon; w is half the width there and h
            // the height above it.
            var y = SeaLevel - 0.35f;
            d.Poly(C("#9fd3e6", 0.55f), x - w * 0.8f, y, x + w * 0.9f, y, x + w * 0.5f, y - h * 0.7f, x - w * 0.4f, y - h * 0.6f);
            d.Poly(C("#ffffff"), x - w, y, x - w * 0.55f, y + h * 0.55f, x - w * 0.15f, y + h * 0.75f, x + w * 0.1f, y + h, x + w * 0.55f, y + h * 0.5f, x + w, y);
            // The shaded side uses the peak, the right shoulder and the right corner of the white
            // shape, so the two must be changed together.
            d.Poly(C("#cfe8f4"), x + w * 0.1f, y + h, x + w * 0.55f, y + h * 0.5f, x + w, y, x + w * 0.2f, y);
            // A pale strip, slightly wider than the berg, covers the seam between the ice and its
            // reflection.
            d.Rect(x - w * 1.05f, y - 0.03f, x + w * 1.05f, y + 0.02f, C("#e6f7fc", 0.9f), null, 0.02f);
        }
        Berg(-2.0f, 0.75f, 0.95f);
        Berg(2.6f, 0.35f, 0.45f);
        Berg(0.1f, 0.22f, 0.25f);
        // Floes near the shore.
        for (var i = 0; i < 6; i++)
        {
            var x = s.Range(-3.0f, 3.0f);
            var y = s.Range(Horizon + 0.1f, Horizon + 1.2f);
            var w = s.Range(0.15f, 0.35f);
            // The darker ellipse, 0.03 lower, shows as the floe's edge in the water and must come
            // first.
            d.Ellipse(x, y - 0.03f, w, w * 0.25f, C("#8fc7dc", 0.7f), 20);
            d.Ellipse(x, y, w, w * 0.22f, C("#f2fbff"), 20);
        }
    }

    private static void IceGround(Drawing d)
    {
        const float top = GroundHeight / 2;
        d.Rect(-3.6f, -3.3f, 3.6f, top - 0.35f, C("#a8d6ea"), C("#2f6f99"));
        var s = new Scatter(23);
        for (var i = 0; i < 16; i++)
        {
            var x = s.Range(-3.4f, 3.4f);
            var y = s.Range(top - 2.8f, top - 0.5f);
            // A crack only runs downwards: its middle point lies 0.15 to 0.3 below the start and
            // its end 0.35 to 0.6 below, so the ranges do not cross.
            d.Path(0.02f, C("#e8f7ff", 0.55f), new Vector2(x, y), new Vector2(x + s.Range(-0.2f, 0.2f), y - s.Range(0.15f, 0.3f)), new Vector2(x + s.Range(-0.3f, 0.3f), y - s.Range(0.35f, 0.6f)));
        }
        for (var i = 0; i < 30; i++) d.Circle(s.Range(-3.5f, 3.5f), s.Range(-3.0f, top - 0.5f), s.Range(0.02f, 0.05f), C("#e6f6ff", 0.45f));
        // Snow crust.
        for (var x = -3.6f; x <= 3.7f; x += 0.22f) d.Circle(x, top - 0.36f, 0.13f, C("#dbeef7"));
        // The snow reaches 0.05 below the top of the ice and hides that edge, along with the upper
        // part of the darker bumps just drawn.
        d.Rect(-3.6f, top - 0.4f, 3.6f, top, C("#ffffff"), C("#e2f1f8"));
        // These bumps have the colour of the crust's lower edge and are shifted by about half the
        // 0.22 step, so the darker row shows between them.
        for (var x = -3.5f; x <= 3.7f; x += 0.22f) d.Circle(x, top - 0.4f, 0.1f, C("#e2f1f8"));
        d.Rect(-3.6f, top - 0.05f, 3.6f, top, C("#ffffff"));
    }

    // ---- 5: candy hills ---------------------------------------------------------------------

    private static void Candy(Drawing d)
    {
        Sky(d, (Top, C("#ff94c2")), (1.5f, C("#ffd3e6")), (-4.3f, C("#fff4df")));
        Cloud(d, -1.6f, 3.6f, 0.9f, C("#fff4fa", 0.95f), C("#ffc1dc", 0.95f));
        Cloud(d, 1.9f, 2.2f, 0.7f, C("#fff4fa", 0.95f), C("#ffc1dc", 0.95f));
        Cloud(d, -0.3f, 0.6f, 0.5f, C("#fff4fa", 0.9f), C("#ffc9e0", 0.9f));
        // Lilac candy mountains with icing caps.
        void Mountain(float x, float w, float h)
        {
            var y = -3.0f;
            d.Poly(C("#d7b1f2"), x - w, y, x, y + h, x + w, y);
            var cap = h * 0.32f;
            // The cap's half width shrinks in the same proportion as its height, which puts its
            // corners on the mountain's slopes. For w 1.4 and h 1.9 the cap is 0.608 high and
            // 0.448 to each side.
            var capW = w * cap / h;
            var pts = new List<Vector2> { new(x, y + h), new(x + capW, y + h - cap) };
            // Runs from 4 down to 0 because the outline has just reached the right corner and must
            // return to the left. Each step adds a point at the cap's edge and one hanging below
            // it, by 0.12 for even i and 0.05 for odd, so long and short drips alternate.
            for (var i = 4; i >= 0; i--)
            {
                var t = i / 4f;
                var cx = x - capW + 2 * capW * t;
                pts.Add(new Vector2(cx + capW * 0.12f, y + h - cap));
                pts.Add(new Vector2(cx, y + h - cap - (i % 2 == 0 ? 0.12f : 0.05f)));
            }
            pts.Add(new Vector2(x - capW, y + h - cap));
            d.Poly(C("#fffafd"), pts);
        }
        Mountain(-2.2f, 1.1f, 1.5f);
        Mountain(0.4f, 1.4f, 1.9f);
        Mountain(2.6f, 0.9f, 1.2f);
        Hill(d, C("#a3e8cc"), -3.1f, 0.3f, 1.2f, 1.1f);
        var s = new Scatter(29);
        for (var i = 0; i < 24; i++)
        {
            var x = s.Range(L, R);
            // Dots lie 0.1 to 0.5 below the green ridge, so none sits on the mountains.
            d.Circle(x, HillY(x, -3.1f, 0.3f, 1.2f, 1.1f) - s.Range(0.1f, 0.5f), 0.03f, Grey(1, 0.7f));
        }
        // Lollipops and a candy cane.
        void Lolly(float x, float y, float r, Color a, Color b)
        {
            // The stick ends at the centre of the sweet, and the disc painted next covers its top.
            d.Line(x, y - 0.9f, x, y, 0.05f, C("#fffaf2"));
            d.Circle(x, y, r, a);
            // Three rings 0.05 wide at a quarter, half and three quarters of the radius; for 0.32
            // these are 0.08, 0.16 and 0.24. With r below 0.1 the first ring's inner radius would
            // be negative.
            for (var k = 1; k <= 3; k++) d.Ring(x, y, r * (k / 4f) - 0.025f, r * (k / 4f) + 0.025f, b);
            d.Ring(x, y, r - 0.04f, r, C("#ffffff", 0.5f), 100, 170);
        }
        Lolly(-2.3f, -2.4f, 0.32f, C("#ff6fa8"), C("#ffe0ee"));
        Lolly(1.5f, -2.7f, 0.26f, C("#7ad1ff"), C("#e6f7ff"));
        var cane = new[] { new Vector2(2.55f, -4.0f), new Vector2(2.55f, -2.9f) };
        d.Line(cane[0].X, cane[0].Y, cane[1].X, cane[1].Y, 0.1f, C("#ffffff"));
        // The hook's band spans 0.1 to 0.2 from x 2.4, so on the right it covers 2.5 to 2.6,
        // exactly the width of the shaft at 2.55.
        d.Ring(2.4f, -2.9f, 0.1f, 0.2f, C("#ffffff"), 0, 180);
        // Slanted stripes climb the shaft in steps of 0.18; the two arcs after them carry the
        // pattern on over the hook.
        for (var k = 0; k < 6; k++) d.Line(2.5f, -3.9f + k * 0.18f, 2.6f, -3.84f + k * 0.18f, 0.05f, C("#ff4f7b"));
        d.Ring(2.4f, -2.9f, 0.1f, 0.2f, C("#ff4f7b"), 60, 110);
        d.Ring(2.4f, -2.9f, 0.1f, 0.2f, C("#ff4f7b"), 150, 180);
        // Painted after the cane, whose foot at -4.0 disappears behind the ridge, which is at
        // about -3.73 there.
        Hill(d, C("#ffb1c9"), -3.8f, 0.22f, 1.8f, 2.8f);
        // Gumdrops on the near hill.
        foreach (var (gx, c) in new[] { (-1.2f, C("#ffd35c")), (-0.7f, C("#8de08a")), (0.4f, C("#b58cff")), (2.0f, C("#ff7aa2")), (-3.0f, C("#7ad1ff")) })
        {
            var gy = HillY(gx, -3.8f, 0.22f, 1.8f, 2.8f) - 0.06f;
            // With an inner radius of 0 the half ring becomes a filled dome. Its flat base sits
            // 0.06 below the ridge, so it does not float on a slope.
            d.Ring(gx, gy, 0, 0.15f, c, 0, 180);
            d.Circle(gx - 0.05f, gy + 0.08f, 0.03f, Grey(1, 0.6f));
        }
    }

    private static void CandyGround(Drawing d)
    {
        const float top = GroundHeight / 2;
        d.Rect(-3.6f, -3.3f, 3.6f, top - 0.2f, C("#7c4733"), C("#3b1f15"));
        // Chocolate bar squares.
        for (var y = top - 0.75f; y > -3.2f; y -= 0.6f) d.Rect(-3.6f, y - 0.03f, 3.6f, y + 0.03f, C("#5a3121"));
        // Together with the horizontal grooves above, these divide the chocolate into pieces 0.7
        // wide and 0.6 high.
        for (var x = -3.3f; x < 3.6f; x += 0.7f) d.Rect(x - 0.03f, -3.3f, x + 0.03f, top - 0.3f, C("#5a3121"));
        // Pink icing with drips.
        d.Rect(-3.6f, top - 0.3f, 3.6f, top, C("#ffa3c9"), C("#ff7fb2"));
        var s = new Scatter(37);
        // The step of at least 0.25 is wider than a drip, 0.12, so drips stay apart.
        for (var x = -3.5f; x < 3.6f; x += s.Range(0.25f, 0.5f))
        {
            var len = s.Range(0.1f, 0.45f);
            // Each drip begins 0.1 inside the icing and has the colour of its lower edge, so the
            // two look like one piece.
            d.Rect(x - 0.06f, top - 0.3f - len, x + 0.06f, top - 0.2f, C("#ff7fb2"), null, 0.06f);
        }
        d.Rect(-3.6f, top - 0.07f, 3.6f, top, C("#ffd1e5"));
        var sprinkles = new[] { C("#ffffff"), C("#ffe066"), C("#7ad1ff"), C("#8de08a"), C("#b58cff") };
        for (var i = 0; i < 40; i++)
        {
            var x = s.Range(-3.5f, 3.5f);
            var y = s.Range(top - 0.25f, top - 0.09f);
            // Half a turn is enough, as a stroke looks the same when reversed. A sprinkle rises at
            // most 0.06 from top - 0.09 and so stays below the strip's edge.
            var a = s.Range(0, MathF.PI);
            d.Line(x, y, x + MathF.Cos(a) * 0.06f, y + MathF.Sin(a) * 0.06f, 0.025f, s.Pick(sprinkles));
        }
    }
}
