using System.Numerics;
using Splitfire.Game.Core;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Hosting.Automation;
using Splitfire.Runtime.Input;

namespace Splitfire.Game.Ui;

/// <summary>
/// Playing without a mouse: while a level is played, Left/Right (or A/D), the gamepad's d-pad and
/// left stick move a pointer across the screen at a steady speed, and Space, the pad's A or its
/// right trigger hold it down. The pointer rides at the height of the cannon's touch area, so
/// firing goes through the same press, drag and release as a finger; moving without firing steers
/// the cannon after the same pointer as a drag would. Whoever else moves the pointer (the
/// mouse, the bot) takes it over until one of these is pressed again. It acts at the input step of
/// the frame, so a fire and a pause pressed together fire before the pause panel covers the cannon.
/// </summary>
public sealed class CannonSteering : Component, IPointerSource
{
    /// <summary>Screen widths per second at full deflection.</summary>
    public const float Speed = 0.8f;

    private bool _active;
    private Vector2 _position;
    private bool _down;
    private bool _wanted;

    /// <summary>The pointer is being steered by keys or a gamepad.</summary>
    public bool Active => _active;

    protected override void Awake() => Scene.Input.AddSource(this);

    protected override void OnDestroy() => Scene.Input.RemoveSource(this);

    public void BeforeRouting(Scene scene, PointerInput input)
    {
        // Someone else set the pointer since our last frame: it is theirs now.
        if (_active && (input.Position != _position || input.IsDown != _down)) _active = false;

        var pad = input.Gamepad;
        var dir = Axis(input.IsKeyDown(KeyNames.Right) || input.IsKeyDown(KeyNames.D), input.IsKeyDown(KeyNames.Left) || input.IsKeyDown(KeyNames.A))
            + Axis(pad.IsDown(GamepadButtons.DPadRight), pad.IsDown(GamepadButtons.DPadLeft)) + pad.StickX;
        dir = Math.Clamp(dir, -1f, 1f);
        var fire = input.IsKeyDown(KeyNames.Space) || pad.IsDown(GamepadButtons.A) || pad.TriggerDown;
        // Taking the pointer (back) needs a fresh press: keys still held from the menu or while the mouse played do nothing.
        var wanted = dir != 0f || fire;
        var freshPress = wanted && !_wanted;
        _wanted = wanted;

        if (!DesktopControls.LevelInPlay(scene))
        {
            // Let go of whatever it held: a release is honoured in every state.
            if (_active && _down) Set(input, _position, false);
            _active = false;
            return;
        }
        if (!_active)
        {
            if (!freshPress) return;
            _active = true;
            _position = Anchor() ?? new Vector2(scene.Screen.Width / 2f, scene.Screen.Height * 0.85f);
        }
        var width = scene.Screen.Width;
        var x = _position.X + dir * Speed * width * Math.Clamp(scene.Clock.UnscaledDeltaTime, 0f, 0.1f);
        var y = Anchor()?.Y ?? _position.Y;
        Set(input, new Vector2(Math.Clamp(x, 0, width - 1), Math.Clamp(y, 0, scene.Screen.Height - 1)), fire);
        // Firing, the held pointer drags the cannon; moving without firing, it is steered after the same pointer.
        if (!fire) GameController.instance?.Steer(_position.X);
    }

    private void Set(PointerInput input, Vector2 position, bool down)
    {
        _position = position;
        _down = down;
        input.Set(position, down);
    }

    private static float Axis(bool positive, bool negative) => (positive ? 1f : 0f) - (negative ? 1f : 0f);

    /// <summary>The centre of the cannon's touch area on the screen, in viewport pixels.</summary>
    private Vector2? Anchor()
    {
        if (UIController.instance?.GameControllerCol is not { IsDestroyed: false } area || Scene.MainCamera is not { IsDestroyed: false } cam) return null;
        var w = area.Transform.TransformPoint(new Vector3(area.Offset, 0));
        return cam.WorldToScreen(new Vector2(w.X, w.Y));
    }
}
