/*
 * Checks SpriteRasterizer through the bytes it returns: four per pixel, alpha last, rows running
 * from the top down. The theory draws one shape at a time, adds up alpha as fractional coverage
 * and compares the share of the box with the area known from geometry. Two facts then check what
 * coverage can't show: how stacked shapes blend, and which way a rectangle's two-colour gradient
 * runs. Each test makes its own image, so they can run in any order.
 */
using System.Numerics;
using Splitfire.Runtime.Rendering;

namespace Splitfire.Game.Tests.Content;

/// <summary>The rasteriser covers the area each shape should: edges anti-aliased, nothing lost or doubled.</summary>
public class RasterizerCoverageTests
{
    // Columns: shape, aspect of the box (width / height), expected covered share of the box.
    public static TheoryData<string, Shape, float, double> Shapes() => new()
    {
        { "circle", new CircleShape(Vector2.Zero, 0.3f, Color.White), 1f, Math.PI * 0.09 },
        { "circle on a wide box stays round", new CircleShape(Vector2.Zero, 0.3f, Color.White), 2f, Math.PI * 0.09 / 2 },
        { "outlined circle keeps its size", new CircleShape(Vector2.Zero, 0.3f, Color.White, Color.White, 0.05f), 1f, Math.PI * 0.09 },
        { "rectangle", new RectShape(new(-0.3f, -0.2f), new(0.3f, 0.2f), Color.White), 1f, 0.24 },
        { "fully rounded square is a disc", new RectShape(new(-0.3f, -0.3f), new(0.3f, 0.3f), Color.White, null, 1f), 1f, Math.PI * 0.09 },
        { "ring", new RingShape(Vector2.Zero, 0.2f, 0.4f, Color.White), 1f, Math.PI * (0.16 - 0.04) },
        { "half ring", new RingShape(Vector2.Zero, 0.2f, 0.4f, Color.White, 0, 180), 1f, Math.PI * (0.16 - 0.04) / 2 },
        { "pie slice without a hole", new RingShape(Vector2.Zero, 0f, 0.4f, Color.White, 0, 90), 1f, Math.PI * 0.16 / 4 },
        { "arc across 0 degrees", new RingShape(Vector2.Zero, 0.2f, 0.4f, Color.White, -45, 45), 1f, Math.PI * (0.16 - 0.04) / 4 },
        { "line with round caps", new LineShape(new(-0.3f, 0), new(0.3f, 0), 0.1f, Color.White), 1f, 0.6 * 0.1 + Math.PI * 0.0025 },
        { "triangle", new PolygonShape(new Vector2[] { new(-0.4f, -0.4f), new(0.4f, -0.4f), new(0, 0.4f) }, Color.White), 1f, 0.32 },
        {
            "square with a square hole (even-odd)",
            new PolygonShape(new Vector2[]
            {
                new(-0.4f, -0.4f), new(0.4f, -0.4f), new(0.4f, 0.4f), new(-0.4f, 0.4f), new(-0.4f, -0.4f),
                new(-0.2f, -0.2f), new(-0.2f, 0.2f), new(0.2f, 0.2f), new(0.2f, -0.2f), new(-0.2f, -0.2f),
            }, Color.White),
            1f, 0.64 - 0.16
        },
        { "shape partly outside the box is clipped", new RectShape(new(0.2f, -1f), new(2f, 1f), Color.White), 1f, 0.3 },
    };

    /// <summary>
    /// Every shape in the table is opaque white, so a pixel's alpha is exactly the share of it that
    /// the shape covers. A translucent shape would lower the sum and could not be added here as it
    /// is.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void Shape_covers_its_area(string name, Shape shape, float aspect, double expected)
    {
        const int h = 200;
        var w = (int)(h * aspect);
        var rgba = SpriteRasterizer.Rasterize(new[] { shape }, w, h, aspect);
        double sum = 0;
        // Starts at byte 3, the first pixel's alpha, and steps by whole pixels. An edge pixel with
        // alpha 128 adds about 0.5.
        for (var i = 3; i < rgba.Length; i += 4) sum += rgba[i] / 255.0;
        // Shapes are given in the unit box, whose x spans the full width whatever the aspect.
        var covered = sum / (w * h);
        // The margin is a fixed part plus 1 % of the area: for the rectangle's 0.24 it is 0.0064.
        Assert.True(Math.Abs(covered - expected) < 0.004 + expected * 0.01, $"{name}: covered {covered:F4}, expected {expected:F4}");
    }

    /// <summary>
    /// Half-transparent red over opaque blue leaves half of each, 127.5 rounded to 128, and alpha
    /// 0.5 + 0.5 × 1 stays full. Swapping the shapes would give pure blue, so the list order is the
    /// paint order.
    /// </summary>
    [Fact]
    public void Overlapping_translucent_shapes_compose_with_over()
    {
        var half = new Color(1, 0, 0, 0.5f);
        var shapes = new Shape[] { new RectShape(new(-0.5f, -0.5f), new(0.5f, 0.5f), Color.Hex("#0000ff")), new RectShape(new(-0.5f, -0.5f), new(0.5f, 0.5f), half) };
        var rgba = SpriteRasterizer.Rasterize(shapes, 4, 4);
        var i = (1 * 4 + 1) * 4;
        Assert.Equal(new byte[] { 128, 0, 128, 255 }, rgba[i..(i + 4)]);
    }

    /// <summary>
    /// With one column, row y starts at byte y × 4. Row 50 lies just below the middle, so an even
    /// blend of the stored values gives about 126; blending in linear light would give a far
    /// brighter grey and fail.
    /// </summary>
    [Fact]
    public void Vertical_gradient_runs_from_top_to_bottom()
    {
        var rgba = SpriteRasterizer.Rasterize(new Shape[] { new RectShape(new(-0.5f, -0.5f), new(0.5f, 0.5f), Color.White, Color.Black) }, 1, 100);
        Assert.True(rgba[0] > 250 && rgba[99 * 4] < 5, "row 0 is the top");
        Assert.InRange(rgba[50 * 4], 120, 135);
    }
}
