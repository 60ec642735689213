using System.Collections.Concurrent;
using Raylib_cs;

namespace Splitfire.Desktop.Rendering;

/// <summary>
/// Faces whose glyphs are the rims of the game's glyphs (<see cref="RimGlyphs"/>), one for each
/// face, rim width and rim alpha that is drawn, with the characters balls' numbers are written
/// in. Each is made on a worker from the face's file the first time it is asked for and uploaded
/// between frames; until then (and for a text with other characters, or raylib's built-in font)
/// the painter draws the rim as copies of the text, which looks the same and costs a draw a copy.
/// </summary>
public sealed unsafe class RimFonts : IDisposable
{
    /// <summary>What balls' numbers are written with ("357", "1.23k", "4.56m").</summary>
    public const string Characters = "0123456789.,-+km";

    /// <summary>Rim widths are told apart to half a texel at the load size: a 50-pixel number's rim is then within a seventh of a pixel of the asked width.</summary>
    private const float StepsPerTexel = 2f;

    private readonly Fonts _fonts;
    private readonly Dictionary<(bool Bold, int Steps, byte Alpha), Font?> _made = new();
    private readonly ConcurrentQueue<((bool, int, byte) Key, Made? Rims)> _done = new();
    private int _inFlight;

    public RimFonts(Fonts fonts) => _fonts = fonts;

    /// <summary>Rim faces still being made.</summary>
    public int Pending => Volatile.Read(ref _inFlight);

    /// <summary>Whether every character of a UTF-8 line (up to its terminating zero, if any) is one of <see cref="Characters"/>.</summary>
    public static bool Covers(ReadOnlySpan<byte> line)
    {
        var end = line.IndexOf((byte)0);
        if (end >= 0) line = line[..end];
        foreach (var b in line)
            if (b >= 0x80 || !Characters.Contains((char)b)) return false;
        return line.Length > 0;
    }

    /// <summary>
    /// The rim face for a text drawn with a rim <paramref name="rimShare"/> of its size wide in
    /// <paramref name="alpha"/> (0–255); null while it is being made (the request goes out on the
    /// first ask) or where none can be made.
    /// </summary>
    public Font? Get(bool bold, float rimShare, byte alpha)
    {
        if (_fonts.IsFallback || rimShare <= 0f || alpha == 0) return null;
        var steps = (int)MathF.Round(rimShare * Fonts.LoadSize * StepsPerTexel);
        if (steps <= 0) return null;
        var key = (bold, steps, alpha);
        if (_made.TryGetValue(key, out var font)) return font;
        _made[key] = null;
        if (_fonts.PathOf(bold) is not { } path) return null;
        Interlocked.Increment(ref _inFlight);
        ThreadPool.QueueUserWorkItem(static state =>
        {
            var (self, key, path) = ((RimFonts, (bool, int, byte), string))state!;
            Made? made = null;
            try { made = Make(path, key.Item2 / StepsPerTexel, key.Item3 / 255f); }
            catch (Exception) { /* the copies stand in */ }
            self._done.Enqueue((key, made));
        }, (this, key, path));
        return null;
    }

    /// <summary>Waits (up to the timeout) for every rim face asked for and uploads it.</summary>
    public void WaitForAll(TimeSpan timeout) => WorkerUploads.WaitForAll(() => Pending, Upload, timeout);

    /// <summary>Uploads what the workers finished; main thread, between frames.</summary>
    public void Upload()
    {
        while (_done.TryDequeue(out var d))
        {
            Interlocked.Decrement(ref _inFlight);
            if (d.Rims is not { } m) continue;
            var texture = Fonts.LoadCoverage(m.Atlas);
            Raylib.UnloadImage(m.Atlas);
            if (texture.Id == 0)
            {
                Raylib.MemFree(m.Glyphs);
                Raylib.MemFree(m.Recs);
                continue;
            }
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            _made[d.Key] = new Font
            {
                BaseSize = Fonts.LoadSize, GlyphCount = m.Count, GlyphPadding = m.Padding,
                Glyphs = m.Glyphs, Recs = m.Recs, Texture = texture,
            };
        }
    }

    /// <summary>A rim face made on a worker, waiting for its upload.</summary>
    private sealed class Made
    {
        public Image Atlas;
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public int Count, Padding;
    }

    /// <summary>The face's glyphs of <see cref="Characters"/> at the load size, their rims laid out in one row-packed atlas with mipmaps.</summary>
    private static Made? Make(string path, float rimTexels, float alpha)
    {
        var data = FontFile.Read(path, out _);
        if (data is null) return null;
        var codepoints = Characters.Select(c => (int)c).ToArray();
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(d, data.Length, Fonts.LoadSize, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        var pad = RimGlyphs.Padding(rimTexels);
        var rims = new (byte[] Pixels, int W, int H)[codepoints.Length];
        for (var i = 0; i < codepoints.Length; i++)
        {
            ref var g = ref glyphs[i];
            var w = g.Image.Width;
            var h = g.Image.Height;
            var image = g.Image.Data == null || w <= 0 || h <= 0 ? ReadOnlySpan<byte>.Empty : new ReadOnlySpan<byte>(g.Image.Data, w * h);
            rims[i] = image.IsEmpty ? (Array.Empty<byte>(), 0, 0) : (RimGlyphs.Rim(image, w, h, rimTexels, alpha, out var rw, out var rh), rw, rh);
            Raylib.MemFree(g.Image.Data);
            g.Image.Data = null;
        }
        // Shelves of rims a few texels apart, so the smaller mip levels do not run them together.
        const int gap = 8, atlasWidth = 1024;
        var recs = (Rectangle*)Raylib.MemAlloc((uint)(sizeof(Rectangle) * codepoints.Length));
        int x = gap, y = gap, shelf = 0;
        var places = new (int X, int Y)[codepoints.Length];
        for (var i = 0; i < codepoints.Length; i++)
        {
            if (x + rims[i].W + gap > atlasWidth) { x = gap; y += shelf + gap; shelf = 0; }
            places[i] = (x, y);
            recs[i] = new Rectangle(x + pad, y + pad, glyphs[i].Image.Width, glyphs[i].Image.Height);
            x += rims[i].W + gap;
            shelf = Math.Max(shelf, rims[i].H);
        }
        var height = y + shelf + gap;
        height = (height + 127) / 128 * 128;
        var atlas = new byte[atlasWidth * height];
        for (var i = 0; i < codepoints.Length; i++)
        {
            var (px, py) = places[i];
            for (var row = 0; row < rims[i].H; row++)
                rims[i].Pixels.AsSpan(row * rims[i].W, rims[i].W).CopyTo(atlas.AsSpan((py + row) * atlasWidth + px));
        }
        return new Made
        {
            Atlas = MipChain.ToImage(atlas, atlasWidth, height, PixelFormat.UncompressedGrayscale, 1),
            Glyphs = glyphs, Recs = recs, Count = codepoints.Length, Padding = pad,
        };
    }

    public void Dispose()
    {
        foreach (var f in _made.Values)
            if (f is { } font) Raylib.UnloadFont(font);
        _made.Clear();
    }
}
