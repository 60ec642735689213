/*
 * Runs single blocks in a headless game and checks hits, splitting, entry from the side, size,
 * landing and contact with the cannon. Game starts a host with a set fire power and no coins; a
 * test then hangs a block, drops bullets on it or sets its state by hand, and steps frames before
 * reading the result. Steps are needed because hits and deaths take effect while frames run, not
 * at the call.
 */
using System.Numerics;
using Splitfire.Game.Blocks;
using Splitfire.Game.Core;
using Splitfire.Game.Tests.Support;

namespace Splitfire.Game.Tests.Blocks;

public class BlockTests
{
    /// <summary>
    /// The settings go in before the first frame, so that frame already runs with them. The game
    /// stays at the menu; a test that needs a run starts it itself.
    /// </summary>
    private static GameHost Game(float firePower = 1f)
    {
        var prefs = new Runtime.Platform.PrefStore();
        var game = new GameHost(prefs: prefs);
        game.Components.Game.bulletForce = firePower;
        game.Components.Game.CoinSpawnRate = -1f; // no coins: keep the scene to the blocks
        game.Frames(1);
        return game;
    }

    /// <summary>
    /// The hits are the value divided by the power, rounded up: a 5 at power 2 goes 5, 3, 1 and
    /// dies on the third.
    /// </summary>
    [Theory]
    [InlineData(1f, 4, 4)]
    [InlineData(1f, 1, 1)]
    [InlineData(2f, 5, 3)]
    [InlineData(3f, 5, 2)]
    public void A_block_takes_one_hit_per_fire_power_step(float power, int value, int hits)
    {
        var game = Game(power);
        var block = game.HangBlock(BlockType.Small, value, new Vector2(0, 1));
        game.Frames(1);
        var p = (int)power;
        for (var i = 1; i <= hits; i++)
        {
            Assert.False(block.IsDestroyed);
            game.DropBullet(new Vector2(0, 1));
            game.Frames(2);
            // Each hit scores the full power, even when less is left on the block: three hits of 2
            // on a 5 score 6.
            Assert.Equal(p * i, game.Components.Game.ScoreContainer);
        }
        Assert.True(block.IsDestroyed);
    }

    /// <summary>
    /// The first hit leaves 5 - 3 = 2 on both texts; the second takes 3 from 2, destroys the block
    /// and brings the score to 6.
    /// </summary>
    [Fact]
    public void At_fire_power_3_a_five_shows_two_then_dies_at_the_end_of_the_second_hits_frame()
    {
        var game = Game(3f);
        var block = game.HangBlock(BlockType.Normal, 5, new Vector2(0, 1));
        game.Frames(1);
        game.DropBullet(new Vector2(0, 1));
        game.Frames(2);
        Assert.Equal("2", block.NumberText!.Text);
        Assert.Equal("2", block.ShadowText!.Text);
        game.DropBullet(new Vector2(0, 1));
        game.Frames(2);
        Assert.True(block.IsDestroyed);
        Assert.Equal(6, game.Components.Game.ScoreContainer);
    }

    [Fact]
    public void Two_bullets_in_one_frame_explode_a_block_once()
    {
        var game = Game(1f);
        var levels = game.Components.Levels;
        // With a value of 1 the first bullet is already enough, so the other two strike a block
        // that is due to die.
        var block = game.HangBlock(BlockType.Normal, 1, new Vector2(0.5f, 1));
        game.Frames(1);
        // The log keeps growing, so explosions are counted as a difference from here.
        var before = game.Audio.Log.Count(e => e.Clip == "explode");
        game.DropBullet(new Vector2(0.5f, 1));
        game.DropBullet(new Vector2(0.5f, 1));
        game.DropBullet(new Vector2(0.5f, 1));
        game.Frames(2);
        Assert.True(block.IsDestroyed);
        Assert.Equal(1, game.Audio.Log.Count(e => e.Clip == "explode") - before);
        // One split: two Small children, not four.
        Assert.Equal(2, levels.EnemyBlock.Count(b => !b.IsDestroyed));
    }

    [Fact]
    public void A_block_entering_from_the_left_is_released_inside_the_wall_and_pushed_right()
    {
        var game = Game();
        var block = game.HangBlock(BlockType.Normal, 9, new Vector2(-4.5f, 4.05f));
        block.waitTime = 0f;
        game.Frames(1);
        block.StartAnim();
        var released = false;
        // At most 300 frames, 5 s at 60 a second, so a block that is never released fails the test
        // and does not hang it.
        for (var i = 0; i < 60 * 5 && !released; i++)
        {
            game.Frames(1);
            // One frame's travel at 0.9 units a second is 0.015; a block still held may pass -2.2
            // by no more than that, plus a little for rounding.
            if (!block.isDone) Assert.True(block.Transform.Position.X < -2.2f + 0.9f / 60f + 1e-4f);
            released = block.isDone;
        }
        Assert.True(released);
        Assert.True(block.isLeft);
        Assert.True(block.Transform.Position.X >= -2.2f);
        Assert.Equal(0.6f, block.Body().GravityScale);
        game.Frames(3);
        Assert.True(block.Body().Velocity.X > 0f);
    }

    [Theory]
    [InlineData(BlockType.Small, 0.4f)]
    [InlineData(BlockType.Normal, 0.6f)]
    [InlineData(BlockType.Big, 0.8f)]
    [InlineData(BlockType.Large, 1.0f)]
    public void Sizes_and_the_hit_pulse(BlockType size, float scale)
    {
        var game = Game();
        var block = game.HangBlock(size, 50, new Vector2(0, 1));
        game.Frames(1);
        Assert.Equal(scale, block.Transform.LocalScale.X, 5);
        game.DropBullet(new Vector2(0, 1));
        game.Frames(2);
        // A hit swells the block by 0.02 whatever its size, so a Small one goes from 0.4 to 0.42
        // and is back within 0.12 s.
        Assert.Equal(scale + 0.02f, block.Transform.LocalScale.X, 4);
        game.Run(0.12);
        Assert.Equal(scale, block.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void A_landing_after_the_run_has_ended_gets_no_upward_push()
    {
        var game = Game();
        Assert.False(game.Components.Game.isPlaying);
        var block = game.HangBlock(BlockType.Big, 9, new Vector2(0.5f, -1.5f));
        game.Frames(1);
        // These lines put the block by hand into the state of one already let in: free to fall,
        // and with a solid collider so that the ground stops it.
        block.isDone = true;
        block.isLeft = true;
        block.GameObject.GetComponent<Runtime.Physics.CircleCollider2D>()!.IsTrigger = false;
        block.Body().GravityScale = 1f;
        // Ground top is below the menu position; let it fall onto it.
        game.Run(2.0);
        // The test set 1, so 1.1 shows that the block's own code has acted on the fall. The height
        // and the small vertical speed show it resting low, not thrown back up.
        Assert.True(block.Body().GravityScale == 1.1f);
        Assert.True(block.Transform.Position.Y < -3f);
        Assert.True(MathF.Abs(block.Body().Velocity.Y) < 1f);
    }

    [Fact]
    public void A_block_touching_the_cannon_ends_the_run_once()
    {
        var game = Game();
        game.Components.Ui.StartGame();
        // The run needs some frames to get going before the block is placed at the cannon's own X.
        game.Frames(70);
        var gc = game.Components.Game;
        var block = game.HangBlock(BlockType.Normal, 9, new Vector2(gc.Player.Transform.Position.X, -2.7f));
        game.Frames(3);
        Assert.True(block.isEnty);
        Assert.True(gc.isGameover);
        // The game-over panel then makes every block heavy; the run ended exactly once.
        Assert.Equal(20f, block.Body().Mass);
        // The extra frames leave time for a repeated ending; the vibration count, still 1, shows
        // there was none.
        game.Frames(10);
        Assert.Equal(1, game.Device.Vibrations);
    }
}
