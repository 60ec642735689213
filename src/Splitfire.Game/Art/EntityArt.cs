using System.Numerics;
using Splitfire.Runtime.Rendering;
using static Splitfire.Game.Art.Pal;

namespace Splitfire.Game.Art;

/// <summary>
/// The moving things of the playfield: the block ball, the coin, the bullet, the explosion
/// and a confetti piece. Blocks, coins and confetti are drawn in white and greys so the
/// renderer's colour tints them and the greys keep their depth.
/// </summary>
internal static class EntityArt
{
    /// <summary>The grey of the block's body where its number sits; the ramp is checked against it for readable white text.</summary>
    public const float BlockBodyGrey = 0.84f;

    public static void Block(Drawing d)
    {
        // A dark rim wide enough to part two balls of one colour that overlap, a thin lit edge
        // inside it, then a body that brightens towards the light (upper left) in soft steps.
        d.Circle(0, 0, 0.5f, Grey(0.3f));
        d.Circle(0, 0, 0.458f, Grey(0.58f));
        d.Circle(0, -0.005f, 0.445f, Grey(0.68f));
        const int steps = 9;
        for (var i = 0; i < steps; i++)
        {
            var t = i / (float)(steps - 1);
            var r = 0.43f - 0.19f * t;
            d.Circle(-0.11f * t, 0.11f * t, r, Grey(0.76f + 0.24f * MathF.Pow(t, 0.8f)));
        }
        // Light bounced from below and a glossy spot.
        d.Ring(0, 0, 0.39f, 0.445f, Grey(1f, 0.35f), 235, 325);
        d.Glow(-0.19f, 0.21f, 0.16f, Color.White, 0.6f, 5);
        d.Circle(-0.2f, 0.22f, 0.055f, Grey(1f, 0.9f));
    }

    /// <summary>The playfield's coin, 0.3 across.</summary>
    public static void Coin(Drawing d) => CoinFace(d, 0.15f);

    /// <summary>
    /// The one coin of the game, on the playfield and in the interface alike, in greys for a gold
    /// (or other metal) tint: a dark edge, a bevelled rim lit from the upper left, an engraved ring
    /// and a raised star on the face, so that even a small one reads as a coin and not as a ball.
    /// </summary>
    public static void CoinFace(Drawing d, float r)
    {
        d.Circle(0, -r * 0.03f, r, Grey(0.5f));
        d.Circle(0, 0, r * 0.95f, Grey(0.8f));
        d.Ring(0, 0, r * 0.8f, r * 0.95f, Grey(1f), 70, 215);
        d.Ring(0, 0, r * 0.8f, r * 0.95f, Grey(0.64f), 250, 20);
        d.Circle(0, 0, r * 0.8f, Grey(0.93f));
        d.Ring(0, 0, r * 0.6f, r * 0.68f, Grey(0.74f));
        d.Star(r * 0.03f, -r * 0.04f, r * 0.44f, r * 0.2f, 5, 0, Grey(0.62f));
        d.Star(0, 0, r * 0.44f, r * 0.2f, 5, 0, Grey(1f));
        d.Circle(-r * 0.5f, r * 0.5f, r * 0.09f, Grey(1f, 0.95f));
    }

    /// <summary>The shield round the cannon while balls pass through it: a soft glow with a bright rim, 1.7 across.</summary>
    public static void Shield(Drawing d)
    {
        d.Glow(0, 0, 0.85f, Grey(1f), 0.5f, 14);
        d.Ring(0, 0, 0.7f, 0.76f, Grey(1f, 0.85f));
        d.Ring(0, 0, 0.76f, 0.8f, Grey(1f, 0.35f));
    }

    public static void Bullet(Drawing d)
    {
        // 0.14 × 0.32: a hot slug with a soft glow.
        d.Rect(-0.07f, -0.16f, 0.07f, 0.16f, C("#ffcf5a", 0.22f), C("#ff8a1c", 0.05f), 0.07f);
        d.Rect(-0.055f, -0.14f, 0.055f, 0.15f, C("#ffd36a", 0.35f), C("#ff9f1c", 0.1f), 0.055f);
        d.Rect(-0.038f, -0.11f, 0.038f, 0.14f, C("#fff8dc"), C("#ff9b21"), 0.038f);
        d.Rect(-0.022f, -0.02f, 0.022f, 0.125f, C("#ffffff"), C("#ffe7a0"), 0.022f);
    }

    public static void Explosion(Drawing d)
    {
        d.Glow(0, 0, 0.5f, C("#ffb347"), 0.45f, 6);
        d.Star(0, 0, 0.46f, 0.27f, 12, 8, C("#ff8c3a", 0.7f));
        d.Star(0, 0, 0.37f, 0.22f, 10, -5, C("#ffc24d", 0.9f));
        d.Circle(0, 0, 0.22f, C("#ffe49a"));
        d.Circle(0, 0, 0.13f, C("#fffbea"));
        var s = new Scatter(61);
        for (var i = 0; i < 12; i++)
        {
            var a = i * MathF.Tau / 12 + s.Range(-0.2f, 0.2f);
            var rr = s.Range(0.36f, 0.46f);
            d.Circle(MathF.Cos(a) * rr, MathF.Sin(a) * rr, s.Range(0.02f, 0.045f), s.Pick(new[] { C("#ff7b2e"), C("#ffd166"), C("#fff1c1") }));
        }
    }

    public static void Confetti(Drawing d)
    {
        // 0.14 × 0.08 paper strip with a fold.
        d.Rect(-0.07f, -0.04f, 0.07f, 0.04f, Grey(1f), Grey(0.8f), 0.012f);
        d.Line(0.01f, -0.038f, 0.025f, 0.038f, 0.008f, Grey(0.7f, 0.7f));
    }

    internal static Vector2 BlockSize => new(1, 1);
}
