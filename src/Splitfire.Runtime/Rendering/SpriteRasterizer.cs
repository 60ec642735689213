using System.Numerics;

namespace Splitfire.Runtime.Rendering;

/// <summary>
/// Turns a <see cref="Sprite"/>'s shapes into straight RGBA pixels (row 0 at the top), with
/// 4 × 4 supersampled edges. Pure C#, so sprites can be made on a worker thread and the
/// content can be previewed without a window.
/// </summary>
public static class SpriteRasterizer
{
    private const int Samples = 4;

    public static (int Width, int Height, byte[] Rgba) Rasterize(Sprite sprite, float pixelsPerUnit = 0)
    {
        var ppu = pixelsPerUnit > 0 ? pixelsPerUnit : sprite.PixelsPerUnit;
        var w = Math.Clamp((int)MathF.Ceiling(sprite.Width * ppu), 1, 4096);
        var h = Math.Clamp((int)MathF.Ceiling(sprite.Height * ppu), 1, 4096);
        return (w, h, Rasterize(sprite.Shapes, w, h, sprite.Width / sprite.Height));
    }

    /// <summary>Rasterises shapes given in the unit box (−0.5…0.5, y up) into a w × h image.</summary>
    public static byte[] Rasterize(IReadOnlyList<Shape> shapes, int w, int h, float aspect = 1f)
    {
        var acc = new Vector4[w * h];
        var inv = 1f / Samples;
        foreach (var shape in shapes)
        {
            var (minX, minY, maxX, maxY) = Bounds(shape, w, h);
            for (var py = minY; py < maxY; py++)
            for (var px = minX; px < maxX; px++)
            {
                var covered = 0;
                for (var sy = 0; sy < Samples; sy++)
                for (var sx = 0; sx < Samples; sx++)
                {
                    var u = (px + (sx + 0.5f) * inv) / w - 0.5f;
                    var v = 0.5f - (py + (sy + 0.5f) * inv) / h;
                    if (Inside(shape, new Vector2(u, v), aspect)) covered++;
                }
                if (covered == 0) continue;
                var coverage = covered / (float)(Samples * Samples);
                var c = ColorAt(shape, 0.5f - (py + 0.5f) / h);
                var a = Math.Clamp(c.A, 0, 1) * coverage;
                ref var dst = ref acc[py * w + px];
                // Straight-alpha "over".
                var outA = a + dst.W * (1 - a);
                if (outA <= 0) continue;
                var r = (Math.Clamp(c.R, 0, 1) * a + dst.X * dst.W * (1 - a)) / outA;
                var g = (Math.Clamp(c.G, 0, 1) * a + dst.Y * dst.W * (1 - a)) / outA;
                var b = (Math.Clamp(c.B, 0, 1) * a + dst.Z * dst.W * (1 - a)) / outA;
                dst = new Vector4(r, g, b, outA);
            }
        }
        var bytes = new byte[w * h * 4];
        for (var i = 0; i < acc.Length; i++)
        {
            var p = acc[i];
            bytes[i * 4] = (byte)(p.X * 255 + 0.5f);
            bytes[i * 4 + 1] = (byte)(p.Y * 255 + 0.5f);
            bytes[i * 4 + 2] = (byte)(p.Z * 255 + 0.5f);
            bytes[i * 4 + 3] = (byte)(p.W * 255 + 0.5f);
        }
        return bytes;
    }

    private static Color ColorAt(Shape shape, float v) => shape switch
    {
        RectShape { Bottom: { } bottom } r => r.Fill.Lerp(bottom, Math.Clamp((r.Max.Y - v) / Math.Max(1e-5f, r.Max.Y - r.Min.Y), 0, 1)),
        _ => shape.Fill,
    };

    private static (int, int, int, int) Bounds(Shape shape, int w, int h)
    {
        (Vector2 min, Vector2 max) box = shape switch
        {
            CircleShape c => (c.Center - new Vector2(c.Radius), c.Center + new Vector2(c.Radius)),
            RingShape r => (r.Center - new Vector2(r.OuterRadius), r.Center + new Vector2(r.OuterRadius)),
            RectShape r => (r.Min, r.Max),
            LineShape l => (Vector2.Min(l.From, l.To) - new Vector2(l.Thickness), Vector2.Max(l.From, l.To) + new Vector2(l.Thickness)),
            PolygonShape p when p.Points.Count > 0 => (p.Points.Aggregate(Vector2.Min), p.Points.Aggregate(Vector2.Max)),
            _ => (new Vector2(-0.5f), new Vector2(0.5f)),
        };
        // Circles are round in world units, so a wide sprite widens their x extent; be generous.
        var minX = Math.Clamp((int)MathF.Floor((box.min.X - 0.5f * MathF.Abs(box.max.X - box.min.X) + 0.5f) * w) - 1, 0, w);
        var maxX = Math.Clamp((int)MathF.Ceiling((box.max.X + 0.5f * MathF.Abs(box.max.X - box.min.X) + 0.5f) * w) + 1, 0, w);
        var minY = Math.Clamp((int)MathF.Floor((0.5f - box.max.Y) * h) - 1, 0, h);
        var maxY = Math.Clamp((int)MathF.Ceiling((0.5f - box.min.Y) * h) + 1, 0, h);
        if (shape is RectShape or PolygonShape)
        {
            minX = Math.Clamp((int)MathF.Floor((box.min.X + 0.5f) * w) - 1, 0, w);
            maxX = Math.Clamp((int)MathF.Ceiling((box.max.X + 0.5f) * w) + 1, 0, w);
        }
        return (minX, minY, maxX, maxY);
    }

    /// <summary>Circle radii are in units of the sprite's height, so circles stay round on wide sprites.</summary>
    private static bool Inside(Shape shape, Vector2 p, float aspect)
    {
        switch (shape)
        {
            case CircleShape c:
            {
                var d = new Vector2((p.X - c.Center.X) * aspect, p.Y - c.Center.Y);
                return d.LengthSquared() <= c.Radius * c.Radius;
            }
            case RingShape r:
            {
                var d = new Vector2((p.X - r.Center.X) * aspect, p.Y - r.Center.Y);
                var len = d.Length();
                if (len < r.InnerRadius || len > r.OuterRadius) return false;
                if (r.EndAngle - r.StartAngle >= 360f) return true;
                var ang = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
                if (ang < 0) ang += 360f;
                var s = ((r.StartAngle % 360f) + 360f) % 360f;
                var e = s + (r.EndAngle - r.StartAngle);
                return (ang >= s && ang <= e) || (ang + 360f >= s && ang + 360f <= e);
            }
            case RectShape r:
            {
                if (p.X < r.Min.X || p.X > r.Max.X || p.Y < r.Min.Y || p.Y > r.Max.Y) return false;
                if (r.Roundness <= 0) return true;
                var halfW = (r.Max.X - r.Min.X) / 2 * aspect;
                var halfH = (r.Max.Y - r.Min.Y) / 2;
                var radius = Math.Min(halfW, halfH) * Math.Clamp(r.Roundness, 0, 1);
                var center = (r.Min + r.Max) / 2;
                var q = new Vector2(MathF.Abs((p.X - center.X) * aspect) - (halfW - radius), MathF.Abs(p.Y - center.Y) - (halfH - radius));
                return Vector2.Max(q, Vector2.Zero).Length() <= radius;
            }
            case LineShape l:
            {
                var a = new Vector2(l.From.X * aspect, l.From.Y);
                var b = new Vector2(l.To.X * aspect, l.To.Y);
                var q = new Vector2(p.X * aspect, p.Y);
                var ab = b - a;
                var t = ab.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(q - a, ab) / ab.LengthSquared(), 0, 1) : 0;
                return Vector2.Distance(q, a + ab * t) <= l.Thickness / 2;
            }
            case PolygonShape poly:
            {
                var inside = false;
                var pts = poly.Points;
                for (int i = 0, j = pts.Count - 1; i < pts.Count; j = i++)
                {
                    if ((pts[i].Y > p.Y) != (pts[j].Y > p.Y) &&
                        p.X < (pts[j].X - pts[i].X) * (p.Y - pts[i].Y) / (pts[j].Y - pts[i].Y) + pts[i].X)
                        inside = !inside;
                }
                return inside;
            }
            default:
                return false;
        }
    }
}
