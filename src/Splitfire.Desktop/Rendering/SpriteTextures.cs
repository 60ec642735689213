using System.Collections.Concurrent;
using Raylib_cs;
using Splitfire.Runtime.Rendering;

namespace Splitfire.Desktop.Rendering;

/// <summary>
/// One GPU texture per <see cref="Sprite"/>, rasterised once on a worker thread and uploaded on
/// the main thread when ready, so a large picture never holds up a frame (it appears a frame or
/// two later). Pixels are stored premultiplied, so filtered and mipmapped edges do not darken.
/// </summary>
public sealed unsafe class SpriteTextures : IDisposable
{
    private readonly Dictionary<Sprite, Texture2D> _ready = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Sprite> _requested = new(ReferenceEqualityComparer.Instance);
    private readonly ConcurrentQueue<(Sprite Sprite, Image Image)> _done = new();
    private int _inFlight;

    /// <summary>Rasterisations not yet uploaded.</summary>
    public int Pending => Volatile.Read(ref _inFlight);

    /// <summary>The sprite's texture, or null while it is still being made (the request is sent on first ask).</summary>
    public Texture2D? Get(Sprite sprite)
    {
        if (_ready.TryGetValue(sprite, out var t)) return t;
        if (_requested.Add(sprite))
        {
            Interlocked.Increment(ref _inFlight);
            ThreadPool.QueueUserWorkItem(static state =>
            {
                var (self, s) = ((SpriteTextures, Sprite))state!;
                try
                {
                    var (w, h, rgba) = SpriteRasterizer.Rasterize(s);
                    Premultiply(rgba);
                    self._done.Enqueue((s, ToImage(w, h, rgba)));
                }
                catch (Exception)
                {
                    self._done.Enqueue((s, ToImage(1, 1, new byte[4])));
                }
            }, (this, sprite));
        }
        return null;
    }

    /// <summary>Uploads what the workers finished; main thread, once a frame.</summary>
    public void Upload()
    {
        while (_done.TryDequeue(out var d))
        {
            Interlocked.Decrement(ref _inFlight);
            var tex = Raylib.LoadTextureFromImage(d.Image);
            Raylib.UnloadImage(d.Image);
            Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
            _ready[d.Sprite] = tex;
        }
    }

    /// <summary>Waits (up to the timeout) for every requested sprite and uploads it: the last frame of a screenshot run must be complete.</summary>
    public void WaitForAll(TimeSpan timeout) => WorkerUploads.WaitForAll(() => Pending, Upload, timeout);

    /// <summary>A raylib image of the pixels with its mipmaps, made on the worker (the GPU's first mipmap generation is slow).</summary>
    private static Image ToImage(int w, int h, byte[] rgba) => MipChain.ToImage(rgba, w, h, PixelFormat.UncompressedR8G8B8A8, 4);

    private static void Premultiply(byte[] rgba)
    {
        for (var i = 0; i < rgba.Length; i += 4)
        {
            var a = rgba[i + 3];
            if (a == 255) continue;
            rgba[i] = (byte)((rgba[i] * a + 127) / 255);
            rgba[i + 1] = (byte)((rgba[i + 1] * a + 127) / 255);
            rgba[i + 2] = (byte)((rgba[i + 2] * a + 127) / 255);
        }
    }

    public void Dispose()
    {
        foreach (var t in _ready.Values) Raylib.UnloadTexture(t);
        _ready.Clear();
    }
}
