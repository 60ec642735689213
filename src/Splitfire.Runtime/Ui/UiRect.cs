using System.Numerics;
using Splitfire.Runtime.Core;

namespace Splitfire.Runtime.Ui;

/// <summary>
/// Placement of a screen-space element in the 1080 × 1920 reference space: a box relative to the
/// parent element's box (origin top-left, y down). Animations move it with <see cref="Offset"/>,
/// <see cref="Scale"/> (about the centre) and <see cref="Alpha"/>, which children inherit.
/// </summary>
public sealed class UiRect : Component
{
    public float X;
    public float Y;
    public float Width = 100;
    public float Height = 100;
    public Vector2 Offset;
    public float Scale = 1f;
    public float Alpha = 1f;
    /// <summary>A press on this element stops here instead of reaching the playfield below.</summary>
    public bool BlocksPointer;

    /// <summary>The box in reference units after parents' placement, offsets and scales.</summary>
    public (float X, float Y, float W, float H) Absolute()
    {
        var parent = GameObject.Parent?.GetComponent<UiRect>();
        float px = 0, py = 0, pscale = 1;
        if (parent is not null)
        {
            var p = parent.Absolute();
            px = p.X;
            py = p.Y;
            pscale = p.W / Math.Max(parent.Width, 0.0001f);
        }
        var w = Width * pscale * Scale;
        var h = Height * pscale * Scale;
        var cx = px + (X + Width / 2 + Offset.X) * pscale;
        var cy = py + (Y + Height / 2 + Offset.Y) * pscale;
        return (cx - w / 2, cy - h / 2, w, h);
    }

    public float AbsoluteAlpha()
    {
        var parent = GameObject.Parent?.GetComponent<UiRect>();
        return Alpha * (parent?.AbsoluteAlpha() ?? 1f);
    }

    public bool Contains(Vector2 reference)
    {
        var (x, y, w, h) = Absolute();
        return reference.X >= x && reference.X <= x + w && reference.Y >= y && reference.Y <= y + h;
    }

    public Vector2 Center
    {
        get
        {
            var (x, y, w, h) = Absolute();
            return new Vector2(x + w / 2, y + h / 2);
        }
    }
}
