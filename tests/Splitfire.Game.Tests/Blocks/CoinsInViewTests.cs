using System.Numerics;
using Splitfire.Game.Autoplay;
using Splitfire.Game.Blocks;
using Splitfire.Game.Screen;
using Splitfire.Game.Tests.Support;
using Splitfire.Runtime.Physics;
using Splitfire.Runtime.Platform;

namespace Splitfire.Game.Tests.Blocks;

/// <summary>Coins stay in view: their mass, drag and gravity keep a burst's hop low enough that it does not leave through the top.</summary>
public class CoinsInViewTests
{
    /// <summary>
    /// The strongest throw a burst gives (straight up with 60, and sideways with 20), from the
    /// height where wave balls wait, the highest a ball stands in the ordinary course of play:
    /// the coin hops, and comes down again without its top leaving the view.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(20f)]
    public void The_strongest_throw_from_the_highest_ball_stays_under_the_top_edge(float sideways)
    {
        var game = new GameHost(seed: 3);
        game.Frames(2);
        var top = game.Scene.MainCamera!.Transform.Position.Y + game.Scene.MainCamera.OrthographicSize;
        var coinTemplate = game.Components.Levels.BlockSmall!.GetComponent<BlockController>()!.coins!;
        var start = new Vector3(0f, 4.05f, 0f);
        var coin = game.Scene.Instantiate(coinTemplate, start);
        coin.GetComponent<Rigidbody2D>()!.AddForce(new Vector2(sideways, 60f));
        var highest = start.Y;
        for (var f = 0; f < 90; f++)
        {
            game.Frames(1);
            highest = MathF.Max(highest, coin.Transform.Position.Y);
        }
        Assert.True(highest - start.Y > 0.3f, $"the coin barely hops: up {highest - start.Y:0.00}");
        Assert.True(highest + Tuning.CoinRadius < top, $"the coin's top reaches {highest + Tuning.CoinRadius:0.00}, over the view's top edge at {top:0.00}");
        Assert.True(coin.Transform.Position.Y < start.Y, "the coin does not come down");
    }

    /// <summary>
    /// Five minutes of the bot with a strong cannon, some 2,000 coins: of the coins that come out
    /// inside the view, hardly any cross its top edge (84 % did with a light coin), and coins in
    /// the air spend a small share of their flight above it (49 % before); what is left comes from
    /// balls split above the view, whose coins start there and fall in.
    /// </summary>
    [Fact]
    public void Coins_in_the_air_stay_in_view()
    {
        var prefs = new PrefStore();
        AutoplayStores.StrongCannon(prefs);
        var game = new GameHost(seed: 42, autoplay: true, prefs: prefs);
        long inAir = 0, above = 0;
        var startedInView = new Dictionary<CoinController, bool>();
        var leftThroughTop = new HashSet<CoinController>();
        for (var f = 0; f < 60 * 300; f++)
        {
            game.Frames(1);
            var cam = game.Scene.MainCamera!;
            var top = cam.Transform.Position.Y + cam.OrthographicSize;
            foreach (var c in game.Scene.Components)
            {
                // In the air: not yet landed (a landing takes 1 off the gravity) nor collected (gravity 0).
                if (c is not CoinController coin || c.IsDestroyed || coin.GetComponent<Rigidbody2D>()!.GravityScale < Tuning.CoinGravityScale - 0.5f) continue;
                var over = coin.Transform.Position.Y - Tuning.CoinRadius > top;
                startedInView.TryAdd(coin, coin.Transform.Position.Y + Tuning.CoinRadius < top);
                inAir++;
                if (!over) continue;
                above++;
                if (startedInView[coin]) leftThroughTop.Add(coin);
            }
        }
        var fromView = startedInView.Count(p => p.Value);
        Assert.True(fromView > 1000, $"only {fromView} coins came out in view");
        Assert.True(leftThroughTop.Count < 0.03 * fromView, $"{leftThroughTop.Count} of {fromView} coins that came out in view crossed its top edge");
        Assert.True(above < 0.1 * inAir, $"coins in the air were above the view {100.0 * above / inAir:0.0} % of the time");
    }
}
