using System.Numerics;
using Splitfire.Game.Ui;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Rendering;
using Splitfire.Runtime.Ui;

namespace Splitfire.Game.Blocks;

/// <summary>
/// What a hit, an explosion and a pick-up look like beyond the numbers: the ball flashes and
/// squashes and its number pops, an exploding ball throws a ring and shards of its colour, a
/// collected coin flies to the balance on screen, which bumps as it arrives. Drawing only
/// (<see cref="Flourishes"/>): nothing here touches the game's state or its random source. With
/// reduced motion (a player's setting) nothing moves: a hit only flashes.
/// </summary>
public static class HitFeedback
{
    public const float FlashSeconds = 0.12f, FlashStrength = 0.5f;
    public const float SquashSeconds = 0.22f, SquashAmount = 0.09f;
    public const float PopSeconds = 0.18f, PopAmount = 0.28f;
    public const float BurstSeconds = 0.35f;
    public const float FlightSeconds = 0.5f, ArrivalSeconds = 0.2f, ArrivalAmount = 0.12f;

    public static void Hit(BlockController block)
    {
        var scene = block.Scene;
        var now = scene.Clock.Time;
        var fl = scene.Flourishes;
        if (block._blockSprite is { } sprite) fl.Flash(sprite, now, FlashSeconds, FlashStrength);
        if (PlayerSettings.ReducedMotion(scene.Prefs)) return;
        if (block._blockSprite is { } body) fl.Squash(body, now, SquashSeconds, SquashAmount);
        if (block.NumberText is { } number) fl.Pop(number, now, PopSeconds, PopAmount);
        if (block.ShadowText is { } shadow) fl.Pop(shadow, now, PopSeconds, PopAmount);
    }

    public static void Explode(BlockController block)
    {
        var scene = block.Scene;
        if (PlayerSettings.ReducedMotion(scene.Prefs)) return;
        var t = block.Transform;
        var colour = block._blockSprite?.Color ?? Color.White;
        scene.Flourishes.Add(new Flourishes.Burst(new Vector2(t.Position.X, t.Position.Y), 0.5f * MathF.Abs(t.LossyScale.X), colour.WithAlpha(1f), scene.Clock.Time, BurstSeconds));
    }

    /// <summary>The coin flies from where it was picked up to the first balance shown now (play's pill, or the level end's).</summary>
    public static void Collect(CoinController coin, IReadOnlyList<UiRect> balances)
    {
        var scene = coin.Scene;
        if (PlayerSettings.ReducedMotion(scene.Prefs) || coin.GetComponent<SpriteRenderer>() is not { Sprite: { } picture } sprite) return;
        foreach (var target in balances)
        {
            if (!target.GameObject.ActiveInHierarchy || target.AbsoluteAlpha() < 0.5f) continue;
            var now = scene.Clock.Time;
            var p = coin.Transform.Position;
            scene.Flourishes.Add(new Flourishes.Flight(picture, sprite.Color, new Vector2(p.X, p.Y), picture.Width * MathF.Abs(coin.Transform.LossyScale.X), target, now, FlightSeconds));
            if (target.GameObject.Parent?.GetComponent<UiRect>() is { } pill) scene.Flourishes.Pop(pill, now + FlightSeconds, ArrivalSeconds, ArrivalAmount);
            return;
        }
    }
}
