using System.Numerics;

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
        return (w, h, Rasterize(sprite.Shapes, w, h, sprite.Width / sprite.Height));
    }

    /// <summary>
    /// Rasterises shapes given in the unit box (−0.5…0.5, y up) into a w × h image. Circle,
    /// ring, line and corner radii are in units of the box's height; <paramref name="aspect"/>
    /// is the box's width over its height, so those stay round on wide boxes.
    /// </summary>
    public static byte[] Rasterize(IReadOnlyList<Shape> shapes, int w, int h, float aspect = 1f)
    {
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
        var bytes = new byte[w * h * 4];
        for (var i = 0; i < acc.Length; i++)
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
    private static void FillDistance(Vector4[] acc, Grid g, Shape shape, Color fill)
    {
        var (min, max) = MetricBounds(shape, g.Aspect);
        int x0 = g.PixelXFloor(min.X), x1 = g.PixelXCeil(max.X);
        int y0 = g.PixelYFloor(max.Y), y1 = g.PixelYCeil(min.Y);
        if (x0 >= x1 || y0 >= y1) return;
        var gradient = shape as RectShape is { Bottom: not null };
        var flat = Premultiplied(fill, 1f);
        var scale = g.Scale;
        for (var py = y0; py < y1; py++)
        {
            var y = g.MetricY(py);
            var color = gradient ? Premultiplied(GradientAt((RectShape)shape, y), 1f) : flat;
            if (color.W <= 0) continue;
            var row = py * g.W;
            for (var px = x0; px < x1; px++)
            {
                var d = Distance(shape, new Vector2(g.MetricX(px), y), g.Aspect);
                var coverage = 0.5f - d * scale;
                if (coverage <= 0f) continue;
                Over(ref acc[row + px], coverage >= 1f ? color : color * coverage);
            }
        }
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

    /// <summary>Signed distance (negative inside) of a metric-space point to a shape, in metric units.</summary>
    private static float Distance(Shape shape, Vector2 p, float aspect)
    {
        switch (shape)
        {
            case CircleShape c:
                return Vector2.Distance(p, new Vector2(c.Center.X * aspect, c.Center.Y)) - c.Radius;
            case RingShape r:
            {
                var d = p - new Vector2(r.Center.X * aspect, r.Center.Y);
                var len = d.Length();
                // With no hole the ring is a disc (or a pie slice): no inner edge at the centre.
                var band = r.InnerRadius <= 0
                    ? len - r.OuterRadius
                    : MathF.Abs(len - (r.InnerRadius + r.OuterRadius) * 0.5f) - (r.OuterRadius - r.InnerRadius) * 0.5f;
                if (r.EndAngle - r.StartAngle >= 360f) return band;
                return MathF.Max(band, SectorDistance(d, r.StartAngle, r.EndAngle));
            }
            case RectShape r:
            {
                var lo = new Vector2(MathF.Min(r.Min.X, r.Max.X) * aspect, MathF.Min(r.Min.Y, r.Max.Y));
                var hi = new Vector2(MathF.Max(r.Min.X, r.Max.X) * aspect, MathF.Max(r.Min.Y, r.Max.Y));
                var half = (hi - lo) * 0.5f;
                var radius = MathF.Min(half.X, half.Y) * Math.Clamp(r.Roundness, 0f, 1f);
                var q = Vector2.Abs(p - (lo + hi) * 0.5f) - (half - new Vector2(radius));
                return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
            }
            case LineShape l:
            {
                var a = new Vector2(l.From.X * aspect, l.From.Y);
                var ab = new Vector2(l.To.X * aspect, l.To.Y) - a;
                var lenSq = ab.LengthSquared();
                var t = lenSq > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / lenSq, 0f, 1f) : 0f;
                return Vector2.Distance(p, a + ab * t) - l.Thickness * 0.5f;
            }
            default:
                return float.MaxValue;
        }
    }

    /// <summary>Signed distance to the angular sector from <paramref name="start"/> to <paramref name="end"/> degrees (counter-clockwise from +x).</summary>
    private static float SectorDistance(Vector2 d, float start, float end)
    {
        var s = start * MathF.PI / 180f;
        var e = end * MathF.PI / 180f;
        var ds = RayDistance(d, new Vector2(MathF.Cos(s), MathF.Sin(s)));
        var de = RayDistance(d, new Vector2(MathF.Cos(e), MathF.Sin(e)));
        var ang = MathF.Atan2(d.Y, d.X);
        var span = e - s;
        var rel = (ang - s) % (2 * MathF.PI);
        if (rel < 0) rel += 2 * MathF.PI;
        var inside = rel <= span;
        var nearest = MathF.Min(ds, de);
        return inside ? -nearest : nearest;
    }

    private static float RayDistance(Vector2 p, Vector2 dir)
    {
        var t = Vector2.Dot(p, dir);
        return t <= 0 ? p.Length() : MathF.Abs(p.X * dir.Y - p.Y * dir.X);
    }

    /// <summary>
    /// Even-odd scanline fill: each pixel row is sampled on four sub-rows; on each sub-row the
    /// spans between edge crossings add their exact horizontal overlap to the row's coverage.
    /// </summary>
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
