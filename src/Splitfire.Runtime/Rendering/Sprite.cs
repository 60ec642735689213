using System.Numerics;

namespace Splitfire.Runtime.Rendering;

/// <summary>
/// A picture made of simple shapes, described in code and rasterised by the renderer once.
/// Shape coordinates are in the sprite's own box, from (−0.5, −0.5) to (0.5, 0.5), y up;
/// the sprite is drawn <see cref="Width"/> × <see cref="Height"/> world units at scale 1.
/// A sprite renderer's colour multiplies the picture, so tintable art is drawn in white and greys.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, float width, float height, IReadOnlyList<Shape> shapes, int pixelsPerUnit = 128)
    {
        Name = name;
        Width = width;
        Height = height;
        Shapes = shapes;
        PixelsPerUnit = pixelsPerUnit;
    }

    public string Name { get; }
    public float Width { get; }
    public float Height { get; }
    public IReadOnlyList<Shape> Shapes { get; }
    public int PixelsPerUnit { get; }
    /// <summary>The picture's corners are rounded off by this radius, in units of its height (0: square); outside it is clear.</summary>
    public float CornerRadius { get; init; }

    public override string ToString() => Name;
}

/// <summary>One drawing primitive of a <see cref="Sprite"/> or UI icon.</summary>
public abstract record Shape(Color Fill);

public sealed record CircleShape(Vector2 Center, float Radius, Color Fill, Color? Outline = null, float OutlineWidth = 0f) : Shape(Fill);

/// <summary>A rectangle; a second colour makes a vertical gradient from <see cref="Shape.Fill"/> (top) to Bottom.</summary>
public sealed record RectShape(Vector2 Min, Vector2 Max, Color Fill, Color? Bottom = null, float Roundness = 0f) : Shape(Fill);

public sealed record PolygonShape(IReadOnlyList<Vector2> Points, Color Fill) : Shape(Fill);

public sealed record RingShape(Vector2 Center, float InnerRadius, float OuterRadius, Color Fill, float StartAngle = 0f, float EndAngle = 360f) : Shape(Fill);

public sealed record LineShape(Vector2 From, Vector2 To, float Thickness, Color Fill) : Shape(Fill);
