/*
 * Follows the player's path between screens: menu, play, pause, level end, game over, rating
 * prompt, footer pages and reset. Tests click controls by name or call the interface directly, run
 * game time, and check panels, time scale, prefs and the host's load count. That count separates
 * the two kinds of change: going home or resetting reloads the scene and replaces the components,
 * while the next level keeps the same screen. Many waits are set just beyond an animation or
 * delay, so changing those durations affects the tests.
 */
using System.Numerics;
using Splitfire.Game.Core;
using Splitfire.Game.Tests.Support;
using Splitfire.Game.Ui;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Hosting.Automation;
using Splitfire.Runtime.Platform;
using Splitfire.Runtime.Ui;

namespace Splitfire.Game.Tests.Ui;

public class ScreenFlowTests
{
    /// <summary>Clears the level at once: the wave's blocks vanish and the level generator sees the empty list.</summary>
    private static void ClearLevel(GameHost game)
    {
        // Destroying a block does not take it off this list, so the list is emptied by hand before
        // GameEndCheck looks at it.
        var levels = game.Components.Levels;
        foreach (var b in levels.EnemyBlock) game.Scene.Destroy(b);
        levels.EnemyBlock.Clear();
        levels.GameEndCheck();
    }

    [Fact]
    public void Pausing_then_going_home_reloads_at_normal_speed()
    {
        var game = new GameHost();
        game.Host.Click("StartGameButton");
        game.Run(0.5);
        game.Host.Click("PauseGameButton");
        Assert.Equal(0f, game.Services.Clock.TimeScale);
        Assert.True(game.Components.Ui.PausePanel!.ActiveSelf);
        game.Host.Click("ReturnMenuButton");
        // Going home restores the speed at once, but the reload comes later: the count is still 1
        // after the click and reaches 2 within 0.55 s, once the loading animation has been
        // triggered.
        Assert.Equal(1f, game.Services.Clock.TimeScale);
        Assert.Contains("isPlay", game.Components.Ui.SceneLoadingAnim!.FiredTriggers);
        Assert.Equal(1, game.Host.Loop.Loads);
        game.Run(0.55);
        Assert.Equal(2, game.Host.Loop.Loads);
        // Checked again because the clock belongs to Services, which outlive the reloaded scene; a
        // leftover 0 would freeze the new menu.
        Assert.Equal(1f, game.Services.Clock.TimeScale);
        Assert.True(game.Components.Ui.MainPanel!.ActiveSelf);
        Assert.False(game.Components.Ui.PausePanel!.ActiveSelf);
    }

    [Fact]
    public void The_next_level_starts_on_the_same_screen_without_the_old_coins()
    {
        var game = new GameHost();
        var ui = game.Components.Ui;
        game.Host.Click("StartGameButton");
        game.Run(1.2);
        // The coin template is reached through the small block, whose controller holds it.
        var coinTemplate = game.Components.Levels.BlockSmall!.GetComponent<Splitfire.Game.Blocks.BlockController>()!.coins!;
        var coin = game.Scene.Instantiate(coinTemplate, new Vector3(1.5f, -3f, 0f));
        ClearLevel(game);
        game.Run(1.1);
        // The counter already points at level 2 while the card still names the cleared level 1.
        Assert.Equal(2, game.Prefs.GetInt(PrefKeys.LevelCounter));
        Assert.Equal("level 1 cleared", ui.GameEndLevelText!.Text);
        game.Run(0.5);
        Assert.True(ui.GameEndPanel!.ActiveSelf);
        // The card's open animation ends with the confetti, which lasts 10 s.
        game.Run(0.6);
        // Looks by the copy's name first and then by component among the scene's roots.
        var confetti = game.Scene.Find("Confetti(copy)") ?? game.Scene.Roots.FirstOrDefault(r => r.GetComponent<Confetti>() is not null);
        Assert.NotNull(confetti);

        game.Host.Click("MoveToNextLevelButton");
        // Still one load: the next level reuses the scene, so the references in ui stay valid and
        // the old coin has to be removed explicitly.
        Assert.Equal(1, game.Host.Loop.Loads);
        Assert.True(coin.IsDestroyed);
        Assert.False(ui.GameEndPanel.ActiveSelf);
        Assert.True(ui.GamePanel!.ActiveSelf);
        Assert.Equal(("2", "3"), (ui.CurrentLevelText!.Text, ui.TargetLevelText!.Text));
        Assert.True(game.Components.Game.isPlaying);
        Assert.NotEmpty(game.Components.Levels.EnemyBlock);
        game.Run(1.1);
        // The opening slide lasts one second, so after 1.1 s its flag is down and the player rests
        // at its playing height.
        Assert.False(ui.isPlay);
        Assert.Equal(-2.89f, game.Components.Game.Player.Transform.Position.Y, 3);
        // The confetti was already there before the last 1.1 s run, so at least 1.1 + 9 = 10.1 s
        // have passed, just over its 10 s life.
        game.Run(9);
        Assert.True(confetti!.IsDestroyed);
    }

    [Fact]
    public void Game_over_then_home_gives_a_fresh_menu()
    {
        var game = new GameHost();
        game.Host.Click("StartGameButton");
        game.Run(1.0);
        // Sets the score directly in place of shooting for it. In a fresh store 12 is a new
        // record, so the record bar is expected.
        game.Components.Game.ScoreContainer = 12;
        game.Components.Game.GameOver(true);
        var ui = game.Components.Ui;
        Assert.True(ui.GameoverPanel!.ActiveSelf);
        Assert.False(ui.GamePanel!.ActiveSelf);
        Assert.True(ui.RecordBar!.ActiveSelf);
        Assert.Equal("12", ui.RecordText!.Text);
        game.Host.Click("ReturnMenuButton2");
        game.Run(0.55);
        Assert.Equal(2, game.Host.Loop.Loads);
        // The reload has replaced Components, so the new interface must be fetched; ui still
        // refers to the old one.
        var fresh = game.Components.Ui;
        Assert.NotSame(ui, fresh);
        // The static instance must follow the reload too, or code using it would reach the old
        // screen.
        Assert.Same(fresh, UIController.instance);
        Assert.True(fresh.MainPanel!.ActiveSelf);
        Assert.False(fresh.GameoverPanel!.ActiveSelf);
        Assert.False(fresh.RecordBar!.ActiveSelf);
        // The control area is off in the menu and is switched on by the start button.
        Assert.False(fresh.GameControllerCol!.Enabled);
        // The record comes through the reload because it is kept in the prefs, not in the scene.
        Assert.Equal("12", fresh.mainRecordText!.Text);
    }

    [Fact]
    public void Start_hides_the_settings_bar_and_the_slide_runs_one_second()
    {
        var game = new GameHost();
        var ui = game.Components.Ui;
        game.Host.Click("SettingsButton");
        Assert.True(ui.SettingsBar!.ActiveSelf);
        game.Host.Click("StartGameButton");
        Assert.False(ui.SettingsBar.ActiveSelf);
        Assert.True(ui.GameControllerCol!.Enabled);
        Assert.Contains("isClose", ui.FooterPanelAnim!.FiredTriggers);
        // At 0.9 s the heights are long reached but the flag is still up; the further 0.15 s makes
        // 1.05 s, past the one-second slide.
        game.Run(0.9);
        Assert.True(ui.isPlay); // the heights are reached after 0.4 s, the slide still runs
        Assert.Equal(-2.89f, ui.Player!.Transform.Position.Y, 4);
        Assert.Equal(1f, ui.Background!.Transform.Position.Y, 4);
        Assert.Equal(-6.5f, ui.Ground!.Transform.Position.Y, 4);
        game.Run(0.15);
        Assert.False(ui.isPlay);
    }

    /// <summary>
    /// Before the first clear the footer and top buttons stay closed and no prompt shows; after it
    /// both open, and where the build has a store page each load shows the rating prompt one time
    /// in six until it has been closed once. Without a store page (the desktop) the prompt is left
    /// out: the same draw is made (the game's random sequence is the same) and nothing is stored.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Android, true)]
    [InlineData(RuntimePlatform.Other, false)]
    public void Footer_and_top_buttons_open_after_the_first_clear_and_the_prompt_shows_one_load_in_six(RuntimePlatform platform, bool asks)
    {
        var build = new BuildSettings("", "https://example.com/ios", "https://example.com/android");
        // One store is shared by the screens below, so a key set between them changes what the
        // later ones see.
        var prefs = new PrefStore();
        var first = new TestScreen(platform, prefs: prefs, build: build);
        Assert.DoesNotContain("isOpen", first.Components.Ui.FooterPanelAnim!.FiredTriggers);
        Assert.DoesNotContain("isOpen", first.Components.Ui.TopButtonAnim!.FiredTriggers);
        Assert.False(first.Components.Ui.ratePanel!.ActiveSelf);

        // This key marks the first clear as done without playing a level.
        prefs.SetInt(PrefKeys.Tutorial, 1);
        var shown = 0;
        // The seeds are fixed, so the count is the same in each run. At one in six, 120 loads
        // should show the prompt about 20 times.
        for (ulong seed = 1; seed <= 120; seed++)
        {
            var game = new TestScreen(platform, prefs: prefs, build: build, seed: seed);
            Assert.Contains("isOpen", game.Components.Ui.FooterPanelAnim!.FiredTriggers);
            Assert.Contains("isOpen", game.Components.Ui.TopButtonAnim!.FiredTriggers);
            if (game.Components.Ui.ratePanel!.ActiveSelf) shown++;
            // The random source stands where it stands on a platform that asks.
            var asking = new TestScreen(RuntimePlatform.Android, prefs: prefs, build: build, seed: seed);
            // Equal next numbers mean that both screens have drawn equally often from the same
            // seed. A platform that skipped the prompt's draw would be one number behind here.
            Assert.Equal(asking.Services.Random.Range(0, 1_000_000), game.Services.Random.Range(0, 1_000_000));
        }
        // The range is wide around the expected 20, so it checks the rough rate and not an exact
        // sequence.
        if (asks) Assert.InRange(shown, 8, 36);
        else Assert.Equal(0, shown);
        // Showing the prompt stores nothing; the status is written when it is closed.
        Assert.False(prefs.HasKey(PrefKeys.RateStatus));

        // With the status set the prompt must stay away. At one in six, 30 loads without it would
        // happen by luck in only about 0.4% of cases, (5/6)^30.
        prefs.SetInt(PrefKeys.RateStatus, 1);
        for (ulong seed = 1; seed <= 30; seed++)
            Assert.False(new TestScreen(platform, prefs: prefs, build: build, seed: seed).Components.Ui.ratePanel!.ActiveSelf);
    }

    // platform, the build's store pages (iPhone, Android), whether the prompt has a rate control
    [Theory]
    [InlineData(RuntimePlatform.Other, "https://example.com/ios", "https://example.com/android", false)]
    [InlineData(RuntimePlatform.Android, "https://example.com/ios", "https://example.com/android", true)]
    [InlineData(RuntimePlatform.IPhone, "https://example.com/ios", "https://example.com/android", true)]
    [InlineData(RuntimePlatform.IPhone, "", "https://example.com/android", false)]
    [InlineData(RuntimePlatform.Android, "https://example.com/ios", "", false)]
    public void The_rating_prompt_offers_a_rate_control_only_where_a_store_page_exists(RuntimePlatform platform, string iphone, string android, bool hasRate)
    {
        // The build's second and third arguments are the iPhone and Android pages; a rate control
        // needs the page of the running platform, so the other one does not help.
        var screen = new TestScreen(platform, build: new BuildSettings("", iphone, android));
        var ui = screen.Components.Ui;
        // Opened by hand, since otherwise it depends on the random draw.
        ui.ratePanel!.SetActive(true);
        Assert.Equal(hasRate, screen.Scene.Find("RateAppButton") is not null);
        Assert.NotNull(screen.Scene.Find("CloseRateButton"));

        ui.RateApp(); // the operation by itself never closes the prompt, and opens nothing without a page
        Assert.True(ui.ratePanel.ActiveSelf);
        Assert.False(screen.Services.Prefs.HasKey(PrefKeys.RateStatus));
        // Expects exactly one opened address, the one for the platform, or none where the control
        // is missing.
        Assert.Equal(hasRate ? [platform == RuntimePlatform.IPhone ? iphone : android] : [], screen.Device.OpenedUrls);

        // Either button closes the prompt and stores the status, so the rate button does more than
        // the bare RateApp call above.
        screen.Host.Click(hasRate ? "RateAppButton" : "CloseRateButton");
        Assert.False(ui.ratePanel.ActiveSelf);
        Assert.Equal(1, screen.Services.Prefs.GetInt(PrefKeys.RateStatus));
    }

    [Fact]
    public void Footer_pages_switch_by_name_and_recolour_the_menu()
    {
        var game = new GameHost();
        var ui = game.Components.Ui;
        // Counted beforehand so that sounds already in the log do not matter.
        var clicks = game.Audio.Log.Count(e => e.Clip == "click");
        ui.FooterButton("HelpPage");
        // The help page is the second entry, index 1, and the colour of its button image is the
        // one the title, main buttons and record text must take on.
        var colour = ui.FooterButtonImage[1].Color;
        Assert.Equal(new[] { false, true, false }, ui.FooterPanel.Select(p => p.ActiveSelf));
        Assert.Equal(colour, ui.GameTitle!.Color);
        Assert.All(ui.mainButtons, b => Assert.Equal(colour, b.Color));
        Assert.Equal(colour, ui.mainRecordText!.Color);

        // An unknown name matches no page, so they all close, the colours stay as they were and
        // the click still sounds.
        ui.FooterButton("NoSuchPage");
        Assert.All(ui.FooterPanel, p => Assert.False(p.ActiveSelf));
        Assert.Equal(colour, ui.GameTitle.Color);
        Assert.Equal(clicks + 2, game.Audio.Log.Count(e => e.Clip == "click"));
    }

    [Fact]
    public void Reset_asks_first_and_then_starts_the_store_afresh()
    {
        var game = new GameHost();
        game.Prefs.SetInt(PrefKeys.Score, 5000);
        game.Prefs.SetInt(PrefKeys.Tutorial, 1);
        game.Host.Click("SettingsButton");
        game.Host.Click("ResetButton");
        // The confirmation panel can be found only while it is open, so the lookup gives null
        // after the cancel.
        Assert.True(game.Scene.Find("ResetConfirmPanel") is not null);
        Assert.Equal(5000, game.Prefs.GetInt(PrefKeys.Score));
        game.Host.Click("CancelResetButton");
        Assert.Null(game.Scene.Find("ResetConfirmPanel"));
        Assert.Equal(5000, game.Prefs.GetInt(PrefKeys.Score));

        game.Host.Click("ResetButton");
        game.Host.Click("ResetGameDataButton");
        // The confirmed reset reloads at once, with no time run in between, unlike going home.
        Assert.Equal(2, game.Host.Loop.Loads);
        // The fresh balance is the starting 200, and the first-clear key is gone altogether rather
        // than set to 0.
        Assert.Equal(200, game.Prefs.GetInt(PrefKeys.Score));
        Assert.False(game.Prefs.HasKey(PrefKeys.Tutorial));
    }

    [Fact]
    public void Escape_pauses_play_resumes_it_and_closes_the_topmost_panel_in_the_menu()
    {
        var game = new GameHost();
        var ui = game.Components.Ui;
        var input = game.Services.Input;
        // Holds the key for one frame and releases it for the next, so a second press of the same
        // key counts as a new one.
        void Press(string key) { input.SetKey(key, true); game.Frames(1); input.SetKey(key, false); game.Frames(1); }

        game.Host.Click("SettingsButton");
        Press(KeyNames.Escape);
        Assert.False(ui.SettingsBar!.ActiveSelf);
        Press(KeyNames.FocusLost); // nothing to pause in the menu
        Assert.Equal(1f, game.Services.Clock.TimeScale);

        game.Host.Click("StartGameButton");
        game.Run(0.3);
        // The first Escape in play pauses and the second resumes, with the panel following the
        // time scale both times.
        Press(KeyNames.Escape);
        Assert.Equal(0f, game.Services.Clock.TimeScale);
        Assert.True(ui.PausePanel!.ActiveSelf);
        Press(KeyNames.Escape);
        Assert.Equal(1f, game.Services.Clock.TimeScale);
        Assert.False(ui.PausePanel.ActiveSelf);
        // The game is running again at this point, so the pause must come from the lost focus and
        // not from the earlier Escape.
        Press(KeyNames.FocusLost);
        Assert.Equal(0f, game.Services.Clock.TimeScale);
        Assert.True(ui.PausePanel.ActiveSelf);
    }
}
