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
/// mouse as the pointer, the keys by name, the gamepads (<see cref="GamepadReader"/>), focus changes.
/// Buttons and keys are read by their edges as well as their levels (<see cref="PressLatch"/>), so
/// a tap that starts and ends between two frames still reaches the game, and two such taps give two
/// presses. The pointer is set only when the mouse moved or its button changed, so a pointer the
/// game steers itself (keys, gamepad, the bot) stays as it was set until the person takes the
/// mouse; the mouse pointer hides while keys or a pad play. F11 toggles full screen here.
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

    private readonly PressLatch[] _keys = Keys.Select(_ => new PressLatch()).ToArray();
    private readonly LeftButton _mouse = new();
    private readonly X11RawButtons? _raw;
    private readonly GamepadReader _pads = new();
    private readonly RaylibPads _padSource = new();
    private Vector2 _lastPointer = new(float.NaN);
    private readonly List<KeyboardKey> _queued = new();
    private bool _rawDown;
    private bool _cursorHidden;
    private bool? _focused;
    private bool _focusLostSent;
    private bool _away;

    /// <param name="rawInput">Also read the X input extension's raw button events (see <see cref="X11RawButtons"/>).</param>
    public WindowInput(DevLog log, bool rawInput = true) => _raw = rawInput ? X11RawButtons.TryOpen(log) : null;

    /// <summary>Raised when the window gains (true) or loses (false) focus; the game also sees <see cref="KeyNames.FocusLost"/> as a key press.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>The person moved the mouse, pressed a button or a key this frame.</summary>
    public bool PersonActed { get; private set; }

    /// <summary>
    /// Asked at each press of the mouse with its point in viewport pixels: true takes that press
    /// (down to its release) away from the game, for something the host draws over it.
    /// </summary>
    public Func<Vector2, bool>? Claim { get; set; }

    private bool _claimed;

    /// <summary>
    /// Asked when Back (Esc, the pad's B) is pressed: true takes that press (until both are let
    /// go) away from the game, for something the host draws over it.
    /// </summary>
    public Func<bool>? ClaimBack { get; set; }

    private bool _backClaimed;
    private bool _padBackWasDown;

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
        if (mouseDown && (!wasDown || _mouse.Pressed) && Claim?.Invoke(pointer) == true) _claimed = true;
        if (_claimed)
        {
            // The game keeps seeing the pointer, never the claimed press.
            if (!mouseDown) _claimed = false;
            mouseDown = false;
            wasDown = false;
        }
        var mouseActed = pointer != _lastPointer || mouseDown != wasDown || _mouse.Pressed;
        _lastPointer = pointer;
        var pad = _pads.Read(_padSource);
        pad = LetGoOfBack(pad);
        input.SetGamepad(pad);
        var padActed = pad.Buttons != GamepadButtons.None || pad.StickX != 0f || pad.StickY != 0f || pad.TriggerDown;
        PersonActed = anyKey || mouseActed || padActed;
        ShowCursorFor(mouseActed, anyKey || padActed);

        // Losing focus lets go of the pointer for a frame, so nothing stays pressed while away.
        if (lostNow)
        {
            _mouse.Clear();
            input.Set(input.Position, false);
        }
        else if (mouseActed) input.Set(pointer, mouseDown);
    }

    /// <summary>
    /// Whether this frame's Back (Esc, the pad's B) is the host's: a press it claims is, and so is
    /// what follows until both are let go (<see cref="LetGoOfBack"/>).
    /// </summary>
    private bool BackTaken(bool pressed)
    {
        if (!_backClaimed && pressed && ClaimBack?.Invoke() == true) _backClaimed = true;
        return _backClaimed;
    }

    /// <summary>The pad as the game sees it: without B while the host holds Back; then Back is free again once Esc and B are up.</summary>
    private GamepadState LetGoOfBack(GamepadState pad)
    {
        var padBack = (pad.Buttons & GamepadButtons.B) != 0;
        var pressed = padBack && !_padBackWasDown;
        _padBackWasDown = padBack;
        if (!BackTaken(pressed)) return pad;
        if (!padBack && !Raylib.IsKeyDown(KeyboardKey.Escape)) _backClaimed = false;
        return pad with { Buttons = pad.Buttons & ~GamepadButtons.B };
    }

    /// <summary>
    /// The mouse pointer hides over the window while keys or a pad play and shows again as soon as
    /// the mouse moves, so it does not sit over the playfield or the focus ring.
    /// </summary>
    private void ShowCursorFor(bool mouseActed, bool keysOrPadActed)
    {
        if (mouseActed && _cursorHidden)
        {
            Raylib.ShowCursor();
            _cursorHidden = false;
        }
        else if (keysOrPadActed && !mouseActed && !_cursorHidden)
        {
            Raylib.HideCursor();
            _cursorHidden = true;
        }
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
            var presses = 0;
            var down = false;
            foreach (var key in keys)
            {
                foreach (var q in _queued)
                    if (q == key) presses++;
                down |= Raylib.IsKeyDown(key);
            }
            var level = _keys[i].Next(presses, down);
            if (name == KeyNames.Escape && BackTaken(_keys[i].Pressed)) level = false;
            input.SetKey(name, level);
        }
        return any;
    }

    /// <summary>The left button's level for this frame, taps between frames included.</summary>
    private bool ReadMouse()
    {
        RawButtonEvents? raw = null;
        if (_raw is not null)
        {
            var down = _rawDown;
            var arrived = _raw.Drain(out var presses, ref down);
            _rawDown = down;
            raw = new RawButtonEvents(arrived, presses, down);
        }
        return _mouse.Next(raw, Raylib.IsMouseButtonPressed(MouseButton.Left), Raylib.IsMouseButtonDown(MouseButton.Left), Raylib.IsCursorOnScreen());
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
