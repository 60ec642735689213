using Raylib_cs;
using Splitfire.Desktop.Input;
using Splitfire.Runtime.Input;

namespace Splitfire.Desktop.Tests;

/// <summary>raylib's pads as the game gets them: the layout's names, the axes' ranges, several pads and none.</summary>
public class GamepadReaderTests
{
    /// <summary>Pads as raylib reports them: buttons down and axis values per pad (absent axes read as raylib's rest values).</summary>
    private sealed class FakePads : IPadSource
    {
        public readonly Dictionary<int, (HashSet<GamepadButton> Down, Dictionary<GamepadAxis, float> Axes)> Pads = new();

        public FakePads Plug(int pad, float trigger = -1f)
        {
            Pads[pad] = (new HashSet<GamepadButton>(), new Dictionary<GamepadAxis, float> { [GamepadAxis.RightTrigger] = trigger, [GamepadAxis.LeftTrigger] = -1f });
            return this;
        }

        public bool IsAvailable(int pad) => Pads.ContainsKey(pad);
        public bool IsDown(int pad, GamepadButton button) => Pads.TryGetValue(pad, out var p) && p.Down.Contains(button);
        public float Axis(int pad, GamepadAxis axis) => Pads.TryGetValue(pad, out var p) && p.Axes.TryGetValue(axis, out var v) ? v : 0f;
    }

    [Theory]
    [InlineData(GamepadButton.RightFaceDown, GamepadButtons.A)]
    [InlineData(GamepadButton.RightFaceRight, GamepadButtons.B)]
    [InlineData(GamepadButton.MiddleRight, GamepadButtons.Start)]
    [InlineData(GamepadButton.MiddleLeft, GamepadButtons.Back)]
    [InlineData(GamepadButton.LeftFaceUp, GamepadButtons.DPadUp)]
    [InlineData(GamepadButton.LeftFaceDown, GamepadButtons.DPadDown)]
    [InlineData(GamepadButton.LeftFaceLeft, GamepadButtons.DPadLeft)]
    [InlineData(GamepadButton.LeftFaceRight, GamepadButtons.DPadRight)]
    public void Each_button_of_the_common_layout_reaches_the_game_by_its_place(GamepadButton raylib, GamepadButtons game)
    {
        var pads = new FakePads().Plug(0);
        pads.Pads[0].Down.Add(raylib);
        var state = new GamepadReader().Read(pads);
        Assert.Equal(game, state.Buttons);
        Assert.True(state.IsDown(game));
    }

    // trigger axis values over frames (raylib: -1 released .. 1 pulled) and whether the game sees it pulled each frame
    [Theory]
    [InlineData("-1 0.2 1 -1", "0 1 1 0")]      // released, pulled a little past half, fully, let go
    [InlineData("-1 -0.2", "0 0")]              // under half way: not yet a pull
    [InlineData("0 0 0", "0 0 0")]              // a joystick without a layout reads 0 on every axis: never a pull
    [InlineData("0 -1 0", "0 0 1")]             // ... but once seen at rest, half way is a pull
    public void The_trigger_runs_from_released_to_pulled_and_counts_only_once_seen_at_rest(string axis, string pulled)
    {
        var reader = new GamepadReader();
        var pads = new FakePads().Plug(0);
        var seen = axis.Split(' ').Select(v =>
        {
            pads.Pads[0].Axes[GamepadAxis.RightTrigger] = float.Parse(v, System.Globalization.CultureInfo.InvariantCulture);
            return reader.Read(pads).TriggerDown ? "1" : "0";
        });
        Assert.Equal(pulled, string.Join(' ', seen));
    }

    [Fact]
    public void Every_connected_pad_plays_and_the_stick_pushed_furthest_leads()
    {
        var reader = new GamepadReader();
        var pads = new FakePads();
        Assert.Equal(GamepadState.None, reader.Read(pads));

        // An idle pad in the first place does not hide the one the player picked up in the second.
        pads.Plug(0).Plug(1);
        pads.Pads[0].Axes[GamepadAxis.LeftX] = 0.05f;
        pads.Pads[1].Axes[GamepadAxis.LeftX] = -0.9f;
        pads.Pads[1].Axes[GamepadAxis.LeftY] = 0.3f;
        pads.Pads[1].Down.Add(GamepadButton.RightFaceDown);
        var state = reader.Read(pads);
        Assert.True(state.Connected);
        Assert.Equal(new System.Numerics.Vector2(-0.9f, 0.3f), state.LeftStick);
        Assert.True(state.IsDown(GamepadButtons.A));
        Assert.True(state.StickX < -0.8f);

        // Pulled out: no pad at all, and a pad plugged in again must be seen at rest before its trigger counts.
        pads.Pads.Clear();
        Assert.Equal(GamepadState.None, reader.Read(pads));
        pads.Plug(1, trigger: 0f);
        Assert.False(reader.Read(pads).TriggerDown);
    }
}
