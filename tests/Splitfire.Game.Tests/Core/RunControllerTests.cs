/*
 * Checks how a run ends: a touch leads either to a second-chance offer or to game over, a continue
 * shields the cannon, and a finished level refuses new presses. `Playing` builds a started game
 * whose random draws can be scripted. Tests queue a draw, call the controller's methods directly
 * or let blocks touch the cannon, then advance the game by frames or seconds. Results are read
 * from the controller's flags, the panels, the cannon's layer and the stored preferences. Timed
 * rules are checked just before and just after their limit.
 */
using Splitfire.Game.Blocks;
using System.Numerics;
using Splitfire.Game.Ads;
using Splitfire.Game.Core;
using Splitfire.Game.Screen;
using Splitfire.Game.Tests.Support;
using Splitfire.Testing;

namespace Splitfire.Game.Tests.Core;

public class RunControllerTests
{
    /// <summary>
    /// The ad status is set last because `rewardAds` is a static that must already exist when it is
    /// dereferenced. `videoReady` is one of the two conditions for an offer; the scripted draw is
    /// the other.
    /// </summary>
    private static (GameHost Game, ScriptedRandom Random) Playing(bool videoReady = true)
    {
        var random = new ScriptedRandom(3);
        var game = new GameHost(random: random);
        game.Frames(2);
        game.Components.Ui.StartGame();
        game.Frames(2);
        RewardAds.rewardAds!.adStatus = videoReady;
        return (game, random);
    }

    // draw, video ready, expected: offer opened
    [Theory]
    [InlineData(0, true, true)]
    [InlineData(1, true, false)]
    [InlineData(0, false, false)]
    public void A_touch_offers_the_second_chance_only_on_a_zero_draw_with_a_video_ready(int draw, bool ready, bool offered)
    {
        var (game, random) = Playing(ready);
        var gc = game.Components.Game;
        // Queued immediately before the touch so that the draw made in `GameOver` is the one that
        // takes it.
        random.Ints(draw);
        gc.GameOver(false);
        Assert.Equal(offered, gc.isSecondOpen);
        Assert.Equal(offered, gc.SecondChancePanel!.ActiveSelf);
        Assert.Equal(!offered, gc.isGameover);
        // Layer 14 puts the cannon out of the blocks' reach while the offer is open; without an
        // offer it stays on 8.
        Assert.Equal(offered ? 14 : 8, gc.Player.Layer);
        Assert.Equal(offered, gc.isPlaying);
    }

    [Fact]
    public void The_offer_runs_out_after_six_seconds_of_scaled_time_and_only_then_writes_the_record()
    {
        var (game, random) = Playing();
        var gc = game.Components.Game;
        gc.ScoreContainer = 57;
        random.Ints(0);
        gc.GameOver(false);
        gc.GameOver(false); // a second block touching while the offer is open changes nothing
        Assert.True(gc.isSecondOpen);
        // The score of 57 must not reach the preferences yet, since the run may still be
        // continued.
        Assert.Equal(0, game.Prefs.GetInt(PrefKeys.HighScore));

        game.Services.Clock.TimeScale = 0f;
        game.Run(1.0);
        game.Frames(120); // paused: the countdown stands still
        Assert.True(gc.isSecondOpen);
        game.Services.Clock.TimeScale = 1f;
        // 5.9 s and then 0.2 s more bracket the six-second limit. Had the paused stretch counted,
        // the offer would already be closed at the first check.
        game.Run(5.9);
        Assert.True(gc.isSecondOpen);
        game.Run(0.2);
        Assert.False(gc.isSecondOpen);
        Assert.True(gc.isGameover);
        Assert.True(gc.GameoverPanel!.ActiveSelf);
        Assert.Equal(57, game.Prefs.GetInt(PrefKeys.HighScore));
    }

    [Fact]
    public void A_continued_run_is_shielded_for_five_seconds_and_the_next_touch_ends_it_without_an_offer()
    {
        var (game, random) = Playing();
        var gc = game.Components.Game;
        random.Ints(0);
        gc.GameOver(false);
        gc.ContinueFromVideo();
        Assert.False(gc.isSecondOpen);
        Assert.False(gc.SecondChancePanel!.ActiveSelf);
        // The shield has to cover the player's active children as well as the player itself, and
        // the same children must return to layer 8 afterwards.
        Assert.All(gc.Player.Children.Where(c => c.ActiveInHierarchy), c => Assert.Equal(14, c.Layer));
        game.Run(4.9);
        Assert.Equal(14, gc.Player.Layer);
        game.Run(0.2);
        Assert.Equal(8, gc.Player.Layer);
        Assert.All(gc.Player.Children.Where(c => c.ActiveInHierarchy), c => Assert.Equal(8, c.Layer));

        // The draw is zero again and the video is still ready, so only the offer already used can
        // explain the refusal.
        random.Ints(0);
        gc.GameOver(false);
        Assert.True(gc.isGameover);
        Assert.False(gc.isSecondOpen);
    }

    [Fact]
    public void Two_blocks_reaching_the_cannon_in_one_step_open_the_offer_and_leave_the_second_block_as_it_was()
    {
        // The first touch opens the offer and puts the cannon out of the blocks' reach; the second
        // contact of that step must not make its block light too (at mass 0.2 its next landing push
        // throws it out of the playfield, and the level can never end).
        var (game, random) = Playing();
        var gc = game.Components.Game;
        var at = gc.Player.Transform.Position;
        // The blocks hang 0.2 to either side of the cannon at the same height, so that both touch
        // it in the same step.
        var first = game.HangBlock(BlockType.Small, 9, new Vector2(at.X - 0.2f, at.Y + 0.1f));
        var second = game.HangBlock(BlockType.Small, 9, new Vector2(at.X + 0.2f, at.Y + 0.1f));
        random.Ints(0);
        game.Frames(2);
        Assert.True(gc.isSecondOpen);
        // Either block may be handled first, so the test counts the marked ones and then picks the
        // other to check its mass.
        Assert.Equal(1, new[] { first, second }.Count(b => b.isEnty));
        var untouched = first.isEnty ? second : first;
        Assert.Equal(Tuning.BlockMass, untouched.Body().Mass);
    }

    /// <summary>
    /// An equal score is no record: 40 against 40 leaves the bar hidden, 41 against 40 shows it. A
    /// first run with 0 points sets none either.
    /// </summary>
    [Theory]
    [InlineData(40, 40, false, 40)]
    [InlineData(41, 40, true, 41)]
    [InlineData(0, 0, false, 0)]
    public void The_record_is_written_only_when_strictly_greater(int points, int record, bool expectNew, int stored)
    {
        var (game, random) = Playing(videoReady: false);
        var gc = game.Components.Game;
        game.Prefs.SetInt(PrefKeys.HighScore, record);
        gc.ScoreContainer = points;
        random.Ints(1);
        gc.GameOver(false);
        Assert.Equal(stored, game.Prefs.GetInt(PrefKeys.HighScore));
        Assert.Equal(expectNew, gc.GameoverPanel!.FindChild("RecordBar")!.ActiveSelf);
        // Game over also clears the running score, so the final points can't be read from
        // `ScoreContainer` afterwards.
        Assert.Equal(0, gc.ScoreContainer);
    }

    [Fact]
    public void Game_over_vibrates_unless_switched_off_and_removes_the_blocks_a_second_later()
    {
        var (game, random) = Playing(videoReady: false);
        var gc = game.Components.Game;
        // Copied to a list of its own, so the blocks can still be checked after the level's
        // collection changes.
        var blocks = game.Components.Levels.EnemyBlock.ToList();
        random.Ints(1);
        gc.GameOver(false);
        Assert.Equal(1, game.Device.Vibrations);
        // The blocks must survive 0.9 s and be gone by 1.1 s.
        game.Run(0.9);
        Assert.All(blocks, b => Assert.False(b.IsDestroyed));
        game.Run(0.2);
        Assert.All(blocks, b => Assert.True(b.IsDestroyed));

        var (quiet, random2) = Playing(videoReady: false);
        // The setting is inverted: 1 turns vibration off, and the game above, which never sets it,
        // vibrates.
        quiet.Prefs.SetInt(PrefKeys.Vibrate, 1);
        random2.Ints(1);
        quiet.Components.Game.GameOver(false);
        Assert.Equal(0, quiet.Device.Vibrations);
    }

    [Fact]
    public void The_offer_comes_once_per_screen_load_even_over_several_levels()
    {
        var (game, random) = Playing();
        var gc = game.Components.Game;
        random.Ints(0);
        gc.GameOver(false);
        gc.ContinueFromVideo();
        // Outlasts the five-second shield, so the missing offer later on can't be put down to
        // protection still running.
        game.Run(5.1);
        // The level ends and the next one starts on the same screen.
        gc.GameEnd();
        game.Run(1.6);
        game.Components.Ui.MoveToNextLevel();
        game.Frames(2);
        random.Ints(0);
        gc.GameOver(false);
        Assert.True(gc.isGameover);
    }

    [Fact]
    public void A_held_finger_keeps_firing_through_the_offer_and_a_release_stops_it()
    {
        var (game, random) = Playing();
        var gc = game.Components.Game;
        // Converts a world point at the cannon's x into screen coordinates, which is what the
        // pointer calls take.
        var cannon = game.Scene.MainCamera!.WorldToScreen(new Vector2(gc.Player.Transform.Position.X, -2.89f));
        game.Host.PointerDown(cannon);
        game.Frames(2);
        Assert.True(gc.isTouch);
        random.Ints(0);
        gc.GameOver(false);
        var before = CountBullets(game);
        game.Run(1.0);
        Assert.True(gc.isTouch);
        Assert.True(CountBullets(game) > 0 || before > 0);
        // The open offer must not stop the firing routine; only the release below does.
        Assert.True(gc.fire!.IsRunning);
        game.Host.PointerUp();
        game.Frames(2);
        Assert.False(gc.isTouch);
        Assert.False(gc.fire.IsRunning);
    }

    [Fact]
    public void After_the_level_end_the_run_is_still_playing_and_new_presses_are_refused()
    {
        var (game, _) = Playing();
        var gc = game.Components.Game;
        gc.GameEnd();
        // `GameEnd` leaves `isPlaying` true, so that flag alone doesn't tell whether a press will
        // be accepted; `isGameEnd` marks the difference.
        Assert.True(gc.isPlaying);
        Assert.True(gc.isGameEnd);
        game.Host.PointerDown(new Vector2(540, 1500));
        game.Frames(2);
        Assert.False(gc.isTouch);
        game.Host.PointerUp();
        game.Frames(1);
    }

    /// <summary>
    /// `FindWithTag` fills the list passed to it, so a fresh one per call keeps earlier bullets out
    /// of the count.
    /// </summary>
    private static int CountBullets(GameHost game)
    {
        var list = new List<Splitfire.Runtime.Core.GameObject>();
        game.Scene.FindWithTag(Tags.Bullet, list);
        return list.Count;
    }
}
