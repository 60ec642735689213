using System.Numerics;
using Raylib_cs;
using Splitfire.Runtime.Ui;
using RColor = Raylib_cs.Color;
using GColor = Splitfire.Runtime.Rendering.Color;

namespace Splitfire.Desktop.Rendering;

/// <summary>
/// Records interface shapes and text for the view's frame (see <see cref="DrawList"/>): rounded
/// boxes with vertical gradients, outlines, soft shadows and fill clipping (drawn by one
/// signed-distance shader, <see cref="DrawListPlayer"/>), textures, and text from the cached
/// UTF-8 lines. Coordinates are viewport pixels unless a method says reference units. The
/// advert overlay draws through it too.
/// </summary>
public sealed unsafe class UiPainter
{
    private readonly Fonts _fonts;
    private readonly TextCache _texts = new();
    private DrawList _list = new();
    private bool? _premultiplied;

    public UiPainter(Fonts fonts)
    {
        _fonts = fonts;
        Rims = new RimFonts(fonts);
    }

    public Fonts Fonts => _fonts;

    /// <summary>The rims of world texts, drawn a quad a glyph once made (see <see cref="TextAt"/>).</summary>
    public RimFonts Rims { get; }

    /// <summary>Viewport pixels per reference unit, set by the renderer each frame.</summary>
    public float UiScale { get; internal set; } = 0.5f;

    public int ViewWidth { get; internal set; }
    public int ViewHeight { get; internal set; }

    /// <summary>Starts recording a frame into <paramref name="list"/>: the view is cleared to <paramref name="clear"/> and blending is straight.</summary>
    internal void BeginFrame(DrawList list, RColor clear, int width, int height, float uiScale)
    {
        _list = list;
        ViewWidth = width;
        ViewHeight = height;
        UiScale = uiScale;
        _list.Add(new DrawCommand { Op = DrawOp.Clear, Color = clear });
        _premultiplied = null;
        SetBlend(false);
    }

    /// <summary>Ends the frame's recording with straight blending, as the next frame starts.</summary>
    internal void EndFrame() => SetBlend(false);

    /// <summary>Marks the end of the scenery: the bars are taken from the view at this point; blending starts straight again after it.</summary>
    internal void EndScenery()
    {
        SetBlend(false);
        _list.Add(new DrawCommand { Op = DrawOp.Scenery });
        _premultiplied = null;
        SetBlend(false);
    }

    /// <summary>Switches between straight and premultiplied blending (recorded only on a change).</summary>
    public void SetBlend(bool premultiplied)
    {
        if (_premultiplied == premultiplied) return;
        _list.Add(new DrawCommand { Op = DrawOp.Blend, Flag = premultiplied });
        _premultiplied = premultiplied;
    }

    /// <summary>A premultiplied texture from <paramref name="source"/> (texels) to <paramref name="dest"/> (viewport pixels), turned about <paramref name="origin"/>.</summary>
    public void Texture(Texture2D texture, Rectangle source, Rectangle dest, Vector2 origin, float rotation, RColor tint)
    {
        SetBlend(true);
        _list.Add(new DrawCommand
        {
            Op = DrawOp.Texture,
            Texture = texture,
            A = DrawCommand.Rect(source),
            B = DrawCommand.Rect(dest),
            C = new Vector4(origin, rotation, 0),
            Color = tint,
        });
    }

    /// <summary>A box in viewport pixels: rounded, gradient top to bottom, optional outline, soft edge (shadows) and a right-hand clip (fill bars).</summary>
    public void Box(float x, float y, float w, float h, GColor top, GColor bottom, float radius = 0,
        GColor? outline = null, float outlineWidth = 0, float softness = 0, float clipRight = float.MaxValue)
    {
        if (w <= 0 || h <= 0 || (top.A <= 0 && bottom.A <= 0 && (outline is null || outline.Value.A <= 0))) return;
        SetBlend(false);
        _list.Add(new DrawCommand
        {
            Op = DrawOp.Box,
            A = new Vector4(x, y, w, h),
            B = ToVec(top),
            C = ToVec(bottom),
            D = ToVec(outline ?? GColor.Clear),
            E = new Vector4(radius, outline is null ? 0 : outlineWidth, softness, clipRight),
        });
    }

    /// <summary>A box in reference units (1080 × 1920), for overlays.</summary>
    public void BoxRef(float x, float y, float w, float h, GColor color, float radius = 0, GColor? bottom = null)
    {
        var s = UiScale;
        Box(x * s, y * s, w * s, h * s, color, bottom ?? color, radius * s);
    }

    /// <summary>Text inside a box of viewport pixels, centred vertically, aligned horizontally, shrunk to fit the box's width.</summary>
    public void Text(object owner, string text, float x, float y, float w, float h, float sizePx, GColor color,
        bool bold = false, TextAlign align = TextAlign.Center, GColor? shadow = null)
    {
        if (string.IsNullOrEmpty(text) || sizePx < 1 || color.A <= 0) return;
        SetBlend(false);
        var font = _fonts.For(bold);
        var entry = _texts.Get(owner, text);
        var size = sizePx;
        Measure(entry, font, size);
        var widest = 0f;
        foreach (var lw in entry.Widths) widest = MathF.Max(widest, lw);
        if (widest > w && w > 0)
        {
            size = MathF.Max(1, size * w / widest);
            Measure(entry, font, size);
        }
        var spacing = Spacing(size);
        var lineHeight = size * 1.15f;
        var top = y + (h - lineHeight * entry.Lines.Length) / 2 + (lineHeight - size) / 2;
        for (var i = 0; i < entry.Lines.Length; i++)
        {
            var lw = entry.Widths[i];
            var lx = align switch
            {
                TextAlign.Left => x,
                TextAlign.Right => x + w - lw,
                _ => x + (w - lw) / 2,
            };
            var pos = new Vector2(MathF.Round(lx), MathF.Round(top + i * lineHeight));
            if (shadow is { } sh && sh.A > 0)
                AddText(font, entry.Lines[i], pos + new Vector2(0, MathF.Max(1, size * 0.06f)), size, spacing, ToRaylib(sh));
            AddText(font, entry.Lines[i], pos, size, spacing, ToRaylib(color));
        }
    }

    /// <summary>The width of the widest line of a text at a size in pixels, as <see cref="Text"/> would draw it unshrunk.</summary>
    public float Measure(object owner, string text, float sizePx, bool bold = false)
    {
        if (string.IsNullOrEmpty(text)) return 0;
        var entry = _texts.Get(owner, text);
        Measure(entry, _fonts.For(bold), sizePx);
        var widest = 0f;
        foreach (var lw in entry.Widths) widest = MathF.Max(widest, lw);
        return widest;
    }

    /// <summary>Text in reference units, for overlays.</summary>
    public void TextRef(string text, float x, float y, float w, float h, float size, GColor color, bool bold = false, TextAlign align = TextAlign.Center)
    {
        var s = UiScale;
        Text(text, text, x * s, y * s, w * s, h * s, size * s, color, bold, align);
    }

    /// <summary>
    /// Text centred on a point with a rotation (degrees, clockwise on screen), for world texts; shrunk to
    /// <paramref name="maxWidthPx"/> when given. An outline of <paramref name="outlinePx"/> goes round every
    /// glyph first: the line in the rim face (<see cref="RimFonts"/>), whose glyphs are the copies of the
    /// line all round it laid over one another, or, until that face is made, the copies themselves; then
    /// the line itself.
    /// </summary>
    public void TextAt(object owner, string text, Vector2 centre, float sizePx, float rotation, GColor color, bool bold, float maxWidthPx = 0,
        GColor outline = default, float outlinePx = 0)
    {
        if (string.IsNullOrEmpty(text) || sizePx < 1 || (color.A <= 0 && outline.A <= 0)) return;
        SetBlend(false);
        var font = _fonts.For(bold);
        var entry = _texts.Get(owner, text);
        sizePx = Fitted(entry, font, sizePx, maxWidthPx);
        var spacing = Spacing(sizePx);
        var lineHeight = sizePx * 1.15f;
        var total = lineHeight * entry.Lines.Length;
        // Copies close enough round the rim that no gap shows between them (a pixel and a half
        // apart at most), and a second ring halfway in for a thick outline.
        var ring = outline.A > 0 && outlinePx > 0.25f ? Math.Clamp((int)MathF.Ceiling(MathF.Tau * outlinePx / 1.5f), 8, 48) : 0;
        var inner = outlinePx > 4f ? ring / 2 : 0;
        var rimColor = ToRaylib(outline);
        var rims = ring > 0 ? Rims.Get(bold, outlinePx / sizePx, rimColor.A) : null;
        for (var i = 0; i < entry.Lines.Length; i++)
        {
            var origin = new Vector2(entry.Widths[i] / 2, total / 2 - i * lineHeight - (lineHeight - sizePx) / 2);
            if (ring > 0 && rims is { } rimFace && RimFonts.Covers(entry.Lines[i]))
                AddRotatedText(rimFace, entry.Lines[i], centre, sizePx, spacing, origin, rotation, rimColor with { A = 255 });
            else
                for (var k = 0; k < ring + inner; k++)
                {
                    var (n, r) = k < ring ? (ring, outlinePx) : (inner, outlinePx * 0.5f);
                    var a = k * MathF.Tau / n;
                    AddRotatedText(font, entry.Lines[i], centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r, sizePx, spacing, origin, rotation, rimColor);
                }
            if (color.A > 0) AddRotatedText(font, entry.Lines[i], centre, sizePx, spacing, origin, rotation, ToRaylib(color));
        }
    }

    /// <summary>The size <see cref="TextAt"/> draws a text at and the width and height of its lines there, in pixels.</summary>
    public (float Size, float Width, float Height) MeasureAt(object owner, string text, float sizePx, bool bold, float maxWidthPx = 0)
    {
        if (string.IsNullOrEmpty(text) || sizePx < 1) return (sizePx, 0, 0);
        var font = _fonts.For(bold);
        var entry = _texts.Get(owner, text);
        sizePx = Fitted(entry, font, sizePx, maxWidthPx);
        var widest = 0f;
        foreach (var lw in entry.Widths) widest = MathF.Max(widest, lw);
        return (sizePx, widest, sizePx * 1.15f * entry.Lines.Length);
    }

    /// <summary>Limits what is drawn next to a rectangle of viewport pixels (whole pixels, rounded outwards), or lifts the limit (null).</summary>
    public void Scissor(Rectangle? rect)
    {
        if (rect is { } r)
        {
            float x0 = MathF.Floor(r.X), y0 = MathF.Floor(r.Y), x1 = MathF.Ceiling(r.X + r.Width), y1 = MathF.Ceiling(r.Y + r.Height);
            _list.Add(new DrawCommand { Op = DrawOp.Scissor, Flag = true, A = new Vector4(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0)) });
        }
        else _list.Add(new DrawCommand { Op = DrawOp.Scissor });
    }

    /// <summary>The size a text is drawn at once shrunk to its widest allowed width; the entry is left measured at it.</summary>
    private float Fitted(TextCache.Entry entry, Font font, float sizePx, float maxWidthPx)
    {
        Measure(entry, font, sizePx);
        var widest = 0f;
        foreach (var lw in entry.Widths) widest = MathF.Max(widest, lw);
        if (maxWidthPx > 0 && widest > maxWidthPx)
        {
            sizePx = MathF.Max(1, sizePx * maxWidthPx / widest);
            Measure(entry, font, sizePx);
        }
        return sizePx;
    }

    private void AddRotatedText(Font font, byte[] line, Vector2 centre, float size, float spacing, Vector2 origin, float rotation, RColor color) =>
        _list.Add(new DrawCommand
        {
            Op = DrawOp.RotatedText,
            Font = font,
            Line = line,
            A = new Vector4(centre, size, spacing),
            B = new Vector4(origin, rotation, 0),
            Color = color,
        });

    private void AddText(Font font, byte[] line, Vector2 pos, float size, float spacing, RColor color) =>
        _list.Add(new DrawCommand { Op = DrawOp.Text, Font = font, Line = line, A = new Vector4(pos, size, spacing), Color = color });

    private float Spacing(float size) => _fonts.IsFallback ? size / 10f : 0f;

    private void Measure(TextCache.Entry e, Font font, float size)
    {
        if (e.MeasuredSize == size && e.MeasuredFont == font.Texture.Id) return;
        var spacing = Spacing(size);
        for (var i = 0; i < e.Lines.Length; i++)
            fixed (byte* p = e.Lines[i]) e.Widths[i] = Raylib.MeasureTextEx(font, (sbyte*)p, size, spacing).X;
        e.MeasuredSize = size;
        e.MeasuredFont = font.Texture.Id;
    }

    private static Vector4 ToVec(GColor c) => new(Math.Clamp(c.R, 0, 1), Math.Clamp(c.G, 0, 1), Math.Clamp(c.B, 0, 1), Math.Clamp(c.A, 0, 1));

    public static RColor ToRaylib(GColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RColor(r, g, b, a);
    }

    /// <summary>A tint for premultiplied textures.</summary>
    public static RColor ToPremultiplied(GColor c)
    {
        var a = Math.Clamp(c.A, 0, 1);
        return ToRaylib(new GColor(Math.Clamp(c.R, 0, 1) * a, Math.Clamp(c.G, 0, 1) * a, Math.Clamp(c.B, 0, 1) * a, a));
    }
}
