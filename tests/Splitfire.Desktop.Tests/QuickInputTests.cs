using Splitfire.Desktop.Tests.Support;
using Splitfire.Game.Core;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Platform;

namespace Splitfire.Desktop.Tests;

/// <summary>
/// Quick clicks and key taps, whose press and release fall between two frames (touchpad taps,
/// xdotool with no delay), each reach the game once, through the real window and X server.
/// </summary>
[Collection(LiveWindowCollection.Name)]
public class QuickInputTests
{
    [LiveWindowFact]
    public void Quick_clicks_on_three_controls_and_quick_space_and_escape_taps_each_act()
    {
        using var dir = new TempDir();
        var layout = new ExpectedView(LiveWindow.Width, LiveWindow.Height, seed: 5, frames: 1).Scene;
        using var game = new LiveWindow(dir, seed: 5, "--ads-fill-rate", "0");

        // The gear opens the settings bar, whose sound switch is only there once it is open.
        game.QuickClick(StateFile.FindByPath(layout, "Canvas/MainPanel/SettingsButton")!);
        game.QuickClick(StateFile.FindByPath(layout, "Canvas/MainPanel/SettingsBar/SoundOnButton")!);
        game.QuickClick(StateFile.FindByPath(layout, "Canvas/MainPanel/StartGameButton")!);
        // Space fires a volley from the cannon; Escape then pauses, which holds the bullets where they are.
        game.QuickKeys("space", "Escape");
        var state = game.End();

        Assert.True(state.Saved("SOUND")?.GetInt32() == 1, $"the sound switch should have been turned off: SOUND = {state.Saved("SOUND")}");
        Assert.True(state.IsActive("Canvas/GamePanel"), $"the play control should have started a level: {state.ShowingPanels}");
        Assert.True(state.CountTagged("Bullet") >= 1, "the space tap should have fired a volley");
        Assert.True(state.IsActive("Canvas/PausePanel"), $"the escape tap should have paused: {state.ShowingPanels}");
    }

    [LiveWindowFact]
    public void Escape_in_the_menu_asks_to_quit_and_quitting_from_the_keyboard_saves_like_the_close_button()
    {
        using var dir = new TempDir();
        var layout = new ExpectedView(LiveWindow.Width, LiveWindow.Height, seed: 5, frames: 1).Scene;
        using var game = new LiveWindow(dir, seed: 5, "--ads-fill-rate", "0");
        // The sound switch is written with the store's next save, not at once: only the quit's save keeps it.
        game.QuickClick(StateFile.FindByPath(layout, "Canvas/MainPanel/SettingsButton")!);
        game.QuickClick(StateFile.FindByPath(layout, "Canvas/MainPanel/SettingsBar/SoundOnButton")!);
        // Escape closes the bar, Escape again asks to quit; the ring starts on CANCEL, Right moves it to QUIT.
        game.QuickKeys("Escape");
        game.QuickKeys("Escape");
        game.QuickKeys("Tab");
        game.QuickKeys("Right");
        game.QuickKeys("Return");
        game.WaitForExit();

        using var db = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={dir.File("data/prefs.db")};Pooling=False;Mode=ReadOnly");
        db.Open();
        using var read = db.CreateCommand();
        read.CommandText = "SELECT value FROM prefs WHERE key = 'SOUND'";
        Assert.Equal(1L, read.ExecuteScalar());
    }

    [LiveWindowFact]
    public void The_bot_plays_in_the_window_while_the_mouse_rests_and_a_mouse_movement_hands_the_game_back()
    {
        // No script: the window reads the person's mouse every frame, as when a player starts the bot.
        using var dir = new TempDir();
        using var game = new LiveWindow(dir, seed: 5, "--autoplay");
        LiveWindow.Settle(3000);
        Assert.DoesNotContain("the game is yours", game.Stderr);
        game.MoveMouse(100, 200);
        game.MoveMouse(140, 260);
        var state = game.End();

        Assert.Contains("autoplay: the mouse or a key was used; the game is yours", game.Stderr);
        // The bot got the game going before that (its presses won over the resting mouse), and let go of the cannon after.
        Assert.True(state.IsActive("Canvas/GamePanel"), $"the bot should have started a level: {state.ShowingPanels}");
        Assert.False(state.Field("GameController", "GameController", "isTouch").GetBoolean());
    }

    /// <summary>The saved state of a player who has cleared the first level (the shop buttons and footer show).</summary>
    private static PrefStore Returning(PrefStore prefs)
    {
        prefs.SetInt(PrefKeys.Tutorial, 1);
        prefs.SetInt(PrefKeys.RateStatus, 1);
        return prefs;
    }

    [LiveWindowFact]
    public void A_double_click_and_a_burst_of_enter_taps_between_two_frames_each_step_the_shop_once()
    {
        using var dir = new TempDir();
        using (var file = PrefStoreFile.Open(dir.File("data"), new DevLog(_ => { }), TimeProvider.System))
        {
            Returning(file.Store);
            file.Store.Save();
        }
        var layout = new ExpectedView(LiveWindow.Width, LiveWindow.Height, seed: 5, frames: 120, Returning(new PrefStore())).Scene;
        using var game = new LiveWindow(dir, seed: 5, "--ads-fill-rate", "0");
        game.QuickClick(layout.Find("OpenCannonShopButton")!);
        const string card = "Canvas/ShopLayer/CannonShop/CannonShopCard";
        var right = StateFile.FindByPath(layout, card + "/RightCannonButton")!;
        game.DoubleClick(right);
        // The first Tab shows the ring on the shop's close control; two more take it to the right arrow.
        for (var i = 0; i < 3; i++) game.QuickKeys("Tab");
        game.KeyBurst("Return", "Return");
        var state = game.End();

        var counter = card + "/counterCannonText";
        Assert.True(state.Texts.TryGetValue(counter, out var text) && text == "5 of 6", $"two clicks and two Enter taps should have stepped to the fifth cannon: {counter} = {text}");
    }

    [LiveWindowFact]
    public void With_raw_input_off_the_window_alone_plays_held_clicks_and_quick_key_taps()
    {
        using var dir = new TempDir();
        var layout = new ExpectedView(LiveWindow.Width, LiveWindow.Height, seed: 5, frames: 1).Scene;
        using var game = new LiveWindow(dir, seed: 5, "--ads-fill-rate", "0", "--no-raw-input");
        game.HeldClick(StateFile.FindByPath(layout, "Canvas/MainPanel/SettingsButton")!);
        game.HeldClick(StateFile.FindByPath(layout, "Canvas/MainPanel/SettingsBar/SoundOnButton")!);
        game.QuickKeys("Escape");
        game.HeldClick(StateFile.FindByPath(layout, "Canvas/MainPanel/StartGameButton")!);
        game.QuickKeys("Escape");
        var state = game.End();

        Assert.True(state.Saved("SOUND")?.GetInt32() == 1, $"the sound switch should have been turned off: SOUND = {state.Saved("SOUND")}");
        Assert.False(state.IsActive("Canvas/MainPanel/SettingsBar"), "the escape tap should have closed the settings");
        Assert.True(state.IsActive("Canvas/PausePanel"), $"the play control should have started a level and escape paused it: {state.ShowingPanels}");
    }
}
