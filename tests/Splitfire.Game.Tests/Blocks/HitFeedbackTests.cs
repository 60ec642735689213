using System.Numerics;
using Splitfire.Game.Autoplay;
using Splitfire.Game.Blocks;
using Splitfire.Game.Core;
using Splitfire.Game.Tests.Support;
using Splitfire.Game.Ui;
using Splitfire.Runtime.Hosting.Automation;
using Splitfire.Runtime.Platform;
using Splitfire.Runtime.Rendering;

namespace Splitfire.Game.Tests.Blocks;

public class HitFeedbackTests
{
    /// <summary>
    /// In play, a bullet's hit flashes the ball and, unless the player asked for reduced motion,
    /// squashes it and pops its number; an explosion throws a burst; a collected coin flies to the
    /// play overlay's balance, whose pill bumps as it arrives. With reduced motion only the flash is left.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Hits_explosions_and_pick_ups_show_and_reduced_motion_keeps_only_the_flash(bool reduced)
    {
        var prefs = new PrefStore();
        FirstStart.Seed(prefs);
        prefs.SetInt(PlayerSettings.ReducedMotionKey, reduced ? 1 : 0);
        var game = new GameHost(seed: 21, prefs: prefs);
        game.Frames(2);
        game.Host.Click("StartGameButton");
        game.Run(1.2);
        var fl = game.Scene.Flourishes;
        var clock = game.Services.Clock;

        var ball = game.HangBlock(BlockType.Big, 50, new Vector2(-1.5f, 1f));
        game.Frames(1);
        game.DropBullet(new Vector2(-1.5f, 1f));
        game.RunUntil(() => ball.Value < 50, 0.5);
        var (flash, sx, sy) = fl.SpriteLook(ball._blockSprite!, clock.Time);
        Assert.True(flash > 0f, "the ball hit does not flash");
        Assert.Equal(!reduced, sx != 1f || sy != 1f);
        Assert.Equal(!reduced, fl.PopScale(ball.NumberText!, clock.Time) > 1f);
        game.Run(0.4);
        Assert.Equal((0f, 1f, 1f), fl.SpriteLook(ball._blockSprite!, clock.Time));

        var last = game.HangBlock(BlockType.Small, 1, new Vector2(1.5f, 1f));
        game.Frames(1);
        game.DropBullet(new Vector2(1.5f, 1f));
        game.RunUntil(() => last.IsDestroyed, 0.5);
        Assert.Equal(reduced ? 0 : 1, fl.Bursts.Count(b => Flourishes.Progress(clock.Time, b.Start, b.Seconds) is not null));

        var player = game.Components.Game.Player!;
        var coinTemplate = game.Components.Levels.BlockSmall!.GetComponent<BlockController>()!.coins!;
        game.Scene.Instantiate(coinTemplate, player.Transform.Position + new Vector3(0f, 0.3f, 0f));
        var balance = prefs.GetInt(PrefKeys.Score);
        game.RunUntil(() => prefs.GetInt(PrefKeys.Score) != balance, 1.0);
        var flights = fl.Flights.Where(f => Flourishes.Progress(clock.Time, f.Start, f.Seconds) is not null).ToList();
        Assert.Equal(reduced ? 0 : 1, flights.Count);
        if (reduced) return;
        var icon = game.Components.Ui.CoinIcons[0];
        Assert.Same(icon, flights[0].To);
        Assert.Equal("CoinIcon2", icon.GameObject.Name);
        var pill = icon.GameObject.Parent!.GetComponent<Splitfire.Runtime.Ui.UiRect>()!;
        Assert.Equal(1f, fl.PopScale(pill, clock.Time)); // not before the coin arrives
        Assert.True(fl.PopScale(pill, flights[0].Start + flights[0].Seconds + 0.02) > 1f);
    }

    /// <summary>
    /// The feedback is drawing only: two minutes of the bot playing from a first start (balls hit many times, bursts
    /// and pick-ups all the time) go through the very same states, dumped byte for byte every
    /// second of play, with the flourishes on and with them off.
    /// </summary>
    [Fact]
    public void The_feedback_changes_nothing_the_game_plays()
    {
        List<string> Play(bool flourishes)
        {
            var prefs = new PrefStore();
            FirstStart.Seed(prefs);
            var game = new GameHost(seed: 42, autoplay: true, prefs: prefs, afterBuild: scene => scene.Flourishes.Enabled = flourishes);
            var dumps = new List<string>();
            for (var i = 0; i < 120; i++)
            {
                game.Run(1);
                dumps.Add(StateDump.CaptureText(game.Scene, game.Prefs));
            }
            return dumps;
        }

        var on = Play(true);
        var off = Play(false);
        for (var i = 0; i < on.Count; i++)
            Assert.True(on[i] == off[i], $"the game's state differs with the hit feedback drawn, {i + 1} s into play");
    }
}
