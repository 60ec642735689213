using System.Numerics;
using Raylib_cs;
using Splitfire.Runtime.Input;

namespace Splitfire.Desktop.Input;

/// <summary>
/// The gamepads as the game sees them: every connected pad at once (their buttons together, the
/// stick pushed furthest, the trigger pulled furthest), so whichever pad the player picks up plays
/// and pads can come and go between frames. raylib (GLFW) gives the pads in the common layout, the
/// lower face button A, sticks −1 to 1 with y down, triggers −1 released to 1 pulled. A joystick GLFW
/// has no layout for reports every axis as 0 — for a trigger that reads half pulled — so a trigger
/// counts only once it has been seen at rest.
/// </summary>
public sealed class GamepadReader
{
    public const int MaxPads = 4;

    /// <summary>raylib's buttons and the game's names for them.</summary>
    public static readonly (GamepadButton Button, GamepadButtons Name)[] Buttons =
    {
        (GamepadButton.RightFaceDown, GamepadButtons.A), (GamepadButton.RightFaceRight, GamepadButtons.B),
        (GamepadButton.RightFaceLeft, GamepadButtons.X), (GamepadButton.RightFaceUp, GamepadButtons.Y),
        (GamepadButton.MiddleRight, GamepadButtons.Start), (GamepadButton.MiddleLeft, GamepadButtons.Back),
        (GamepadButton.LeftFaceUp, GamepadButtons.DPadUp), (GamepadButton.LeftFaceDown, GamepadButtons.DPadDown),
        (GamepadButton.LeftFaceLeft, GamepadButtons.DPadLeft), (GamepadButton.LeftFaceRight, GamepadButtons.DPadRight),
        (GamepadButton.LeftTrigger1, GamepadButtons.LeftShoulder), (GamepadButton.RightTrigger1, GamepadButtons.RightShoulder),
    };

    /// <summary>A trigger axis below this is at rest (its range is −1 to 1).</summary>
    private const float TriggerRest = -0.9f;

    private readonly bool[] _triggerSeenAtRest = new bool[MaxPads];

    public GamepadState Read(IPadSource source)
    {
        var connected = false;
        var buttons = GamepadButtons.None;
        var stick = Vector2.Zero;
        var trigger = 0f;
        for (var i = 0; i < MaxPads; i++)
        {
            if (!source.IsAvailable(i))
            {
                _triggerSeenAtRest[i] = false;
                continue;
            }
            connected = true;
            foreach (var (button, name) in Buttons)
                if (source.IsDown(i, button)) buttons |= name;
            var s = new Vector2(Finite(source.Axis(i, GamepadAxis.LeftX)), Finite(source.Axis(i, GamepadAxis.LeftY)));
            if (s.LengthSquared() > stick.LengthSquared()) stick = s;
            var axis = source.Axis(i, GamepadAxis.RightTrigger);
            if (float.IsFinite(axis) && axis < TriggerRest) _triggerSeenAtRest[i] = true;
            if (_triggerSeenAtRest[i] && float.IsFinite(axis)) trigger = MathF.Max(trigger, Math.Clamp((axis + 1f) / 2f, 0f, 1f));
        }
        return connected ? new GamepadState(true, buttons, stick, trigger) : GamepadState.None;
    }

    private static float Finite(float v) => float.IsFinite(v) ? v : 0f;
}
