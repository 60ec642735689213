using System.Numerics;
using Raylib_cs;

namespace Splitfire.Desktop.Rendering;

/// <summary>What one drawing call of the view does.</summary>
public enum DrawOp : byte
{
    /// <summary>Fills the view with <see cref="DrawCommand.Color"/>.</summary>
    Clear,
    /// <summary>Switches blending: premultiplied (<see cref="DrawCommand.Flag"/>) for sprite textures, straight for shapes and text.</summary>
    Blend,
    /// <summary>A signed-distance box: A the rectangle, B the top colour, C the bottom colour, D the outline colour, E (radius, outline width, softness, right-hand clip).</summary>
    Box,
    /// <summary>A texture: A the source rectangle, B the destination, C (origin x, origin y, rotation, 0), tinted by <see cref="DrawCommand.Color"/>.</summary>
    Texture,
    /// <summary>A line of text: A (x, y, size, spacing).</summary>
    Text,
    /// <summary>A rotated line of text: A (centre x, centre y, size, spacing), B (origin x, origin y, rotation, 0).</summary>
    RotatedText,
    /// <summary>The scenery is complete: the letterbox bars are taken from the view here.</summary>
    Scenery,
    /// <summary>Limits what follows to the rectangle A (whole pixels) while <see cref="DrawCommand.Flag"/> is set; lifts the limit when it is not.</summary>
    Scissor,
}

/// <summary>
/// One drawing call of the view, as a value: what the renderer would ask raylib for, so that a
/// frame can be compared with the one on screen before anything is drawn. Numbers compare
/// exactly, textures and fonts by their GPU ids, texts by their cached bytes (a text's bytes are
/// made anew whenever it changes, so the same array means the same text).
/// </summary>
public readonly struct DrawCommand : IEquatable<DrawCommand>
{
    public DrawOp Op { get; init; }
    public bool Flag { get; init; }
    public Vector4 A { get; init; }
    public Vector4 B { get; init; }
    public Vector4 C { get; init; }
    public Vector4 D { get; init; }
    public Vector4 E { get; init; }
    public Color Color { get; init; }
    public Texture2D Texture { get; init; }
    public Font Font { get; init; }
    /// <summary>A text's NUL-terminated UTF-8 bytes.</summary>
    public byte[]? Line { get; init; }

    public bool Equals(DrawCommand o) =>
        Op == o.Op && Flag == o.Flag && A == o.A && B == o.B && C == o.C && D == o.D && E == o.E &&
        Color.R == o.Color.R && Color.G == o.Color.G && Color.B == o.Color.B && Color.A == o.Color.A &&
        Texture.Id == o.Texture.Id && Texture.Width == o.Texture.Width && Texture.Height == o.Texture.Height &&
        Font.Texture.Id == o.Font.Texture.Id && Font.BaseSize == o.Font.BaseSize && ReferenceEquals(Line, o.Line);

    public override bool Equals(object? obj) => obj is DrawCommand c && Equals(c);

    public override int GetHashCode() => HashCode.Combine(Op, A, B, Texture.Id, Line);

    public static bool operator ==(DrawCommand a, DrawCommand b) => a.Equals(b);
    public static bool operator !=(DrawCommand a, DrawCommand b) => !a.Equals(b);

    internal static Vector4 Rect(Rectangle r) => new(r.X, r.Y, r.Width, r.Height);
    internal static Rectangle Rect(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}
