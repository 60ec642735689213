using System.Numerics;
using Splitfire.Runtime.Rendering;
using static Splitfire.Game.Art.Pal;

namespace Splitfire.Game.Art;

/// <summary>
/// The program's icon: a rounded tile of evening sky, a big and a small ball of the block ramp,
/// a volley rising toward them and the first cannon at the bottom. Drawn in a 1 × 1 box from the
/// game's own shapes, so the window, the Windows executable, the Linux menu entry and the macOS
/// bundle all show the same picture.
/// </summary>
public static class AppIconArt
{
    /// <summary>The icon at <paramref name="pixels"/> × <paramref name="pixels"/>.</summary>
    public static Sprite Icon(int pixels)
    {
        var d = new Drawing(new Vector2(-0.5f, -0.5f), new Vector2(0.5f, 0.5f));
        // The tile, with a margin: desktops draw icons edge to edge and a full square looks heavy.
        d.Rect(-0.46f, -0.46f, 0.46f, 0.46f, C("#3d7be0"), C("#1a2550"), 0.2f);
        d.Glow(0.12f, 0.18f, 0.36f, C("#ffd0a0"), 0.12f);

        var ramp = GameArt.BlockRamp;
        Ball(d, 0.12f, 0.2f, 0.2f, ramp[Math.Min(4, ramp.Count - 1)]);
        Ball(d, -0.24f, 0.3f, 0.09f, ramp[Math.Min(1, ramp.Count - 1)]);

        // The volley rising from the muzzle toward the big ball.
        foreach (var y in new[] { -0.07f, 0.035f })
            d.Rect(-0.02f, y - 0.04f, 0.02f, y + 0.04f, C("#fff4c2"), C("#ffb347"), 0.5f);

        d.Push().Translate(0f, -0.34f).Scale(0.33f);
        CannonArt.Preview(0, d);
        d.Pop();
        return d.ToSprite("appIcon", pixels);
    }

    private static void Ball(Drawing d, float x, float y, float r, Color body)
    {
        d.Circle(x, y - r * 0.08f, r * 1.02f, new Color(0f, 0f, 0f, 0.25f));
        d.Circle(x, y, r, body);
        d.Circle(x - r * 0.3f, y + r * 0.32f, r * 0.34f, new Color(1f, 1f, 1f, 0.35f));
    }
}
