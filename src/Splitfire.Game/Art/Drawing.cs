using System.Numerics;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Rendering;

namespace Splitfire.Game.Art;

/// <summary>
/// Collects shapes in world units and turns them into a <see cref="Sprite"/>. The drawing sees a
/// window of the world (by default the sprite's own box, centred on the origin) and maps it onto
/// the sprite's unit box, so a picture can be designed at the size it is shown and the same
/// picture code can be reused in a shop preview through a different window. A small transform
/// stack (translate, rotate, scale) places parts; rotated rectangles become polygons.
/// </summary>
internal sealed class Drawing
{
    private readonly List<Shape> _shapes = new();
    private readonly Stack<Matrix3x2> _stack = new();
    private readonly Vector2 _viewMin;
    private readonly Vector2 _viewSize;
    private Matrix3x2 _m = Matrix3x2.Identity;

    /// <summary>A drawing of a <paramref name="width"/> × <paramref name="height"/> sprite centred on the origin.</summary>
    public Drawing(float width, float height)
        : this(new Vector2(-width / 2, -height / 2), new Vector2(width / 2, height / 2))
    {
    }

    /// <summary>A drawing that shows the world window from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public Drawing(Vector2 min, Vector2 max)
    {
        _viewMin = min;
        _viewSize = max - min;
    }

    public float Width => _viewSize.X;
    public float Height => _viewSize.Y;
    public int Count => _shapes.Count;

    public Sprite ToSprite(string name, int pixelsPerUnit) => new(name, Width, Height, _shapes.ToArray(), pixelsPerUnit);

    public IReadOnlyList<Shape> Shapes => _shapes;

    // ---- transform stack -------------------------------------------------------------------

    public Drawing Push()
    {
        _stack.Push(_m);
        return this;
    }

    public Drawing Pop()
    {
        _m = _stack.Pop();
        return this;
    }

    public Drawing Translate(float x, float y)
    {
        _m = Matrix3x2.CreateTranslation(x, y) * _m;
        return this;
    }

    public Drawing Rotate(float degrees)
    {
        _m = Matrix3x2.CreateRotation(degrees * MathF.PI / 180f) * _m;
        return this;
    }

    public Drawing Scale(float s)
    {
        _m = Matrix3x2.CreateScale(s) * _m;
        return this;
    }

    private float UniformScale => new Vector2(_m.M11, _m.M12).Length();
    private bool Rotated => MathF.Abs(_m.M12) > 1e-6f || MathF.Abs(_m.M21) > 1e-6f;

    /// <summary>
    /// When set, what follows is cut off below this height of the view (after the transform):
    /// polygons and lines are clipped, circles whose centre lies below are left out. The
    /// sinking ship uses it for its waterline.
    /// </summary>
    public float? ClipBelow { get; set; }

    private Vector2 W(Vector2 local) => Vector2.Transform(local, _m);

    // View point → unit box of the sprite.
    private Vector2 ToUnit(Vector2 w) => new((w.X - _viewMin.X) / _viewSize.X - 0.5f, (w.Y - _viewMin.Y) / _viewSize.Y - 0.5f);

    // Local point (before the transform) → unit box of the sprite.
    private Vector2 U(Vector2 local) => ToUnit(W(local));

    private static List<Vector2> ClipPolygon(IReadOnlyList<Vector2> pts, float floor)
    {
        var result = new List<Vector2>(pts.Count + 4);
        for (var i = 0; i < pts.Count; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % pts.Count];
            var aIn = a.Y >= floor;
            var bIn = b.Y >= floor;
            if (aIn) result.Add(a);
            if (aIn != bIn) result.Add(StableMath.Lerp(a, b, (floor - a.Y) / (b.Y - a.Y)));
        }
        return result;
    }

    // World length (after the transform) → units of the sprite height.
    private float L(float worldLength) => worldLength * UniformScale / _viewSize.Y;

    // ---- shapes ----------------------------------------------------------------------------

    private bool Clipped(float x, float y) => ClipBelow is { } floor && W(new Vector2(x, y)).Y < floor;

    public Drawing Circle(float x, float y, float r, Color fill)
    {
        if (r > 0 && !Clipped(x, y)) _shapes.Add(new CircleShape(U(new Vector2(x, y)), L(r), fill));
        return this;
    }

    /// <summary>A circle with an outline band of width <paramref name="outlineWidth"/> inside its edge.</summary>
    public Drawing Circle(float x, float y, float r, Color fill, Color outline, float outlineWidth)
    {
        if (r > 0 && !Clipped(x, y)) _shapes.Add(new CircleShape(U(new Vector2(x, y)), L(r), fill, outline, L(outlineWidth)));
        return this;
    }

    /// <summary>A ring, or an arc of one from <paramref name="start"/> to <paramref name="end"/> degrees counter-clockwise from +x.</summary>
    public Drawing Ring(float x, float y, float inner, float outer, Color fill, float start = 0, float end = 360)
    {
        var rot = MathF.Atan2(_m.M12, _m.M11) * 180f / MathF.PI;
        var mirrored = _m.M11 * _m.M22 - _m.M12 * _m.M21 < 0;
        // A reflection maps the angle t to rot − t, a rotation to rot + t.
        var (s, e) = mirrored ? (rot - end, rot - start) : (rot + start, rot + end);
        _shapes.Add(new RingShape(U(new Vector2(x, y)), L(inner), L(outer), fill, s, e));
        return this;
    }

    /// <summary>An axis-aligned rectangle with a vertical gradient (top → bottom) and corner radius in world units.</summary>
    public Drawing Rect(float x0, float y0, float x1, float y1, Color top, Color? bottom = null, float corner = 0)
    {
        if (Rotated || ClipBelow is not null)
        {
            if (corner > 0) return RoundedBox(x0, y0, x1, y1, corner, top);
            return Poly(top, new Vector2(x0, y0), new Vector2(x1, y0), new Vector2(x1, y1), new Vector2(x0, y1));
        }
        var a = U(new Vector2(x0, y0));
        var b = U(new Vector2(x1, y1));
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        var flipped = _m.M22 < 0;
        var roundness = 0f;
        if (corner > 0)
        {
            var half = MathF.Min(MathF.Abs(x1 - x0), MathF.Abs(y1 - y0)) / 2;
            roundness = half > 0 ? Math.Clamp(corner / half, 0, 1) : 0;
        }
        var (t, bt) = flipped && bottom is { } bb ? (bb, (Color?)top) : (top, bottom);
        _shapes.Add(new RectShape(min, max, t, bt, roundness));
        return this;
    }

    /// <summary>A rounded rectangle as a polygon, for rotated parts.</summary>
    private Drawing RoundedBox(float x0, float y0, float x1, float y1, float r, Color fill)
    {
        var pts = new List<Vector2>();
        var lo = new Vector2(MathF.Min(x0, x1), MathF.Min(y0, y1));
        var hi = new Vector2(MathF.Max(x0, x1), MathF.Max(y0, y1));
        r = MathF.Min(r, MathF.Min(hi.X - lo.X, hi.Y - lo.Y) / 2);
        void Corner(float cx, float cy, float a0)
        {
            for (var i = 0; i <= 4; i++)
            {
                var a = (a0 + i * 22.5f) * MathF.PI / 180f;
                pts.Add(new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r));
            }
        }
        Corner(hi.X - r, hi.Y - r, 0);
        Corner(lo.X + r, hi.Y - r, 90);
        Corner(lo.X + r, lo.Y + r, 180);
        Corner(hi.X - r, lo.Y + r, 270);
        return Poly(fill, pts);
    }

    public Drawing Poly(Color fill, params Vector2[] points) => Poly(fill, (IEnumerable<Vector2>)points);

    public Drawing Poly(Color fill, IEnumerable<Vector2> points)
    {
        var world = points.Select(W).ToList();
        if (ClipBelow is { } floor) world = ClipPolygon(world, floor);
        if (world.Count >= 3) _shapes.Add(new PolygonShape(world.Select(ToUnit).ToArray(), fill));
        return this;
    }

    /// <summary>A polygon from flat x, y pairs.</summary>
    public Drawing Poly(Color fill, params float[] xy)
    {
        var pts = new Vector2[xy.Length / 2];
        for (var i = 0; i < pts.Length; i++) pts[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        return Poly(fill, pts);
    }

    public Drawing Line(float x0, float y0, float x1, float y1, float thickness, Color fill)
    {
        var a = W(new Vector2(x0, y0));
        var b = W(new Vector2(x1, y1));
        if (ClipBelow is { } floor)
        {
            if (a.Y < floor && b.Y < floor) return this;
            if (a.Y < floor) a = StableMath.Lerp(a, b, (floor - a.Y) / (b.Y - a.Y));
            else if (b.Y < floor) b = StableMath.Lerp(b, a, (floor - b.Y) / (a.Y - b.Y));
        }
        _shapes.Add(new LineShape(ToUnit(a), ToUnit(b), L(thickness), fill));
        return this;
    }

    /// <summary>A polyline of round-capped segments.</summary>
    public Drawing Path(float thickness, Color fill, params Vector2[] points)
    {
        for (var i = 0; i + 1 < points.Length; i++) Line(points[i].X, points[i].Y, points[i + 1].X, points[i + 1].Y, thickness, fill);
        return this;
    }

    /// <summary>An ellipse as a polygon (circles alone stay round).</summary>
    public Drawing Ellipse(float x, float y, float rx, float ry, Color fill, int segments = 40)
    {
        var pts = new Vector2[segments];
        for (var i = 0; i < segments; i++)
        {
            var a = i * MathF.Tau / segments;
            pts[i] = new Vector2(x + MathF.Cos(a) * rx, y + MathF.Sin(a) * ry);
        }
        return Poly(fill, pts);
    }

    /// <summary>
    /// A soft glow: concentric circles from <paramref name="r"/> inwards whose alphas add up to
    /// about <paramref name="alpha"/> at the centre and fade to nothing at the edge.
    /// </summary>
    public Drawing Glow(float x, float y, float r, Color color, float alpha, int steps = 0)
    {
        // Big glows over smooth skies need fine steps or their rings show.
        if (steps <= 0) steps = Math.Clamp((int)(r * 12), 6, 32);
        // Each layer adds the same share so the stack builds up smoothly towards the centre.
        var per = 1f - MathF.Pow(1f - Math.Clamp(alpha, 0, 0.999f), 1f / steps);
        for (var i = 0; i < steps; i++)
        {
            var k = 1f - i / (float)steps;
            Circle(x, y, r * k, color.WithAlpha(per));
        }
        return this;
    }

    /// <summary>
    /// The part of a disc of radius <paramref name="r"/> not covered by the same disc shifted by
    /// <paramref name="shift"/> towards <paramref name="degrees"/>: the night side of a planet,
    /// the shadow of a ball.
    /// </summary>
    public Drawing Crescent(float x, float y, float r, float shift, float degrees, Color fill, int segments = 32)
    {
        var a = degrees * MathF.PI / 180f;
        var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var perp = new Vector2(-dir.Y, dir.X);
        var c = new Vector2(x, y);
        var d = Math.Clamp(shift, 0.001f, 2 * r);
        var h = MathF.Sqrt(MathF.Max(0, r * r - d * d / 4));
        var c2 = c + dir * d;
        var theta = MathF.Atan2(h, d / 2);  // the crossings, seen from the disc's centre
        var phi = MathF.Atan2(h, -d / 2);   // the crossings, seen from the shifted disc's centre
        var pts = new List<Vector2>(2 * segments + 1);
        // The far side of the disc, then back along the shifted disc's edge inside it.
        for (var i = 0; i <= segments; i++)
        {
            var t = theta + (MathF.Tau - 2 * theta) * i / segments;
            pts.Add(c + r * (MathF.Cos(t) * dir + MathF.Sin(t) * perp));
        }
        for (var i = 1; i < segments; i++)
        {
            var t = MathF.Tau - phi - (MathF.Tau - 2 * phi) * i / segments;
            pts.Add(c2 + r * (MathF.Cos(t) * dir + MathF.Sin(t) * perp));
        }
        return Poly(fill, pts);
    }

    /// <summary>A star or burst with <paramref name="points"/> tips.</summary>
    public Drawing Star(float x, float y, float outer, float inner, int points, float degrees, Color fill)
    {
        var pts = new Vector2[points * 2];
        for (var i = 0; i < pts.Length; i++)
        {
            var a = (degrees + 90f) * MathF.PI / 180f + i * MathF.PI / points;
            var r = i % 2 == 0 ? outer : inner;
            pts[i] = new Vector2(x + MathF.Cos(a) * r, y + MathF.Sin(a) * r);
        }
        return Poly(fill, pts);
    }

    /// <summary>A regular polygon (gear teeth, hexagons).</summary>
    public Drawing Regular(float x, float y, float r, int sides, float degrees, Color fill)
    {
        var pts = new Vector2[sides];
        for (var i = 0; i < sides; i++)
        {
            var a = (degrees + 90f) * MathF.PI / 180f + i * MathF.Tau / sides;
            pts[i] = new Vector2(x + MathF.Cos(a) * r, y + MathF.Sin(a) * r);
        }
        return Poly(fill, pts);
    }
}
