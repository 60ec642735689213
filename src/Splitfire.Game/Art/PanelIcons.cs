using System.Numerics;
using Splitfire.Runtime.Rendering;

namespace Splitfire.Game.Art;

/// <summary>
/// The interface's small icons, drawn in white so that an image's icon colour tints them.
/// Shapes in the icon's own box from (−0.5, −0.5) to (0.5, 0.5), y up. (The upgrade cards'
/// coloured icons are drawn beside the cards, in the interface's own palette.)
/// </summary>
public static class PanelIcons
{
    private static readonly Color W = Color.White;

    private static Sprite Make(string name, params Shape[] shapes) => new("icon-" + name, 1f, 1f, shapes, 160);

    private static readonly Lazy<Sprite> GearIcon = new(() =>
    {
        var shapes = new List<Shape> { new RingShape(Vector2.Zero, 0.13f, 0.32f, W) };
        for (var k = 0; k < 8; k++)
        {
            var a = k * MathF.PI / 4f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var side = new Vector2(-dir.Y, dir.X);
            shapes.Add(new PolygonShape(new[]
            {
                dir * 0.28f + side * 0.09f, dir * 0.45f + side * 0.065f, dir * 0.45f - side * 0.065f, dir * 0.28f - side * 0.09f,
            }, W));
        }
        return Make("gear", shapes.ToArray());
    });

    private static readonly Lazy<Sprite> SoundIcon = new(() => Make("sound",
        new PolygonShape(new[] { new Vector2(-0.42f, -0.14f), new Vector2(-0.22f, -0.14f), new Vector2(0.02f, -0.38f), new Vector2(0.02f, 0.38f), new Vector2(-0.22f, 0.14f), new Vector2(-0.42f, 0.14f) }, W),
        new RingShape(new Vector2(0.02f, 0f), 0.17f, 0.25f, W, -50f, 50f),
        new RingShape(new Vector2(0.02f, 0f), 0.33f, 0.41f, W, -50f, 50f)));

    private static readonly Lazy<Sprite> MusicIcon = new(() => Make("music",
        new CircleShape(new Vector2(-0.2f, -0.26f), 0.15f, W),
        new CircleShape(new Vector2(0.24f, -0.18f), 0.15f, W),
        new LineShape(new Vector2(-0.08f, -0.26f), new Vector2(-0.08f, 0.38f), 0.075f, W),
        new LineShape(new Vector2(0.36f, -0.18f), new Vector2(0.36f, 0.46f), 0.075f, W),
        new PolygonShape(new[] { new Vector2(-0.115f, 0.26f), new Vector2(0.395f, 0.34f), new Vector2(0.395f, 0.47f), new Vector2(-0.115f, 0.39f) }, W)));

    private static readonly Lazy<Sprite> VibrateIcon = new(() => Make("vibrate",
        new RectShape(new Vector2(-0.16f, -0.36f), new Vector2(0.16f, 0.36f), W, null, 0.45f),
        new LineShape(new Vector2(-0.28f, -0.16f), new Vector2(-0.28f, 0.16f), 0.06f, W),
        new LineShape(new Vector2(0.28f, -0.16f), new Vector2(0.28f, 0.16f), 0.06f, W),
        new LineShape(new Vector2(-0.4f, -0.09f), new Vector2(-0.4f, 0.09f), 0.06f, W),
        new LineShape(new Vector2(0.4f, -0.09f), new Vector2(0.4f, 0.09f), 0.06f, W)));

    private static readonly Lazy<Sprite> PauseIcon = new(() => Make("pause",
        new RectShape(new Vector2(-0.26f, -0.32f), new Vector2(-0.06f, 0.32f), W, null, 0.5f),
        new RectShape(new Vector2(0.06f, -0.32f), new Vector2(0.26f, 0.32f), W, null, 0.5f)));

    private static readonly Lazy<Sprite> PlayIcon = new(() => Make("play",
        new PolygonShape(new[] { new Vector2(-0.24f, -0.34f), new Vector2(0.36f, 0f), new Vector2(-0.24f, 0.34f) }, W)));

    private static readonly Lazy<Sprite> HomeIcon = new(() => Make("home",
        new PolygonShape(new[] { new Vector2(-0.44f, 0.02f), new Vector2(0f, 0.42f), new Vector2(0.44f, 0.02f) }, W),
        new RectShape(new Vector2(-0.3f, -0.38f), new Vector2(-0.07f, 0.05f), W),
        new RectShape(new Vector2(0.07f, -0.38f), new Vector2(0.3f, 0.05f), W),
        new RectShape(new Vector2(-0.3f, -0.05f), new Vector2(0.3f, 0.05f), W)));

    private static readonly Lazy<Sprite> StarIcon = new(() =>
    {
        var points = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var a = MathF.PI / 2f + i * MathF.PI / 5f;
            var r = i % 2 == 0 ? 0.48f : 0.2f;
            points[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r - 0.03f);
        }
        // The rasteriser fills convex shapes best: the star as five triangles around a pentagon.
        var shapes = new List<Shape>();
        var inner = new Vector2[5];
        for (var i = 0; i < 5; i++) inner[i] = points[i * 2 + 1];
        shapes.Add(new PolygonShape(inner, W));
        for (var i = 0; i < 5; i++)
            shapes.Add(new PolygonShape(new[] { points[(i * 2 + 9) % 10], points[i * 2], points[i * 2 + 1] }, W));
        return Make("star", shapes.ToArray());
    });

    private static readonly Lazy<Sprite> CannonIcon = new(() => Make("cannon",
        new RectShape(new Vector2(-0.1f, -0.05f), new Vector2(0.1f, 0.44f), W, null, 0.4f),
        new RectShape(new Vector2(-0.3f, -0.25f), new Vector2(0.3f, 0.05f), W, null, 0.5f),
        new CircleShape(new Vector2(-0.2f, -0.33f), 0.12f, W),
        new CircleShape(new Vector2(0.2f, -0.33f), 0.12f, W)));

    private static readonly Lazy<Sprite> SkinIcon = new(() => Make("skin",
        new RingShape(Vector2.Zero, 0.36f, 0.44f, W),
        new CircleShape(new Vector2(0.12f, 0.14f), 0.09f, W),
        new PolygonShape(new[] { new Vector2(-0.34f, -0.2f), new Vector2(-0.1f, 0.1f), new Vector2(0.12f, -0.16f), new Vector2(0.05f, -0.3f), new Vector2(-0.2f, -0.3f) }, W),
        new PolygonShape(new[] { new Vector2(0.02f, -0.22f), new Vector2(0.18f, -0.04f), new Vector2(0.34f, -0.22f), new Vector2(0.2f, -0.32f) }, W)));

    private static readonly Lazy<Sprite> ArrowDownIcon = new(() => Make("arrow-down",
        new PolygonShape(new[] { new Vector2(-0.42f, 0.1f), new Vector2(0.42f, 0.1f), new Vector2(0f, -0.42f) }, W),
        new RectShape(new Vector2(-0.16f, 0.05f), new Vector2(0.16f, 0.46f), W)));

    /// <summary>The tick of the item in use in the shops, drawn as a thick stroke.</summary>
    private static readonly Lazy<Sprite> CheckIcon = new(() => new Drawing(1f, 1f)
        .Path(0.12f, W, new Vector2(-0.28f, 0.0f), new Vector2(-0.08f, -0.2f), new Vector2(0.3f, 0.22f))
        .ToSprite("iconCheck", 128));

    /// <summary>The shops' arrows and the close control of a card, thick strokes like the tick.</summary>
    private static readonly Lazy<Sprite> ArrowLeftIcon = new(() => new Drawing(1f, 1f)
        .Path(0.12f, W, new Vector2(0.1f, 0.28f), new Vector2(-0.16f, 0), new Vector2(0.1f, -0.28f))
        .ToSprite("iconArrowLeft", 128));

    private static readonly Lazy<Sprite> ArrowRightIcon = new(() => new Drawing(1f, 1f)
        .Path(0.12f, W, new Vector2(-0.1f, 0.28f), new Vector2(0.16f, 0), new Vector2(-0.1f, -0.28f))
        .ToSprite("iconArrowRight", 128));

    private static readonly Lazy<Sprite> CloseIcon = new(() => new Drawing(1f, 1f)
        .Line(-0.26f, -0.26f, 0.26f, 0.26f, 0.12f, W)
        .Line(-0.26f, 0.26f, 0.26f, -0.26f, 0.12f, W)
        .ToSprite("iconClose", 128));

    /// <summary>A pointer (a triangle, tip down) of the given width to height: a card's pointer at what it belongs to.</summary>
    public static Sprite Pointer(float aspect) => new("icon-pointer", aspect, 1f, new Shape[]
    {
        new PolygonShape(new[] { new Vector2(-0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.06f, -0.44f), new Vector2(-0.06f, -0.44f) }, W),
    }, 160);

    /// <summary>The power sign of the quit control: a ring open at the top with a bar through the gap.</summary>
    private static readonly Lazy<Sprite> PowerIcon = new(() => Make("power",
        new RingShape(new Vector2(0f, -0.04f), 0.27f, 0.37f, W, 125f, 415f),
        new LineShape(new Vector2(0f, 0.02f), new Vector2(0f, 0.42f), 0.1f, W)));

    public static Sprite Power => PowerIcon.Value;

    /// <summary>Reduced motion: three calm lines.</summary>
    private static readonly Lazy<Sprite> CalmIcon = new(() => Make("calm",
        new LineShape(new Vector2(-0.34f, 0.24f), new Vector2(0.34f, 0.24f), 0.1f, W),
        new LineShape(new Vector2(-0.34f, 0f), new Vector2(0.2f, 0f), 0.1f, W),
        new LineShape(new Vector2(-0.34f, -0.24f), new Vector2(0.06f, -0.24f), 0.1f, W)));

    /// <summary>Muting while away: the speaker of the sound switch, gone to sleep under a crescent moon.</summary>
    private static readonly Lazy<Sprite> AwayIcon = new(() => Make("away",
        new PolygonShape(new[] { new Vector2(-0.46f, -0.17f), new Vector2(-0.28f, -0.17f), new Vector2(-0.05f, -0.38f), new Vector2(-0.05f, 0.3f), new Vector2(-0.28f, 0.09f), new Vector2(-0.46f, 0.09f) }, W),
        new PolygonShape(Crescent(new Vector2(0.22f, 0.12f), 0.25f, new Vector2(0.13f, 0.1f), 0.2f), W)));

    /// <summary>
    /// The outline of a crescent: the disc at <paramref name="centre"/> less a disc of radius
    /// <paramref name="biteRadius"/> shifted by <paramref name="bite"/> (the two circles must cross).
    /// The outer arc runs round the side away from the bite, the inner one back along the bite's edge.
    /// </summary>
    private static Vector2[] Crescent(Vector2 centre, float radius, Vector2 bite, float biteRadius, int steps = 28)
    {
        var d = bite.Length();
        var towards = MathF.Atan2(bite.Y, bite.X);
        // Half the angle, seen from the centre, between the points where the circles cross.
        var half = MathF.Acos(Math.Clamp((radius * radius - biteRadius * biteRadius + d * d) / (2 * d * radius), -1f, 1f));
        var biteCentre = centre + bite;
        var first = centre + radius * new Vector2(MathF.Cos(towards + half), MathF.Sin(towards + half));
        var last = centre + radius * new Vector2(MathF.Cos(towards - half), MathF.Sin(towards - half));
        var innerFrom = MathF.Atan2(last.Y - biteCentre.Y, last.X - biteCentre.X);
        var innerTo = MathF.Atan2(first.Y - biteCentre.Y, first.X - biteCentre.X);
        while (innerTo >= innerFrom) innerTo -= 2 * MathF.PI;
        var points = new List<Vector2>();
        for (var i = 0; i <= steps; i++)
        {
            var a = towards + half + (2 * MathF.PI - 2 * half) * i / steps;
            points.Add(centre + radius * new Vector2(MathF.Cos(a), MathF.Sin(a)));
        }
        for (var i = 1; i < steps; i++)
        {
            var a = innerFrom + (innerTo - innerFrom) * i / steps;
            points.Add(biteCentre + biteRadius * new Vector2(MathF.Cos(a), MathF.Sin(a)));
        }
        return points.ToArray();
    }

    public static Sprite Calm => CalmIcon.Value;
    public static Sprite Away => AwayIcon.Value;
    public static Sprite Gear => GearIcon.Value;
    public static Sprite Sound => SoundIcon.Value;
    public static Sprite Music => MusicIcon.Value;
    public static Sprite Vibrate => VibrateIcon.Value;
    public static Sprite Pause => PauseIcon.Value;
    public static Sprite Play => PlayIcon.Value;
    public static Sprite Home => HomeIcon.Value;
    public static Sprite Star => StarIcon.Value;
    public static Sprite Cannon => CannonIcon.Value;
    public static Sprite Skin => SkinIcon.Value;
    public static Sprite ArrowDown => ArrowDownIcon.Value;
    public static Sprite Check => CheckIcon.Value;
    public static Sprite ArrowLeft => ArrowLeftIcon.Value;
    public static Sprite ArrowRight => ArrowRightIcon.Value;
    public static Sprite Close => CloseIcon.Value;

    /// <summary>Every icon of a fixed shape (the pointers are made to their cards' proportions), for warming up and previews.</summary>
    public static IEnumerable<Sprite> All =>
        [Gear, Sound, Music, Vibrate, Pause, Play, Home, Star, Cannon, Skin, ArrowDown, Power, Calm, Away, Check, ArrowLeft, ArrowRight, Close];
}
