using Splitfire.Runtime.Core;
using Splitfire.Runtime.Input;
using Splitfire.Runtime.Ui;

namespace Splitfire.Game.Ui;

/// <summary>
/// Every panel without a mouse: outside play, the keys and pad of <see cref="MenuKeys"/> move the
/// focus ring between the controls that can be pressed, in reading order, and press the focused control. On a slider, left and right move
/// its value; in a shop they browse its items, as its arrows do. Held directions repeat. Using the
/// pointer hides the ring until a key is used again.
/// </summary>
public sealed class MenuNavigation : Component
{
    /// <summary>A shop panel and its two arrows, which left and right press while it shows.</summary>
    public readonly record struct Browse(GameObject Panel, UiButton Left, UiButton Right);

    /// <summary>The shops left and right browse, set by the screen.</summary>
    public IReadOnlyList<Browse> Shops { get; set; } = Array.Empty<Browse>();

    /// <summary>A held direction repeats after this long, then every <see cref="RepeatEvery"/> (real seconds).</summary>
    public const float RepeatAfter = 0.4f, RepeatEvery = 0.12f;

    private readonly Repeat _up = new(), _down = new(), _left = new(), _right = new();
    private UiButton? _held;

    protected override void Update()
    {
        var input = Scene.Input;
        var focus = input.Focus;
        if (input.PressedThisFrame) focus.Visible = false;
        if (DesktopControls.LevelInPlay(Scene))
        {
            focus.Visible = false;
            Release();
            return;
        }

        var dt = Scene.Clock.UnscaledDeltaTime;
        var up = _up.Fire(MenuKeys.Held(input, MenuDirection.Up), dt);
        var down = _down.Fire(MenuKeys.Held(input, MenuDirection.Down), dt);
        var left = _left.Fire(MenuKeys.Held(input, MenuDirection.Left), dt);
        var right = _right.Fire(MenuKeys.Held(input, MenuDirection.Right), dt);
        var tab = MenuKeys.Tab(input);
        var press = MenuKeys.Press(input);

        if (focus.Visible) focus.Validate(Scene);
        var slider = focus.Visible ? focus.Current?.GetComponent<UiSlider>() : null;
        if (slider is not null && (left || right))
        {
            slider.Nudge(right ? 1 : -1);
            left = right = false;
        }
        if ((left || right) && OpenShop() is { } shop)
        {
            (right ? shop.Right : shop.Left).Click();
            left = right = false;
        }
        if (tab is { } tabbed) focus.Move(Scene, tabbed);
        else if (up) focus.Move(Scene, FocusMove.Up);
        else if (down) focus.Move(Scene, FocusMove.Down);
        else if (left) focus.Move(Scene, FocusMove.Previous);
        else if (right) focus.Move(Scene, FocusMove.Next);
        else if (press)
        {
            if (!focus.Visible || focus.Current is null) focus.Move(Scene, FocusMove.Next);
            else if (focus.Current.GetComponent<UiSlider>() is null)
            {
                var control = focus.Current;
                _held = control;
                control.Pressed = true;
                control.Click();
                focus.Validate(Scene);
            }
        }

        // The pressed look lasts while the key is held.
        if (!MenuKeys.PressHeld(input) || _held != focus.Current) Release();
    }

    /// <summary>The shop showing now, if one does and nothing covers it.</summary>
    private Browse? OpenShop()
    {
        foreach (var shop in Shops)
            if (shop.Panel.ActiveInHierarchy && (FocusNavigator.IsReachable(Scene, shop.Left) || FocusNavigator.IsReachable(Scene, shop.Right)))
                return shop;
        return null;
    }

    private void Release()
    {
        if (_held is not null) _held.Pressed = false;
        _held = null;
    }

    /// <summary>A held direction: fires when it goes down, and again while held, after a pause.</summary>
    private sealed class Repeat
    {
        private bool _down;
        private float _held;
        private float _next;

        public bool Fire(bool down, float dt)
        {
            if (!down) { _down = false; return false; }
            if (!_down)
            {
                _down = true;
                _held = 0f;
                _next = RepeatAfter;
                return true;
            }
            _held += dt;
            if (_held < _next) return false;
            _next += RepeatEvery;
            return true;
        }
    }
}
