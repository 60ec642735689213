using System.Numerics;
using Raylib_cs;

namespace Splitfire.Desktop.Rendering;

/// <summary>
/// What fills the window beside or above the 9:16 view: the playfield itself (the skin's background
/// and what stands on it, without the interface), blurred and mirrored outwards from the view's
/// edges so it carries on where the view ends, a little darker so the view stays in front. The
/// blur is two quarter-size bilinear passes of the world layer, taken each frame before the
/// interface is drawn on it.
/// </summary>
public sealed class LetterboxBackdrop : IDisposable
{
    private RenderTexture2D _quarter, _sixteenth;
    private bool _ready;

    /// <summary>Set by the host when the window has bars to fill; no work is done without them.</summary>
    public bool Wanted { get; set; }

    /// <summary>Copies the view's current content (the world, drawn so far) into the blurred copy. Call outside any texture mode.</summary>
    public void Capture(RenderTexture2D view)
    {
        if (!Wanted) return;
        var w = view.Texture.Width;
        var h = view.Texture.Height;
        Ensure(ref _quarter, Math.Max(1, w / 4), Math.Max(1, h / 4));
        Ensure(ref _sixteenth, Math.Max(1, w / 16), Math.Max(1, h / 16));
        Raylib.SetTextureFilter(view.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(view.Texture, TextureWrap.Clamp);
        Shrink(view, _quarter);
        Shrink(_quarter, _sixteenth);
        _ready = true;
    }

    private static void Shrink(RenderTexture2D from, RenderTexture2D to)
    {
        Raylib.BeginTextureMode(to);
        Raylib.DrawTexturePro(from.Texture, new Rectangle(0, 0, from.Texture.Width, -from.Texture.Height),
            new Rectangle(0, 0, to.Texture.Width, to.Texture.Height), Vector2.Zero, 0, Color.White);
        Raylib.EndTextureMode();
    }

    private static void Ensure(ref RenderTexture2D rt, int w, int h)
    {
        if (rt.Id != 0 && rt.Texture.Width == w && rt.Texture.Height == h) return;
        if (rt.Id != 0) Raylib.UnloadRenderTexture(rt);
        rt = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(rt.Texture, TextureWrap.Clamp);
    }

    /// <summary>Fills the bars of the window around the view at <paramref name="fit"/> (inside BeginDrawing).</summary>
    public void Draw(Letterbox fit, int windowWidth, int windowHeight)
    {
        if (!Wanted || !_ready) return;
        var tex = _sixteenth.Texture;
        // Mirrored copies at the view's own size, outwards until the window is covered: each seam meets its mirror image.
        if (fit.X > 0)
        {
            // Outermost first: each copy's soft overhang then lies under the copy nearer the view.
            var copies = 1;
            while (fit.X - copies * fit.Width > 0) copies++;
            for (var k = copies; k >= 1; k--)
            {
                var flip = k % 2 == 1;
                Tile(tex, fit.X - k * fit.Width, fit.Y, fit.Width, fit.Height, flip, false);
                Tile(tex, fit.X + k * fit.Width, fit.Y, fit.Width, fit.Height, flip, false);
            }
            Shade(0, 0, fit.X, windowHeight, fit.X - 28, 28, left: true);
            Shade(fit.X + fit.Width, 0, windowWidth - fit.X - fit.Width, windowHeight, fit.X + fit.Width, 28, left: false);
        }
        if (fit.Y > 0)
        {
            var copies = 1;
            while (fit.Y - copies * fit.Height > 0) copies++;
            for (var k = copies; k >= 1; k--)
            {
                var flip = k % 2 == 1;
                Tile(tex, fit.X, fit.Y - k * fit.Height, fit.Width, fit.Height, false, flip);
                Tile(tex, fit.X, fit.Y + k * fit.Height, fit.Width, fit.Height, false, flip);
            }
            Raylib.DrawRectangle(0, 0, windowWidth, fit.Y, new Color(0, 0, 0, 70));
            Raylib.DrawRectangle(0, fit.Y + fit.Height, windowWidth, windowHeight - fit.Y - fit.Height, new Color(0, 0, 0, 70));
        }
    }

    // Four copies a texel apart, averaged (each drawn at 1/n over the ones before): a box blur over
    // the bilinear enlargement, which alone would show the creases of its small source.
    private static readonly (float X, float Y, byte Alpha)[] Taps = { (-0.5f, -0.5f, 255), (0.5f, 0.5f, 128), (0.5f, -0.5f, 85), (-0.5f, 0.5f, 64) };

    private static void Tile(Texture2D tex, int x, int y, int w, int h, bool flipX, bool flipY)
    {
        // Render textures are stored upside down: the source height is negative unless flipped back.
        var src = new Rectangle(0, 0, flipX ? -tex.Width : tex.Width, flipY ? tex.Height : -tex.Height);
        var texel = new Vector2(w / (float)tex.Width, h / (float)tex.Height);
        foreach (var (tx, ty, alpha) in Taps)
            // A texel larger all round, so the shifted copies leave no uncovered strip at the window's edges.
            Raylib.DrawTexturePro(tex, src, new Rectangle(x + (tx - 1) * texel.X, y + (ty - 1) * texel.Y, w + 2 * texel.X, h + 2 * texel.Y), Vector2.Zero, 0, new Color((byte)255, (byte)255, (byte)255, alpha));
    }

    /// <summary>Darkens a bar, most of all in a soft band next to the view, as if the view cast a shadow.</summary>
    private static void Shade(int x, int y, int w, int h, int bandX, int band, bool left)
    {
        if (w <= 0) return;
        Raylib.DrawRectangle(x, y, w, h, new Color(0, 0, 0, 70));
        var dark = new Color(0, 0, 0, 90);
        var clear = new Color(0, 0, 0, 0);
        Raylib.DrawRectangleGradientH(Math.Max(x, bandX), y, band, h, left ? clear : dark, left ? dark : clear);
    }

    public void Dispose()
    {
        if (_quarter.Id != 0) Raylib.UnloadRenderTexture(_quarter);
        if (_sixteenth.Id != 0) Raylib.UnloadRenderTexture(_sixteenth);
    }
}
