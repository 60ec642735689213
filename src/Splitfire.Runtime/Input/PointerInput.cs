using System.Numerics;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Rendering;
using Splitfire.Runtime.Ui;

namespace Splitfire.Runtime.Input;

/// <summary>
/// The pointer as the host reports it (viewport pixels) and its routing at step 1 of the frame:
/// a press goes to the topmost interactable button under it, else to a touch area under it;
/// a held pointer drags every frame; the release goes to whoever got the press.
/// Also carries the keys and the gamepad the host saw this frame, and the keyboard focus of the
/// interface (<see cref="Focus"/>).
/// </summary>
public sealed class PointerInput
{
    private readonly HashSet<string> _keysDown = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> _keysPressed = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<UiButton> _buttons = new();
    private readonly List<TouchArea> _areas = new();
    private bool _wasDown;
    private UiButton? _pressedButton;
    private TouchArea? _pressedArea;
    private bool _pressBlocked;
    private GamepadButtons _padPressed;
    private readonly List<IPointerSource> _sources = new();
    private readonly Action<(IPointerSource Source, Scene Scene, PointerInput Input)> _ask = static a => a.Source.BeforeRouting(a.Scene, a.Input);

    // The handler calls go through the fault guard; kept as fields so a drag allocates nothing per frame.
    private PointerEvent _event;
    private readonly Action<IPointerHandler> _down, _drag, _up;

    public PointerInput()
    {
        _down = h => h.OnPointerDown(_event);
        _drag = h => h.OnPointerDrag(_event);
        _up = h => h.OnPointerUp(_event);
    }

    public Vector2 Position { get; private set; }
    public bool IsDown { get; private set; }

    /// <summary>The gamepad as the host last reported it (<see cref="GamepadState.None"/> when there is none).</summary>
    public GamepadState Gamepad { get; private set; }

    /// <summary>Which interface control the keyboard or gamepad is on, and whether its ring shows.</summary>
    public FocusNavigator Focus { get; } = new();

    /// <summary>True in the frame in which a pointer press began (whoever made it).</summary>
    public bool PressedThisFrame { get; private set; }

    /// <summary>The host sets the pointer once per frame, before the frame runs.</summary>
    public void Set(Vector2 viewportPixels, bool down)
    {
        Position = viewportPixels;
        IsDown = down;
    }

    public void Move(Vector2 viewportPixels) => Position = viewportPixels;

    public void SetKey(string key, bool down)
    {
        if (down && _keysDown.Add(key)) _keysPressed.Add(key);
        if (!down) _keysDown.Remove(key);
    }

    public bool IsKeyDown(string key) => _keysDown.Contains(key);

    /// <summary>The keys down now, and those that went down since the last frame (a replay records both).</summary>
    public IReadOnlyCollection<string> KeysDown => _keysDown;

    public IReadOnlyCollection<string> KeysPressed => _keysPressed;

    /// <summary>The host reports the gamepad once per frame; a pad that went away reads as <see cref="GamepadState.None"/>.</summary>
    public void SetGamepad(GamepadState state)
    {
        if (!state.Connected) state = GamepadState.None;
        _padPressed |= state.Buttons & ~Gamepad.Buttons;
        Gamepad = state;
    }

    /// <summary>True in the frame in which the gamepad button went down.</summary>
    public bool WasPadPressed(GamepadButtons button) => Gamepad.Connected && (_padPressed & button) != 0;

    /// <summary>True in the frame in which the key went down.</summary>
    public bool WasKeyPressed(string key) => _keysPressed.Contains(key);

    internal void EndFrame()
    {
        _keysPressed.Clear();
        _padPressed = GamepadButtons.None;
    }

    /// <summary>Forgets every capture: the screen was reloaded.</summary>
    internal void Reset()
    {
        _pressedButton = null;
        _pressedArea = null;
        _pressBlocked = IsDown; // a finger held through a reload presses nothing until lifted
        _wasDown = IsDown;
        Focus.Clear();
    }

    /// <summary>Adds a source asked before each frame's routing (a component adds itself; it is dropped once destroyed).</summary>
    public void AddSource(IPointerSource source)
    {
        if (!_sources.Contains(source)) _sources.Add(source);
    }

    public void RemoveSource(IPointerSource source) => _sources.Remove(source);

    internal void Process(Scene scene)
    {
        for (var i = 0; i < _sources.Count; i++)
        {
            var source = _sources[i];
            if (source is Component { IsDestroyed: true }) { _sources.RemoveAt(i--); continue; }
            if (source is Component { IsActiveAndEnabled: false }) continue;
            scene.Services.Guard(_ask, (source, scene, this), source as Component);
        }
        var down = IsDown;
        PressedThisFrame = down && !_wasDown;
        if (down && !_wasDown) Press(scene);
        else if (down && _wasDown) Drag(scene);
        else if (!down && _wasDown) Release(scene);
        _wasDown = down;
    }

    /// <summary>
    /// Routes the pointer to the controls under <paramref name="root"/> alone (a frame gate's
    /// objects): nothing else of the screen, touch areas included, hears of it.
    /// </summary>
    internal void ProcessWithin(Scene scene, GameObject? root)
    {
        var down = IsDown;
        if (down && !_wasDown)
        {
            _pressBlocked = false;
            UiButton? button = null;
            if (root is not null) TopmostUi(root, ToReference(scene), out button);
            if (button is not null) { _pressedButton = button; button.Pressed = true; }
        }
        else if (!down && _wasDown) Release(scene);
        _wasDown = down;
    }

    private Vector2 ToReference(Scene scene) => Position / scene.Screen.UiScale;

    private PointerEvent Event(Scene scene)
    {
        var world = scene.MainCamera is { IsDestroyed: false } cam ? cam.ScreenToWorld(Position) : Vector2.Zero;
        return new PointerEvent(Position, world);
    }

    private void Press(Scene scene)
    {
        _pressBlocked = false;
        var reference = ToReference(scene);
        if (TopmostUi(scene, reference, out var button))
        {
            if (button is not null)
            {
                _pressedButton = button;
                button.Pressed = true;
                button.GetComponent<UiSlider>()?.PointAt(reference);
            }
            else _pressBlocked = true;
            return;
        }
        var e = Event(scene);
        _areas.Clear();
        foreach (var c in scene.Components)
            if (c is TouchArea a && a.IsActiveAndEnabled && a.Contains(e.WorldPosition)) _areas.Add(a);
        if (_areas.Count == 0) return;
        _pressedArea = _areas[^1];
        _areas.Clear();
        foreach (var c in _pressedArea.GameObject.Components)
            if (c is IPointerHandler h && c.IsActiveAndEnabled) { _event = e; scene.Services.Guard(_down, h, c); }
    }

    private void Drag(Scene scene)
    {
        if (_pressedButton is { IsDestroyed: false } held && held.GetComponent<UiSlider>() is { } slider) slider.PointAt(ToReference(scene));
        if (_pressedArea is null || _pressedArea.IsDestroyed) return;
        var e = Event(scene);
        foreach (var c in _pressedArea.GameObject.Components)
            if (c is IPointerHandler h && !c.IsDestroyed && c.Enabled) { _event = e; scene.Services.Guard(_drag, h, c); }
    }

    private void Release(Scene scene)
    {
        if (_pressedButton is { } b)
        {
            _pressedButton = null;
            b.Pressed = false;
            if (b.IsDestroyed) return;
            // A drag on a slider settles wherever it is let go; anything else clicks only when let go over it.
            if (b.GetComponent<UiSlider>() is { } slider) slider.Release();
            else if (b.GetComponent<UiRect>() is { } r && r.Contains(ToReference(scene))) b.Click();
            return;
        }
        if (_pressedArea is { } area)
        {
            _pressedArea = null;
            if (area.IsDestroyed) return;
            var e = Event(scene);
            foreach (var c in area.GameObject.Components)
                if (c is IPointerHandler h && !c.IsDestroyed && c.Enabled) { _event = e; scene.Services.Guard(_up, h, c); }
        }
        _pressBlocked = false;
    }

    /// <summary>
    /// Finds the topmost interface element under the point that takes presses: an interactable
    /// button (returned) or a blocking panel (true with no button). Later in tree order is on top.
    /// </summary>
    public static bool TopmostUi(Scene scene, Vector2 reference, out UiButton? button)
    {
        var top = default(Topmost);
        foreach (var root in scene.Roots) Walk(root, new ReadOnlySpan<Vector2>(in reference), new Span<Topmost>(ref top));
        button = top.Button;
        return top.Found;
    }

    /// <summary>The same, among the objects under <paramref name="root"/> alone (a frame gate's).</summary>
    public static bool TopmostUi(GameObject root, Vector2 reference, out UiButton? button)
    {
        var top = default(Topmost);
        Walk(root, new ReadOnlySpan<Vector2>(in reference), new Span<Topmost>(ref top));
        button = top.Button;
        return top.Found;
    }

    /// <summary>What <see cref="TopmostUi(Scene, Vector2, out UiButton?)"/> answers, for one point.</summary>
    public struct Topmost
    {
        public bool Found;
        public UiButton? Button;
    }

    /// <summary>
    /// The topmost element at each of several points, in one walk of <paramref name="roots"/>:
    /// the same answer as asking for each point alone.
    /// </summary>
    public static void TopmostUi(IEnumerable<GameObject> roots, ReadOnlySpan<Vector2> references, Span<Topmost> into)
    {
        foreach (var root in roots) Walk(root, references, into);
    }

    private static void Walk(GameObject go, ReadOnlySpan<Vector2> references, Span<Topmost> into)
    {
        if (!go.ActiveSelf || go.IsDestroyed || go.UiInTree == 0) return;
        var rect = go.GetComponent<UiRect>();
        if (rect is not null && rect.Enabled)
        {
            var (x, y, w, h) = rect.Absolute();
            UiButton? b = null;
            var looked = false;
            for (var i = 0; i < references.Length; i++)
            {
                var r = references[i];
                // As UiRect.Contains, on the box worked out once for every point.
                if (!(r.X >= x && r.X <= x + w && r.Y >= y && r.Y <= y + h)) continue;
                if (!looked) { b = go.GetComponent<UiButton>(); looked = true; }
                if (b is { Enabled: true, Interactable: true }) into[i] = new Topmost { Found = true, Button = b };
                else if (b is not null || rect.BlocksPointer) into[i] = new Topmost { Found = true, Button = null };
            }
        }
        foreach (var child in go.Children) Walk(child, references, into);
    }
}
