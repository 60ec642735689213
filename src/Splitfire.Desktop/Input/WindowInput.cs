using System.Numerics;
using Raylib_cs;
using Splitfire.Desktop.Rendering;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Hosting.Automation;
using Splitfire.Runtime.Input;
using Splitfire.Runtime.Platform;

namespace Splitfire.Desktop.Input;

/// <summary>
/// What the person at the window does, read once a frame and handed to the game's input: the
/// mouse as the pointer, the keys by name, the first connected gamepad, focus changes. Buttons and
/// keys are read by their edges as well as their levels (<see cref="PressLatch"/>), so a tap that
/// starts and ends between two frames still reaches the game. The pointer is set only when the
/// mouse moved or its button changed, so a pointer the game steers itself (keys, gamepad, the
/// bot) stays as it was set until the person takes the mouse. F11 toggles full screen here.
/// </summary>
public sealed class WindowInput : IDisposable
{
    private static readonly (KeyboardKey[] Keys, string Name)[] Keys =
    {
        ([KeyboardKey.Escape], KeyNames.Escape), ([KeyboardKey.Space], KeyNames.Space),
        ([KeyboardKey.Left], KeyNames.Left), ([KeyboardKey.Right], KeyNames.Right),
        ([KeyboardKey.A], KeyNames.A), ([KeyboardKey.D], KeyNames.D), ([KeyboardKey.F11], KeyNames.F11),
        ([KeyboardKey.Up], KeyNames.Up), ([KeyboardKey.Down], KeyNames.Down), ([KeyboardKey.Tab], KeyNames.Tab),
        ([KeyboardKey.Enter, KeyboardKey.KpEnter], KeyNames.Enter), ([KeyboardKey.LeftShift, KeyboardKey.RightShift], KeyNames.Shift),
    };

    private static readonly (GamepadButton Button, GamepadButtons Name)[] PadButtons =
    {
        (GamepadButton.RightFaceDown, GamepadButtons.A), (GamepadButton.RightFaceRight, GamepadButtons.B),
        (GamepadButton.RightFaceLeft, GamepadButtons.X), (GamepadButton.RightFaceUp, GamepadButtons.Y),
        (GamepadButton.MiddleRight, GamepadButtons.Start), (GamepadButton.MiddleLeft, GamepadButtons.Back),
        (GamepadButton.LeftFaceUp, GamepadButtons.DPadUp), (GamepadButton.LeftFaceDown, GamepadButtons.DPadDown),
        (GamepadButton.LeftFaceLeft, GamepadButtons.DPadLeft), (GamepadButton.LeftFaceRight, GamepadButtons.DPadRight),
        (GamepadButton.LeftTrigger1, GamepadButtons.LeftShoulder), (GamepadButton.RightTrigger1, GamepadButtons.RightShoulder),
    };
    private const int MaxGamepads = 4;

    private readonly PressLatch[] _keys = Keys.Select(_ => new PressLatch()).ToArray();
    private readonly PressLatch _mouse = new();
    private readonly X11RawButtons? _raw;
    private Vector2 _lastPointer = new(float.NaN);
    private readonly HashSet<KeyboardKey> _queued = new();
    private bool _rawDown;
    private bool? _focused;
    private bool _focusLostSent;
    private bool _away;

    public WindowInput(DevLog log) => _raw = X11RawButtons.TryOpen(log);

    /// <summary>Raised when the window gains (true) or loses (false) focus; the game also sees <see cref="KeyNames.FocusLost"/> as a key press.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>The person moved the mouse, pressed a button or a key this frame.</summary>
    public bool PersonActed { get; private set; }

    /// <summary>Reads this frame's input and sets it on the game's input, before the frame runs.</summary>
    public void Poll(GameLoop loop, Letterbox fit)
    {
        var input = loop.Services.Input;
        var anyKey = ReadKeys(input);
        if (Pressed(KeyNames.F11)) Raylib.ToggleBorderlessWindowed();

        // Focus changes are reported as they happen; the state at start is no event (a window
        // under a bare X server may never be focused at all).
        var focused = Raylib.IsWindowFocused();
        var lostNow = _focused == true && !focused;
        if (lostNow)
        {
            input.SetKey(KeyNames.FocusLost, true);
            _focusLostSent = true;
            FocusChanged?.Invoke(false);
        }
        else if (_focusLostSent)
        {
            input.SetKey(KeyNames.FocusLost, false);
            _focusLostSent = false;
        }
        if (_focused == false && focused) FocusChanged?.Invoke(true);
        _focused = focused;
        if (lostNow) _away = true;
        else if (focused) _away = false;
        input.SetKey(KeyNames.Unfocused, _away);

        var wasDown = _mouse.Level;
        var mouseDown = ReadMouse();
        var pointer = fit.ToViewport(Raylib.GetMousePosition());
        var mouseActed = pointer != _lastPointer || mouseDown != wasDown || _mouse.Pressed;
        _lastPointer = pointer;
        var pad = ReadGamepad();
        input.SetGamepad(pad);
        PersonActed = anyKey || mouseActed || pad.Buttons != GamepadButtons.None || pad.StickX != 0f || pad.StickY != 0f || pad.TriggerDown;

        // Losing focus lets go of the pointer for a frame, so nothing stays pressed while away.
        if (lostNow)
        {
            _mouse.Clear();
            input.Set(input.Position, false);
        }
        else if (mouseActed) input.Set(pointer, mouseDown);
    }

    /// <summary>The first connected gamepad (pads can come and go between frames), or none.</summary>
    private static GamepadState ReadGamepad()
    {
        for (var i = 0; i < MaxGamepads; i++)
        {
            if (!Raylib.IsGamepadAvailable(i)) continue;
            var buttons = GamepadButtons.None;
            foreach (var (button, name) in PadButtons)
                if (Raylib.IsGamepadButtonDown(i, button)) buttons |= name;
            var stick = new Vector2(Raylib.GetGamepadAxisMovement(i, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(i, GamepadAxis.LeftY));
            // The trigger axis runs from −1 (released) to 1 (pulled); some pads report only the button.
            var trigger = (Raylib.GetGamepadAxisMovement(i, GamepadAxis.RightTrigger) + 1f) / 2f;
            if (Raylib.IsGamepadButtonDown(i, GamepadButton.RightTrigger2)) trigger = 1f;
            return new GamepadState(true, buttons, stick, Math.Clamp(trigger, 0f, 1f));
        }
        return GamepadState.None;
    }

    private bool ReadKeys(PointerInput input)
    {
        // Keys pressed since the last frame, even those already let go again.
        _queued.Clear();
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) _queued.Add((KeyboardKey)k);
        var any = _queued.Count > 0;
        for (var i = 0; i < Keys.Length; i++)
        {
            var (keys, name) = Keys[i];
            bool pressed = false, down = false;
            foreach (var key in keys)
            {
                pressed |= _queued.Contains(key);
                down |= Raylib.IsKeyDown(key);
            }
            input.SetKey(name, _keys[i].Next(pressed, down));
        }
        return any;
    }

    /// <summary>The left button's level for this frame, taps between frames included.</summary>
    private bool ReadMouse()
    {
        bool pressed, down;
        if (_raw is not null)
        {
            down = _rawDown;
            _raw.Drain(out pressed, ref down);
            _rawDown = down;
            // Raw events come from the whole screen: a press counts only over the window's own area
            // (a press that began there is followed wherever it is let go).
            if (pressed && !_mouse.Level && !Raylib.IsCursorOnScreen()) pressed = false;
            if (!_mouse.Level && !pressed) down = false;
        }
        else
        {
            down = Raylib.IsMouseButtonDown(MouseButton.Left);
            pressed = Raylib.IsMouseButtonPressed(MouseButton.Left) || (Raylib.IsMouseButtonReleased(MouseButton.Left) && !_mouse.Level);
        }
        return _mouse.Next(pressed, down);
    }

    private bool Pressed(string name) => _keys[Index(name)].Pressed;

    private static int Index(string name)
    {
        for (var i = 0; i < Keys.Length; i++)
            if (Keys[i].Name == name) return i;
        throw new ArgumentException($"no key named {name}", nameof(name));
    }

    public void Dispose() => _raw?.Dispose();
}
