using System.Numerics;

namespace Splitfire.Desktop.Input;

/// <summary>
/// Keyboard play: Left/Right (or A/D) move a virtual pointer across the viewport at a steady
/// speed, Space holds it down. The pointer rides at the height of the cannon's touch area, so
/// keyboard play goes through the same press, drag and release path as the mouse. The mouse
/// takes over again as soon as it moves or clicks.
/// </summary>
public sealed class KeyboardPointer
{
    /// <summary>Viewport widths per second.</summary>
    public const float Speed = 0.8f;

    public bool Active { get; private set; }
    public Vector2 Position { get; private set; }
    public bool Down { get; private set; }

    /// <param name="anchor">Where keyboard play starts and at which height it rides (the touch area's centre), in viewport pixels; null for the lower part of the screen.</param>
    public void Update(float realSeconds, bool left, bool right, bool space, Vector2 viewport, Vector2? anchor, bool mouseTookOver)
    {
        if (mouseTookOver)
        {
            Active = false;
            Down = false;
            return;
        }
        if (!Active)
        {
            if (!left && !right && !space) return;
            Active = true;
            var start = anchor ?? new Vector2(viewport.X / 2, viewport.Y * 0.85f);
            Position = start;
        }
        var x = Position.X;
        var dir = (right ? 1 : 0) - (left ? 1 : 0);
        x += dir * Speed * viewport.X * Math.Clamp(realSeconds, 0f, 0.1f);
        var y = anchor?.Y ?? Position.Y;
        Position = new Vector2(Math.Clamp(x, 0, viewport.X - 1), Math.Clamp(y, 0, viewport.Y - 1));
        Down = space;
    }

    /// <summary>The viewport changed size: keep the pointer at the same relative place.</summary>
    public void Rescale(Vector2 from, Vector2 to)
    {
        if (from.X <= 0 || from.Y <= 0) return;
        Position = Position / from * to;
    }
}
