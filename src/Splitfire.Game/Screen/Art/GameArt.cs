/*
 * Holds the game's pictures as normalised shapes: coordinates run from -0.5 to 0.5, and the two
 * numbers after a sprite's name give its width and height, so 0.5 reaches the edge at any size.
 * The sprites sit behind Lazy fields, so one is built at the first read of its property or method
 * and the same instance is handed out afterwards. Skins and cannons are arrays indexed from 0 by
 * the caller's number; an index outside the array throws. GameScreen turns the background, ground
 * and wheel methods into lists for the run controller.
 */
using System.Numerics;
using Splitfire.Runtime.Rendering;

namespace Splitfire.Game.Screen.Art;

/// <summary>
/// Every picture of the game, made of shapes in code. Sprites are built once and shared;
/// tintable ones (blocks, coins) are drawn in white and greys so the renderer's colour tints them.
/// </summary>
public static class GameArt
{
    /// <summary>
    /// Must not exceed the rows of SkinColors: the factories index it up to SkinCount - 1, and a
    /// Lazy built from a factory keeps the exception it threw, so later reads would fail too. The
    /// "6 backgrounds" note in BasicPanels is literal text and does not follow this number.
    /// </summary>
    public const int SkinCount = 6;
    /// <summary>
    /// Bound to CannonColors in the same way; the "6 cannons" note in BasicPanels is literal text
    /// as well.
    /// </summary>
    public const int CannonCount = 6;

    /// <summary>
    /// Shapes are listed back to front. The white face is smaller than the grey disc and raised by
    /// 0.02, so it ends at 0.48 above and -0.44 below: the shaded rim is 0.02 thick at the top and
    /// 0.06 at the bottom, which makes the ball look lit from above.
    /// </summary>
    private static readonly Lazy<Sprite> BlockSprite = new(() => new Sprite("block", 1f, 1f, new Shape[]
    {
        new CircleShape(Vector2.Zero, 0.5f, new Color(0.75f, 0.75f, 0.75f)),
        new CircleShape(new Vector2(0f, 0.02f), 0.46f, Color.White),
        new CircleShape(new Vector2(-0.15f, 0.17f), 0.12f, new Color(1, 1, 1, 0.55f)),
    }));

    private static readonly Lazy<Sprite> CoinSprite = new(() => new Sprite("coin", 0.3f, 0.3f, new Shape[]
    {
        new CircleShape(Vector2.Zero, 0.5f, new Color(0.8f, 0.8f, 0.8f)),
        new CircleShape(Vector2.Zero, 0.38f, Color.White),
    }));

    private static readonly Lazy<Sprite> BulletSprite = new(() => new Sprite("bullet", 0.14f, 0.32f, new Shape[]
    {
        new RectShape(new Vector2(-0.5f, -0.5f), new Vector2(0.5f, 0.5f), Color.Hex("#fff3b0"), Color.Hex("#ff9f1c"), 1f),
    }));

    private static readonly Lazy<Sprite> ExplosionSprite = new(() => new Sprite("explosion", 1f, 1f, new Shape[]
    {
        new CircleShape(Vector2.Zero, 0.5f, new Color(1f, 0.8f, 0.3f, 0.5f)),
        new CircleShape(Vector2.Zero, 0.3f, new Color(1f, 1f, 0.8f, 0.8f)),
    }));

    /// <summary>The ball of every block, tinted by its colour ramp.</summary>
    public static Sprite Block => BlockSprite.Value;

    public static Sprite Coin => CoinSprite.Value;

    public static Sprite Bullet => BulletSprite.Value;

    public static Sprite Explosion => ExplosionSprite.Value;

    /// <summary>Full-screen background picture of a skin (a little wider than the view: the background drifts with the cannon).</summary>
    public static Sprite Background(int skin) => Backgrounds.Value[skin];

    /// <summary>The ground strip of a skin.</summary>
    public static Sprite Ground(int skin) => Grounds.Value[skin];

    /// <summary>The cannon body of a cannon index, muzzle up, centred on the carriage.</summary>
    public static Sprite CannonBody(int cannon) => Cannons.Value[cannon];

    public static Sprite Wheel(int cannon) => Wheels.Value[cannon];

    /// <summary>Skin decorations: clouds and sun of the desert, the earth of space, the falling ship.</summary>
    public static Sprite DesertCloud => Decorations.Value[0];
    public static Sprite DesertSun => Decorations.Value[1];
    public static Sprite SpaceEarth => Decorations.Value[2];
    public static Sprite TitanicFall => Decorations.Value[3];

    /// <summary>Shop preview of a skin or cannon (fits a square).</summary>
    public static Sprite SkinPreview(int skin) => Background(skin);
    /// <summary>
    /// Hands out the same instance the playfield uses, so a change to the cannon's body changes its
    /// shop picture too.
    /// </summary>
    public static Sprite CannonPreview(int cannon) => CannonBody(cannon);

    /// <summary>
    /// One row per skin, in skin order: the first two colours are the background's gradient, the
    /// last two the ground's. Skin 3, for example, has a sky of #0b1030 and #2a2f6b over a ground
    /// of #3b3f5c and #23263a.
    /// </summary>
    private static readonly string[][] SkinColors =
    {
        new[] { "#8fd3ff", "#e8f7ff", "#7ccf6a", "#4e9b3f" },
        new[] { "#ffcf8a", "#fff1d6", "#e0a85a", "#b57a35" },
        new[] { "#b9a7ff", "#f1ecff", "#6b5bb5", "#463a87" },
        new[] { "#0b1030", "#2a2f6b", "#3b3f5c", "#23263a" },
        new[] { "#3d6c8f", "#a6d0e8", "#26445c", "#15283a" },
        new[] { "#ff9ab5", "#ffe3ec", "#d9607f", "#a63f5b" },
    };

    private static readonly Lazy<Sprite[]> Backgrounds = new(() => Enumerable.Range(0, SkinCount).Select(i =>
        new Sprite($"background{i}", 6.4f, 12f, new Shape[]
        {
            new RectShape(new Vector2(-0.5f, -0.5f), new Vector2(0.5f, 0.5f), Color.Hex(SkinColors[i][0]), Color.Hex(SkinColors[i][1])),
        }, 64)).ToArray());

    private static readonly Lazy<Sprite[]> Grounds = new(() => Enumerable.Range(0, SkinCount).Select(i =>
        new Sprite($"ground{i}", 7f, 4f, new Shape[]
        {
            new RectShape(new Vector2(-0.5f, -0.5f), new Vector2(0.5f, 0.5f), Color.Hex(SkinColors[i][2]), Color.Hex(SkinColors[i][3])),
        }, 64)).ToArray());

    private static readonly string[] CannonColors = { "#e63946", "#2a9d8f", "#f4a261", "#6d597a", "#264653", "#ffb703" };

    /// <summary>
    /// The barrel starts at -0.1 and the darker carriage ends at -0.05, so they overlap by 0.05 of
    /// the height and no gap shows between them.
    /// </summary>
    private static readonly Lazy<Sprite[]> Cannons = new(() => Enumerable.Range(0, CannonCount).Select(i =>
        new Sprite($"cannon{i}", 0.9f, 1.2f, new Shape[]
        {
            new RectShape(new Vector2(-0.2f, -0.1f), new Vector2(0.2f, 0.5f), Color.Hex(CannonColors[i]), null, 0.4f),
            new RectShape(new Vector2(-0.45f, -0.5f), new Vector2(0.45f, -0.05f), Color.Hex(CannonColors[i]).Scale(0.8f), null, 0.5f),
        })).ToArray());

    /// <summary>
    /// The discs are centred and look the same at any angle; the dark bar across them is what makes
    /// the wheel's turning visible.
    /// </summary>
    private static readonly Lazy<Sprite[]> Wheels = new(() => Enumerable.Range(0, CannonCount).Select(i =>
        new Sprite($"wheel{i}", 0.45f, 0.45f, new Shape[]
        {
            new CircleShape(Vector2.Zero, 0.5f, Color.Hex("#333333")),
            new CircleShape(Vector2.Zero, 0.3f, Color.Hex(CannonColors[i])),
            new RectShape(new Vector2(-0.05f, -0.45f), new Vector2(0.05f, 0.45f), Color.Hex("#222222")),
        })).ToArray());

    /// <summary>
    /// The order is fixed by the properties above, which read these by position: cloud 0, sun 1,
    /// earth 2, ship 3. Append new decorations at the end.
    /// </summary>
    private static readonly Lazy<Sprite[]> Decorations = new(() => new[]
    {
        new Sprite("desertCloud", 2f, 0.8f, new Shape[] { new CircleShape(new Vector2(-0.2f, 0f), 0.3f, new Color(1, 1, 1, 0.9f)), new CircleShape(new Vector2(0.15f, 0.05f), 0.35f, new Color(1, 1, 1, 0.9f)) }),
        new Sprite("desertSun", 1.4f, 1.4f, new Shape[] { new CircleShape(Vector2.Zero, 0.5f, Color.Hex("#ffe066")) }),
        new Sprite("spaceEarth", 1.6f, 1.6f, new Shape[] { new CircleShape(Vector2.Zero, 0.5f, Color.Hex("#2e86de")), new CircleShape(new Vector2(0.1f, 0.1f), 0.2f, Color.Hex("#10ac84")) }),
        new Sprite("titanicFall", 1.8f, 1.2f, new Shape[] { new RectShape(new Vector2(-0.5f, -0.2f), new Vector2(0.5f, 0.1f), Color.Hex("#1e272e")) }),
    });
}
