using System.Collections.Immutable;
using System.Numerics;
using Splitfire.Runtime.Rendering;

namespace Splitfire.Game.Art;

/// <summary>
/// Every picture of the game, made of shapes in code. Sprites are built once, on first use, and
/// shared; tintable ones (blocks, coins, confetti, icons) are drawn in white and greys so the
/// renderer's colour tints them. Sizes are world units at scale 1; pixel densities keep a
/// full-screen background under 800 pixels tall.
/// </summary>
public static class GameArt
{
    public const int SkinCount = 6;
    public const int CannonCount = 6;

    // ---- playfield entities ---------------------------------------------------------------

    /// <summary>The ball of every block (diameter 1 at scale 1), tinted by <see cref="BlockRamp"/>.</summary>
    public static Sprite Block => BlockSprite.Value;

    /// <summary>A coin, 0.3 across, tinted by one of <see cref="CoinColors"/>.</summary>
    public static Sprite Coin => CoinSprite.Value;

    /// <summary>A bullet, 0.14 × 0.32, in its own colours.</summary>
    public static Sprite Bullet => BulletSprite.Value;

    /// <summary>The explosion burst, 1 × 1 at scale 1, shown where a block dies or lands.</summary>
    public static Sprite Explosion => ExplosionSprite.Value;

    /// <summary>A confetti strip of the offline-earnings shower, tinted by one of <see cref="ConfettiColors"/>.</summary>
    public static Sprite Confetti => ConfettiSprite.Value;

    /// <summary>
    /// The block colours by how many hits a block still needs (index 0 to 9), cool to hot. Each
    /// keeps a white number readable on the block's body.
    /// </summary>
    public static IReadOnlyList<Color> BlockRamp { get; } = new[]
    {
        "#3f7df0", // 0 blue
        "#1f9fd0", // 1 cyan
        "#17a38a", // 2 teal
        "#3fa83a", // 3 green
        "#86a01a", // 4 lime
        "#d08c00", // 5 amber
        "#ec7418", // 6 orange
        "#e8502e", // 7 red-orange
        "#dc2f52", // 8 crimson
        "#b61f7e", // 9 magenta
    }.Select(Color.Hex).ToArray();

    /// <summary>The shadow of a block's number drawn on the interface (house adverts): translucent black.</summary>
    public static Color BlockNumberShadowColor => new(0f, 0f, 0f, 0.35f);

    /// <summary>
    /// The colours a coin may take, all of the gold family so that every coin reads as money; its
    /// "+N$" text takes the same colour.
    /// </summary>
    public static IReadOnlyList<Color> CoinColors { get; } = new[] { "#ffc21a", "#ff9f1c", "#ffe066", "#e0904a" }.Select(Color.Hex).ToArray();

    /// <summary>The glow round the cannon while it is shielded, 1.7 across, tinted by the screen.</summary>
    public static Sprite Shield => ShieldSprite.Value;

    /// <summary>The gold of the interface's coin: the playfield's first coin colour.</summary>
    public static Color CoinGold => CoinColors[0];

    /// <summary>The same coin as shapes in gold, for pictures put together from shapes (the coin-rate upgrade's icon).</summary>
    public static IEnumerable<Shape> GoldCoin(Vector2 centre, float radius)
    {
        var d = new Drawing(1f, 1f);
        d.Translate(centre.X, centre.Y);
        EntityArt.CoinFace(d, radius);
        return d.Shapes.Select(shape => shape with { Fill = shape.Fill.Multiply(CoinGold) }).ToArray();
    }

    /// <summary>The coin of the interface (balance, prices, offers): the playfield's coin drawn in a 1 × 1 box, to be tinted <see cref="CoinGold"/>.</summary>
    public static Sprite CoinIcon => CoinIconSprite.Value;

    /// <summary>The colours of every confetti piece: the level-end burst on the interface and the offline-earnings shower.</summary>
    public static IReadOnlyList<Color> ConfettiColors { get; } = new[] { "#ff4f7b", "#ffc21a", "#38b8f2", "#5fd35a", "#b58cff", "#ff8a3d" }.Select(Color.Hex).ToArray();

    // ---- skins and cannons ----------------------------------------------------------------

    /// <summary>Full-screen background picture of a skin (6.4 × 12, a little wider than the view: the background drifts with the cannon).</summary>
    public static Sprite Background(int skin) => Backgrounds.Value[Skin(skin)];

    /// <summary>The ground strip of a skin (7 × 6.4; centred at y −6.5 its top edge is the ground at −3.3).</summary>
    public static Sprite Ground(int skin) => Grounds.Value[Skin(skin)];

    /// <summary>The cannon body of a cannon index (0.9 × 1.2), muzzle up, centred on the carriage.</summary>
    public static Sprite CannonBody(int cannon) => Bodies.Value[Cannon(cannon)];

    /// <summary>A wheel of a cannon (0.45 across); cannon 3's are track pods, cannon 5's are never shown.</summary>
    public static Sprite Wheel(int cannon) => Wheels.Value[Cannon(cannon)];

    /// <summary>Skin decorations: clouds and sun of the desert, the earth of space, the falling ship.</summary>
    public static Sprite DesertCloud => Decorations.Value[0];
    public static Sprite DesertSun => Decorations.Value[1];
    public static Sprite SpaceEarth => Decorations.Value[2];
    public static Sprite TitanicFall => Decorations.Value[3];

    /// <summary>Shop preview of a skin: a square window on its sky, horizon and ground with its decorations.</summary>
    public static Sprite SkinPreview(int skin) => SkinPreviews.Value[Skin(skin)];

    /// <summary>The skins shop's picture of a skin: its sky, decorations and ground through a window of the shop frame's shape, corners rounded.</summary>
    public static Sprite SkinShopPreview(int skin) => SkinShopPreviews.Value[Skin(skin)];

    /// <summary>The skins shop's window: its width over its height, and its corner radius in units of its height.</summary>
    public const float SkinShopAspect = 536f / 696f, SkinShopCorner = 28f / 696f;

    /// <summary>Shop preview of a cannon: body and wheels together, in a square.</summary>
    public static Sprite CannonPreview(int cannon) => CannonPreviews.Value[Cannon(cannon)];

    public static ImmutableArray<string> SkinNames => SkinArt.Names;
    public static ImmutableArray<string> CannonNames => CannonArt.Names;

    /// <summary>The colour of the score and swipe texts over a skin: light over deep space, dark grey elsewhere.</summary>
    public static Color TextColorFor(int skin) => skin == 3 ? Color.FromBytes(222, 222, 222) : Color.FromBytes(50, 50, 50);

    /// <summary>Where the wheels sit relative to the cannon's centre (mirror x for the left one), and their size.</summary>
    public static Vector2 WheelOffset => CannonArt.WheelOffset;
    public static float WheelSize => CannonArt.WheelSize;

    /// <summary>Every sprite the game uses, for warming up the renderer and for previews.</summary>
    public static IEnumerable<Sprite> All()
    {
        yield return Block;
        yield return Coin;
        yield return CoinIcon;
        yield return Shield;
        yield return Bullet;
        yield return Explosion;
        yield return Confetti;
        for (var i = 0; i < SkinCount; i++) yield return Background(i);
        for (var i = 0; i < SkinCount; i++) yield return Ground(i);
        for (var i = 0; i < SkinCount; i++) yield return SkinPreview(i);
        for (var i = 0; i < SkinCount; i++) yield return SkinShopPreview(i);
        for (var i = 0; i < CannonCount; i++) yield return CannonBody(i);
        for (var i = 0; i < CannonCount; i++) yield return Wheel(i);
        for (var i = 0; i < CannonCount; i++) yield return CannonPreview(i);
        foreach (var s in Decorations.Value) yield return s;
        foreach (var s in PanelIcons.All) yield return s;
    }

    // ---- construction ---------------------------------------------------------------------

    // Pixel densities: the background is 12 tall at 64 → 768 pixels; small things get more.
    private const int BackgroundPpu = 64;
    private const int CannonPpu = 192;

    private static int Skin(int skin) => skin >= 0 && skin < SkinCount ? skin : 0;
    private static int Cannon(int cannon) => cannon >= 0 && cannon < CannonCount ? cannon : 0;

    private static Sprite Make(string name, float w, float h, int ppu, Action<Drawing> draw)
    {
        var d = new Drawing(w, h);
        draw(d);
        return d.ToSprite(name, ppu);
    }

    private static readonly Lazy<Sprite> BlockSprite = new(() => Make("block", 1f, 1f, 160, EntityArt.Block));
    private static readonly Lazy<Sprite> CoinSprite = new(() => Make("coin", 0.3f, 0.3f, 320, EntityArt.Coin));
    private static readonly Lazy<Sprite> ShieldSprite = new(() => Make("shield", 1.7f, 1.7f, 128, EntityArt.Shield));
    private static readonly Lazy<Sprite> CoinIconSprite = new(() => Make("coinIcon", 1f, 1f, 192, d => EntityArt.CoinFace(d, 0.5f)));
    private static readonly Lazy<Sprite> BulletSprite = new(() => Make("bullet", 0.14f, 0.32f, 256, EntityArt.Bullet));
    private static readonly Lazy<Sprite> ExplosionSprite = new(() => Make("explosion", 1f, 1f, 128, EntityArt.Explosion));
    private static readonly Lazy<Sprite> ConfettiSprite = new(() => Make("confetti", 0.14f, 0.08f, 256, EntityArt.Confetti));

    private static readonly Lazy<Sprite[]> Backgrounds = new(() => Enumerable.Range(0, SkinCount)
        .Select(i => Make($"background{i}", SkinArt.BackgroundWidth, SkinArt.BackgroundHeight, BackgroundPpu, d => SkinArt.Background(i, d))).ToArray());

    private static readonly Lazy<Sprite[]> Grounds = new(() => Enumerable.Range(0, SkinCount)
        .Select(i => Make($"ground{i}", SkinArt.GroundWidth, SkinArt.GroundHeight, BackgroundPpu, d => SkinArt.Ground(i, d))).ToArray());

    private static readonly Lazy<Sprite[]> SkinPreviews = new(() => Enumerable.Range(0, SkinCount).Select(i => BuildSkinPreview(i, 1f)).ToArray());

    private static readonly Lazy<Sprite[]> SkinShopPreviews = new(() => Enumerable.Range(0, SkinCount)
        .Select(i => BuildSkinPreview(i, SkinShopAspect, SkinShopCorner)).ToArray());

    private static Sprite BuildSkinPreview(int skin, float aspect, float corner = 0f)
    {
        // A window of the playfield 5 world units wide (and as tall as its shape makes it), from
        // just below the ground's top edge: a square one for the adverts, a taller one for the shop.
        var d = new Drawing(new Vector2(-2.5f, -4.1f), new Vector2(2.5f, -4.1f + 5f / aspect));
        // The meadow's low cloud would sit on the window's top edge and show as a cut-off sliver:
        // its sky is drawn a little lower, so the cloud is seen whole.
        d.Push().Translate(0, skin == 0 ? 0.62f : 1f);
        SkinArt.Background(skin, d);
        d.Pop();
        void Decoration(float x, float y, float s, Action<Drawing> draw)
        {
            d.Push().Translate(x, y).Scale(s);
            draw(d);
            d.Pop();
        }
        switch (skin)
        {
            case 1:
                Decoration(1.3f, 0.0f, 0.8f, DecorationArt.DesertSun);
                Decoration(-1.1f, -0.3f, 0.8f, DecorationArt.DesertCloud);
                break;
            case 3:
                Decoration(1.2f, -0.1f, 0.9f, DecorationArt.SpaceEarth);
                break;
            case 4:
                Decoration(0.75f, -0.5f, 0.85f, DecorationArt.TitanicFall);
                break;
        }
        d.Push().Translate(0, -6.5f);
        SkinArt.Ground(skin, d);
        d.Pop();
        if (corner <= 0) return d.ToSprite($"skinPreview{skin}", 56);
        // The shop shows it about 540 reference units wide: finer, so it stays sharp there.
        return new Sprite($"skinShopPreview{skin}", d.Width, d.Height, d.Shapes.ToArray(), 112) { CornerRadius = corner };
    }

    private static readonly Lazy<Sprite[]> Bodies = new(() => Enumerable.Range(0, CannonCount)
        .Select(i => Make($"cannon{i}", CannonArt.BodyWidth, CannonArt.BodyHeight, CannonPpu, d => CannonArt.Body(i, d))).ToArray());

    private static readonly Lazy<Sprite[]> Wheels = new(() => Enumerable.Range(0, CannonCount)
        .Select(i => Make($"wheel{i}", CannonArt.WheelSize, CannonArt.WheelSize, 256, d => CannonArt.Wheel(i, d))).ToArray());

    private static readonly Lazy<Sprite[]> CannonPreviews = new(() => Enumerable.Range(0, CannonCount).Select(i =>
    {
        var d = new Drawing(new Vector2(-0.6f, -0.5f), new Vector2(0.6f, 0.7f));
        CannonArt.Preview(i, d);
        return d.ToSprite($"cannonPreview{i}", 200);
    }).ToArray());

    private static readonly Lazy<Sprite[]> Decorations = new(() => new[]
    {
        Make("desertCloud", DecorationArt.CloudSize.X, DecorationArt.CloudSize.Y, 96, DecorationArt.DesertCloud),
        Make("desertSun", DecorationArt.SunSize.X, DecorationArt.SunSize.Y, 96, DecorationArt.DesertSun),
        Make("spaceEarth", DecorationArt.EarthSize.X, DecorationArt.EarthSize.Y, 128, DecorationArt.SpaceEarth),
        Make("titanicFall", DecorationArt.ShipSize.X, DecorationArt.ShipSize.Y, 128, DecorationArt.TitanicFall),
    });
}
