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

    public string Describe(int x, int y)
    {
        var (r, g, b) = At(x, y);
        return $"#{r:x2}{g:x2}{b:x2} at ({x}, {y})";
    }
}
