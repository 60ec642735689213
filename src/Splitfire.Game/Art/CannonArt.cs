/*
 * Paints the six cannons of the game as flat vector shapes into a Drawing supplied by the caller.
 * Body and Wheel each turn a cannon index into one private painter, and Preview joins the two by
 * placing a pair of wheels over the body. The painters keep no state and return nothing; they add
 * shapes around the current origin, so position and scale come from the transform the caller has
 * set. Order matters throughout: a later shape covers an earlier one, which is how shading,
 * highlights and overlaps are made.
 */
using System.Collections.Immutable;
using System.Numerics;
using Splitfire.Runtime.Rendering;
using static Splitfire.Game.Art.Pal;

namespace Splitfire.Game.Art;

/// <summary>
/// The six cannons. A body is 0.9 × 1.2 with the carriage centred on the origin and the muzzle
/// at the top (y ≈ 0.58, where bullets leave); its wheels are separate 0.45 sprites placed at
/// (±0.3, −0.2), so at the play height y −2.89 they stand on the ground's top edge (−3.3).
/// Cannon 3's "wheels" are track pods, which look right standing still; cannon 5 hovers on jets
/// drawn into its body, since it shows no wheels.
/// </summary>
internal static class CannonArt
{
    /// <summary>
    /// Half of this, 0.45, is the limit the hulls are drawn to: the hover saucer reaches exactly
    /// ±0.45, the others stop between ±0.38 and ±0.44.
    /// </summary>
    public const float BodyWidth = 0.9f;
    public const float BodyHeight = 1.2f;
    public const float WheelSize = 0.45f;
    /// <summary>
    /// Offset of the right wheel; the left one uses the negated X. With a wheel radius of 0.225 the
    /// pair reaches x = ±0.525, so a picture of body and wheels together needs more width than
    /// BodyWidth.
    /// </summary>
    public static readonly Vector2 WheelOffset = new(0.3f, -0.2f);

    /// <summary>
    /// Indexed by the same cannon number as the switches in Body and Wheel, so the three must be
    /// changed together. An index outside 0 to 5 still draws as cannon 0 there, but throws here.
    /// </summary>
    public static readonly ImmutableArray<string> Names = ["Classic", "Bulldog", "Rocket", "Crawler", "Plasma", "Hover"];

    /// <summary>
    /// Cannon 0 has no case of its own: it and any number not listed fall to the default and get
    /// the classic gun.
    /// </summary>
    public static void Body(int cannon, Drawing d)
    {
        switch (cannon)
        {
            case 1: Bulldog(d); break;
            case 2: Rocket(d); break;
            case 3: Crawler(d); break;
            case 4: Plasma(d); break;
            case 5: Hover(d); break;
            default: Classic(d); break;
        }
    }

    /// <summary>
    /// Takes the same index as Body and falls back in the same way. The wheel is drawn around its
    /// own centre, so the caller must first move the origin to where the wheel belongs.
    /// </summary>
    public static void Wheel(int cannon, Drawing d)
    {
        switch (cannon)
        {
            case 1: TyreWheel(d); break;
            case 2: SportWheel(d); break;
            case 3: TrackPod(d); break;
            case 4: DiscWheel(d); break;
            case 5: JetPod(d); break;
            default: WoodenWheel(d); break;
        }
    }

    /// <summary>Body and wheels together, as the shop shows them.</summary>
    public static void Preview(int cannon, Drawing d)
    {
        // The body goes first so that the wheels lie over the lower corners of the hull.
        Body(cannon, d);
        if (cannon == 5) return;
        foreach (var side in new[] { -1f, 1f })
        {
            // Each wheel starts again from the caller's transform. Without the matching Pop the
            // second move would add to the first and put the right wheel at (0, −0.4) instead of
            // (0.3, −0.2). The wheel is moved, not mirrored, so its highlight stays on the same
            // side in both.
            d.Push().Translate(side * WheelOffset.X, WheelOffset.Y);
            Wheel(cannon, d);
            d.Pop();
        }
    }

    // A tapered barrel shaded like a cylinder: dark edges, a lighter face left of centre, a highlight.
    private static void Barrel(Drawing d, float y0, float y1, float half0, float half1, Color dark, Color mid, Color light)
    {
        d.Poly(dark, -half0, y0, half0, y0, half1, y1, -half1, y1);
        // Covers 75% of the half width on the left but 45% on the right, so the dark shape below
        // shows as a thin left edge and a wider right one.
        d.Poly(mid, -half0 * 0.75f, y0, half0 * 0.45f, y0, half1 * 0.45f, y1, -half1 * 0.75f, y1);
        // The thickness comes from the narrower end, so the highlight stays within the lighter
        // face along a tapering barrel.
        d.Line(-half0 * 0.45f, y0 + 0.03f, -half1 * 0.45f, y1 - 0.03f, MathF.Min(half0, half1) * 0.28f, light);
    }

    /// <summary>
    /// Half width of a tapered barrel at height y, by a straight line from h0 at y0 to h1 at y1. It
    /// does not clamp y, and y0 and y1 must differ, since their difference is the divisor.
    /// </summary>
    private static float Taper(float y, float y0, float y1, float h0, float h1) => h0 + (h1 - h0) * (y - y0) / (y1 - y0);

    // ---- 0: classic red field gun on wooden wheels -----------------------------------------

    private static void Classic(Drawing d)
    {
        var brass = C("#d9ad45");
        Barrel(d, -0.06f, 0.5f, 0.155f, 0.11f, C("#2f3542"), C("#4b5466"), C("#8d97aa"));
        foreach (var by in new[] { 0.06f, 0.3f })
        {
            // Repeats the measurements of the Barrel call above and must change with them, or the
            // bands come away from the barrel. At y = 0.06 the barrel's half width is about 0.145,
            // so the band's is 0.157; at 0.3 it is about 0.138.
            var h = Taper(by, -0.06f, 0.5f, 0.155f, 0.11f) + 0.012f;
            d.Rect(-h, by, h, by + 0.045f, brass);
            d.Rect(-h, by + 0.03f, h, by + 0.045f, C("#f2d47a"));
        }
        d.Rect(-0.145f, 0.47f, 0.145f, 0.585f, C("#3b4252"), C("#262b36"), 0.03f);
        d.Rect(-0.12f, 0.555f, 0.12f, 0.585f, C("#6b7587"), null, 0.015f);
        // Carriage.
        d.Rect(-0.38f, -0.3f, 0.38f, 0.06f, C("#ec5148"), C("#a8262a"), 0.09f);
        d.Rect(-0.38f, -0.01f, 0.38f, 0.06f, C("#f3756b"), null, 0.035f);
        d.Rect(-0.34f, -0.3f, 0.34f, -0.24f, C("#8a1f24"), null, 0.03f);
        foreach (var rx in new[] { -0.3f, -0.18f, 0.18f, 0.3f }) d.Circle(rx, -0.1f, 0.022f, brass);
        d.Circle(0, -0.04f, 0.1f, C("#2a2f3a"));
        d.Circle(0, -0.04f, 0.055f, brass);
        d.Circle(-0.015f, -0.025f, 0.02f, C("#fff0b8"));
    }

    private static void WoodenWheel(Drawing d)
    {
        d.Circle(0, 0, 0.225f, C("#2b2f38"));
        d.Ring(0, 0, 0.165f, 0.205f, C("#a86a3a"));
        d.Ring(0, 0, 0.19f, 0.205f, C("#c08048"), 90, 200);
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.PI / 4;
            // The inner end is later hidden by the hub (radius 0.062), and the outer end runs 0.01
            // into the rim, which begins at 0.165, so no gap shows at either.
            d.Line(MathF.Cos(a) * 0.04f, MathF.Sin(a) * 0.04f, MathF.Cos(a) * 0.175f, MathF.Sin(a) * 0.175f, 0.034f, C("#8d5530"));
        }
        d.Circle(0, 0, 0.062f, C("#d9ad45"));
        d.Circle(0, 0, 0.028f, C("#2b2f38"));
        for (var i = 0; i < 8; i++)
        {
            // The extra π/8 sets the studs halfway between the spokes.
            var a = i * MathF.PI / 4 + MathF.PI / 8;
            d.Circle(MathF.Cos(a) * 0.214f, MathF.Sin(a) * 0.214f, 0.008f, C("#8d97aa"));
        }
    }

    // ---- 1: bulldog, a teal armoured turret on chunky tyres --------------------------------

    private static void Bulldog(Drawing d)
    {
        Barrel(d, 0.0f, 0.46f, 0.12f, 0.12f, C("#1d4f49"), C("#2d7169"), C("#6fb8ad"));
        d.Rect(-0.165f, 0.42f, 0.165f, 0.585f, C("#245c55"), C("#173f3a"), 0.04f);
        for (var k = 0; k < 3; k++) d.Rect(-0.13f, 0.45f + k * 0.045f, 0.13f, 0.468f + k * 0.045f, C("#0f2c29"), null, 0.008f);
        // Turret dome.
        d.Ring(0, 0.02f, 0, 0.3f, C("#1f8074"), 0, 180);
        // An inner radius of 0 over 0 to 180 degrees gives a filled upper half disc. Being smaller
        // and shifted left, it leaves the darker dome visible mostly on the right.
        d.Ring(-0.02f, 0.03f, 0, 0.25f, C("#2a9d8f"), 0, 180);
        d.Ring(-0.06f, 0.05f, 0.16f, 0.2f, C("#7fd3c7", 0.6f), 110, 160);
        d.Rect(0.08f, 0.2f, 0.2f, 0.25f, C("#175e56"), null, 0.02f);
        // Hull with plates and a star.
        d.Rect(-0.43f, -0.3f, 0.43f, 0.05f, C("#248c80"), C("#145a53"), 0.06f);
        d.Poly(C("#1b7268"), -0.43f, 0.05f, -0.34f, -0.3f, -0.26f, -0.3f, -0.33f, 0.05f);
        d.Poly(C("#1b7268"), 0.43f, 0.05f, 0.34f, -0.3f, 0.26f, -0.3f, 0.33f, 0.05f);
        d.Rect(-0.43f, 0.0f, 0.43f, 0.05f, C("#4fb6a9"), null, 0.025f);
        d.Star(0, -0.11f, 0.09f, 0.038f, 5, 0, C("#f4f1de"));
        foreach (var rx in new[] { -0.22f, 0.22f }) d.Circle(rx, -0.05f, 0.018f, C("#0f3b36"));
    }

    private static void TyreWheel(Drawing d)
    {
        d.Circle(0, 0, 0.225f, C("#1c2026"));
        for (var i = 0; i < 14; i++)
        {
            // Ring and Rotate take degrees, while the angles given to Cos and Sin are radians.
            // Each tread block is drawn at the top of the wheel and turned into place; Push and
            // Pop keep the turns from adding up.
            d.Push().Rotate(i * 360f / 14);
            d.Rect(-0.025f, 0.19f, 0.025f, 0.225f, C("#2d333c"));
            d.Pop();
        }
        d.Circle(0, 0, 0.175f, C("#262b33"));
        d.Circle(0, 0, 0.115f, C("#2a9d8f"));
        d.Circle(-0.01f, 0.01f, 0.09f, C("#43b3a5"));
        for (var i = 0; i < 5; i++)
        {
            var a = i * MathF.Tau / 5 + 0.3f;
            d.Circle(MathF.Cos(a) * 0.065f, MathF.Sin(a) * 0.065f, 0.014f, C("#145a53"));
        }
        d.Circle(0, 0, 0.03f, C("#e9f5f2"));
    }

    // ---- 2: rocket launcher, orange and white ----------------------------------------------

    private static void Rocket(Drawing d)
    {
        // Launch tube.
        d.Rect(-0.115f, -0.05f, 0.115f, 0.52f, C("#fbf8f1"), C("#d9d2c3"), 0.03f);
        d.Rect(-0.115f, -0.05f, -0.06f, 0.52f, C("#e9e3d6"));
        d.Rect(0.07f, -0.05f, 0.115f, 0.52f, C("#c9c1b0"));
        foreach (var by in new[] { 0.12f, 0.36f }) d.Rect(-0.118f, by, 0.118f, by + 0.06f, C("#f48c3a"), C("#e0702a"));
        d.Rect(-0.13f, 0.5f, 0.13f, 0.585f, C("#3a3d46"), C("#25272e"), 0.025f);
        // Fins.
        d.Poly(C("#e0702a"), -0.115f, 0.02f, -0.23f, -0.06f, -0.23f, 0.12f, -0.115f, 0.2f);
        d.Poly(C("#c85a1c"), 0.115f, 0.02f, 0.23f, -0.06f, 0.23f, 0.12f, 0.115f, 0.2f);
        // Sleek carriage.
        d.Rect(-0.4f, -0.29f, 0.4f, 0.02f, C("#ffb36b"), C("#e0702a"), 0.14f);
        d.Rect(-0.36f, -0.12f, 0.36f, -0.07f, C("#fbf8f1"), null, 0.025f);
        d.Rect(-0.3f, -0.02f, 0.3f, 0.015f, C("#ffd2a3"), null, 0.017f);
        for (var k = 0; k < 3; k++) d.Line(0.12f + k * 0.06f, -0.23f, 0.15f + k * 0.06f, -0.16f, 0.02f, C("#b9531a"));
    }

    private static void SportWheel(Drawing d)
    {
        d.Circle(0, 0, 0.225f, C("#23252b"));
        d.Ring(0, 0, 0.15f, 0.17f, C("#f48c3a"));
        d.Circle(0, 0, 0.15f, C("#3a3d46"));
        for (var i = 0; i < 5; i++)
        {
            d.Push().Rotate(i * 72f);
            // The spoke narrows outward and ends at 0.15, where the orange ring begins; the hub
            // drawn afterwards hides its inner end.
            d.Poly(C("#f3f0e8"), -0.028f, 0.03f, 0.028f, 0.03f, 0.018f, 0.15f, -0.018f, 0.15f);
            d.Pop();
        }
        d.Circle(0, 0, 0.045f, C("#f48c3a"));
        d.Circle(0, 0, 0.018f, C("#23252b"));
        d.Ring(0, 0, 0.195f, 0.215f, C("#4a4d57"), 100, 170);
    }

    // ---- 3: crawler, purple twin-barrel on track pods (its "wheels" never turn) -------------

    private static void Crawler(Drawing d)
    {
        foreach (var bx in new[] { -0.07f, 0.07f })
        {
            d.Rect(bx - 0.05f, 0.0f, bx + 0.05f, 0.55f, C("#4a3d5e"), null, 0.02f);
            d.Rect(bx - 0.03f, 0.02f, bx + 0.005f, 0.53f, C("#7a6893"));
            d.Rect(bx - 0.062f, 0.5f, bx + 0.062f, 0.585f, C("#2a2234"), null, 0.02f);
        }
        d.Rect(-0.14f, 0.26f, 0.14f, 0.32f, C("#b9a3d6"), C("#8d75b0"), 0.02f);
        // Angular turret.
        d.Poly(C("#8467a0"), -0.25f, -0.02f, 0.25f, -0.02f, 0.18f, 0.18f, -0.18f, 0.18f);
        d.Poly(C("#a68bc4"), -0.22f, 0.1f, 0.22f, 0.1f, 0.18f, 0.18f, -0.18f, 0.18f);
        d.Circle(0.1f, 0.06f, 0.03f, C("#ffd166"));
        // Low hull.
        d.Rect(-0.44f, -0.25f, 0.44f, 0.0f, C("#9277aa"), C("#5a4870"), 0.05f);
        d.Rect(-0.44f, -0.04f, 0.44f, 0.0f, C("#c3aede"), null, 0.02f);
        // The limit lies a little above the last wanted value, 0.36, so rounding in the repeated
        // float additions cannot drop the seventh line.
        for (var x = -0.36f; x <= 0.37f; x += 0.12f) d.Line(x, -0.22f, x + 0.05f, -0.08f, 0.025f, C("#3d3049"));
    }

    private static void TrackPod(Drawing d)
    {
        d.Rect(-0.222f, -0.2f, 0.222f, 0.1f, C("#2a2431"), null, 0.14f);
        // Seven links from −0.18 to 0.18, with the same slack in the limit against float rounding.
        // They stick out 0.01 above the pod and 0.015 below it.
        for (var x = -0.18f; x <= 0.19f; x += 0.06f)
        {
            d.Rect(x - 0.018f, 0.085f, x + 0.018f, 0.11f, C("#4a4155"));
            d.Rect(x - 0.018f, -0.215f, x + 0.018f, -0.19f, C("#4a4155"));
        }
        d.Rect(-0.19f, -0.165f, 0.19f, 0.065f, C("#3d3547"), null, 0.11f);
        foreach (var x in new[] { -0.12f, 0f, 0.12f })
        {
            d.Circle(x, -0.05f, 0.06f, C("#8c7aa3"));
            d.Circle(x, -0.05f, 0.025f, C("#3d3547"));
        }
        d.Rect(-0.17f, 0.03f, 0.17f, 0.055f, C("#6d5d80"), null, 0.012f);
    }

    // ---- 4: plasma blaster, navy with cyan coils --------------------------------------------

    private static void Plasma(Drawing d)
    {
        var glow = C("#3ee6ff");
        d.Rect(-0.1f, -0.02f, 0.1f, 0.52f, C("#2b3f52"), C("#1a2734"), 0.04f);
        d.Rect(-0.07f, -0.02f, -0.02f, 0.52f, C("#3d5a73"));
        foreach (var cy in new[] { 0.08f, 0.18f, 0.28f, 0.38f })
        {
            // A faint halo, 0.01 wider on each side than the coil, which is drawn over it.
            d.Rect(-0.135f, cy - 0.012f, 0.135f, cy + 0.042f, glow.WithAlpha(0.25f), null, 0.02f);
            d.Rect(-0.125f, cy, 0.125f, cy + 0.03f, glow, C("#1aa9d6"), 0.012f);
        }
        d.Rect(-0.13f, 0.48f, 0.13f, 0.56f, C("#1a2734"), null, 0.03f);
        d.Glow(0, 0.56f, 0.1f, glow, 0.8f, 5);
        d.Circle(0, 0.56f, 0.035f, C("#e6fdff"));
        // Chamfered hull with a light strip.
        d.Poly(C("#264653"), -0.42f, -0.3f, 0.42f, -0.3f, 0.44f, -0.14f, 0.34f, 0.06f, -0.34f, 0.06f, -0.44f, -0.14f);
        // The lower corners lie on the hull's slanted sides: halfway between (0.44, −0.14) and
        // (0.34, 0.06) is not the point, but at y = −0.06 that side is at x = 0.4.
        d.Poly(C("#32607a"), -0.34f, 0.06f, 0.34f, 0.06f, 0.4f, -0.06f, -0.4f, -0.06f);
        d.Rect(-0.3f, -0.17f, 0.3f, -0.13f, glow, null, 0.02f);
        d.Rect(-0.32f, -0.19f, 0.32f, -0.11f, glow.WithAlpha(0.2f), null, 0.04f);
        d.Circle(0, -0.02f, 0.07f, C("#1a2734"));
        d.Circle(0, -0.02f, 0.035f, glow);
    }

    private static void DiscWheel(Drawing d)
    {
        d.Circle(0, 0, 0.225f, C("#16212c"));
        d.Ring(0, 0, 0.15f, 0.175f, C("#3ee6ff", 0.9f));
        d.Ring(0, 0, 0.14f, 0.185f, C("#3ee6ff", 0.25f));
        // Three arcs of 70 degrees, leaving gaps of 50.
        for (var i = 0; i < 3; i++) d.Ring(0, 0, 0.06f, 0.11f, C("#2e6f8c"), i * 120f, i * 120f + 70f);
        d.Circle(0, 0, 0.045f, C("#e6fdff"));
        d.Ring(0, 0, 0.198f, 0.215f, C("#3a5a70"), 100, 170);
    }

    // ---- 5: hover cannon, gold, floating on two jets (no wheels shown) -----------------------

    private static void Hover(Drawing d)
    {
        // Jets first, under the saucer.
        foreach (var jx in new[] { -0.22f, 0.22f })
        {
            d.Glow(jx, -0.36f, 0.13f, C("#7fe3ff"), 0.7f, 6);
            d.Poly(C("#bff3ff", 0.85f), jx - 0.055f, -0.29f, jx + 0.055f, -0.29f, jx, -0.47f);
            d.Poly(C("#ffffff", 0.9f), jx - 0.025f, -0.29f, jx + 0.025f, -0.29f, jx, -0.39f);
            // Drawn after the flames so that the nozzle, down to −0.3, hides their flat tops at
            // −0.29.
            d.Rect(jx - 0.075f, -0.3f, jx + 0.075f, -0.2f, C("#5a4a2a"), C("#3a301b"), 0.03f);
        }
        // Barrel out of a glass dome.
        Barrel(d, 0.05f, 0.52f, 0.085f, 0.065f, C("#b37a00"), C("#ffb703"), C("#ffe08a"));
        d.Rect(-0.1f, 0.49f, 0.1f, 0.585f, C("#2b2b33"), C("#17171c"), 0.03f);
        d.Rect(-0.075f, 0.32f, 0.075f, 0.36f, C("#2b2b33"));
        // Partly transparent and drawn after the barrel, so the barrel's lower end shows through
        // the glass.
        d.Ring(0, 0.02f, 0, 0.2f, C("#8fd8ff", 0.75f), 0, 180);
        d.Ring(-0.03f, 0.04f, 0.1f, 0.14f, C("#ffffff", 0.7f), 110, 160);
        // Saucer.
        d.Ellipse(0, -0.08f, 0.45f, 0.15f, C("#c98f00"), 48);
        // Each lighter ellipse is smaller and sits higher, which leaves the darker ones showing as
        // a shaded underside.
        d.Ellipse(0, -0.055f, 0.43f, 0.12f, C("#ffc533"), 48);
        d.Ellipse(-0.03f, -0.03f, 0.34f, 0.07f, C("#ffdc73"), 40);
        d.Rect(-0.42f, -0.12f, 0.42f, -0.09f, C("#2b2b33"), null, 0.015f);
        foreach (var lx in new[] { -0.3f, -0.15f, 0f, 0.15f, 0.3f }) d.Circle(lx, -0.105f, 0.014f, C("#7fe3ff"));
    }

    private static void JetPod(Drawing d)
    {
        // Never shown (cannon 5 hides its wheels); a matching jet nozzle all the same.
        d.Glow(0, -0.05f, 0.2f, C("#7fe3ff"), 0.6f, 5);
        d.Rect(-0.11f, -0.02f, 0.11f, 0.15f, C("#5a4a2a"), C("#3a301b"), 0.04f);
        d.Poly(C("#bff3ff", 0.85f), -0.07f, -0.02f, 0.07f, -0.02f, 0, -0.2f);
    }
}
