/*
 * Checks what the interface writes into its labels and which bars it shows. The tests put
 * balances, records and level counters straight into the prefs, call the interface's methods
 * without playing a level, and compare the texts.
 */
using Splitfire.Game.Core;
using Splitfire.Game.Tests.Support;
using Splitfire.Game.Ui;

namespace Splitfire.Game.Tests.Ui;

public class DisplayTests
{
    // coin balance, record, both coin texts, record text
    [Theory]
    [InlineData(999, 1050, "999", "1050")]
    [InlineData(1050, 0, "1.05k", "0")]
    public void Coin_texts_are_compact_and_the_record_plain(int coins, int record, string coinText, string recordText)
    {
        var game = new GameHost();
        game.Prefs.SetInt(PrefKeys.Score, coins);
        game.Prefs.SetInt(PrefKeys.HighScore, record);
        var ui = game.Components.Ui;
        // Called after the prefs are set so the labels pick them up. The same 1050 reads "1.05k"
        // as coins and "1050" as a record.
        ui.SetScoreText();
        Assert.Equal(coinText, ui.ScoreText!.Text);
        Assert.Equal(coinText, ui.ScoreText2!.Text);
        Assert.Equal(recordText, ui.mainRecordText!.Text);
        game.Frames(1);
        Assert.Equal("0", ui.GameScoreText!.Text); // the menu, before any level
    }

    [Fact]
    public void Game_over_shows_the_level_numbers_the_truncated_share_and_the_score_bar_on_a_tie()
    {
        var game = new GameHost();
        var ui = game.Components.Ui;
        game.Prefs.SetInt(PrefKeys.LevelCounter, 7);
        game.Prefs.SetInt(PrefKeys.HighScore, 120);
        // A share of 99.9% tells truncation from rounding: it must read 99, not 100.
        game.Components.Levels.LevelLoadingBar!.FillAmount = 0.999f;
        // The score equals the stored record of 120, and a tie counts as no new record.
        ui.GameOver(false, 120);
        Assert.Equal(("7", "8"), (ui.CurrentLevelText3!.Text, ui.TargetLevelText3!.Text));
        Assert.Equal("%99 completed", ui.GameOverLevelText!.Text);
        Assert.True(ui.ScoreBar!.ActiveSelf);
        Assert.False(ui.RecordBar!.ActiveSelf);
        Assert.Equal("120", ui.CurrentScoreText!.Text);
        Assert.Equal("Record : 120", ui.BestScoreText!.Text);
        Assert.True(ui.GameoverPanel!.ActiveSelf);
    }

    [Fact]
    public void Clearing_level_3_names_it_advances_the_counter_and_the_next_level_shows_4_and_5()
    {
        // Durable holds what was saved, so the counter check below requires GameEnd to save by
        // itself.
        var persistence = new MemoryPersistence();
        var game = new GameHost(prefs: new Splitfire.Runtime.Platform.PrefStore(persistence));
        var ui = game.Components.Ui;
        game.Prefs.SetInt(PrefKeys.LevelCounter, 3);
        game.Prefs.SetInt(PrefKeys.HighScore, 77);
        ui.GameEnd(true);
        // The card still names the cleared level, 3, though the stored counter has already moved
        // to 4.
        Assert.Equal(("3", "4"), (ui.CurrentLevelText2!.Text, ui.TargetLevelText2!.Text));
        Assert.Equal("level 3 cleared", ui.GameEndLevelText!.Text);
        Assert.Equal(4, persistence.Durable[PrefKeys.LevelCounter].Int);
        Assert.True(ui.RecordBar2!.ActiveSelf);
        Assert.Equal("77", ui.RecordText2!.Text);
        Assert.Contains(game.Audio.Log, e => e.Clip == "levelend");
        ui.MoveToNextLevel();
        Assert.Equal(("4", "5"), (ui.CurrentLevelText!.Text, ui.TargetLevelText!.Text));
    }
}
