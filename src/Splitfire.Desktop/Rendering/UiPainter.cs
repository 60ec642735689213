using System.Numerics;
using Raylib_cs;
using Splitfire.Runtime.Ui;
using RColor = Raylib_cs.Color;
using GColor = Splitfire.Runtime.Rendering.Color;

namespace Splitfire.Desktop.Rendering;

/// <summary>
/// Draws interface shapes and text into the viewport's render texture: rounded boxes with
/// vertical gradients, outlines, soft shadows and fill clipping through one signed-distance
/// shader (smooth edges at any size), and text from the cached UTF-8 lines. Coordinates are
/// viewport pixels unless a method says reference units. The advert overlay draws through it too.
/// </summary>
public sealed unsafe class UiPainter : IDisposable
{
    private const string FragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        uniform vec4 uRect;
        uniform vec4 uTop;
        uniform vec4 uBottom;
        uniform vec4 uOutline;
        uniform vec4 uParams;
        uniform float uViewHeight;

        float roundBox(vec2 p, vec2 b, float r) {
            vec2 q = abs(p) - b + vec2(r);
            return length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - r;
        }

        void main() {
            vec2 p = vec2(gl_FragCoord.x, uViewHeight - gl_FragCoord.y);
            vec2 hs = uRect.zw * 0.5;
            float r = min(uParams.x, min(hs.x, hs.y));
            float d = roundBox(p - (uRect.xy + hs), hs, r);
            float soft = max(uParams.z, 1.0);
            float cover = clamp(0.5 - d / soft, 0.0, 1.0);
            float t = clamp((p.y - uRect.y) / max(uRect.w, 1.0), 0.0, 1.0);
            vec4 fill = mix(uTop, uBottom, t);
            if (uParams.y > 0.0) {
                float inner = clamp(0.5 - (d + uParams.y), 0.0, 1.0);
                fill = mix(uOutline, fill, inner);
            }
            float clip = clamp(uParams.w - p.x + 0.5, 0.0, 1.0);
            finalColor = vec4(fill.rgb, fill.a * cover * clip);
        }
        """;

    // GL blend factors: straight alpha for shapes and text, premultiplied for sprite textures;
    // alpha always accumulates towards opaque, so the render texture stays opaque for screenshots.
    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    private readonly Fonts _fonts;
    private readonly TextCache _texts = new();
    private readonly Shader _shader;
    private readonly int _locRect, _locTop, _locBottom, _locOutline, _locParams, _locViewHeight;
    private bool? _premultiplied;

    public UiPainter(Fonts fonts)
    {
        _fonts = fonts;
        _shader = Raylib.LoadShaderFromMemory(null, FragmentShader);
        _locRect = Raylib.GetShaderLocation(_shader, "uRect");
        _locTop = Raylib.GetShaderLocation(_shader, "uTop");
        _locBottom = Raylib.GetShaderLocation(_shader, "uBottom");
        _locOutline = Raylib.GetShaderLocation(_shader, "uOutline");
        _locParams = Raylib.GetShaderLocation(_shader, "uParams");
        _locViewHeight = Raylib.GetShaderLocation(_shader, "uViewHeight");
    }

    public Fonts Fonts => _fonts;

    /// <summary>Viewport pixels per reference unit, set by the renderer each frame.</summary>
    public float UiScale { get; internal set; } = 0.5f;

    public int ViewWidth { get; internal set; }
    public int ViewHeight { get; internal set; }

    internal void BeginFrame(int width, int height, float uiScale)
    {
        ViewWidth = width;
        ViewHeight = height;
        UiScale = uiScale;
        _premultiplied = null;
        SetBlend(false);
    }

    /// <summary>Switches between straight and premultiplied blending (flushing the batch only on a change).</summary>
    public void SetBlend(bool premultiplied)
    {
        if (_premultiplied == premultiplied) return;
        Rlgl.DrawRenderBatchActive();
        var src = premultiplied ? GlOne : GlSrcAlpha;
        Rlgl.SetBlendFactorsSeparate(src, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        _premultiplied = premultiplied;
    }

    /// <summary>A box in viewport pixels: rounded, gradient top to bottom, optional outline, soft edge (shadows) and a right-hand clip (fill bars).</summary>
    public void Box(float x, float y, float w, float h, GColor top, GColor bottom, float radius = 0,
        GColor? outline = null, float outlineWidth = 0, float softness = 0, float clipRight = float.MaxValue)
    {
        if (w <= 0 || h <= 0 || (top.A <= 0 && bottom.A <= 0 && (outline is null || outline.Value.A <= 0))) return;
        SetBlend(false);
        Raylib.BeginShaderMode(_shader);
        var rect = new Vector4(x, y, w, h);
        var prm = new Vector4(radius, outline is null ? 0 : outlineWidth, softness, clipRight);
        var vh = (float)ViewHeight;
        var t = ToVec(top);
        var b = ToVec(bottom);
        var o = ToVec(outline ?? GColor.Clear);
        Raylib.SetShaderValue(_shader, _locRect, &rect, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_shader, _locTop, &t, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_shader, _locBottom, &b, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_shader, _locOutline, &o, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_shader, _locParams, &prm, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_shader, _locViewHeight, &vh, ShaderUniformDataType.Float);
        var pad = softness + 1;
        Raylib.DrawRectangleRec(new Rectangle(x - pad, y - pad, w + 2 * pad, h + 2 * pad), RColor.White);
        Raylib.EndShaderMode();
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
            fixed (byte* p = entry.Lines[i])
            {
                if (shadow is { } sh && sh.A > 0)
                    Raylib.DrawTextEx(font, (sbyte*)p, pos + new Vector2(0, MathF.Max(1, size * 0.06f)), size, spacing, ToRaylib(sh));
                Raylib.DrawTextEx(font, (sbyte*)p, pos, size, spacing, ToRaylib(color));
            }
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

    /// <summary>Text centred on a point with a rotation (degrees, clockwise on screen), for world texts; shrunk to <paramref name="maxWidthPx"/> when given.</summary>
    public void TextAt(object owner, string text, Vector2 centre, float sizePx, float rotation, GColor color, bool bold, float maxWidthPx = 0)
    {
        if (string.IsNullOrEmpty(text) || sizePx < 1 || color.A <= 0) return;
        SetBlend(false);
        var font = _fonts.For(bold);
        var entry = _texts.Get(owner, text);
        Measure(entry, font, sizePx);
        var widest = 0f;
        foreach (var lw in entry.Widths) widest = MathF.Max(widest, lw);
        if (maxWidthPx > 0 && widest > maxWidthPx)
        {
            sizePx = MathF.Max(1, sizePx * maxWidthPx / widest);
            Measure(entry, font, sizePx);
        }
        var spacing = Spacing(sizePx);
        var lineHeight = sizePx * 1.15f;
        var total = lineHeight * entry.Lines.Length;
        for (var i = 0; i < entry.Lines.Length; i++)
        {
            var origin = new Vector2(entry.Widths[i] / 2, total / 2 - i * lineHeight - (lineHeight - sizePx) / 2);
            fixed (byte* p = entry.Lines[i])
                Raylib.DrawTextPro(font, (sbyte*)p, centre, origin, rotation, sizePx, spacing, ToRaylib(color));
        }
    }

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

    public void Dispose() => Raylib.UnloadShader(_shader);
}
