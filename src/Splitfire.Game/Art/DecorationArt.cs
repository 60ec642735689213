/*
 * Draws the moving scenery of the skins as layered shapes on a Drawing passed in by the caller,
 * with a suggested box size beside the painters. Sun and earth are stacks of discs over a glow,
 * while the liner is drawn upright, tilted by the transform and cut at a fixed waterline.
 * Irregular parts, the coastlines and the foam, come from fixed-seed Scatter values, so a picture
 * repeats exactly as long as the order of draws stays the same.
 */
using System.Numerics;
using Splitfire.Runtime.Rendering;
using static Splitfire.Game.Art.Pal;

namespace Splitfire.Game.Art;

/// <summary>
/// The skin decorations ("LevelAnim" objects): the desert's cloud and sun, the earth over deep
/// space, and the liner sinking bow first into the ice sea. Each draws centred on the origin.
/// </summary>
internal static class DecorationArt
{
    public static readonly Vector2 CloudSize = new(2.0f, 0.9f);
    /// <summary>
    /// The glow's radius of 0.8 is exactly half of this, so a wider glow would be cut off at the
    /// edge.
    /// </summary>
    public static readonly Vector2 SunSize = new(1.6f, 1.6f);
    public static readonly Vector2 EarthSize = new(1.6f, 1.6f);
    /// <summary>
    /// The water needs the room too: its ellipse reaches x = −1.2, and the lowest ripple y = −0.72
    /// of −0.75.
    /// </summary>
    public static readonly Vector2 ShipSize = new(2.4f, 1.5f);

    public static void DesertCloud(Drawing d) =>
        SkinArt.Cloud(d, -0.05f, -0.13f, 1.0f, C("#fffaf2", 0.96f), C("#f6d3b0", 0.96f));

    public static void DesertSun(Drawing d)
    {
        d.Glow(0, 0, 0.8f, C("#fff3c0"), 0.55f, 10);
        for (var i = 0; i < 12; i++)
        {
            d.Push().Rotate(i * 30f);
            // The rays start at 0.42, just outside the disc of radius 0.4, one every 30 degrees.
            d.Poly(C("#ffe58a", 0.55f), -0.05f, 0.42f, 0, 0.66f, 0.05f, 0.42f);
            d.Pop();
        }
        d.Circle(0, 0, 0.4f, C("#ffb74a"));
        // From here each disc is smaller, lighter and further to the upper left, yet stays inside
        // the one before: here 0.028 + 0.37 < 0.4.
        d.Circle(-0.02f, 0.02f, 0.37f, C("#ffcd4f"));
        d.Circle(-0.05f, 0.05f, 0.3f, C("#ffdc6e"));
        d.Circle(-0.1f, 0.1f, 0.18f, C("#ffe993"));
        d.Circle(-0.13f, 0.14f, 0.07f, C("#fff7d6", 0.9f));
    }

    public static void SpaceEarth(Drawing d)
    {
        const float r = 0.56f;
        d.Glow(0, 0, 0.8f, C("#5fb8ff"), 0.5f, 10);
        d.Circle(0, 0, r, C("#1f5fb8"));
        d.Circle(-0.04f, 0.04f, r * 0.92f, C("#2a74d0"));
        d.Circle(-0.1f, 0.1f, r * 0.7f, C("#3687e0"));
        // Continents: lumpy blobs kept inside the disc.
        void Land(float cx, float cy, float size, uint seed)
        {
            // The seed fixes the coastline: one value is taken for each of the 18 corners, so
            // another seed or corner count gives a different shape.
            var s = new Scatter(seed);
            var pts = new List<Vector2>();
            for (var i = 0; i < 18; i++)
            {
                var a = i * MathF.Tau / 18;
                var rr = size * s.Range(0.65f, 1.15f);
                var p = new Vector2(cx + MathF.Cos(a) * rr, cy + MathF.Sin(a) * rr * 0.8f);
                // The planet is centred on the origin, so the length is the distance from its
                // centre. A point at 0.6 would be pulled straight back to 0.95 × 0.56 = 0.532.
                if (p.Length() > r * 0.95f) p *= r * 0.95f / p.Length();
                pts.Add(p);
            }
            d.Poly(C("#3fae5c"), pts);
            // The lighter inland is the same outline shrunk to 60% around its centre and nudged to
            // the upper left.
            d.Poly(C("#6cc56a"), pts.Select(p => new Vector2(cx, cy) + (p - new Vector2(cx, cy)) * 0.6f + new Vector2(-0.02f, 0.02f)));
        }
        Land(-0.2f, 0.15f, 0.2f, 4);
        Land(0.22f, -0.12f, 0.17f, 9);
        Land(-0.05f, -0.33f, 0.1f, 12);
        Land(0.3f, 0.3f, 0.08f, 15);
        // Polar cap and clouds.
        d.Ellipse(0, r * 0.88f, 0.2f, 0.08f, C("#f4fbff", 0.95f), 24);
        d.Path(0.045f, C("#ffffff", 0.75f), new Vector2(-0.42f, -0.05f), new Vector2(-0.25f, 0.0f), new Vector2(-0.05f, -0.03f));
        d.Path(0.04f, C("#ffffff", 0.7f), new Vector2(0.05f, 0.22f), new Vector2(0.22f, 0.26f), new Vector2(0.38f, 0.2f));
        d.Path(0.035f, C("#ffffff", 0.6f), new Vector2(-0.15f, -0.2f), new Vector2(0.05f, -0.24f));
        // Night side towards the lower right, softened in three steps.
        d.Crescent(0, 0, r, 0.5f, 135f, C("#06122e", 0.25f));
        d.Crescent(0, 0, r, 0.34f, 135f, C("#06122e", 0.3f));
        d.Crescent(0, 0, r, 0.2f, 135f, C("#06122e", 0.35f));
        d.Ring(0, 0, r - 0.03f, r + 0.01f, C("#aee0ff", 0.7f), 60, 220);
    }

    /// <summary>A four-funnel liner going down bow first, cut at the waterline, with foam where the sea closes over it.</summary>
    public static void TitanicFall(Drawing d)
    {
        const float water = -0.42f;
        var hull = C("#232833");
        var white = C("#f2efe6");
        // Points are scaled first, then turned, then moved. The turn lowers the left end: the bow
        // at (−1.38, 0.2) lands at y ≈ −0.54, under the water at −0.42.
        d.Push().Translate(0.3f, -0.28f).Rotate(21f).Scale(0.86f);
        // The cut is tested after the transform, so the waterline stays level while the ship
        // tilts. Circles are dropped or kept whole by their centre.
        d.ClipBelow = water;
        // Smoke drifting from the last funnels.
        d.Circle(0.78f, 0.92f, 0.1f, Grey(0.55f, 0.35f));
        d.Circle(0.92f, 1.0f, 0.13f, Grey(0.6f, 0.28f));
        d.Circle(1.1f, 1.05f, 0.15f, Grey(0.65f, 0.2f));
        // Masts and rigging.
        d.Line(-1.05f, 0.18f, -1.0f, 0.95f, 0.025f, hull);
        d.Line(1.02f, 0.12f, 1.06f, 0.85f, 0.025f, hull);
        d.Line(-1.0f, 0.95f, 1.06f, 0.85f, 0.01f, Grey(0.2f, 0.7f));
        // Funnels.
        foreach (var fx in new[] { -0.5f, -0.14f, 0.22f, 0.58f })
        {
            // The top is shifted to the right, which rakes the funnels towards the stern; their
            // feet at 0.38 are hidden by the deck that reaches 0.4.
            d.Poly(C("#e59a36"), fx - 0.075f, 0.38f, fx + 0.075f, 0.38f, fx + 0.11f, 0.76f, fx - 0.035f, 0.76f);
            d.Poly(C("#c47a22"), fx + 0.03f, 0.38f, fx + 0.075f, 0.38f, fx + 0.11f, 0.76f, fx + 0.07f, 0.76f);
            d.Poly(hull, fx - 0.045f, 0.66f, fx + 0.1f, 0.66f, fx + 0.11f, 0.76f, fx - 0.035f, 0.76f);
        }
        // Decks.
        d.Rect(-0.78f, 0.28f, 0.82f, 0.4f, white);
        d.Rect(-0.95f, 0.12f, 1.0f, 0.3f, white);
        d.Rect(-0.95f, 0.27f, 1.0f, 0.3f, Grey(0.75f));
        for (var x = -0.88f; x < 0.95f; x += 0.07f) d.Circle(x, 0.2f, 0.016f, C("#394150"));
        for (var x = -0.7f; x < 0.78f; x += 0.09f) d.Circle(x, 0.34f, 0.014f, C("#394150"));
        // Hull: black with a white band and the red below.
        d.Poly(hull, -1.38f, 0.2f, -1.22f, -0.27f, 1.12f, -0.27f, 1.3f, -0.05f, 1.3f, 0.13f);
        d.Poly(C("#a3322d"), -1.25f, -0.18f, -1.22f, -0.27f, 1.12f, -0.27f, 1.2f, -0.18f);
        d.Line(-1.3f, 0.08f, 1.28f, 0.06f, 0.02f, white);
        for (var x = -1.1f; x < 1.2f; x += 0.09f) d.Circle(x, -0.03f, 0.014f, C("#f7e7a8", 0.8f));
        // The cut must end before the foam, part of which lies below the waterline.
        d.ClipBelow = null;
        d.Pop();
        // Foam and rings of water where the hull meets the sea.
        var s = new Scatter(51);
        for (var i = 0; i < 16; i++)
        {
            var x = s.Range(-0.9f, 0.6f);
            // Four values are taken per blob, in the order x, height, radius, alpha; adding or
            // moving one changes the foam that follows.
            d.Circle(x, water + s.Range(-0.02f, 0.05f), s.Range(0.04f, 0.09f), Grey(1, s.Range(0.6f, 0.95f)));
        }
        d.Ellipse(-0.15f, water - 0.05f, 1.05f, 0.07f, Grey(1, 0.35f), 40);
        d.Path(0.02f, Grey(1, 0.55f), new Vector2(-1.15f, water - 0.16f), new Vector2(-0.2f, water - 0.2f), new Vector2(0.75f, water - 0.16f));
        d.Path(0.015f, Grey(1, 0.4f), new Vector2(-0.9f, water - 0.27f), new Vector2(-0.1f, water - 0.3f), new Vector2(0.6f, water - 0.27f));
    }
}
