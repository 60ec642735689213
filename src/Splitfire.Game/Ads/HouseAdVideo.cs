using System.Globalization;
using System.Numerics;
using Splitfire.Game.Art;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Platform.Ads;
using Splitfire.Runtime.Rendering;
using Splitfire.Runtime.Ui;

namespace Splitfire.Game.Ads;

/// <summary>
/// The moving picture of our rewarded video, a little round of the game in the promoted world
/// with the promoted cannon: a big numbered ball pops into the sky, the cannon follows it and
/// fires volleys that count its number down, it splits into two that fly apart, each is shot
/// down in turn and every pop throws coins; the headline comes up at the end. Every pose is a
/// function of the time played, so a frame skipped or repeated shows the same thing, and
/// nothing leaves the square screen it plays in (interface boxes are not clipped).
/// </summary>
public sealed class HouseAdVideo : IHouseAdScene
{
    /// <summary>The screen is a square of this many reference units.</summary>
    public const float Size = HouseAdLayout.VideoSize;

    // Where things stand, in the screen's units (origin top-left, y down).
    private const float Ground = 606f;
    private const float CannonSize = 170f;
    private const float Muzzle = Ground - CannonSize * 0.9f;
    private const float BigSize = 200f, SmallSize = 140f;

    // The round's timetable, in seconds; a shot is a volley of three bullets.
    private const float PopIn = 0.35f;
    private const float ShotEvery = 0.13f, BulletRise = 0.16f;
    private const int BigValue = 10, SmallValue = 5;
    private const float BigFrom = 0.8f;
    private const float Split = BigFrom + (BigValue - 1) * ShotEvery + BulletRise;
    private const float LeftFrom = Split + 0.25f;
    private const float LeftPop = LeftFrom + (SmallValue - 1) * ShotEvery + BulletRise;
    private const float RightFrom = LeftPop + 0.12f;
    private const float RightPop = RightFrom + (SmallValue - 1) * ShotEvery + BulletRise;
    private const float Title = RightPop + 0.15f;

    private const int CoinsPerPop = 6;
    private const int BulletObjects = 9;

    private readonly Ball _big, _left, _right;
    private readonly UiRect _cannon;
    private readonly List<UiRect> _bullets = new();
    private readonly List<UiRect> _coins = new();
    private readonly List<UiImage> _flashes = new();
    private readonly UiText _title, _earned;
    private readonly GameObject _purse;

    private sealed record Ball(UiRect Rect, UiText Number, UiImage Body);

    private HouseAdVideo(Scene scene, GameObject screen, int skin, int cannon, string headline)
    {
        Picture(scene, "AdVideoWorld", screen, 0, 0, Size, Size, World(skin));
        _big = MakeBall(scene, screen, "AdVideoBall", BigSize);
        _left = MakeBall(scene, screen, "AdVideoBallLeft", SmallSize);
        _right = MakeBall(scene, screen, "AdVideoBallRight", SmallSize);
        for (var i = 0; i < BulletObjects; i++)
            _bullets.Add(Picture(scene, "AdVideoBullet" + i, screen, 0, 0, 22, 50, GameArt.Bullet).GetComponent<UiRect>()!);
        _cannon = Picture(scene, "AdVideoCannon", screen, 0, Ground - CannonSize, CannonSize, CannonSize, GameArt.CannonPreview(cannon)).GetComponent<UiRect>()!;
        for (var i = 0; i < 3; i++)
            _flashes.Add(Picture(scene, "AdVideoPop" + i, screen, 0, 0, BigSize * 1.4f, BigSize * 1.4f, GameArt.Explosion).GetComponent<UiImage>()!);
        for (var i = 0; i < 3 * CoinsPerPop; i++)
        {
            var coin = Picture(scene, "AdVideoCoin" + i, screen, 0, 0, 44, 44, GameArt.Coin).GetComponent<UiImage>()!;
            coin.IconColor = GameArt.CoinColors[0];
            _coins.Add(coin.GetComponent<UiRect>()!);
        }
        var purse = Picture(scene, "AdVideoPurse", screen, 20, 20, 56, 56, GameArt.Coin).GetComponent<UiImage>()!;
        purse.IconColor = GameArt.CoinColors[0];
        _purse = purse.GameObject;
        _earned = Label(scene, "AdVideoCoins", screen, 86, 13, 300, 70, 48, TextAlign.Left);
        _title = Label(scene, "AdVideoTitle", screen, 40, 150, Size - 80, 140, 80, TextAlign.Center);
        _title.Text = headline;
        Play(0, HouseAdPresenter.VideoSeconds);
    }

    /// <summary>Builds the video of a skin (the world it plays in) and a cannon under the screen box.</summary>
    public static HouseAdVideo Build(Scene scene, GameObject screen, int skin, int cannon, string headline) =>
        new(scene, screen, skin, cannon, headline);

    public void Play(double seconds, double length)
    {
        // A video of another length plays the same round, faster or slower.
        var t = (float)(seconds * HouseAdPresenter.VideoSeconds / Math.Max(length, 1e-3));

        var bigAt = BigCentre(t);
        Pose(_big, bigAt, BigSize * PopScale(t, 0f), t < Split, BigValue - Hits(t, BigFrom, BigValue));
        var (leftAt, rightAt) = (ChildCentre(t, -1), ChildCentre(t, 1));
        Pose(_left, leftAt, SmallSize, t >= Split && t < LeftPop, SmallValue - Hits(t, LeftFrom, SmallValue));
        Pose(_right, rightAt, SmallSize, t >= Split && t < RightPop, SmallValue - Hits(t, RightFrom, SmallValue));

        var cannonX = CannonX(t);
        _cannon.X = cannonX - CannonSize / 2;
        PoseBullets(t);

        var earned = 0;
        for (var p = 0; p < 3; p++)
        {
            var (at, where, size) = p switch { 0 => (Split, bigAt, BigSize), 1 => (LeftPop, leftAt, SmallSize), _ => (RightPop, rightAt, SmallSize) };
            var since = t - at;
            var flash = _flashes[p];
            var flashRect = flash.GetComponent<UiRect>()!;
            var showing = since is >= 0 and < 0.35f;
            flash.GameObject.SetActive(showing);
            if (showing)
            {
                flashRect.Scale = (0.6f + since / 0.35f * 0.6f) * size / BigSize;
                flashRect.Alpha = 1 - since / 0.35f;
                Centre(flashRect, where);
            }
            for (var k = 0; k < CoinsPerPop; k++) PoseCoin(_coins[p * CoinsPerPop + k], since, where, k, cannonX, ref earned);
        }
        _earned.Text = earned > 0 ? string.Create(CultureInfo.InvariantCulture, $"+{earned}") : "";
        _purse.SetActive(earned > 0);

        var titleSince = t - Title;
        _title.GameObject.SetActive(titleSince >= 0);
        if (titleSince >= 0) _title.GetComponent<UiRect>()!.Scale = Overshoot(Math.Clamp(titleSince / 0.3f, 0f, 1f));
    }

    // ---- the timetable as functions of time ----

    /// <summary>Hits a ball has taken by time t from volleys every <see cref="ShotEvery"/> starting at <paramref name="from"/>.</summary>
    private static int Hits(float t, float from, int most)
    {
        if (t < from + BulletRise) return 0;
        return Math.Min(most, 1 + (int)((t - from - BulletRise) / ShotEvery));
    }

    /// <summary>The three turns of fire: when each starts, how many volleys (one hit each), which ball (0 big, −1 left, +1 right).</summary>
    private static readonly (float From, int Volleys, int Ball)[] Turns =
    {
        (BigFrom, BigValue, 0), (LeftFrom, SmallValue, -1), (RightFrom, SmallValue, 1),
    };

    private static Vector2 BigCentre(float t) =>
        new(Size / 2 + 110 * MathF.Sin(1.3f * t), 250 + 36 * MathF.Abs(MathF.Sin(2.4f * t)));

    /// <summary>A child flies out from where the big ball split (side −1 left, +1 right) with a hop, then bobs.</summary>
    private static Vector2 ChildCentre(float t, int side)
    {
        var origin = BigCentre(Split);
        var since = MathF.Max(0, t - Split);
        var out01 = Math.Clamp(since / 0.4f, 0f, 1f);
        var x = origin.X + side * 150 * Smooth(out01);
        x = Math.Clamp(x, SmallSize / 2 + 10, Size - SmallSize / 2 - 10);
        var hop = out01 < 1 ? -90 * MathF.Sin(MathF.PI * out01) : -20 * MathF.Abs(MathF.Sin(3f * (since - 0.4f) + side));
        return new Vector2(x, origin.Y + 40 + hop);
    }

    /// <summary>The ball under fire at time t: the big one, then the left child, then the right.</summary>
    private static float TargetX(float t) =>
        t < Split ? BigCentre(t).X : t < LeftPop ? ChildCentre(t, -1).X : t < RightPop ? ChildCentre(t, 1).X : Size / 2;

    /// <summary>The cannon follows its target a little late: the average of where it was over the last 0.3 s.</summary>
    private static float CannonX(float t)
    {
        var sum = 0f;
        const int samples = 8;
        for (var i = 0; i < samples; i++) sum += TargetX(MathF.Max(0, t - 0.3f * i / (samples - 1)));
        return Math.Clamp(sum / samples, CannonSize / 2, Size - CannonSize / 2);
    }

    private void PoseBullets(float t)
    {
        // The volleys still in the air: at most two per turn, since each rises for just over one interval.
        var used = 0;
        foreach (var (from, volleys, ball) in Turns)
        {
            if (t < from) continue;
            var last = Math.Min(volleys - 1, (int)MathF.Floor((t - from) / ShotEvery));
            for (var i = last; i >= Math.Max(0, last - 1) && used + 3 <= _bullets.Count; i--)
            {
                var shot = from + i * ShotEvery;
                var since = t - shot;
                if (since >= BulletRise) continue;
                var hit = shot + BulletRise;
                var targetY = ball == 0 ? BigCentre(hit).Y + BigSize / 2 : ChildCentre(hit, ball).Y + SmallSize / 2;
                var x = CannonX(shot);
                var y = Muzzle + (targetY - Muzzle) * (since / BulletRise);
                for (var k = -1; k <= 1; k++)
                {
                    var b = _bullets[used++];
                    b.GameObject.SetActive(true);
                    b.X = x + k * 26 - b.Width / 2;
                    b.Y = y - b.Height / 2 + MathF.Abs(k) * 10;
                }
            }
        }
        for (var i = used; i < _bullets.Count; i++) _bullets[i].GameObject.SetActive(false);
    }

    /// <summary>A coin of a pop: thrown up and out, falls to the ground, then rolls to the cannon and is collected.</summary>
    private static void PoseCoin(UiRect coin, float since, Vector2 from, int k, float cannonX, ref int earned)
    {
        const float fly = 0.55f, roll = 0.35f;
        var collected = since >= fly + roll;
        if (collected) earned += 3;
        var visible = since >= 0 && !collected;
        coin.GameObject.SetActive(visible);
        if (!visible) return;
        var spread = (k - (CoinsPerPop - 1) / 2f) * 70f;
        var groundY = Ground - coin.Height / 2;
        Vector2 at;
        if (since < fly)
        {
            var u = since / fly;
            var throwUp = 110 + 50 * (k % 3);
            at = new Vector2(from.X + spread * MathF.Sqrt(u), from.Y + (groundY - from.Y) * u * u - throwUp * MathF.Sin(MathF.PI * u) * (1 - u));
        }
        else
        {
            var u = Smooth((since - fly) / roll);
            at = new Vector2(from.X + spread + (cannonX - from.X - spread) * u, groundY);
        }
        at.X = Math.Clamp(at.X, coin.Width / 2, Size - coin.Width / 2);
        at.Y = Math.Clamp(at.Y, coin.Height / 2, groundY);
        Centre(coin, at);
    }

    private static void Pose(Ball ball, Vector2 centre, float size, bool alive, int value)
    {
        ball.Rect.GameObject.SetActive(alive);
        if (!alive) return;
        ball.Rect.Scale = size / ball.Rect.Width;
        Centre(ball.Rect, centre);
        ball.Number.Text = value.ToString(CultureInfo.InvariantCulture);
        ball.Body.IconColor = GameArt.BlockRamp[Math.Clamp(value - 1, 0, GameArt.BlockRamp.Count - 1)];
    }

    private static float PopScale(float t, float at) => Overshoot(Math.Clamp((t - at) / PopIn, 0f, 1f));

    /// <summary>0 to 1 with a little overshoot past 1 on the way, for things that pop in.</summary>
    private static float Overshoot(float u) => u >= 1 ? 1 : 1 + 2.2f * MathF.Pow(u - 1, 3) + 1.2f * MathF.Pow(u - 1, 2);

    private static float Smooth(float u) => u * u * (3 - 2 * u);

    private static void Centre(UiRect rect, Vector2 at)
    {
        rect.X = at.X - rect.Width / 2;
        rect.Y = at.Y - rect.Height / 2;
    }

    // ---- building ----

    private static Ball MakeBall(Scene scene, GameObject screen, string name, float size)
    {
        var go = Picture(scene, name, screen, 0, 0, size, size, GameArt.Block);
        var number = Label(scene, name + "Number", go, 0, 0, size, size, size * 0.42f, TextAlign.Center);
        number.ShadowColor = GameArt.BlockNumberShadowColor;
        return new Ball(go.GetComponent<UiRect>()!, number, go.GetComponent<UiImage>()!);
    }

    private static GameObject Picture(Scene scene, string name, GameObject parent, float x, float y, float w, float h, Sprite sprite) =>
        HouseAdLayout.Picture(scene, name, parent, x, y, w, h, sprite);

    private static UiText Label(Scene scene, string name, GameObject parent, float x, float y, float w, float h, float size, TextAlign align)
    {
        var text = HouseAdLayout.Text(scene, name, parent, x, y, w, h, "", size, Color.White, bold: true);
        text.Align = align;
        text.ShadowColor = new Color(0, 0, 0, 0.45f);
        return text;
    }

    // The skin's preview, rasterised finer: the screen shows it far larger than the shop does.
    private static readonly Lazy<Sprite[]> Worlds = new(() => Enumerable.Range(0, GameArt.SkinCount)
        .Select(i => GameArt.SkinPreview(i))
        .Select(p => new Sprite(p.Name + "Video", p.Width, p.Height, p.Shapes, 160)).ToArray());

    private static Sprite World(int skin) => Worlds.Value[Math.Clamp(skin, 0, GameArt.SkinCount - 1)];
}
