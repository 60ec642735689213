using System.Numerics;

namespace Splitfire.Desktop.Rendering;

/// <summary>The 9:16 viewport inside a window of any size, in the window's pixels.</summary>
public readonly record struct Letterbox(int X, int Y, int Width, int Height)
{
    public const int AspectW = 9;
    public const int AspectH = 16;

    /// <summary>The largest 9:16 box centred in a window of the given pixel size.</summary>
    public static Letterbox Fit(int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(windowWidth, 1);
        windowHeight = Math.Max(windowHeight, 1);
        int w, h;
        if ((long)windowWidth * AspectH > (long)windowHeight * AspectW)
        {
            h = windowHeight;
            w = Math.Max(1, (int)Math.Round(h * (double)AspectW / AspectH));
        }
        else
        {
            w = windowWidth;
            h = Math.Max(1, (int)Math.Round(w * (double)AspectH / AspectW));
        }
        w = Math.Min(w, windowWidth);
        h = Math.Min(h, windowHeight);
        return new Letterbox((windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    /// <summary>A window pixel mapped into the viewport, clamped to its edges.</summary>
    public Vector2 ToViewport(Vector2 windowPixel) => new(
        Math.Clamp(windowPixel.X - X, 0, Width - 1),
        Math.Clamp(windowPixel.Y - Y, 0, Height - 1));
}
