using System.Numerics;
using Splitfire.Game.Blocks;
using Splitfire.Game.Core;
using Splitfire.Game.Tests.Support;
using Splitfire.Game.Tests.Ui;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Physics;
using Splitfire.Runtime.Platform;
using Splitfire.Testing;
using Splitfire.Runtime.Rendering;

namespace Splitfire.Game.Tests.Blocks;

public class CoinTests
{
    /// <summary>A block copied into the menu, far from the ground, with a value that keeps it alive.</summary>
    private static BlockController PlaceBlock(GameHost game, float coinRate)
    {
        var go = game.Scene.Instantiate(game.Components.Levels.BlockSmall!, new Vector3(0f, 2f, 0f));
        var block = go.GetComponent<BlockController>()!;
        block.Value = 1_000_000;
        game.Frames(1);
        // The rate goes in after the first frame, so nothing the block sets up in that frame can
        // replace it before the test calls SpawnCoin.
        block.spawnCoinFactor = coinRate;
        return block;
    }

    private static List<GameObject> Coins(Scene scene)
    {
        var list = new List<GameObject>();
        scene.FindWithTag(Tags.Coins, list);
        return list;
    }

    /// <summary>
    /// Empties the scene between rounds. The frame after the destroy calls lets them take effect,
    /// so the next count holds one burst and not two.
    /// </summary>
    private static void ClearCoins(GameHost game)
    {
        foreach (var c in Coins(game.Scene)) game.Scene.Destroy(c);
        game.Frames(1);
    }

    // coin rate, lowest and highest value drawn
    public static TheoryData<float, int, int> ValueTable => new()
    {
        { 0f, 1, 2 }, { 20f, 1, 2 }, { 30f, 1, 2 }, { 30.5f, 2, 4 }, { 40f, 2, 4 }, { 45f, 2, 5 }, { 60f, 2, 14 },
        { 65f, 5, 24 }, { 80f, 5, 29 }, { 85f, 5, 34 }, { 100f, 5, 39 },
    };

    /// <summary>
    /// Plays 600 rounds for each rate and pools the values of all coins. The table pairs rates on
    /// either side of a change, such as 30 (values 1 to 2) and 30.5 (values 2 to 4), to pin where
    /// one range gives way to the next.
    /// </summary>
    [Theory]
    [MemberData(nameof(ValueTable))]
    public void Bursts_have_two_to_nine_coins_with_values_from_the_rate_table(float rate, int lowest, int highest)
    {
        var game = new GameHost(seed: 11);
        var block = PlaceBlock(game, rate);
        var sizes = new List<int>();
        var values = new HashSet<int>();
        for (var i = 0; i < 600; i++)
        {
            block.SpawnCoin();
            // Counted before another frame runs, so no coin has had time to move, land or be
            // collected.
            var coins = Coins(game.Scene);
            sizes.Add(coins.Count);
            foreach (var c in coins) values.Add(c.GetComponent<CoinController>()!.CoinValue);
            ClearCoins(game);
        }
        var bursts = sizes.Where(n => n > 0).ToList();
        Assert.All(bursts, n => Assert.InRange(n, 2, 9));
        // Equality, not a range check: both ends of the range must really be drawn, so cutting the
        // number of rounds could make this fail by chance.
        Assert.Equal(lowest, values.Min());
        Assert.Equal(highest, values.Max());
        // The drop draw ends at 31, so from that rate up no draw can exceed it and each call must
        // give a burst.
        if (rate >= 31f) Assert.DoesNotContain(0, sizes);
    }

    [Fact]
    public void At_the_first_start_rate_about_two_blocks_in_three_drop_and_bursts_shrink_as_they_grow()
    {
        var game = new GameHost(seed: 5);
        var block = PlaceBlock(game, 20f);
        var sizes = new List<int>();
        for (var i = 0; i < 4000; i++)
        {
            block.SpawnCoin();
            sizes.Add(Coins(game.Scene).Count);
            ClearCoins(game);
        }
        // Draws of 0 to 20 pass at a rate of 20, which is 21 of the 32 possible. Over 4000 rounds
        // the share has a standard deviation of about 0.0075, so the margin of 0.03 is four of
        // them.
        var dropShare = sizes.Count(n => n > 0) / (double)sizes.Count;
        Assert.InRange(dropShare, 21 / 32.0 - 0.03, 21 / 32.0 + 0.03);
        // After k coins the burst goes on with chance (9 − k) / 8: the mean size is 4.245.
        var bursts = sizes.Where(n => n > 0).ToList();
        // The second coin is certain, since (9 − 1) / 8 is 1. Adding the chances of reaching each
        // size gives 1 + 1 + 0.875 + 0.656 + 0.410 + 0.205 + 0.077 + 0.019 + 0.002.
        Assert.InRange(bursts.Average(), 4.245 - 0.12, 4.245 + 0.12);
        Assert.Contains(2, bursts);
        // Nine coins come in only about 0.24 % of bursts, some six of the roughly 2600 expected
        // here, so a much shorter run could miss them.
        Assert.Contains(9, bursts);
        Assert.True(bursts.Count(n => n == 3) > bursts.Count(n => n == 7));
    }

    [Fact]
    public void Above_a_rate_of_100_every_coin_keeps_its_template_value()
    {
        var game = new GameHost(seed: 3);
        var block = PlaceBlock(game, 120f);
        // Read from the template instead of written as a number, so the test still holds when the
        // coin's default value is changed.
        var template = game.Components.Levels.BlockSmall!.GetComponent<BlockController>()!.coins!.GetComponent<CoinController>()!.CoinValue;
        for (var i = 0; i < 50; i++)
        {
            block.SpawnCoin();
            Assert.All(Coins(game.Scene), c => Assert.Equal(template, c.GetComponent<CoinController>()!.CoinValue));
            ClearCoins(game);
        }
    }

    // coin rate, the first draw (0 to 31), whether coins drop: the draw may equal the rate, not exceed it
    [Theory]
    [InlineData(20f, 20, true)]
    [InlineData(20f, 21, false)]
    [InlineData(20.5f, 20, true)]
    [InlineData(20.5f, 21, false)]
    [InlineData(0f, 0, true)]
    [InlineData(0f, 1, false)]
    [InlineData(31f, 31, true)]
    public void The_drop_draw_may_equal_the_coin_rate(float rate, int draw, bool drops)
    {
        var random = new ScriptedRandom(9);
        var game = new GameHost(random: random);
        var block = PlaceBlock(game, rate);
        // Queued only after the block is placed, so that building the game and its first frame do
        // not use up the scripted numbers.
        random.Ints(draw, 2, 0); // the draw, a first bound of 2, then the first coin's colour
        block.SpawnCoin();
        Assert.Equal(drops, Coins(game.Scene).Count > 0);
    }

    [Fact]
    public void A_resting_coin_is_collected_by_the_cannon_and_saved_at_once()
    {
        var persistence = new MemoryPersistence();
        var prefs = new PrefStore(persistence);
        var game = new GameHost(seed: 21, prefs: prefs);
        var player = game.Components.Game.Player;
        var coinTemplate = game.Components.Levels.BlockSmall!.GetComponent<BlockController>()!.coins!;
        var coinGo = game.Scene.Instantiate(coinTemplate, new Vector3(player.Transform.Position.X + 1.6f, -2f, 0f));
        var coin = coinGo.GetComponent<CoinController>()!;
        coin.CoinValue = 7;
        var body = coinGo.GetComponent<Rigidbody2D>()!;
        var (startDrag, startAngularDrag, startGravity) = (body.Drag, body.AngularDrag, body.GravityScale);
        // Thrown sideways with a spin, as a burst throws coins and a wall or the ground spins them.
        body.Velocity = new Vector2(1.5f, 0f);
        body.AngularVelocity = 400f;
        game.Run(2.0);

        // It landed once and came to rest on the ground, away from the cannon: no longer sliding
        // nor spinning, so it sleeps (out of the physics step) until the cannon reaches it.
        Assert.False(coinGo.IsDestroyed);
        Assert.Equal(startDrag + 10f, body.Drag, 3);
        Assert.Equal(startAngularDrag + 10f, body.AngularDrag, 3);
        Assert.Equal(startGravity - 1f, body.GravityScale, 3);
        Assert.True(body.IsSleeping);
        Assert.Equal(Vector2.Zero, body.Velocity);
        Assert.Equal(0f, body.AngularVelocity);
        var groundTop = game.Components.Game.Ground!.Transform.Position.Y + Splitfire.Game.Screen.Tuning.GroundHalfHeight;
        Assert.InRange(coinGo.Transform.Position.Y - Splitfire.Game.Screen.Tuning.CoinRadius, groundTop - 0.02f, groundTop + 0.03f);

        var before = prefs.GetInt(PrefKeys.Score);
        var commits = persistence.Commits;
        player.Transform.Position = coinGo.Transform.Position with { Y = player.Transform.Position.Y, Z = 0f };
        game.Frames(3);

        Assert.Equal(before + 7, prefs.GetInt(PrefKeys.Score));
        Assert.True(persistence.Commits > commits);
        Assert.Equal(before + 7, persistence.Durable[PrefKeys.Score].Int);
        var label = coin.childGo!;
        Assert.True(label.ActiveSelf);
        var text = label.GetComponent<WorldText>()!;
        Assert.Equal("+7$", text.Text);
        var sprite = coinGo.GetComponent<SpriteRenderer>()!;
        Assert.False(sprite.Enabled);
        Assert.Equal(sprite.Color with { A = 1f }, text.Color with { A = 1f });
        Assert.Equal(Splitfire.Game.Ui.CompactNumber.FormatCompactNumber(before + 7), game.Components.Ui.ScoreText!.Text);
        Assert.Single(game.Audio.Log, e => e.Action == "oneshot" && e.Clip == "coin");

        // Touching the body and both wheels pays once; the coin is gone 0.75 s after collection.
        game.Run(0.6);
        Assert.False(coinGo.IsDestroyed);
        Assert.Equal(before + 7, prefs.GetInt(PrefKeys.Score));
        game.Run(0.25);
        Assert.True(coinGo.IsDestroyed);
    }

    /// <summary>
    /// A collected coin stops where it was collected, so its "+N$" shows there: one that touches
    /// the ground and a wheel in its first step keeps gravity 0 (the landing is not delivered to its
    /// switched-off collider), and one caught falling past the cannon stops in the air rather than
    /// sinking through the ground with the speed it had.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_collected_coin_stays_where_it_was_collected(bool falling)
    {
        var game = new GameHost(seed: 21);
        var wheel = game.Components.Game.RightWhell!.Transform.Position;
        var groundTop = game.Components.Game.Ground!.Transform.Position.Y + Splitfire.Game.Screen.Tuning.GroundHalfHeight;
        // Touching the ground and, through its collection trigger, the wheel from its first step;
        // or thrown down from above the wheel, so that it meets the wheel in the air.
        var at = falling
            ? new Vector3(wheel.X, wheel.Y + 1.2f, 0f)
            : new Vector3(wheel.X + 0.4f, groundTop + Splitfire.Game.Screen.Tuning.CoinRadius - 0.01f, 0f);
        if (!falling) Assert.True(Vector2.Distance(new Vector2(at.X, at.Y), new Vector2(wheel.X, wheel.Y)) < Splitfire.Game.Screen.Tuning.CoinSensorRadius + 0.2f);
        var coinTemplate = game.Components.Levels.BlockSmall!.GetComponent<BlockController>()!.coins!;
        var coinGo = game.Scene.Instantiate(coinTemplate, at);
        var body = coinGo.GetComponent<Rigidbody2D>()!;
        if (falling) body.Velocity = new Vector2(0f, -10f);
        var before = game.Prefs.GetInt(PrefKeys.Score);
        var value = coinGo.GetComponent<CoinController>()!.CoinValue;
        game.RunUntil(() => game.Prefs.GetInt(PrefKeys.Score) != before, 1.0);
        Assert.Equal(before + value, game.Prefs.GetInt(PrefKeys.Score));
        game.Frames(1);
        var collectedAt = coinGo.Transform.Position;
        if (falling) Assert.True(collectedAt.Y > groundTop + 0.3f, $"collected at {collectedAt}, only just above the ground");
        game.Run(0.6);
        Assert.False(coinGo.IsDestroyed);
        Assert.Equal(0f, body.GravityScale);
        Assert.Equal(collectedAt, coinGo.Transform.Position);
    }

    // balance before, coin value, balance after: the balance stops at the integer maximum
    [Theory]
    [InlineData(100, 7, 107)]
    [InlineData(2147483640, 7, 2147483647)]
    [InlineData(2147483640, 9, 2147483647)]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    public void A_collected_coin_never_wraps_the_balance(int before, int value, int after)
    {
        var game = new GameHost(seed: 21);
        game.Prefs.SetInt(PrefKeys.Score, before);
        var coinTemplate = game.Components.Levels.BlockSmall!.GetComponent<BlockController>()!.coins!;
        var coin = game.Scene.Instantiate(coinTemplate, new Vector3(0f, 3f, 0f)).GetComponent<CoinController>()!;
        coin.CoinValue = value;
        // Called directly, without a frame, so the payment is tested apart from physics. With
        // 2147483640 and 9 the plain sum would be 2 past the maximum and wrap to a negative
        // number.
        coin.EarnCoins();
        Assert.Equal(after, game.Prefs.GetInt(PrefKeys.Score));
    }

    /// <summary>
    /// Runs the same limit through real play, where coins come from bursts and the bot may also
    /// spend.
    /// </summary>
    [Fact]
    public void Play_with_a_balance_at_the_top_stops_it_there()
    {
        var game = new GameHost(seed: 42, autoplay: true, prefs: Autoplay.StoreWith(Splitfire.Game.Autoplay.AutoplayStores.StrongCannon));
        // The bot buys its upgrades at the menu and between levels: the balance is set once it plays,
        // so the first coins it collects meet the top of the range.
        game.Run(3);
        game.Prefs.SetInt(PrefKeys.Score, int.MaxValue - 1);
        var (lowest, highest) = (int.MaxValue, int.MinValue);
        while (game.Services.Clock.Time < 60)
        {
            game.Frames(30);
            var balance = game.Prefs.GetInt(PrefKeys.Score);
            (lowest, highest) = (Math.Min(lowest, balance), Math.Max(highest, balance));
        }
        // A wrapped balance would be negative, far below this bound, while the room of about 147
        // million under the maximum leaves space for purchases.
        Assert.True(lowest > 2_000_000_000, $"the balance fell to {lowest}");
        // Proves that coins were collected at all: without one, the balance would never rise above
        // the maximum less one.
        Assert.True(highest == int.MaxValue, $"highest {highest}, lowest {lowest}, level {game.Prefs.GetInt(PrefKeys.LevelCounter)}");
    }
}

/// <summary>
/// Inside this namespace the plain name Autoplay means this class and not the namespace
/// Splitfire.Game.Autoplay, which is why the caller above writes AutoplayStores with its full name.
/// </summary>
file static class Autoplay
{
    public static PrefStore StoreWith(Action<PrefStore> fill)
    {
        // The store is filled before it is handed to a GameHost, so the game starts with the
        // upgrades already in it.
        var prefs = new PrefStore();
        fill(prefs);
        return prefs;
    }
}
