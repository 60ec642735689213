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
/// mouse (or the keyboard's pointer) as the pointer, the keys by name, focus changes. Buttons and
/// keys are read by their edges as well as their levels (<see cref="PressLatch"/>), so a tap that
/// starts and ends between two frames still reaches the game. F11 toggles full screen here.
/// </summary>
public sealed class WindowInput : IDisposable
{
    private static readonly (KeyboardKey[] Keys, string Name)[] Keys =
    {
        ([KeyboardKey.Escape], KeyNames.Escape), ([KeyboardKey.Space], KeyNames.Space),
        ([KeyboardKey.Left], KeyNames.Left), ([KeyboardKey.Right], KeyNames.Right),
        ([KeyboardKey.A], KeyNames.A), ([KeyboardKey.D], KeyNames.D), ([KeyboardKey.F11], KeyNames.F11),
    };

    private readonly PressLatch[] _keys = Keys.Select(_ => new PressLatch()).ToArray();
    private readonly PressLatch _mouse = new();
    private readonly X11RawButtons? _raw;
    private readonly KeyboardPointer _keyboard = new();
    private readonly HashSet<KeyboardKey> _queued = new();
    private bool _rawDown;
    private bool? _focused;
    private bool _focusLostSent;

    public WindowInput(DevLog log) => _raw = X11RawButtons.TryOpen(log);

    /// <summary>Raised when the window gains (true) or loses (false) focus; the game also sees <see cref="KeyNames.FocusLost"/> as a key press.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>The person moved the mouse, pressed a button or a key this frame.</summary>
    public bool PersonActed { get; private set; }

    /// <summary>The viewport changed size: the keyboard's pointer keeps its relative place.</summary>
    public void Rescale(Vector2 from, Vector2 to) => _keyboard.Rescale(from, to);

    /// <summary>Reads this frame's input and sets it on the game's input, before the frame runs.</summary>
    public void Poll(GameLoop loop, Letterbox fit, float dt)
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

        var mouseDown = ReadMouse();
        var mouseMoved = Raylib.GetMouseDelta() != Vector2.Zero;
        PersonActed = anyKey || mouseMoved || _mouse.Pressed;

        var left = Level(KeyNames.Left) || Level(KeyNames.A);
        var right = Level(KeyNames.Right) || Level(KeyNames.D);
        var space = Level(KeyNames.Space);
        var view = new Vector2(fit.Width, fit.Height);
        if (left || right || space || _keyboard.Active)
            _keyboard.Update(dt, left, right, space, view, TouchAnchor(loop.Scene), mouseMoved || _mouse.Pressed);

        // Losing focus lets go of the pointer for a frame, so nothing stays pressed while away.
        if (lostNow)
        {
            _mouse.Clear();
            input.Set(input.Position, false);
        }
        else if (_keyboard.Active) input.Set(_keyboard.Position, _keyboard.Down);
        else input.Set(fit.ToViewport(Raylib.GetMousePosition()), mouseDown);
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

    private bool Level(string name) => _keys[Index(name)].Level;

    private bool Pressed(string name) => _keys[Index(name)].Pressed;

    private static int Index(string name)
    {
        for (var i = 0; i < Keys.Length; i++)
            if (Keys[i].Name == name) return i;
        throw new ArgumentException($"no key named {name}", nameof(name));
    }

    /// <summary>The centre of the first active touch area (the cannon), in viewport pixels.</summary>
    private static Vector2? TouchAnchor(Scene scene)
    {
        if (scene.MainCamera is not { IsDestroyed: false } cam) return null;
        foreach (var c in scene.Components)
        {
            if (c is not TouchArea { IsActiveAndEnabled: true } area) continue;
            var w = area.Transform.TransformPoint(new Vector3(area.Offset, 0));
            return cam.WorldToScreen(new Vector2(w.X, w.Y));
        }
        return null;
    }

    public void Dispose() => _raw?.Dispose();
}
