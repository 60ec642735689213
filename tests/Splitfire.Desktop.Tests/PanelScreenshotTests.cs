using Splitfire.Desktop.Tests.Support;

namespace Splitfire.Desktop.Tests;

/// <summary>
/// The screen's main states reached by scripts in a real window (Xvfb in CI) and judged by their
/// screenshots: each must show its panel's own colours where nothing covers them, and its texts.
/// Where each point lies is worked out from the layout, placed as the state dump beside the
/// screenshot has it. Seed 5 is a run whose first block lands on the idle cannon about 9.4 s after the start.
/// </summary>
public class PanelScreenshotTests
{
    private const ulong Seed = 5;

    [WindowFact]
    public void The_menu_shows_its_title_record_coin_balance_and_play_control()
    {
        using var dir = new TempDir();
        var shot = ScriptedShot.Take(dir, "menu", Seed, "frames 10");

        shot.AssertNotFlat();
        Assert.True(shot.State.IsActive("Canvas/MainPanel"), $"the menu should show: {shot.State.ShowingPanels}");
        foreach (var card in new[] { "GameTitle", "RecordCard", "CoinBar", "StartGameButton", "SettingsButton" })
            shot.AssertShows("Canvas/MainPanel/" + card);
        shot.AssertTextDrawn("Canvas/MainPanel/GameTitle/GameTitleText", 400);
        shot.AssertTextDrawn("Canvas/MainPanel/RecordCard/mainRecordText", 60);
        shot.AssertTextDrawn("Canvas/MainPanel/CoinBar/ScoreText", 100);
    }

    [WindowFact]
    public void A_level_in_play_shows_its_falling_blocks_under_the_level_bar_and_the_score()
    {
        using var dir = new TempDir();
        // No adverts, so the bottom of the playfield is not covered by the banner.
        var shot = ScriptedShot.Take(dir, "play", Seed, "frames 5\nclick StartGameButton\nwait 4.5", "--ads-fill-rate", "0");

        shot.AssertNotFlat();
        Assert.True(shot.State.IsActive("Canvas/GamePanel") && !shot.State.IsActive("Canvas/MainPanel"), $"the play overlay alone should show: {shot.State.ShowingPanels}");
        foreach (var card in new[] { "LevelBar", "PauseGameButton", "CoinBar2" })
            shot.AssertShows("Canvas/GamePanel/" + card);
        shot.AssertTextDrawn("Canvas/GamePanel/LevelBar/GameScoreText", 150);
        shot.AssertTextDrawn("Canvas/GamePanel/CoinBar2/ScoreText2", 60);

        // Blocks in the open sky (clear of the overlay at the top and the ground) show their tint
        // round their number: in the band under it, above the rim, even on the smallest ball.
        var inSky = shot.State.Blocks(ScriptedShot.Width, ScriptedShot.Height)
            .Where(b => b.Pixel.X is > 30 and < ScriptedShot.Width - 30 && b.Pixel.Y is > 200 and < 760).ToList();
        Assert.True(inSky.Count > 0, "no block has come into the sky yet");
        foreach (var (pixel, radius, colour) in inSky)
        {
            var (from, to) = (pixel + new System.Numerics.Vector2(-0.35f, 0.6f) * radius, pixel + new System.Numerics.Vector2(0.35f, 0.82f) * radius);
            var count = shot.CountNear(from, to, colour, 40);
            var all = (int)((MathF.Ceiling(to.X) - (int)from.X) * (MathF.Ceiling(to.Y) - (int)from.Y));
            Assert.True(count >= all / 2, $"the block at {pixel} should be drawn in {colour.ToBytes()}: {count} of {all} pixels under its number are; {shot.Picture.Describe((int)pixel.X, (int)(pixel.Y + 0.7f * radius))}");
        }
    }

    [WindowFact]
    public void A_block_on_the_idle_cannon_ends_the_run_with_the_game_over_panel_filled_in()
    {
        using var dir = new TempDir();
        // No video is ever ready without adverts, so no second chance is offered: the run ends at the touch.
        var shot = ScriptedShot.Take(dir, "gameover", Seed, "frames 5\nclick StartGameButton\nwait 11", "--ads-fill-rate", "0");

        shot.AssertNotFlat();
        Assert.True(shot.State.IsActive("Canvas/GameoverPanel"), $"the game-over panel should show: {shot.State.ShowingPanels}");
        const string card = "Canvas/GameoverPanel/GameoverCard";
        shot.AssertShows(card);
        // A run that scored nothing sets no record, so the score bar shows, not the record plate.
        Assert.True(shot.State.IsActive(card + "/ScoreBar") && !shot.State.IsActive(card + "/RecordBar"), "a run without points should show the score bar");
        shot.AssertShows(card + "/ScoreBar");
        shot.AssertShows(card + "/ReturnMenuButton2");
        shot.AssertShows(card + "/CurrentLevelText3Badge");
        shot.AssertTextDrawn(card + "/GameoverTitle", 400);
        shot.AssertTextDrawn(card + "/GameOverLevelText", 150);
        shot.AssertTextDrawn(card + "/ScoreBar/CurrentScoreText", 100);
    }

    [WindowFact]
    public void Clearing_the_first_level_opens_the_level_end_panel_with_the_record_plate_and_coin_balance()
    {
        using var dir = new TempDir();
        // Five-bullet volleys every 0.05 s from the saved state; level 1's value-1 blocks die at one hit each.
        SavedState.Write(dir.File("data"), SavedState.FirstStart.Select(e => e.Key switch
        {
            "FireSpeed" => (e.Key, e.Kind, (object)2500.0),
            "FireRate" => (e.Key, e.Kind, (object)0.05),
            _ => e,
        }));
        // Hold the cannon and sweep it from side to side under the blocks, then let the confetti settle.
        var steps = new System.Text.StringBuilder("frames 5\nclick StartGameButton\nwait 1\npress 540 1500\n");
        for (var sweep = 0; sweep < 10; sweep++)
            foreach (var x in new[] { 540, 300, 200, 300, 540, 780, 880, 780 })
                steps.Append("drag ").Append(x).Append(" 1500\nwait 0.25\n");
        steps.Append("wait 6\n");
        var shot = ScriptedShot.Take(dir, "levelend", Seed, steps.ToString(), "--ads-fill-rate", "0");

        shot.AssertNotFlat();
        Assert.True(shot.State.IsActive("Canvas/GameEndPanel"), $"the sweep should have cleared level 1: {shot.State.ShowingPanels}");
        const string panel = "Canvas/GameEndPanel";
        const string card = panel + "/GameEndCard";
        shot.AssertShows(card);
        Assert.True(shot.State.IsActive(card + "/RecordBar2"), "the first points ever are a new record");
        shot.AssertShows(card + "/RecordBar2");
        shot.AssertShows(card + "/MoveToNextLevelButton");
        shot.AssertShows(card + "/CurrentLevelText2Badge");
        shot.AssertShows(card + "/TargetLevelText2Badge");
        shot.AssertShows(panel + "/GameEndCoinBar");
        shot.AssertTextDrawn(card + "/GameEndTitle", 400);
        shot.AssertTextDrawn(card + "/GameEndLevelText", 150);
        shot.AssertTextDrawn(card + "/RecordBar2/RecordText2", 100);
        // The first clear also shows the tutorial prompt that points at the upgrades.
        Assert.True(shot.State.IsActive("Canvas/TutorialPanel"), "the first clear should show the tutorial prompt");
        shot.AssertShows("Canvas/TutorialPanel");
    }
}
