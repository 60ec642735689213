using System.Numerics;

namespace Splitfire.Runtime.Input;

/// <summary>Buttons of a gamepad, by the place they have on a common pad (A is the lower face button).</summary>
[Flags]
public enum GamepadButtons
{
    None = 0,
    A = 1 << 0,
    B = 1 << 1,
    X = 1 << 2,
    Y = 1 << 3,
    Start = 1 << 4,
    Back = 1 << 5,
    DPadUp = 1 << 6,
    DPadDown = 1 << 7,
    DPadLeft = 1 << 8,
    DPadRight = 1 << 9,
    LeftShoulder = 1 << 10,
    RightShoulder = 1 << 11,
}

/// <summary>
/// One gamepad as the host read it this frame: whether one is connected, its buttons, the left
/// stick (x to the right, y down, each −1 to 1) and the right trigger (0 released to 1 pulled).
/// </summary>
public readonly record struct GamepadState(bool Connected, GamepadButtons Buttons, Vector2 LeftStick, float RightTrigger)
{
    /// <summary>No gamepad.</summary>
    public static readonly GamepadState None = default;

    /// <summary>Stick movement smaller than this is a resting stick's drift.</summary>
    public const float DeadZone = 0.25f;

    /// <summary>A trigger pulled past this counts as pressed.</summary>
    public const float TriggerPressed = 0.5f;

    public bool IsDown(GamepadButtons button) => Connected && (Buttons & button) == button && button != GamepadButtons.None;

    /// <summary>The stick's x with the dead zone taken out, −1 to 1.</summary>
    public float StickX => Connected ? OutsideDeadZone(LeftStick.X) : 0f;

    /// <summary>The stick's y (down is positive) with the dead zone taken out, −1 to 1.</summary>
    public float StickY => Connected ? OutsideDeadZone(LeftStick.Y) : 0f;

    public bool TriggerDown => Connected && RightTrigger >= TriggerPressed;

    private static float OutsideDeadZone(float v)
    {
        if (!float.IsFinite(v)) return 0f;
        v = Math.Clamp(v, -1f, 1f);
        var a = MathF.Abs(v);
        return a < DeadZone ? 0f : MathF.Sign(v) * (a - DeadZone) / (1f - DeadZone);
    }
}
