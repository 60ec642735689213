using Splitfire.Runtime.Rendering;

namespace Splitfire.Desktop.Tests.Support;

/// <summary>A screenshot read back with our PNG reader, with the checks the window tests make.</summary>
public sealed class Picture
{
    private readonly byte[] _rgba;

    public Picture(string path)
    {
        (Width, Height, _rgba) = PngWriter.Read(path);
    }

    public Picture(int width, int height, byte[] rgba)
    {
        (Width, Height, _rgba) = (width, height, rgba);
    }

    /// <summary>The pixels of a box of this picture, as a picture of its own.</summary>
    public Picture Crop(int x0, int y0, int width, int height)
    {
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
            Array.Copy(_rgba, ((y0 + y) * Width + x0) * 4, rgba, y * width * 4, width * 4);
        return new Picture(width, height, rgba);
    }

    public int Width { get; }
    public int Height { get; }

    public (byte R, byte G, byte B) At(int x, int y)
    {
        var o = (y * Width + x) * 4;
        return (_rgba[o], _rgba[o + 1], _rgba[o + 2]);
    }

    public int DistinctColours()
    {
        var set = new HashSet<int>();
        for (var i = 0; i < _rgba.Length; i += 4) set.Add(_rgba[i] << 16 | _rgba[i + 1] << 8 | _rgba[i + 2]);
        return set.Count;
    }

    /// <summary>Largest channel difference between the pixel and a colour.</summary>
    public int Distance(int x, int y, Color expected)
    {
        var (r, g, b) = At(x, y);
        var (er, eg, eb, _) = expected.ToBytes();
        return Math.Max(Math.Abs(r - er), Math.Max(Math.Abs(g - eg), Math.Abs(b - eb)));
    }

    /// <summary>Largest channel difference from another picture of the same size inside a box (right and bottom edges excluded), and where.</summary>
    public (int Difference, (int X, int Y) At) LargestDifference(Picture other, int x0, int y0, int x1, int y1)
    {
        var best = (-1, (x0, y0));
        for (var y = y0; y < y1; y++)
        for (var x = x0; x < x1; x++)
        {
            var d = ChannelDifference(other, x, y);
            if (d > best.Item1) best = (d, (x, y));
        }
        return best;
    }

    /// <summary>Pixels inside a box whose largest channel difference from another picture is over a threshold.</summary>
    public int CountDifferent(Picture other, int x0, int y0, int x1, int y1, int threshold)
    {
        var count = 0;
        for (var y = y0; y < y1; y++)
        for (var x = x0; x < x1; x++)
            if (ChannelDifference(other, x, y) > threshold) count++;
        return count;
    }

    private int ChannelDifference(Picture other, int x, int y)
    {
        var (r, g, b) = At(x, y);
        var (or, og, ob) = other.At(x, y);
        return Math.Max(Math.Abs(r - or), Math.Max(Math.Abs(g - og), Math.Abs(b - ob)));
    }

    public string Describe(int x, int y)
    {
        var (r, g, b) = At(x, y);
        return $"#{r:x2}{g:x2}{b:x2} at ({x}, {y})";
    }
}
