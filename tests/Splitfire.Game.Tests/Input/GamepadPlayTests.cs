/*
 * Plays the game with gamepad states and named keys, and checks how they act on the cannon,
 * firing, pausing and the menu panels. Press and Hold feed pad states to the host over frames,
 * while keys are set directly on the input and stay down until they are set up again. Firing is
 * read from isTouch, the same flag that a pointer press drives, so the tests also cover how pad,
 * keys and mouse hand that press over to each other.
 */
using System.Numerics;
using Splitfire.Game.Core;
using Splitfire.Game.Tests.Support;
using Splitfire.Runtime.Input;
using static Splitfire.Game.Tests.Input.PadAndKeys;

namespace Splitfire.Game.Tests.Input;

/// <summary>Playing with a gamepad or the keyboard alone, through the game's input as a host fills it.</summary>
public class GamepadPlayTests
{
    /// <summary>
    /// Starts a level by a click and runs 1.2 seconds, so that the tests begin with the cannon in
    /// play.
    /// </summary>
    private static GameHost Started()
    {
        var game = new GameHost();
        game.Host.Click("StartGameButton");
        game.Run(1.2);
        return game;
    }

    private static float CannonX(GameHost game) => game.Components.Game.Player.Transform.Position.X;

    [Fact]
    public void A_pad_starts_a_level_steers_with_stick_and_d_pad_fires_with_a_or_the_trigger_and_pauses_with_start()
    {
        var game = new GameHost();
        var gc = game.Components.Game;
        var ui = game.Components.Ui;
        // From the menu: the first A shows the ring on PLAY, the second presses it.
        game.Press(GamepadButtons.A);
        game.Press(GamepadButtons.A);
        Assert.True(gc.isPlaying);
        game.Run(1.2);

        var start = CannonX(game);
        // Movement is compared with a margin of 0.5 over 30 held frames, so the test does not
        // depend on the exact cannon speed.
        game.Hold(Pad(stickX: 1f), 30);
        var afterStick = CannonX(game);
        Assert.True(afterStick > start + 0.5f, $"the stick should move the cannon right: {start} -> {afterStick}");
        game.Hold(Pad(GamepadButtons.DPadLeft), 30);
        Assert.True(CannonX(game) < afterStick - 0.5f, "the d-pad should move it back left");
        // Steering alone must not count as a press, or the cannon would fire whenever it moved.
        Assert.False(gc.isTouch);

        game.Hold(Pad(GamepadButtons.A), 3);
        Assert.True(gc.isTouch);
        Assert.NotEmpty(game.Tagged(Tags.Bullet));
        game.Hold(Pad(), 2);
        Assert.False(gc.isTouch);
        // The trigger is analog: 0.9 counts as pressed and 0.2 as released, so a light touch does
        // not keep firing.
        game.Hold(Pad(trigger: 0.9f), 3);
        Assert.True(gc.isTouch);
        game.Hold(Pad(trigger: 0.2f), 2);
        Assert.False(gc.isTouch);

        game.Press(GamepadButtons.Start);
        Assert.True(ui.PausePanel!.ActiveSelf);
        Assert.Equal(0f, game.Services.Clock.TimeScale);
        game.Press(GamepadButtons.Start);
        Assert.False(ui.PausePanel.ActiveSelf);
        Assert.Equal(1f, game.Services.Clock.TimeScale);

        // B goes back like Escape: in play it pauses, on the pause panel it resumes.
        game.Press(GamepadButtons.B);
        Assert.True(ui.PausePanel.ActiveSelf);
        game.Press(GamepadButtons.B);
        Assert.False(ui.PausePanel.ActiveSelf);
    }

    [Fact]
    public void B_closes_the_topmost_panel_in_the_menu()
    {
        var game = new GameHost();
        var ui = game.Components.Ui;
        game.Host.Click("SettingsButton");
        // The confirm panel now lies over the settings, so each B may close one layer and must
        // leave the one below open.
        game.Host.Click("ResetButton");
        var reset = game.Scene.Find("ResetConfirmPanel")!;
        game.Press(GamepadButtons.B);
        Assert.False(reset.ActiveSelf);
        Assert.True(ui.SettingsBar!.ActiveSelf);
        game.Press(GamepadButtons.B);
        Assert.False(ui.SettingsBar.ActiveSelf);
    }

    [Fact]
    public void A_pad_pulled_out_while_firing_lets_go_and_one_plugged_in_again_plays_on()
    {
        var game = Started();
        var gc = game.Components.Game;
        game.Hold(Pad(GamepadButtons.A), 3);
        Assert.True(gc.isTouch);

        // The pad vanishes with A still down and no release is ever reported, so the input has to
        // end the press itself.
        game.Hold(GamepadState.None, 3);
        Assert.False(gc.isTouch);
        Assert.False(game.Services.Input.IsDown);

        var x = CannonX(game);
        game.Hold(Pad(GamepadButtons.A, stickX: -1f), 30);
        Assert.True(gc.isTouch);
        Assert.True(CannonX(game) < x - 0.5f);
    }

    [Fact]
    public void Without_a_pad_nothing_changes_even_with_buttons_in_the_state()
    {
        var game = Started();
        var ui = game.Components.Ui;
        var x = CannonX(game);
        // A disconnected pad's leftover state must not act.
        game.Hold(new GamepadState(false, GamepadButtons.A | GamepadButtons.Start | GamepadButtons.B, new Vector2(1, 0), 1f), 30);
        // The position is compared exactly: a disconnected pad may not move the cannon even
        // slightly.
        Assert.Equal(x, CannonX(game));
        Assert.False(game.Components.Game.isTouch);
        Assert.False(ui.PausePanel!.ActiveSelf);
        // No focus ring may appear either, since nothing was really pressed.
        Assert.Null(game.Focused());
    }

    [Fact]
    public void Keys_steer_and_fire_and_the_mouse_takes_over_when_it_is_used()
    {
        var game = Started();
        var gc = game.Components.Game;
        var input = game.Services.Input;
        var x = CannonX(game);
        input.SetKey("Right", true);
        game.Frames(30);
        input.SetKey("Right", false);
        Assert.True(CannonX(game) > x + 0.5f);

        input.SetKey("Space", true);
        game.Frames(3);
        Assert.True(gc.isTouch);
        Assert.NotEmpty(game.Tagged(Tags.Bullet));

        // The mouse pressed somewhere else: the press is the mouse's, and Space no longer holds the pointer.
        var mouse = new Vector2(10, game.Scene.Screen.Height * 0.8f);
        // Space is still down and holds the pointer. This release ends that hold, so the next
        // press belongs to the mouse and brings its own position.
        game.Host.PointerUp();
        game.Frames(1);
        game.Host.PointerDown(mouse);
        game.Frames(3);
        Assert.Equal(mouse, input.Position);
        game.Host.PointerUp();
        game.Frames(2);
        // Space has been down all along, yet firing must stop with the mouse button: a key that is
        // merely still held may not take the pointer back.
        Assert.False(gc.isTouch);
        input.SetKey("Space", false);
    }

    [Fact]
    public void Fire_and_pause_in_one_frame_fire_a_volley_that_then_stands_still()
    {
        var game = Started();
        var input = game.Services.Input;
        input.SetKey("Space", true);
        input.SetKey("Escape", true);
        // Both keys go down before the same frame, so neither may swallow the other: the shot is
        // fired and the pause panel opens.
        game.Frames(1);
        input.SetKey("Space", false);
        input.SetKey("Escape", false);
        game.Frames(3);
        Assert.True(game.Components.Ui.PausePanel!.ActiveSelf);
        // The bullets are still there three frames later because the pause stops them where they
        // are.
        Assert.NotEmpty(game.Tagged(Tags.Bullet));
        Assert.False(game.Components.Game.isTouch);
    }
}
