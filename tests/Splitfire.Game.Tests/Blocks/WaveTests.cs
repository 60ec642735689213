/*
 * Checks how a level's wave is built, how its progress bar fills and when its end panel appears. A
 * helper starts a game at a chosen level; tests of the wave then call StartGame and read the
 * blocks from EnemyBlock, while the bar and end-panel tests drive the level component directly
 * without a wave. Drawn waves are compared with the LevelRow of their level over many seeds, since
 * their values and positions vary.
 */
using Splitfire.Game.Blocks;
using Splitfire.Game.Core;
using Splitfire.Game.Tests.Support;
using Splitfire.Runtime.Platform;

namespace Splitfire.Game.Tests.Blocks;

public class WaveTests
{
    private static GameHost AtLevel(int level, ulong seed = 5)
    {
        var prefs = new PrefStore();
        var game = new GameHost(seed: seed, prefs: prefs);
        // The level is written to the store the game already holds, and before any test calls
        // StartGame, so the wave is built for this level.
        prefs.SetInt(PrefKeys.LevelCounter, level);
        game.Frames(1);
        return game;
    }

    private static List<BlockController> Wave(GameHost game) =>
        game.Components.Levels.EnemyBlock.Select(b => b.GetComponent<BlockController>()!).ToList();

    [Fact]
    public void Level_one_is_four_blocks_of_one_and_its_first_hit_fills_the_bar()
    {
        var game = AtLevel(1);
        game.Components.Game.StartGame();
        var wave = Wave(game);
        Assert.Equal(2, wave.Count(b => b._blockType == BlockType.Normal));
        Assert.Equal(2, wave.Count(b => b._blockType == BlockType.Big));
        Assert.All(wave, b => Assert.Equal(1, b.Value));
        // Blocks of value 1 add nothing to the target, so it is zero. The bar must then read as
        // full after the first point, where a plain division by the target would give no usable
        // ratio.
        Assert.Equal(0, game.Components.Levels.TargetScore);
        game.Components.Levels.SetLoadingBar(1);
        Assert.Equal(100, game.Components.Levels.GetLoadingBarPercent());
        Assert.Equal(1f, game.Components.Levels.LevelLoadingBar2!.FillAmount);
    }

    [Fact]
    public void Level_two_targets_twenty_points()
    {
        var game = AtLevel(2);
        game.Components.Game.StartGame();
        Assert.All(Wave(game), b => Assert.Equal(2, b.Value));
        Assert.Equal(20, game.Components.Levels.TargetScore);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(10)]
    [InlineData(33)]
    [InlineData(51)]
    public void A_drawn_wave_always_holds_its_rows_sizes_values_and_delays(int level)
    {
        var spec = LevelRow.For(level);
        // Forty seeds for each level: the counts must match the row on each one, while values and
        // sides may differ from draw to draw.
        for (ulong seed = 1; seed <= 40; seed++)
        {
            var game = AtLevel(level, seed);
            game.Components.Game.StartGame();
            var wave = Wave(game);
            Assert.Equal(spec.NormalCounter, wave.Count(b => b._blockType == BlockType.Normal));
            Assert.Equal(spec.BigCounter, wave.Count(b => b._blockType == BlockType.Big));
            Assert.Equal(spec.LargeCounter, wave.Count(b => b._blockType == BlockType.Large));
            // The row's upper value is exclusive, as in an integer draw, so the highest value
            // allowed is one less.
            Assert.All(wave, b => Assert.InRange(b.Value, spec.MinBlockValue, spec.MaxBlockValue - 1));
            // The absolute value accepts both sides: blocks start 4 to 6 units left or right of
            // the centre.
            Assert.All(wave, b => Assert.InRange(MathF.Abs(b.Transform.Position.X), 4f, 6f));
            // Blocks are released three seconds apart, from the back of the list. A wave of four
            // has 9 s on its first entry and 0 on its last, which falls at once.
            Assert.Equal(3f * (spec.BlockCounter - 1), wave[0].waitTime);
            Assert.Equal(0f, wave[^1].waitTime);
            Assert.Equal(wave.Sum(b => LevelRow.TargetShare(b._blockType, b.Value)), game.Components.Levels.TargetScore);
        }
    }

    [Fact]
    public void The_bar_clamps_at_one_and_reports_ninety_nine_just_below()
    {
        var game = AtLevel(3);
        var levels = game.Components.Levels;
        levels.TargetScore = 1000;
        levels.SetLoadingBar(999);
        // 999 of 1000 is 99.9 %, which is cut to 99 and not rounded, so 100 is not shown before
        // the target is reached.
        Assert.Equal(99, levels.GetLoadingBarPercent());
        // SetLoadingBar adds to the score so far: 999 and 50 make 1049, past the target, and the
        // fill must stop at 1. The large negative step then tests the lower end.
        levels.SetLoadingBar(50);
        Assert.Equal(1f, levels.LevelLoadingBar!.FillAmount);
        Assert.Equal(1f, levels.LevelLoadingBar2!.FillAmount);
        levels.SetLoadingBar(-5000);
        Assert.Equal(0f, levels.LevelLoadingBar.FillAmount);
    }

    [Fact]
    public void The_level_ends_only_while_playing_and_the_tutorial_shows_once()
    {
        var game = AtLevel(1);
        var levels = game.Components.Levels;
        // Not playing yet, so this check must do nothing, even after more time than the panel
        // needs to appear.
        levels.GameEndCheck();
        game.Run(2);
        Assert.False(levels.GameEndPanel!.ActiveSelf);

        game.Components.Game.isPlaying = true;
        levels.GameEndCheck();
        // The panel comes with a delay: still hidden at 1.4 s, shown by 1.6 s. The two runs
        // bracket it without fixing the exact frame.
        game.Run(1.4);
        Assert.False(levels.GameEndPanel.ActiveSelf);
        game.Run(0.2);
        Assert.True(levels.GameEndPanel.ActiveSelf);
        Assert.True(levels.TutorialPanel!.ActiveSelf);
        Assert.Equal(1, game.Prefs.GetInt(PrefKeys.Tutorial));

        // Both panels are closed by hand so that the second level end starts from a clean view.
        // The Tutorial value stored by the first is what keeps the tutorial hidden this time.
        levels.TutorialPanel.SetActive(false);
        levels.GameEndPanel.SetActive(false);
        levels.GameEndCheck();
        game.Run(1.6);
        Assert.True(levels.GameEndPanel.ActiveSelf);
        Assert.False(levels.TutorialPanel.ActiveSelf);
    }
}
