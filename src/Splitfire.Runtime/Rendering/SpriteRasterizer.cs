using System.Numerics;
using System.Runtime.CompilerServices;

namespace Splitfire.Runtime.Rendering;

/// <summary>
/// Turns a <see cref="Sprite"/>'s shapes into straight RGBA pixels (row 0 at the top). Pure C#,
/// so sprites can be made on a worker thread and the content can be previewed without a window.
/// Circles, rings, rectangles and lines get analytic anti-aliasing from their signed distance
/// (one evaluation per pixel); polygons are filled by scanlines with four sub-rows per pixel and
/// exact horizontal coverage. Shapes are composited in order with "over", in premultiplied alpha.
/// </summary>
public static class SpriteRasterizer
{
    private const int SubRows = 4;

    public static (int Width, int Height, byte[] Rgba) Rasterize(Sprite sprite, float pixelsPerUnit = 0)
    {
        var ppu = pixelsPerUnit > 0 ? pixelsPerUnit : sprite.PixelsPerUnit;
        var w = Math.Clamp((int)MathF.Ceiling(sprite.Width * ppu), 1, 4096);
        var h = Math.Clamp((int)MathF.Ceiling(sprite.Height * ppu), 1, 4096);
        return (w, h, Rasterize(sprite.Shapes, w, h, sprite.Width / sprite.Height, sprite.CornerRadius));
    }

    /// <summary>
    /// Rasterises shapes given in the unit box (−0.5…0.5, y up) into a w × h image. Circle,
    /// ring, line and corner radii are in units of the box's height; <paramref name="aspect"/>
    /// is the box's width over its height, so those stay round on wide boxes.
    /// </summary>
    // Hot loops: compiled optimised at once, since sprites are made once, right at start-up.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static byte[] Rasterize(IReadOnlyList<Shape> shapes, int w, int h, float aspect = 1f, float cornerRadius = 0f)
    {
        // The float canvas is scratch of 16 bytes a pixel, made anew each time: a shared pool would
        // keep every size it ever lent (8 MB for the background alone) for the rest of the run.
        var acc = new Vector4[w * h];
        var grid = new Grid(w, h, aspect);
        float[]? rowCoverage = null;
        foreach (var shape in shapes)
        {
            switch (shape)
            {
                case PolygonShape poly when poly.Points.Count >= 3:
                    rowCoverage ??= new float[w + 1];
                    FillPolygon(acc, grid, poly, rowCoverage);
                    break;
                case PolygonShape:
                    break;
                case CircleShape c:
                    FillDistance(acc, grid, shape, c.Fill);
                    if (c.Outline is { } outline && c.OutlineWidth > 0)
                        FillDistance(acc, grid, new RingShape(c.Center, MathF.Max(0, c.Radius - c.OutlineWidth), c.Radius, outline), outline);
                    break;
                default:
                    FillDistance(acc, grid, shape, shape.Fill);
                    break;
            }
        }
        if (cornerRadius > 0f) RoundCorners(acc, grid, MathF.Min(cornerRadius, MathF.Min(aspect, 1f) / 2));
        var bytes = new byte[w * h * 4];
        for (var i = 0; i < w * h; i++)
        {
            var p = acc[i];
            if (p.W <= 0) continue;
            var inv = 1f / p.W;
            bytes[i * 4] = ToByte(p.X * inv);
            bytes[i * 4 + 1] = ToByte(p.Y * inv);
            bytes[i * 4 + 2] = ToByte(p.Z * inv);
            bytes[i * 4 + 3] = ToByte(p.W);
        }
        return bytes;
    }

    /// <summary>Takes away what lies outside the box with corners of radius <paramref name="r"/> (only the corners are looked at).</summary>
    private static void RoundCorners(Vector4[] acc, Grid g, float r)
    {
        var half = new Vector2(g.Aspect / 2, 0.5f);
        var reach = (int)MathF.Ceiling(r * g.Scale) + 1;
        for (var py = 0; py < g.H; py++)
        {
            if (py >= reach && py < g.H - reach) continue;
            var y = g.MetricY(py);
            for (var px = 0; px < g.W; px++)
            {
                if (px >= reach && px < g.W - reach) continue;
                var q = new Vector2(MathF.Abs(g.MetricX(px)), MathF.Abs(y)) - half + new Vector2(r);
                var d = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
                var coverage = Math.Clamp(0.5f - d * g.Scale, 0f, 1f);
                if (coverage < 1f) acc[py * g.W + px] *= coverage;
            }
        }
    }

    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    /// <summary>
    /// Pixel ↔ shape space. "Metric" space is the unit box with x multiplied by the aspect, so
    /// distances are in units of the box's height along both axes.
    /// </summary>
    private readonly struct Grid(int w, int h, float aspect)
    {
        public readonly int W = w, H = h;
        public readonly float Aspect = aspect;
        /// <summary>Pixels per metric unit (the mean of both axes, which agree up to rounding).</summary>
        public readonly float Scale = (w / aspect + h) * 0.5f;

        public float MetricX(int px) => ((px + 0.5f) / W - 0.5f) * Aspect;
        public float MetricY(int py) => 0.5f - (py + 0.5f) / H;
        public int PixelXFloor(float metricX) => Math.Clamp((int)MathF.Floor((metricX / Aspect + 0.5f) * W) - 1, 0, W);
        public int PixelXCeil(float metricX) => Math.Clamp((int)MathF.Ceiling((metricX / Aspect + 0.5f) * W) + 1, 0, W);
        public int PixelYFloor(float metricY) => Math.Clamp((int)MathF.Floor((0.5f - metricY) * H) - 1, 0, H);
        public int PixelYCeil(float metricY) => Math.Clamp((int)MathF.Ceiling((0.5f - metricY) * H) + 1, 0, H);
    }

    private static Vector4 Premultiplied(Color c, float coverage)
    {
        var a = Math.Clamp(c.A, 0f, 1f) * coverage;
        return new Vector4(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }

    private static void Over(ref Vector4 dst, Vector4 src) => dst = src + dst * (1f - src.W);

    /// <summary>Fills a shape from its signed distance: coverage = ½ − distance in pixels, clamped.</summary>
    // Hot loops: compiled optimised at once, since sprites are made once, right at start-up.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void FillDistance(Vector4[] acc, Grid g, Shape shape, Color fill)
    {
        var (min, max) = MetricBounds(shape, g.Aspect);
        int x0 = g.PixelXFloor(min.X), x1 = g.PixelXCeil(max.X);
        int y0 = g.PixelYFloor(max.Y), y1 = g.PixelYCeil(min.Y);
        if (x0 >= x1 || y0 >= y1) return;
        var gradient = shape as RectShape is { Bottom: not null };
        var flat = Premultiplied(fill, 1f);
        var scale = g.Scale;
        var sdf = new Sdf(shape, g.Aspect, 1f / scale);
        for (var py = y0; py < y1; py++)
        {
            var y = g.MetricY(py);
            var color = gradient ? Premultiplied(GradientAt((RectShape)shape, y), 1f) : flat;
            if (color.W <= 0) continue;
            var row = py * g.W;
            // Pixels well inside the shape are covered fully: only the edges need a distance.
            var (inFrom, inTo) = InteriorSpan(shape, y, g);
            for (var px = x0; px < x1; px++)
            {
                if (px >= inFrom && px < inTo)
                {
                    if (color.W >= 1f)
                    {
                        var span = acc.AsSpan(row + px, inTo - px);
                        span.Fill(color);
                    }
                    else for (var i = px; i < inTo; i++) Over(ref acc[row + i], color);
                    px = inTo - 1;
                    continue;
                }
                var d = sdf.At(new Vector2(g.MetricX(px), y));
                var coverage = 0.5f - d * scale;
                if (coverage <= 0f) continue;
                Over(ref acc[row + px], coverage >= 1f ? color : color * coverage);
            }
        }
    }

    /// <summary>
    /// The pixels of one row that lie inside a circle or rectangle by at least a pixel, as a
    /// half-open range of columns (empty when there are none or the shape has no simple interior).
    /// </summary>
    // Hot loops: compiled optimised at once, since sprites are made once, right at start-up.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static (int From, int To) InteriorSpan(Shape shape, float y, Grid g)
    {
        var margin = 1f / g.Scale;
        float a, b;
        switch (shape)
        {
            case CircleShape c:
            {
                var dy = MathF.Abs(y - c.Center.Y);
                var inner = c.Radius - margin;
                if (inner <= dy) return (0, 0);
                var half = MathF.Sqrt(inner * inner - dy * dy);
                a = c.Center.X * g.Aspect - half;
                b = c.Center.X * g.Aspect + half;
                break;
            }
            case RectShape r:
            {
                var lo = new Vector2(MathF.Min(r.Min.X, r.Max.X) * g.Aspect, MathF.Min(r.Min.Y, r.Max.Y));
                var hi = new Vector2(MathF.Max(r.Min.X, r.Max.X) * g.Aspect, MathF.Max(r.Min.Y, r.Max.Y));
                var radius = MathF.Min(hi.X - lo.X, hi.Y - lo.Y) * 0.5f * Math.Clamp(r.Roundness, 0f, 1f);
                var inset = MathF.Max(radius, margin);
                if (y < lo.Y + inset || y > hi.Y - inset) return (0, 0);
                a = lo.X + margin;
                b = hi.X - margin;
                break;
            }
            default:
                return (0, 0);
        }
        if (b <= a) return (0, 0);
        var from = Math.Clamp((int)MathF.Ceiling((a / g.Aspect + 0.5f) * g.W - 0.5f), 0, g.W);
        var to = Math.Clamp((int)MathF.Floor((b / g.Aspect + 0.5f) * g.W - 0.5f) + 1, 0, g.W);
        return to > from ? (from, to) : (0, 0);
    }

    private static Color GradientAt(RectShape r, float y) =>
        r.Fill.Lerp(r.Bottom!.Value, Math.Clamp((r.Max.Y - y) / Math.Max(1e-5f, r.Max.Y - r.Min.Y), 0, 1));

    private static (Vector2 Min, Vector2 Max) MetricBounds(Shape shape, float aspect)
    {
        switch (shape)
        {
            case CircleShape c:
            {
                var m = new Vector2(c.Center.X * aspect, c.Center.Y);
                return (m - new Vector2(c.Radius), m + new Vector2(c.Radius));
            }
            case RingShape r:
            {
                var m = new Vector2(r.Center.X * aspect, r.Center.Y);
                return (m - new Vector2(r.OuterRadius), m + new Vector2(r.OuterRadius));
            }
            case RectShape r:
                return (new Vector2(MathF.Min(r.Min.X, r.Max.X) * aspect, MathF.Min(r.Min.Y, r.Max.Y)),
                        new Vector2(MathF.Max(r.Min.X, r.Max.X) * aspect, MathF.Max(r.Min.Y, r.Max.Y)));
            case LineShape l:
            {
                var a = new Vector2(l.From.X * aspect, l.From.Y);
                var b = new Vector2(l.To.X * aspect, l.To.Y);
                var pad = new Vector2(l.Thickness / 2);
                return (Vector2.Min(a, b) - pad, Vector2.Max(a, b) + pad);
            }
            default:
                return (new Vector2(-0.5f * aspect, -0.5f), new Vector2(0.5f * aspect, 0.5f));
        }
    }

    /// <summary>
    /// A shape's signed distance (negative inside) in metric units, with everything that does
    /// not depend on the pixel worked out once per shape.
    /// </summary>
    private readonly struct Sdf
    {
        private enum Kind { None, Circle, Ring, Rect, Line }

        private readonly Kind _kind;
        private readonly Vector2 _c;         // circle, ring and rectangle centre; line start
        private readonly Vector2 _v;         // rectangle half size less the corner radius; line direction
        private readonly float _r0, _r1;     // ring radii; circle and corner radius in _r1; line half thickness in _r1; line 1/|v|² in _r0
        private readonly bool _arc;
        private readonly Vector2 _ds, _de;   // arc start and end directions
        private readonly float _span;        // arc span in radians
        private readonly float _edge;        // one pixel in metric units: beyond this outside, the arc test is not needed

        public Sdf(Shape shape, float aspect, float pixel)
        {
            this = default;
            _edge = pixel;
            switch (shape)
            {
                case CircleShape c:
                    _kind = Kind.Circle;
                    _c = new Vector2(c.Center.X * aspect, c.Center.Y);
                    _r1 = c.Radius;
                    break;
                case RingShape r:
                    _kind = Kind.Ring;
                    _c = new Vector2(r.Center.X * aspect, r.Center.Y);
                    _r0 = r.InnerRadius;
                    _r1 = r.OuterRadius;
                    _arc = r.EndAngle - r.StartAngle < 360f;
                    var a0 = r.StartAngle * MathF.PI / 180f;
                    var a1 = r.EndAngle * MathF.PI / 180f;
                    _ds = new Vector2(MathF.Cos(a0), MathF.Sin(a0));
                    _de = new Vector2(MathF.Cos(a1), MathF.Sin(a1));
                    _span = a1 - a0;
                    break;
                case RectShape r:
                {
                    _kind = Kind.Rect;
                    var lo = new Vector2(MathF.Min(r.Min.X, r.Max.X) * aspect, MathF.Min(r.Min.Y, r.Max.Y));
                    var hi = new Vector2(MathF.Max(r.Min.X, r.Max.X) * aspect, MathF.Max(r.Min.Y, r.Max.Y));
                    var half = (hi - lo) * 0.5f;
                    _r1 = MathF.Min(half.X, half.Y) * Math.Clamp(r.Roundness, 0f, 1f);
                    _c = (lo + hi) * 0.5f;
                    _v = half - new Vector2(_r1);
                    break;
                }
                case LineShape l:
                    _kind = Kind.Line;
                    _c = new Vector2(l.From.X * aspect, l.From.Y);
                    _v = new Vector2(l.To.X * aspect, l.To.Y) - _c;
                    _r0 = _v.LengthSquared() > 0 ? 1f / _v.LengthSquared() : 0f;
                    _r1 = l.Thickness * 0.5f;
                    break;
            }
        }

        public float At(Vector2 p)
        {
            switch (_kind)
            {
                case Kind.Circle:
                    return Vector2.Distance(p, _c) - _r1;
                case Kind.Ring:
                {
                    var d = p - _c;
                    var len = d.Length();
                    // With no hole the ring is a disc (or a pie slice): no inner edge at the centre.
                    var band = _r0 <= 0 ? len - _r1 : MathF.Abs(len - (_r0 + _r1) * 0.5f) - (_r1 - _r0) * 0.5f;
                    if (!_arc || band > _edge) return band;
                    return MathF.Max(band, SectorDistance(d));
                }
                case Kind.Rect:
                {
                    var q = Vector2.Abs(p - _c) - _v;
                    return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - _r1;
                }
                case Kind.Line:
                {
                    var t = Math.Clamp(Vector2.Dot(p - _c, _v) * _r0, 0f, 1f);
                    return Vector2.Distance(p, _c + _v * t) - _r1;
                }
                default:
                    return float.MaxValue;
            }
        }

        /// <summary>Signed distance to the angular sector (counter-clockwise from the start direction).</summary>
        private float SectorDistance(Vector2 d)
        {
            var rel = MathF.Atan2(_ds.X * d.Y - _ds.Y * d.X, Vector2.Dot(_ds, d));
            if (rel < 0) rel += 2 * MathF.PI;
            var nearest = MathF.Min(RayDistance(d, _ds), RayDistance(d, _de));
            return rel <= _span ? -nearest : nearest;
        }

        private static float RayDistance(Vector2 p, Vector2 dir)
        {
            var t = Vector2.Dot(p, dir);
            return t <= 0 ? p.Length() : MathF.Abs(p.X * dir.Y - p.Y * dir.X);
        }
    }

    /// <summary>
    /// Even-odd scanline fill: each pixel row is sampled on four sub-rows; on each sub-row the
    /// spans between edge crossings add their exact horizontal overlap to the row's coverage.
    /// </summary>
    // Hot loops: compiled optimised at once, since sprites are made once, right at start-up.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void FillPolygon(Vector4[] acc, Grid g, PolygonShape poly, float[] rowCoverage)
    {
        var pts = poly.Points;
        var n = pts.Count;
        // Points in pixel space (x right, y down), continuous: pixel px covers [px, px+1).
        var xs = new float[n];
        var ys = new float[n];
        float minY = float.MaxValue, maxY = float.MinValue, minX = float.MaxValue, maxX = float.MinValue;
        for (var i = 0; i < n; i++)
        {
            xs[i] = (pts[i].X + 0.5f) * g.W;
            ys[i] = (0.5f - pts[i].Y) * g.H;
            minY = MathF.Min(minY, ys[i]); maxY = MathF.Max(maxY, ys[i]);
            minX = MathF.Min(minX, xs[i]); maxX = MathF.Max(maxX, xs[i]);
        }
        var y0 = Math.Clamp((int)MathF.Floor(minY), 0, g.H);
        var y1 = Math.Clamp((int)MathF.Ceiling(maxY), 0, g.H);
        var x0 = Math.Clamp((int)MathF.Floor(minX), 0, g.W);
        var x1 = Math.Clamp((int)MathF.Ceiling(maxX), 0, g.W);
        if (x0 >= x1 || y0 >= y1) return;
        var color = Premultiplied(poly.Fill, 1f);
        if (color.W <= 0) return;
        var crossings = new float[n];
        const float weight = 1f / SubRows;
        for (var py = y0; py < y1; py++)
        {
            Array.Clear(rowCoverage, x0, x1 - x0 + 1);
            var any = false;
            for (var sub = 0; sub < SubRows; sub++)
            {
                var sy = py + (sub + 0.5f) * weight;
                var count = 0;
                for (int i = 0, j = n - 1; i < n; j = i++)
                {
                    if ((ys[i] > sy) != (ys[j] > sy))
                        crossings[count++] = xs[i] + (sy - ys[i]) * (xs[j] - xs[i]) / (ys[j] - ys[i]);
                }
                if (count < 2) continue;
                Array.Sort(crossings, 0, count);
                for (var k = 0; k + 1 < count; k += 2)
                {
                    var a = Math.Clamp(crossings[k], x0, x1);
                    var b = Math.Clamp(crossings[k + 1], x0, x1);
                    if (b <= a) continue;
                    any = true;
                    AddSpan(rowCoverage, a, b, weight);
                }
            }
            if (!any) continue;
            var row = py * g.W;
            for (var px = x0; px < x1; px++)
            {
                var coverage = rowCoverage[px];
                if (coverage <= 1e-4f) continue;
                Over(ref acc[row + px], coverage >= 0.9999f ? color : color * MathF.Min(coverage, 1f));
            }
        }
    }

    private static void AddSpan(float[] row, float a, float b, float weight)
    {
        var ia = (int)a;
        var ib = (int)b;
        if (ia == ib)
        {
            row[ia] += (b - a) * weight;
            return;
        }
        row[ia] += (ia + 1 - a) * weight;
        for (var x = ia + 1; x < ib; x++) row[x] += weight;
        if (ib < row.Length) row[ib] += (b - ib) * weight;
    }
}
