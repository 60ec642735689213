using Raylib_cs;

namespace Splitfire.Desktop.Rendering;

/// <summary>
/// Builds the mipmap chain of an image with a 2 × 2 box filter, in raylib's layout (every level
/// after the other in one block). raylib's own mipmaps use a sharpening filter whose overshoot
/// leaves light halos around premultiplied sprites; a box filter cannot overshoot.
/// </summary>
public static unsafe class MipChain
{
    /// <summary>Sizes of every level, the full image first, halving down to 1 × 1 as raylib does.</summary>
    public static List<(int W, int H)> Levels(int width, int height)
    {
        var levels = new List<(int, int)> { (width, height) };
        int w = width, h = height;
        while (w != 1 || h != 1)
        {
            if (w != 1) w /= 2;
            if (h != 1) h /= 2;
            levels.Add((w, h));
        }
        return levels;
    }

    /// <summary>Every level of an 8-bit image with the given channel count, the first level being the pixels given.</summary>
    public static byte[] Build(byte[] pixels, int width, int height, int channels, out int levelCount)
    {
        var levels = Levels(width, height);
        levelCount = levels.Count;
        var total = 0;
        foreach (var (w, h) in levels) total += w * h * channels;
        var all = new byte[total];
        pixels.AsSpan(0, width * height * channels).CopyTo(all);
        var srcOffset = 0;
        var dstOffset = width * height * channels;
        for (var i = 1; i < levels.Count; i++)
        {
            var (sw, sh) = levels[i - 1];
            var (dw, dh) = levels[i];
            for (var y = 0; y < dh; y++)
            {
                var y0 = Math.Min(y * 2, sh - 1);
                var y1 = Math.Min(y * 2 + 1, sh - 1);
                for (var x = 0; x < dw; x++)
                {
                    var x0 = Math.Min(x * 2, sw - 1);
                    var x1 = Math.Min(x * 2 + 1, sw - 1);
                    for (var c = 0; c < channels; c++)
                    {
                        var sum = all[srcOffset + (y0 * sw + x0) * channels + c] + all[srcOffset + (y0 * sw + x1) * channels + c]
                                + all[srcOffset + (y1 * sw + x0) * channels + c] + all[srcOffset + (y1 * sw + x1) * channels + c];
                        all[dstOffset + (y * dw + x) * channels + c] = (byte)((sum + 2) / 4);
                    }
                }
            }
            srcOffset = dstOffset;
            dstOffset += dw * dh * channels;
        }
        return all;
    }

    /// <summary>A raylib image (its memory from raylib's allocator) holding the whole chain.</summary>
    public static Image ToImage(byte[] pixels, int width, int height, PixelFormat format, int channels)
    {
        var chain = Build(pixels, width, height, channels, out var levels);
        var data = Raylib.MemAlloc((uint)chain.Length);
        chain.CopyTo(new Span<byte>(data, chain.Length));
        return new Image { Data = data, Width = width, Height = height, Mipmaps = levels, Format = format };
    }
}
