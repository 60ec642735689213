using Raylib_cs;

namespace Splitfire.Desktop.Input;

/// <summary>What raylib reports of the gamepads, one call per reading (so tests can stand in for it).</summary>
public interface IPadSource
{
    bool IsAvailable(int pad);
    bool IsDown(int pad, GamepadButton button);
    float Axis(int pad, GamepadAxis axis);
}

/// <summary>The pads through raylib.</summary>
public sealed class RaylibPads : IPadSource
{
    public bool IsAvailable(int pad) => Raylib.IsGamepadAvailable(pad);
    public bool IsDown(int pad, GamepadButton button) => Raylib.IsGamepadButtonDown(pad, button);
    public float Axis(int pad, GamepadAxis axis) => Raylib.GetGamepadAxisMovement(pad, axis);
}
