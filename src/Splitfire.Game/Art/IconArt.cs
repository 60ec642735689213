/*
 * Draws each interface icon as a few vector shapes on a Drawing, in a box centred on the origin
 * with y pointing up. Draw picks the case for an icon and calls the matching private method, or
 * puts the shapes down directly when one or two are enough. On and off pairs share their base
 * picture: the speaker, notes or phone goes down first and the waves, buzz marks, cross or slash
 * follow. Shapes paint over earlier ones, so grey details have to come after the white bodies they
 * sit on. The methods keep no state of their own; a transform put on the Drawing with Push is
 * taken off with Pop before the method returns.
 */
using System.Numerics;
using Splitfire.Runtime.Rendering;
using static Splitfire.Game.Art.Pal;

namespace Splitfire.Game.Art;

/// <summary>The interface's icons, white and greys, to be tinted by the image's icon colour (the coin by <see cref="GameArt.CoinGold"/>).</summary>
public enum UiIcon
{
    FireSpeed,
    FirePower,
    CoinRate,
    OfflineReward,
    SoundOn,
    SoundOff,
    MusicOn,
    MusicOff,
    VibrateOn,
    VibrateOff,
    Pause,
    Play,
    Home,
    Shop,
    Settings,
    ArrowLeft,
    ArrowRight,
    Close,
    Check,
    Video,
    Star,
    Crown,
    Lock,
    Reset,
    Upgrade,
    Cannon,
    Skin,
    Coin,
}

/// <summary>Icons in a 1 × 1 box, drawn with a margin so they sit well inside a button.</summary>
internal static class IconArt
{
    /// <summary>
    /// White leaves the final colour to the tint; details that must stay visible inside a white
    /// body use Grey instead.
    /// </summary>
    private static readonly Color W = Color.White;
    private const float Stroke = 0.09f;

    public static void Draw(UiIcon icon, Drawing d)
    {
        // There is no default case, so a new UiIcon member without a case here draws nothing and
        // raises no error.
        switch (icon)
        {
            case UiIcon.FireSpeed: FireSpeed(d); break;
            case UiIcon.FirePower: FirePower(d); break;
            case UiIcon.CoinRate: CoinRate(d); break;
            case UiIcon.OfflineReward: OfflineReward(d); break;
            case UiIcon.SoundOn: Speaker(d); Waves(d); break;
            // The cross takes the place of the waves: centred at x 0.27 with half-size 0.13 it
            // spans 0.14 to 0.40, clear of the horn, which ends at -0.03.
            case UiIcon.SoundOff: Speaker(d); Cross(d, 0.27f, 0f, 0.13f); break;
            case UiIcon.MusicOn: Notes(d); break;
            case UiIcon.MusicOff: Notes(d); Slash(d); break;
            case UiIcon.VibrateOn: Phone(d); Buzz(d); break;
            case UiIcon.VibrateOff: Phone(d); Slash(d); break;
            case UiIcon.Pause:
                d.Rect(-0.24f, -0.3f, -0.06f, 0.3f, W, null, 0.05f);
                d.Rect(0.06f, -0.3f, 0.24f, 0.3f, W, null, 0.05f);
                break;
            case UiIcon.Play: Play(d); break;
            case UiIcon.Home: Home(d); break;
            case UiIcon.Shop: Shop(d); break;
            case UiIcon.Settings: Gear(d); break;
            // The arrows, the close cross and the tick repeat the points and the 0.12 stroke of
            // their counterparts in PanelIcons, so a change to one set has to be made in the other
            // to keep them alike.
            case UiIcon.ArrowLeft: d.Path(0.12f, W, new Vector2(0.1f, 0.28f), new Vector2(-0.16f, 0), new Vector2(0.1f, -0.28f)); break;
            case UiIcon.ArrowRight: d.Path(0.12f, W, new Vector2(-0.1f, 0.28f), new Vector2(0.16f, 0), new Vector2(-0.1f, -0.28f)); break;
            case UiIcon.Close: Cross(d, 0, 0, 0.26f, 0.12f); break;
            case UiIcon.Check: d.Path(0.12f, W, new Vector2(-0.28f, 0.0f), new Vector2(-0.08f, -0.2f), new Vector2(0.3f, 0.22f)); break;
            case UiIcon.Video: Video(d); break;
            case UiIcon.Star: d.Star(0, -0.02f, 0.4f, 0.17f, 5, 0, W); break;
            case UiIcon.Crown: Crown(d); break;
            case UiIcon.Lock: Lock(d); break;
            case UiIcon.Reset: Reset(d); break;
            case UiIcon.Upgrade: Upgrade(d); break;
            case UiIcon.Cannon: Cannon(d); break;
            case UiIcon.Skin: Skin(d); break;
            case UiIcon.Coin: EntityArt.CoinFace(d, 0.4f); break;
        }
    }

    /// <summary>
    /// The dial is centred at x 0.06 rather than 0 to leave room for the speed lines: its left edge
    /// is at 0.06 - 0.33 = -0.27 and the longest line stops at -0.30.
    /// </summary>
    private static void FireSpeed(Drawing d)
    {
        // A stopwatch with speed lines.
        d.Ring(0.06f, -0.04f, 0.24f, 0.33f, W);
        d.Rect(0.0f, 0.3f, 0.12f, 0.36f, W);
        d.Rect(-0.05f, 0.35f, 0.17f, 0.42f, W, null, 0.03f);
        // Both hands start at the dial's centre and stay inside the ring's inner radius of 0.24;
        // the hub circle drawn after them covers their joint.
        d.Line(0.06f, -0.04f, 0.06f, 0.14f, 0.07f, W);
        d.Line(0.06f, -0.04f, 0.18f, -0.1f, 0.07f, W);
        d.Circle(0.06f, -0.04f, 0.05f, W);
        d.Line(-0.44f, 0.12f, -0.32f, 0.12f, 0.06f, W);
        d.Line(-0.46f, -0.04f, -0.3f, -0.04f, 0.06f, W);
        d.Line(-0.44f, -0.2f, -0.32f, -0.2f, 0.06f, W);
    }

    private static void FirePower(Drawing d)
    {
        // A flame with three tongues and a hot core.
        d.Circle(0, -0.14f, 0.27f, W);
        // The outline starts and ends at (-0.27, -0.14) and (0.27, -0.14), the widest points of
        // the circle above, so the tongues run into the round base without a step. The grey core
        // is joined in the same way at 0.13.
        d.Poly(W, -0.27f, -0.14f, -0.26f, 0.02f, -0.19f, 0.2f, -0.12f, 0.1f, -0.07f, 0.28f, 0.02f, 0.46f, 0.09f, 0.24f, 0.17f, 0.33f, 0.25f, 0.08f, 0.27f, -0.14f);
        d.Circle(0, -0.2f, 0.13f, Grey(0.72f));
        d.Poly(Grey(0.72f), -0.13f, -0.2f, -0.1f, -0.04f, -0.01f, 0.16f, 0.05f, 0.0f, 0.08f, 0.06f, 0.13f, -0.2f);
    }

    private static void CoinRate(Drawing d)
    {
        // Two stacked coins and an up arrow.
        void CoinSide(float x, float y)
        {
            // One coin seen from the side: lower edge, straight wall, grey top rim, then a smaller
            // white face that leaves the grey showing as a ring.
            d.Ellipse(x, y - 0.05f, 0.22f, 0.09f, W);
            d.Rect(x - 0.22f, y - 0.05f, x + 0.22f, y + 0.03f, W);
            d.Ellipse(x, y + 0.03f, 0.22f, 0.09f, Grey(0.75f));
            d.Ellipse(x, y + 0.03f, 0.15f, 0.055f, W);
        }
        // The coins go from the bottom up, so each covers the top of the one below. They are 0.16
        // apart but 0.26 tall, which makes them overlap by 0.10.
        CoinSide(-0.12f, -0.3f);
        CoinSide(-0.12f, -0.14f);
        CoinSide(-0.12f, 0.02f);
        // The arrow clears the coins: its shaft starts at x 0.18 while they end at 0.10, and its
        // head starts at y 0.2 while the top coin ends at 0.14.
        d.Poly(W, 0.24f, 0.42f, 0.42f, 0.2f, 0.3f, 0.2f, 0.3f, -0.05f, 0.18f, -0.05f, 0.18f, 0.2f, 0.06f, 0.2f);
    }

    private static void OfflineReward(Drawing d)
    {
        // A moon, a small star and "z z" for coins earned while away.
        d.Crescent(-0.06f, -0.04f, 0.3f, 0.2f, 45f, W);
        d.Star(0.28f, -0.26f, 0.09f, 0.035f, 4, 0, W);
        // Here s is half the letter's size, and the stroke grows with it to keep both letters in
        // proportion: 0.09 gives a stroke of 0.0375 and 0.06 gives 0.025.
        void Z(float x, float y, float s) => d.Path(0.05f * s / 0.12f, W, new Vector2(x - s, y + s), new Vector2(x + s, y + s), new Vector2(x - s, y - s), new Vector2(x + s, y - s));
        Z(0.2f, 0.22f, 0.09f);
        Z(0.36f, 0.38f, 0.06f);
    }

    private static void Speaker(Drawing d)
    {
        d.Rect(-0.4f, -0.12f, -0.22f, 0.12f, W, null, 0.03f);
        // The horn starts at -0.25, inside the box that ends at -0.22, so the two join without a
        // gap. The right half stays free for the waves or the cross.
        d.Poly(W, -0.25f, -0.12f, -0.25f, 0.12f, -0.03f, 0.32f, -0.03f, -0.32f);
    }

    private static void Waves(Drawing d)
    {
        // Both arcs share a centre just inside the horn's mouth and open 50 degrees either side of
        // straight right.
        d.Ring(-0.05f, 0, 0.14f, 0.21f, W, -50, 50);
        d.Ring(-0.05f, 0, 0.29f, 0.36f, W, -50, 50);
    }

    /// <summary>
    /// Here s is half the width of the cross, so it reaches s from (x, y) in each direction, before
    /// the stroke's own thickness.
    /// </summary>
    private static void Cross(Drawing d, float x, float y, float s, float thickness = 0.08f)
    {
        d.Line(x - s, y - s, x + s, y + s, thickness, W);
        d.Line(x - s, y + s, x + s, y - s, thickness, W);
    }

    private static void Slash(Drawing d) => d.Line(-0.36f, 0.36f, 0.36f, -0.36f, 0.08f, W);

    private static void Notes(Drawing d)
    {
        void Head(float x, float y)
        {
            // Moving before rotating tilts the head about its own centre. Pop brings back the
            // box's coordinates, which the stems and the beam rely on.
            d.Push().Translate(x, y).Rotate(20);
            d.Ellipse(0, 0, 0.11f, 0.08f, W, 28);
            d.Pop();
        }
        Head(-0.2f, -0.22f);
        Head(0.18f, -0.16f);
        // The second note is the first raised by 0.06, in head, stem and beam alike, so move both
        // ends together when changing the slope.
        d.Line(-0.11f, -0.2f, -0.11f, 0.28f, 0.05f, W);
        d.Line(0.27f, -0.14f, 0.27f, 0.34f, 0.05f, W);
        // The beam's ends are the stem positions plus half the stem's 0.05 width, -0.135 and
        // 0.295, which keeps it flush with their outer sides.
        d.Poly(W, -0.135f, 0.2f, 0.295f, 0.26f, 0.295f, 0.38f, -0.135f, 0.32f);
    }

    private static void Phone(Drawing d)
    {
        // The first point is repeated at the end to close the outline; the screen is left empty.
        d.Path(0.075f, W, new Vector2(-0.14f, 0.3f), new Vector2(0.14f, 0.3f), new Vector2(0.14f, -0.3f), new Vector2(-0.14f, -0.3f), new Vector2(-0.14f, 0.3f));
        d.Line(-0.04f, -0.2f, 0.04f, -0.2f, 0.05f, W);
    }

    private static void Buzz(Drawing d)
    {
        // The marks are written once for the right side, and multiplying x by -1 mirrors them to
        // the left.
        foreach (var side in new[] { -1f, 1f })
        {
            d.Path(0.05f, W, new Vector2(side * 0.27f, 0.18f), new Vector2(side * 0.33f, 0.09f), new Vector2(side * 0.27f, 0f), new Vector2(side * 0.33f, -0.09f), new Vector2(side * 0.27f, -0.18f));
            d.Line(side * 0.42f, 0.1f, side * 0.42f, -0.1f, 0.05f, W);
        }
    }

    private static void Play(Drawing d)
    {
        d.Poly(W, -0.2f, 0.32f, 0.32f, 0f, -0.2f, -0.32f);
        // A stroke along the same three edges, closed by repeating the first point, makes the
        // triangle heavier.
        d.Path(0.08f, W, new Vector2(-0.2f, 0.32f), new Vector2(0.32f, 0f), new Vector2(-0.2f, -0.32f), new Vector2(-0.2f, 0.32f));
    }

    private static void Home(Drawing d)
    {
        d.Path(0.09f, W, new Vector2(-0.38f, 0.0f), new Vector2(0, 0.36f), new Vector2(0.38f, 0.0f));
        // The door is a notch in the outline between x -0.07 and 0.07, so the button shows through
        // it.
        d.Poly(W, -0.26f, -0.02f, 0, 0.22f, 0.26f, -0.02f, 0.26f, -0.34f, 0.07f, -0.34f, 0.07f, -0.12f, -0.07f, -0.12f, -0.07f, -0.34f, -0.26f, -0.34f);
        d.Rect(0.16f, 0.12f, 0.25f, 0.32f, W);
    }

    private static void Shop(Drawing d)
    {
        // The handle's ends lie at y 0.12, below the bag's top edge at 0.14, so the bag drawn next
        // covers them.
        d.Ring(0, 0.12f, 0.11f, 0.17f, W, 0, 180);
        d.Rect(-0.3f, -0.36f, 0.3f, 0.14f, W, null, 0.06f);
        d.Circle(-0.14f, 0.04f, 0.035f, Grey(0.65f));
        d.Circle(0.14f, 0.04f, 0.035f, Grey(0.65f));
    }

    private static void Gear(Drawing d)
    {
        for (var i = 0; i < 8; i++)
        {
            // Push and Pop sit inside the loop so that each angle counts from zero; without them
            // the turns would add up to 0, 45, 135 and so on.
            d.Push().Rotate(i * 45f);
            d.Rect(-0.075f, 0.22f, 0.075f, 0.4f, W, null, 0.02f);
            d.Pop();
        }
        // The teeth start at 0.22, inside the ring's outer radius of 0.31 but well outside its
        // hole of 0.12, so they join the ring and leave the hole open.
        d.Ring(0, 0, 0.12f, 0.31f, W);
    }

    private static void Video(Drawing d)
    {
        d.Rect(-0.4f, -0.22f, 0.16f, 0.22f, W, null, 0.07f);
        d.Poly(W, 0.12f, 0f, 0.4f, 0.2f, 0.4f, -0.2f);
        d.Poly(Grey(0.6f), -0.2f, 0.1f, -0.2f, -0.1f, -0.02f, 0f);
    }

    private static void Crown(Drawing d)
    {
        d.Poly(W, -0.36f, -0.2f, -0.4f, 0.2f, -0.18f, 0.02f, 0, 0.3f, 0.18f, 0.02f, 0.4f, 0.2f, 0.36f, -0.2f);
        d.Rect(-0.36f, -0.32f, 0.36f, -0.22f, W, null, 0.03f);
        d.Circle(-0.4f, 0.22f, 0.05f, W);
        d.Circle(0, 0.33f, 0.05f, W);
        d.Circle(0.4f, 0.22f, 0.05f, W);
    }

    private static void Lock(Drawing d)
    {
        d.Ring(0, 0.06f, 0.13f, 0.2f, W, 0, 180);
        // Short legs carry the half ring down from its centre line into the body, whose top is at
        // 0.04.
        d.Rect(-0.2f, 0.0f, -0.13f, 0.08f, W);
        d.Rect(0.13f, 0.0f, 0.2f, 0.08f, W);
        d.Rect(-0.28f, -0.36f, 0.28f, 0.04f, W, null, 0.06f);
        d.Circle(0, -0.13f, 0.055f, Grey(0.6f));
        d.Rect(-0.022f, -0.25f, 0.022f, -0.13f, Grey(0.6f));
    }

    private static void Reset(Drawing d)
    {
        // The arc covers 290 degrees and leaves its gap between 350 and 60. The triangle is turned
        // to the 60 degree end, where its base straddles the ring and its tip points clockwise
        // into the gap.
        d.Ring(0, 0, 0.22f, 0.31f, W, 60, 350);
        d.Push().Rotate(60);
        d.Poly(W, 0.14f, 0.0f, 0.4f, 0.0f, 0.27f, -0.16f);
        d.Pop();
    }

    private static void Cannon(Drawing d)
    {
        d.Push().Translate(-0.02f, -0.02f).Rotate(40);
        d.Rect(-0.1f, -0.05f, 0.1f, 0.42f, W, null, 0.03f);
        d.Rect(-0.13f, 0.36f, 0.13f, 0.46f, W, null, 0.03f);
        d.Pop();
        // Painted after the tilted barrel, so the carriage hides the barrel's lower end.
        d.Rect(-0.36f, -0.22f, 0.3f, 0.0f, W, null, 0.06f);
        d.Ring(-0.17f, -0.26f, 0.05f, 0.14f, W);
        d.Ring(0.15f, -0.26f, 0.05f, 0.14f, W);
    }

    private static void Skin(Drawing d)
    {
        // A landscape picture: frame, hills and a sun.
        d.Path(0.07f, W, new Vector2(-0.38f, 0.3f), new Vector2(0.38f, 0.3f), new Vector2(0.38f, -0.3f), new Vector2(-0.38f, -0.3f), new Vector2(-0.38f, 0.3f));
        // The hills reach x 0.34 and y -0.27, where the frame's 0.07 stroke begins, so no gap
        // shows between them.
        d.Poly(W, -0.34f, -0.27f, -0.12f, 0.04f, 0.0f, -0.08f, 0.12f, 0.1f, 0.34f, -0.2f, 0.34f, -0.27f);
        d.Circle(0.18f, 0.15f, 0.07f, W);
    }

    private static void Upgrade(Drawing d)
    {
        d.Poly(W, 0, 0.38f, 0.3f, 0.06f, 0.12f, 0.06f, 0.12f, -0.14f, -0.12f, -0.14f, -0.12f, 0.06f, -0.3f, 0.06f);
        d.Rect(-0.12f, -0.36f, 0.12f, -0.24f, W, null, 0.02f);
    }
}
