using System.Numerics;
using Splitfire.Game.Tests.Support;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Input;
using Splitfire.Runtime.Ui;

namespace Splitfire.Game.Tests.Input;

/// <summary>Keys and a gamepad fed to the game's input the way a host feeds them, one frame at a time.</summary>
public static class PadAndKeys
{
    /// <summary>A key tapped: down for a frame, up the next.</summary>
    public static void Tap(this GameHost game, string key)
    {
        game.Services.Input.SetKey(key, true);
        game.Frames(1);
        game.Services.Input.SetKey(key, false);
        game.Frames(1);
    }

    public static void Taps(this GameHost game, params string[] keys)
    {
        foreach (var k in keys) game.Tap(k);
    }

    /// <summary>A connected pad with these buttons held and the stick and trigger as given.</summary>
    public static GamepadState Pad(GamepadButtons buttons = GamepadButtons.None, float stickX = 0f, float stickY = 0f, float trigger = 0f) =>
        new(true, buttons, new Vector2(stickX, stickY), trigger);

    public static void Hold(this GameHost game, GamepadState pad, int frames = 1)
    {
        game.Services.Input.SetGamepad(pad);
        game.Frames(frames);
    }

    /// <summary>A pad button pressed for a frame and let go.</summary>
    public static void Press(this GameHost game, GamepadButtons button)
    {
        game.Hold(Pad(button));
        game.Hold(Pad());
    }

    public static string? Focused(this GameHost game) =>
        game.Services.Input.Focus is { Visible: true, Current: { } c } ? c.GameObject.Name : null;

    /// <summary>Every control the Tab key reaches, in order, starting from wherever the ring is (at most 60).</summary>
    public static List<UiButton> TabCycle(this GameHost game)
    {
        var focus = game.Services.Input.Focus;
        if (!focus.Visible) game.Tap("Tab");
        var seen = new List<UiButton>();
        for (var i = 0; i < 60 && focus.Current is { } c && !seen.Contains(c); i++)
        {
            seen.Add(c);
            game.Tap("Tab");
        }
        return seen;
    }

    public static bool IsUnder(this GameObject go, GameObject ancestor)
    {
        for (var g = go; g is not null; g = g.Parent)
            if (g == ancestor) return true;
        return false;
    }
}
