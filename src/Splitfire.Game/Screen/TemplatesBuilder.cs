using System.Numerics;
using Splitfire.Game.Blocks;
using Splitfire.Game.Core;
using Splitfire.Game.Art;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Physics;
using Splitfire.Runtime.Rendering;

namespace Splitfire.Game.Screen;

/// <summary>The templates copied during play: one block per size, the bullet, the coin, the explosion and the skin decorations.</summary>
internal sealed class Templates
{
    public BlockTemplates Blocks = null!;
    public GameObject Bullet = null!;
    public GameObject Coin = null!;
    public GameObject Explosion = null!;
    public GameObject DesertCloud = null!, DesertSun = null!, SpaceEarth = null!, TitanicFall = null!;

    /// <summary>The block colour ramp (cool to hot) and the coin colours come with the art.</summary>
    public static IReadOnlyList<Color> Ramp => GameArt.BlockRamp;

    public static Color[] CoinColors => GameArt.CoinColors.ToArray();

    public static Templates Build()
    {
        var t = new Templates();
        t.Explosion = BuildExplosion();
        t.Coin = BuildCoin();
        t.Blocks = new BlockTemplates(BlockSizes.All.Select(size => BuildBlock(size.Template, size.Type, t)).ToList());
        t.Bullet = BuildBullet();
        // The sky's decorations stand in the band that both the menu (between the record row and
        // the play control) and play (below the overlay's top rows) leave open.
        t.DesertCloud = Decoration("desertCloud", GameArt.DesertCloud, new Vector3(-1.35f, 0.45f, 0));
        t.DesertSun = Decoration("desertSun", GameArt.DesertSun, new Vector3(1.75f, 0.15f, 0));
        t.SpaceEarth = Decoration("spaceEarth", GameArt.SpaceEarth, new Vector3(1.7f, 0.2f, 0));
        t.TitanicFall = Decoration("titanicFall", GameArt.TitanicFall, new Vector3(-1.1f, -1.6f, 0));
        return t;
    }

    private static GameObject BuildBlock(string name, BlockType size, Templates t)
    {
        var go = Scene.CreateTemplate(name);
        go.Tag = Tags.Enemy;
        go.Layer = Layers.Blocks;
        go.AddComponent(new SpriteRenderer { Sprite = GameArt.Block, Order = Tuning.BlockBodyOrder });
        go.AddComponent(new Rigidbody2D { Mass = Tuning.BlockMass, Drag = Tuning.BlockDrag, AngularDrag = Tuning.BlockAngularDrag, GravityScale = 0f });
        go.AddComponent(new CircleCollider2D { Radius = Tuning.BlockRadius, IsTrigger = true, Bounciness = Tuning.BlockBounciness, Friction = 0.1f });

        // Every ball's number is drawn over every ball's body (and the coins and bursts), so a ball
        // in front never covers another's number. The shadow is a dark rim round the digits that
        // reads on every colour of the ramp; where two numbers meet, the later ball's (the one in
        // front) hides the other's under its own box rather than the digits running together.
        var shadow = new GameObject("ShadowText");
        shadow.SetParent(go);
        shadow.Transform.LocalPosition = new Vector3(0f, -0.02f, 0);
        // Numbers wider than three digits ("1.23k") are drawn smaller to stay inside the ball.
        var shadowText = shadow.AddComponent(new WorldText
        {
            FontSize = 0.5f, MaxWidth = Tuning.BlockLabelWidth, Color = Tuning.BlockLabelRim, Order = Tuning.BlockLabelOrder,
            Outline = Tuning.BlockLabelRim, OutlineWidth = Tuning.BlockLabelRimWidth, Hides = true,
        });

        var number = new GameObject("NumberText");
        number.SetParent(go);
        var numberText = number.AddComponent(new WorldText { FontSize = 0.5f, MaxWidth = Tuning.BlockLabelWidth, Color = Color.White, Order = Tuning.BlockLabelOrder, Hides = true });

        go.AddComponent(new BlockController
        {
            _blockType = size,
            BlockColor = new List<Color>(Ramp),
            NumberText = numberText,
            ShadowText = shadowText,
            explodeParticle = t.Explosion,
            coins = t.Coin,
            waitTime = Tuning.ChildWaitTime,
        });
        return go;
    }

    private static GameObject BuildBullet()
    {
        var go = Scene.CreateTemplate("Bullet");
        go.Tag = Tags.Bullet;
        go.Layer = Layers.Bullets;
        go.AddComponent(new SpriteRenderer { Sprite = GameArt.Bullet, Order = 4 });
        go.AddComponent(new Rigidbody2D { Mass = Tuning.BulletMass, GravityScale = 0f, FreezeRotation = true });
        go.AddComponent(new BoxCollider2D { Size = new Vector2(Tuning.BulletColliderWidth, Tuning.BulletColliderLength), IsTrigger = true });
        go.AddComponent<BulletController>();
        return go;
    }

    private static GameObject BuildCoin()
    {
        var go = Scene.CreateTemplate("Coin");
        go.Tag = Tags.Coins;
        go.Layer = Layers.Coins;
        go.AddComponent(new SpriteRenderer { Sprite = GameArt.Coin, Order = 8 });
        go.AddComponent(new Rigidbody2D { Mass = Tuning.CoinMass, GravityScale = Tuning.CoinGravityScale, Drag = Tuning.CoinDrag, CanSleep = true, FreeFlight = true });
        go.AddComponent(new CircleCollider2D { Radius = Tuning.CoinRadius, Bounciness = Tuning.CoinBounciness, Friction = 0.6f });
        // The collection trigger hears the cannon's parts only: the ground and walls it touches
        // mean nothing to a coin's trigger.
        go.AddComponent(new CircleCollider2D { Radius = Tuning.CoinSensorRadius, IsTrigger = true, ExcludeLayers = (1 << Layers.Ground) | (1 << Layers.Walls) });
        var label = new GameObject("CoinText");
        label.SetParent(go);
        label.Transform.LocalPosition = new Vector3(0, 0.35f, 0);
        label.AddComponent(new WorldText { FontSize = 0.32f, Order = 20 });
        label.AddComponent<FloatUp>();
        label.SetActive(false);
        go.AddComponent(new CoinController { colors = CoinColors, CoinValue = Tuning.CoinTemplateValue, childGo = label });
        return go;
    }

    private static GameObject BuildExplosion()
    {
        var go = Scene.CreateTemplate("Explosion");
        go.AddComponent(new SpriteRenderer { Sprite = GameArt.Explosion, Order = 9 });
        go.AddComponent(new BurstEffect { Duration = 0.3f });
        return go;
    }

    private static GameObject Decoration(string name, Sprite sprite, Vector3 at)
    {
        var go = Scene.CreateTemplate(name);
        go.Tag = Tags.LevelAnim;
        go.Transform.LocalPosition = at;
        go.AddComponent(new SpriteRenderer { Sprite = sprite, Order = -90 });
        go.AddComponent<DriftEffect>();
        return go;
    }
}
