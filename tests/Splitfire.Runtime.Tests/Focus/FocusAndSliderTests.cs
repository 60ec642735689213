/*
 * Checks keyboard-style focus movement, slider dragging and stepping, and gamepad press state on
 * one shared 1080 × 1920 screen. Build makes that screen and returns its buttons by name, together
 * with the slider. The focus tests call the navigator directly, while the drag test queues pointer
 * input and steps a frame to have it handled. Positions matter throughout: the order of focus,
 * what covers what and the slider values all follow from the rectangles in Build.
 */
using System.Numerics;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Hosting;
using Splitfire.Runtime.Input;
using Splitfire.Runtime.Tests.Support;
using Splitfire.Runtime.Ui;

namespace Splitfire.Runtime.Tests.Focus;

public class FocusAndSliderTests
{
    /// <summary>
    /// Two rows of controls (the right one of the first row a little lower), a locked control, one
    /// off screen, one hidden under a blocking card, and a slider on the card.
    /// </summary>
    private static (HeadlessHost Host, Dictionary<string, UiButton> Controls, UiSlider Slider) Build()
    {
        var controls = new Dictionary<string, UiButton>();
        UiSlider slider = null!;
        var host = TestGame.Host(s =>
        {
            var canvas = s.CreateObject("Canvas");
            canvas.AddComponent(new UiRect { Width = 1080, Height = 1920 });
            // Positions are relative to the parent, and later siblings lie on top, so the order of
            // these calls decides what the card covers.
            void Add(string name, float x, float y, bool interactable = true, GameObject? parent = null)
            {
                var go = s.CreateObject(name, parent ?? canvas);
                go.AddComponent(new UiRect { X = x, Y = y, Width = 200, Height = 100 });
                controls[name] = go.AddComponent(new UiButton { Interactable = interactable });
            }
            Add("TopRight", 700, 130);
            Add("TopLeft", 100, 100);
            Add("Locked", 400, 100, interactable: false);
            Add("Low", 420, 600);
            Add("OffScreen", 100, 2000);
            Add("Covered", 100, 1200);
            var card = s.CreateObject("Card", canvas);
            // Spans y 1100 to 1700 and blocks presses, so it hides "Covered" at 1200 to 1300,
            // while its own child stays reachable.
            card.AddComponent(new UiRect { X = 0, Y = 1100, Width = 1080, Height = 600, BlocksPointer = true });
            var track = s.CreateObject("Volume", card);
            // On screen this is y 1300 to 1400, since the card starts at 1100; the drag test
            // therefore presses at y 1350.
            track.AddComponent(new UiRect { X = 140, Y = 200, Width = 800, Height = 100 });
            controls["Volume"] = track.AddComponent(new UiButton());
            slider = track.AddComponent(new UiSlider { Inset = 50, Value = 0.5f });
        }, frameTime: 1.0 / 60);
        return (host, controls, slider);
    }

    [Fact]
    public void Reachable_controls_come_in_reading_order_and_locked_hidden_or_covered_ones_are_left_out()
    {
        var (host, controls, _) = Build();
        var list = new List<UiButton>();
        host.Services.Input.Focus.Collect(host.Scene, list);
        // TopLeft leads although it was created second. TopRight sits 30 lower but still counts as
        // the same row, so left comes before right.
        Assert.Equal(new[] { "TopLeft", "TopRight", "Low", "Volume" }, list.Select(b => b.GameObject.Name));
        Assert.False(FocusNavigator.IsReachable(host.Scene, controls["Covered"]));
    }

    [Fact]
    public void Moves_go_round_in_order_and_up_and_down_take_the_nearest_control_of_the_next_row()
    {
        var (host, controls, _) = Build();
        var focus = host.Services.Input.Focus;
        var scene = host.Scene;
        focus.Move(scene, FocusMove.Next);
        Assert.True(focus.Visible);
        Assert.Same(controls["TopLeft"], focus.Current);
        // Going back from the first control wraps round to the last.
        focus.Move(scene, FocusMove.Previous);
        Assert.Same(controls["Volume"], focus.Current);
        focus.Move(scene, FocusMove.Next);
        focus.Move(scene, FocusMove.Next);
        Assert.Same(controls["TopRight"], focus.Current);
        focus.Move(scene, FocusMove.Down);
        Assert.Same(controls["Low"], focus.Current);
        // From Low, centred at x 520, TopRight's centre (800) is 280 away and TopLeft's (200) is
        // 320, so TopRight is the nearer.
        focus.Move(scene, FocusMove.Up);
        Assert.Same(controls["TopRight"], focus.Current);
        // There is no row above the first, so moving up wraps to the bottom row.
        focus.Move(scene, FocusMove.Up);
        Assert.Same(controls["Volume"], focus.Current);

        // The focused control goes away: the one in its place would take over; with none there, the first.
        controls["Volume"].GameObject.SetActive(false);
        focus.Validate(scene);
        Assert.Same(controls["TopLeft"], focus.Current);
    }

    [Fact]
    public void A_slider_follows_a_press_and_drag_across_its_track_and_steps_in_whole_steps()
    {
        var (host, _, slider) = Build();
        var changes = new List<float>();
        slider.OnChanged.Add(changes.Add);
        // Track from x 140 to 940 with 50 of inset each side: 190 is 0, 890 is 1.
        host.PointerDown(new Vector2(365, 1350));
        host.Frame();
        // The usable track is 890 - 190 = 700 wide, so a press at 365 gives (365 - 190) / 700 =
        // 0.25.
        Assert.Equal(0.25f, slider.Value, 3);
        // Far beyond the track and even the screen: the drag keeps hold of the slider and the
        // value stops at 1.
        host.PointerMove(new Vector2(2000, 1350));
        host.Frame();
        Assert.Equal(1f, slider.Value);
        host.PointerUp();
        host.Frame();
        // One entry for each change of value; the release adds none.
        Assert.Equal(new[] { 0.25f, 1f }, changes);

        slider.Change(0.37f);
        slider.Nudge(1);
        // A nudge lands on a multiple of 0.05, not at 0.37 + 0.05 = 0.42.
        Assert.Equal(0.4f, slider.Value, 3);
        slider.Nudge(-1);
        Assert.Equal(0.35f, slider.Value, 3);
        slider.Change(float.NaN);
        // NaN becomes 0, so it is never stored as the value.
        Assert.Equal(0f, slider.Value);
    }

    [Fact]
    public void Pad_presses_are_seen_for_one_frame_and_a_pad_that_went_away_presses_nothing()
    {
        var (host, _, _) = Build();
        var input = host.Services.Input;
        input.SetGamepad(new GamepadState(true, GamepadButtons.A, Vector2.Zero, 0));
        // The press counts as soon as the state is set, and the next frame clears it, while IsDown
        // stays true for as long as the button is held.
        Assert.True(input.WasPadPressed(GamepadButtons.A));
        host.Frame();
        Assert.False(input.WasPadPressed(GamepadButtons.A));
        Assert.True(input.Gamepad.IsDown(GamepadButtons.A));

        input.SetGamepad(new GamepadState(false, GamepadButtons.A | GamepadButtons.B, new Vector2(1, 0), 1));
        // The state still lists A and B and a full stick, but its first argument marks the pad as
        // absent, so none of them count.
        Assert.False(input.WasPadPressed(GamepadButtons.B));
        Assert.False(input.Gamepad.IsDown(GamepadButtons.A));
        Assert.Equal(0f, input.Gamepad.StickX);
        // A raw 0.7 reads as 0.6: StickX is not the raw position.
        Assert.Equal(0.6f, new GamepadState(true, 0, new Vector2(0.7f, 0), 0).StickX, 3);
    }
}
