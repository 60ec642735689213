using System.Numerics;
using Splitfire.Runtime.Core;

namespace Splitfire.Runtime.Rendering;

/// <summary>Orthographic camera: shows ± <see cref="OrthographicSize"/> world units vertically around its position.</summary>
public sealed class Camera : Component
{
    public float OrthographicSize = 5f;
    public Color Background = Color.Black;

    /// <summary>Half the visible width in world units for the screen's aspect.</summary>
    public float HalfWidth => OrthographicSize * Scene.Screen.Width / Scene.Screen.Height;

    /// <summary>Viewport pixel (origin top-left, y down) to world point.</summary>
    public Vector2 ScreenToWorld(Vector2 pixel)
    {
        var s = Scene.Screen;
        var p = Transform.Position;
        var unitsPerPixel = OrthographicSize * 2f / s.Height;
        return new Vector2(p.X + (pixel.X - s.Width / 2f) * unitsPerPixel, p.Y + (s.Height / 2f - pixel.Y) * unitsPerPixel);
    }

    public Vector2 WorldToScreen(Vector2 world)
    {
        var s = Scene.Screen;
        var p = Transform.Position;
        var pixelsPerUnit = s.Height / (OrthographicSize * 2f);
        return new Vector2(s.Width / 2f + (world.X - p.X) * pixelsPerUnit, s.Height / 2f - (world.Y - p.Y) * pixelsPerUnit);
    }
}
