/*
 * Keeps a colour as straight, unpremultiplied floats; the arithmetic methods leave components
 * unclamped, and only ToBytes, through B8, limits them to the byte range.
 */
namespace Splitfire.Runtime.Rendering;

/// <summary>An RGBA colour with components on the 0-to-1 scale (components above 1 are allowed and clamp when drawn).</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);

    /// <summary>From 8-bit components.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>From "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color Hex(string hex)
    {
        // Without a seventh and eighth digit alpha is 255, so "#FF8000" gives 255, 128, 0, 255;
        // fewer than six digits make Substring throw.
        var h = hex.TrimStart('#');
        byte P(int i) => Convert.ToByte(h.Substring(i, 2), 16);
        return FromBytes(P(0), P(2), P(4), h.Length >= 8 ? P(6) : (byte)255);
    }

    public Color WithAlpha(float a) => this with { A = a };

    public Color Lerp(Color to, float t) => new(R + (to.R - R) * t, G + (to.G - G) * t, B + (to.B - B) * t, A + (to.A - A) * t);

    public Color Multiply(Color o) => new(R * o.R, G * o.G, B * o.B, A * o.A);

    /// <summary>
    /// Alpha is left alone, so brightening or darkening does not change opacity.
    /// </summary>
    public Color Scale(float k) => new(R * k, G * k, B * k, A);

    public (byte R, byte G, byte B, byte A) ToBytes() => (B8(R), B8(G), B8(B), B8(A));

    /// <summary>
    /// Rounds, then clamps: 1.2 becomes 306 and is stored as 255.
    /// </summary>
    private static byte B8(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
