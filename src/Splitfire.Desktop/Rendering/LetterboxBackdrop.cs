using System.Numerics;
using Raylib_cs;

namespace Splitfire.Desktop.Rendering;

/// <summary>
/// What fills the window beside or above the 9:16 view: the scenery alone (the skin's sky,
/// decorations and ground, nothing that moves in front of them), blurred and carried on past the
/// view's edges, a little darker and shadowed by the view so the view stays in front. Beside the
/// view it is mirrored outwards (the sky and the ground run on at their heights); above and below
/// it the view's top and bottom rows are drawn out (so the ground never hangs upside down).
///
/// Cheap on purpose, since the bars of a wide window are larger than the view: the scenery is
/// shrunk to a sixteenth by two 4 × 4 box passes, the window is composed at a quarter of its
/// size in one pass (a box blur over the bilinear enlargement, the darkening and the
/// shadow in the same shader), and the window gets one plain textured quad per bar. The mirroring is
/// the texture's own wrap mode, so the copies have no seams, however wide the window.
/// </summary>
public sealed unsafe class LetterboxBackdrop : IDisposable
{
    private const string FragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        uniform sampler2D texture0;
        uniform vec2 uStep;
        uniform vec4 uView;
        uniform vec3 uShade;
        uniform vec4 uVeil;
        uniform float uTargetHeight;

        void main() {
            vec3 c = texture(texture0, fragTexCoord + vec2(-uStep.x, -uStep.y)).rgb
                   + texture(texture0, fragTexCoord + vec2(uStep.x, -uStep.y)).rgb
                   + texture(texture0, fragTexCoord + vec2(-uStep.x, uStep.y)).rgb
                   + texture(texture0, fragTexCoord + vec2(uStep.x, uStep.y)).rgb;
            // Distance outside the view's box (y down, as drawn), for the shadow the view casts.
            vec2 p = vec2(gl_FragCoord.x, uTargetHeight - gl_FragCoord.y);
            vec2 out2 = max(uView.xy - p, p - (uView.xy + uView.zw));
            float shadow = 1.0 - smoothstep(0.0, max(uShade.z, 1e-3), max(out2.x, out2.y));
            vec3 seen = c * 0.25 * (1.0 - uVeil.a) + uVeil.rgb;
            finalColor = vec4(seen * uShade.x * mix(1.0, uShade.y, shadow), 1.0);
        }
        """;

    /// <summary>How much light the bars keep, and how much of that the shadow right by the view keeps.</summary>
    private const float Light = 0.72f, ShadowLight = 0.65f;

    /// <summary>The shadow's width in window pixels.</summary>
    private const float ShadowWidth = 28f;

    /// <summary>Window pixels per pixel of the composed bars.</summary>
    private const int BarScale = 4;

    private Shader _shader;
    private int _locStep, _locView, _locShade, _locVeil, _locTargetHeight;
    private RenderTexture2D _quarter, _sixteenth, _bars;
    private bool _ready;

    /// <summary>
    /// The shader is made when bars are first wanted: a window of the view's own shape never has
    /// any, and compiling it would cost the first frame and the GL driver's memory for nothing.
    /// </summary>
    private void EnsureShader()
    {
        if (_shader.Id != 0) return;
        _shader = Raylib.LoadShaderFromMemory(null, FragmentShader);
        _locStep = Raylib.GetShaderLocation(_shader, "uStep");
        _locView = Raylib.GetShaderLocation(_shader, "uView");
        _locShade = Raylib.GetShaderLocation(_shader, "uShade");
        _locVeil = Raylib.GetShaderLocation(_shader, "uVeil");
        _locTargetHeight = Raylib.GetShaderLocation(_shader, "uTargetHeight");
    }

    private Letterbox _fit;
    private int _windowWidth, _windowHeight;

    /// <summary>Where the view lies in the window, as <see cref="Place"/> last set it.</summary>
    public Letterbox Fit => _fit;
    public int WindowWidth => _windowWidth;
    public int WindowHeight => _windowHeight;

    /// <summary>Whether the bars are filled this frame: set by <see cref="Place"/> when the window has bars; no work is done without them.</summary>
    public bool Wanted { get; set; }

    /// <summary>
    /// What the interface lays over the whole view (a dialog's dimming, a full-screen advert),
    /// premultiplied: the bars take it on too, so a dimmed view never sits between bright bars.
    /// </summary>
    public Vector4 Veil { get; set; }

    /// <summary>Where the view lies in the window this frame (before the scene is drawn).</summary>
    public void Place(Letterbox fit, int windowWidth, int windowHeight)
    {
        _fit = fit;
        _windowWidth = windowWidth;
        _windowHeight = windowHeight;
        Wanted = fit.X > 0 || fit.Y > 0;
    }

    /// <summary>
    /// Takes the view's current content (the scenery, drawn so far) and composes the bars from it.
    /// Call outside any texture mode.
    /// </summary>
    public void Capture(RenderTexture2D view)
    {
        if (!Wanted) return;
        EnsureShader();
        var w = view.Texture.Width;
        var h = view.Texture.Height;
        Ensure(ref _quarter, Math.Max(1, w / 4), Math.Max(1, h / 4), mirrored: false);
        Ensure(ref _sixteenth, Math.Max(1, w / 16), Math.Max(1, h / 16), mirrored: true);
        Raylib.SetTextureFilter(view.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(view.Texture, TextureWrap.Clamp);
        Shrink(view, _quarter);
        Shrink(_quarter, _sixteenth);
        var bw = Math.Max(1, (_windowWidth + BarScale - 1) / BarScale);
        var bh = Math.Max(1, (_windowHeight + BarScale - 1) / BarScale);
        Ensure(ref _bars, bw, bh, mirrored: false);
        // The whole window is composed, the view's place too, so the bars' edges by the view enlarge from real neighbours.
        Raylib.BeginTextureMode(_bars);
        Compose(new Rectangle(0, 0, _windowWidth, _windowHeight), _fit, BarsScale, bh);
        Raylib.EndTextureMode();
        _ready = true;
    }

    private Vector2 BarsScale => new(_bars.Texture.Width / (float)Math.Max(1, _windowWidth), _bars.Texture.Height / (float)Math.Max(1, _windowHeight));

    /// <summary>
    /// A box average of the source into a target a quarter its size or less: four bilinear
    /// samples a source pixel either side of each target pixel's centre cover its 4 × 4 pixels.
    /// </summary>
    private void Shrink(RenderTexture2D from, RenderTexture2D to)
    {
        var src = from.Texture;
        Raylib.BeginTextureMode(to);
        Pass(src, new Rectangle(0, 0, src.Width, -src.Height), new Rectangle(0, 0, to.Texture.Width, to.Texture.Height),
            new Vector2(1f / src.Width, 1f / src.Height), new Vector4(-1, -1, 0, 0), to.Texture.Height, new Vector3(1, 1, 0), Vector4.Zero);
        Raylib.EndTextureMode();
    }

    private void Pass(Texture2D tex, Rectangle source, Rectangle dest, Vector2 step, Vector4 view, float targetHeight, Vector3 shade, Vector4 veil)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(_shader);
        Raylib.SetShaderValue(_shader, _locStep, &step, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_shader, _locView, &view, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_shader, _locShade, &shade, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locVeil, &veil, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_shader, _locTargetHeight, &targetHeight, ShaderUniformDataType.Float);
        Raylib.DrawTexturePro(tex, source, dest, Vector2.Zero, 0, Color.White);
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
    }

    private static void Ensure(ref RenderTexture2D rt, int w, int h, bool mirrored)
    {
        if (rt.Id != 0 && rt.Texture.Width == w && rt.Texture.Height == h) return;
        if (rt.Id != 0) Raylib.UnloadRenderTexture(rt);
        rt = ColorTarget.Load(w, h);
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(rt.Texture, TextureWrap.Clamp);
        // Across: mirrored, so the scenery runs on beside the view; up and down: the edge rows drawn out.
        if (mirrored) Rlgl.TextureParameters(rt.Texture.Id, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_MIRROR_REPEAT);
    }

    /// <summary>Fills the bars of the window around the view (inside BeginDrawing, before the view).</summary>
    public void Draw()
    {
        if (!Wanted || !_ready) return;
        // Each bar's part of the composed picture, enlarged to the window; the picture is opaque, so no blending is needed.
        var tex = _bars.Texture;
        var scale = BarsScale;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        foreach (var bar in Bars(_fit, _windowWidth, _windowHeight))
            Raylib.DrawTexturePro(tex, new Rectangle(bar.X * scale.X, tex.Height - (bar.Y + bar.Height) * scale.Y, bar.Width * scale.X, -bar.Height * scale.Y),
                bar, Vector2.Zero, 0, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>The bars: left and right of a wide window's view, above and below a tall one's.</summary>
    private static IEnumerable<Rectangle> Bars(Letterbox fit, int windowWidth, int windowHeight)
    {
        if (fit.X > 0)
        {
            yield return new Rectangle(0, 0, fit.X, windowHeight);
            yield return new Rectangle(fit.X + fit.Width, 0, windowWidth - fit.X - fit.Width, windowHeight);
        }
        if (fit.Y > 0)
        {
            yield return new Rectangle(0, 0, windowWidth, fit.Y);
            yield return new Rectangle(0, fit.Y + fit.Height, windowWidth, windowHeight - fit.Y - fit.Height);
        }
    }

    /// <summary>A part of the window, drawn at the composed picture's scale from the shrunken scenery placed as the view is.</summary>
    private void Compose(Rectangle bar, Letterbox fit, Vector2 scale, int targetHeight)
    {
        var tex = _sixteenth.Texture;
        // Window pixels to the shrunken scenery's texels: the view's box is the whole texture, and
        // beyond it the wrap modes carry on (mirrored across, edge rows drawn out up and down).
        var u0 = (bar.X - fit.X) / fit.Width * tex.Width;
        var u1 = (bar.X + bar.Width - fit.X) / fit.Width * tex.Width;
        var v0 = (bar.Y - fit.Y) / fit.Height * tex.Height;
        var v1 = (bar.Y + bar.Height - fit.Y) / fit.Height * tex.Height;
        // Render textures are stored upside down: measured from the bottom, with a negative height.
        var source = new Rectangle(u0, tex.Height - v1, u1 - u0, -(v1 - v0));
        var dest = new Rectangle(bar.X * scale.X, bar.Y * scale.Y, bar.Width * scale.X, bar.Height * scale.Y);
        var view = new Vector4(fit.X * scale.X, fit.Y * scale.Y, fit.Width * scale.X, fit.Height * scale.Y);
        // Half a texel either side: a box blur over the bilinear enlargement, which alone would show the creases of its small source.
        Pass(tex, source, dest, new Vector2(0.5f / tex.Width, 0.5f / tex.Height), view, targetHeight, new Vector3(Light, ShadowLight, ShadowWidth * scale.X), Veil);
    }

    public void Dispose()
    {
        if (_quarter.Id != 0) Raylib.UnloadRenderTexture(_quarter);
        if (_sixteenth.Id != 0) Raylib.UnloadRenderTexture(_sixteenth);
        if (_bars.Id != 0) Raylib.UnloadRenderTexture(_bars);
        if (_shader.Id != 0) Raylib.UnloadShader(_shader);
    }
}
