using Splitfire.Game.Core;
using Splitfire.Game.Tests.Support;
using Splitfire.Runtime.Input;
using Splitfire.Runtime.Ui;

namespace Splitfire.Game.Tests.Input;

/// <summary>Every panel worked without a mouse: the focus ring, reading order, presses, back and quit.</summary>
public class MenuKeyboardTests
{
    [Fact]
    public void The_ring_moves_in_reading_order_and_enter_presses_what_it_is_on()
    {
        var game = new GameHost();
        var ui = game.Components.Ui;
        Assert.Null(game.Focused());

        // The first key only shows the ring, on the menu's main control.
        game.Tap("Tab");
        Assert.Equal("StartGameButton", game.Focused());
        game.Tap("Up");
        Assert.Equal("SettingsButton", game.Focused());
        game.Tap("Enter");
        Assert.True(ui.SettingsBar!.ActiveSelf);

        // Down the bar, in rows: its quit control, sound, then music; pressing a switch leaves the ring on its other face.
        game.Tap("Down");
        Assert.Equal("AskToQuitButton", game.Focused());
        game.Tap("Down");
        Assert.Equal("SoundOnButton", game.Focused());
        game.Tap("Space");
        Assert.Equal(1, game.Prefs.GetInt(PrefKeys.Sound));
        Assert.Equal("SoundOffButton", game.Focused());
        game.Tap("Down");
        Assert.Equal("MusicOnButton", game.Focused());

        // Shift+Tab goes back along the row, to the music slider left of the switch.
        game.Services.Input.SetKey("Shift", true);
        game.Tap("Tab");
        game.Services.Input.SetKey("Shift", false);
        Assert.Equal("MusicVolumeSlider", game.Focused());
        // Escape closes the bar, and the ring goes to what shows now.
        game.Tap("Escape");
        Assert.False(ui.SettingsBar.ActiveSelf);
        Assert.NotNull(game.Focused());

        // A click with the pointer hides the ring until a key is used again.
        game.Host.Click("SettingsButton");
        Assert.Null(game.Focused());
    }

    /// <summary>How to reach a state, and the panel that must hold every control the ring reaches there (null: no limit).</summary>
    public static TheoryData<string> States => new() { "menu", "settings", "pause", "game over", "level end", "cannon shop", "reset", "quit", "rate", "second chance" };

    private static Splitfire.Runtime.Core.GameObject? Reach(GameHost game, string state)
    {
        var c = game.Components;
        var ui = c.Ui;
        switch (state)
        {
            case "menu": return null;
            case "settings": game.Host.Click("SettingsButton"); return null;
            case "pause": game.Host.Click("StartGameButton"); game.Run(1.2); game.Host.Click("PauseGameButton"); return ui.PausePanel;
            case "game over": game.Host.Click("StartGameButton"); game.Run(1.2); c.Game.GameOver(true); game.Frames(2); return ui.GameoverPanel;
            case "level end":
                game.Host.Click("StartGameButton");
                game.Run(1.2);
                foreach (var b in c.Levels.EnemyBlock) game.Scene.Destroy(b);
                c.Levels.EnemyBlock.Clear();
                c.Levels.GameEndCheck();
                game.Run(3);
                // The first clear's tutorial prompt stands over the footer; it is a panel of its own.
                c.Levels.TutorialPanel?.SetActive(false);
                return ui.GameEndPanel;
            case "cannon shop": ui.OpenCannonShop(); game.Frames(2); return ui.CannonShop;
            case "reset": game.Host.Click("SettingsButton"); game.Host.Click("ResetButton"); return game.Scene.Find("ResetConfirmPanel");
            case "quit": game.Tap("Escape"); return game.Scene.Find("QuitConfirmPanel");
            case "rate": ui.ratePanel!.SetActive(true); game.Frames(1); return ui.ratePanel;
            default: ui.SecondChancePanel!.SetActive(true); game.Frames(1); return ui.SecondChancePanel;
        }
    }

    [Theory]
    [MemberData(nameof(States))]
    public void Every_panel_can_be_worked_with_the_keyboard_and_the_ring_stays_on_the_dialog_on_top(string state)
    {
        var game = new GameHost();
        var top = Reach(game, state);
        var cycle = game.TabCycle();
        Assert.NotEmpty(cycle);

        // Tab comes round to where it started, through distinct controls that can each be pressed now.
        Assert.Equal(cycle.Count, cycle.Distinct().Count());
        Assert.All(cycle, b => Assert.True(FocusNavigator.IsReachable(game.Scene, b), $"{b.GameObject.Path} cannot be pressed"));
        // Nothing behind a dialog is reached, and every control of the dialog that can do something now is.
        if (top is not null)
        {
            Assert.All(cycle, b => Assert.True(b.GameObject.IsUnder(top), $"{b.GameObject.Path} is behind {top.Name}"));
            var shown = game.Scene.Components.OfType<UiButton>().Where(b => b.IsActiveAndEnabled && b.Interactable && !b.SkipFocus && b.GameObject.IsUnder(top)).ToList();
            Assert.Equal(shown.OrderBy(b => b.GameObject.Path), cycle.OrderBy(b => b.GameObject.Path));
        }

        // Enter presses the focused control, once.
        var clicks = 0;
        game.Services.Input.Focus.Current!.OnClick.Add(() => clicks++);
        game.Tap("Enter");
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Escape_in_the_menu_asks_to_quit_and_quit_ends_the_game_only_when_confirmed()
    {
        var game = new GameHost();
        var quit = game.Scene.Find("QuitConfirmPanel");
        Assert.Null(quit);
        game.Tap("Escape");
        quit = game.Scene.Find("QuitConfirmPanel");
        Assert.NotNull(quit);
        // The ring starts on the safe choice; Escape takes the question back.
        game.Tap("Tab");
        Assert.Equal("CancelQuitButton", game.Focused());
        game.Tap("Escape");
        Assert.False(quit!.ActiveSelf);
        Assert.False(game.Host.Loop.QuitRequested);

        game.Taps("Escape", "Right", "Enter");
        Assert.True(game.Host.Loop.QuitRequested);
    }

    [Fact]
    public void Escape_during_play_pauses_rather_than_asking_to_quit()
    {
        var game = new GameHost();
        game.Host.Click("StartGameButton");
        game.Run(1.2);
        game.Tap("Escape");
        Assert.True(game.Components.Ui.PausePanel!.ActiveSelf);
        Assert.Null(game.Scene.Find("QuitConfirmPanel"));
    }
}
