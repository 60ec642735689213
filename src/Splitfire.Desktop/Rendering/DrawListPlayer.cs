/*
 * Replays a frame's list of DrawCommand values as raylib calls against one render texture. The
 * constructor compiles the box shader and looks up its uniforms, so it needs an open window with a
 * GL context. Play then walks the list once, front to back, and passes box commands to the private
 * Box method. Blending and scissoring persist from one command to the next, so the order of the
 * list decides the pixels. The shader is the one GPU resource owned here; target, textures and
 * fonts belong to others.
 */
using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Splitfire.Desktop.Rendering;

/// <summary>
/// Draws a recorded frame (<see cref="DrawList"/>) into the view's render texture: the calls go
/// to raylib in the order they were recorded, boxes through one signed-distance shader (smooth
/// edges at any size), and the letterbox bars are taken from the view where the scenery ends.
/// </summary>
public sealed unsafe class DrawListPlayer : IDisposable
{
    /// <summary>
    /// Distance d is negative inside the box and positive outside. With softness 1, cover is 1 at d
    /// = -0.5, one half on the edge and 0 at d = 0.5. The radius is capped at half the shorter
    /// side, so a 100 × 40 box asking for 30 gets 20. GL counts rows from the bottom, hence the
    /// flip by uViewHeight. uParams.w is an absolute x in the view, not a width: an unclipped box
    /// needs a value beyond its right edge, as 0 would hide it.
    /// </summary>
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

    private readonly Shader _shader;
    private readonly int _locRect, _locTop, _locBottom, _locOutline, _locParams, _locViewHeight;

    public DrawListPlayer()
    {
        // A null vertex shader makes raylib use its default one, which supplies fragTexCoord and
        // fragColor.
        _shader = Raylib.LoadShaderFromMemory(null, FragmentShader);
        _locRect = Raylib.GetShaderLocation(_shader, "uRect");
        _locTop = Raylib.GetShaderLocation(_shader, "uTop");
        _locBottom = Raylib.GetShaderLocation(_shader, "uBottom");
        _locOutline = Raylib.GetShaderLocation(_shader, "uOutline");
        _locParams = Raylib.GetShaderLocation(_shader, "uParams");
        _locViewHeight = Raylib.GetShaderLocation(_shader, "uViewHeight");
    }

    /// <summary>Draws the frame into <paramref name="target"/>; at its scenery mark the bars are taken by <paramref name="backdrop"/>.</summary>
    public void Play(DrawList list, RenderTexture2D target, LetterboxBackdrop backdrop)
    {
        var viewHeight = (float)target.Texture.Height;
        Raylib.BeginTextureMode(target);
        for (var i = 0; i < list.Count; i++)
        {
            ref readonly var c = ref list[i];
            switch (c.Op)
            {
                case DrawOp.Clear:
                    Raylib.ClearBackground(c.Color);
                    break;
                case DrawOp.Blend:
                    // raylib queues quads, so those recorded under the old blending must be drawn
                    // before the factors change.
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.SetBlendFactorsSeparate(c.Flag ? GlOne : GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
                    // The factors are only stored by the call above; this one applies them, so it
                    // has to come second.
                    Rlgl.SetBlendMode(BlendMode.CustomSeparate);
                    break;
                case DrawOp.Box:
                    Box(c, viewHeight);
                    break;
                case DrawOp.Texture:
                    Raylib.DrawTexturePro(c.Texture, DrawCommand.Rect(c.A), DrawCommand.Rect(c.B), new Vector2(c.C.X, c.C.Y), c.C.Z, c.Color);
                    break;
                case DrawOp.Text:
                    // Pinning keeps the array in place while native code reads it up to the NUL.
                    fixed (byte* p = c.Line) Raylib.DrawTextEx(c.Font, (sbyte*)p, new Vector2(c.A.X, c.A.Y), c.A.Z, c.A.W, c.Color);
                    break;
                case DrawOp.RotatedText:
                    fixed (byte* p = c.Line) Raylib.DrawTextPro(c.Font, (sbyte*)p, new Vector2(c.A.X, c.A.Y), new Vector2(c.B.X, c.B.Y), c.B.Z, c.A.Z, c.A.W, c.Color);
                    break;
                case DrawOp.Scissor:
                    if (c.Flag) Raylib.BeginScissorMode((int)c.A.X, (int)c.A.Y, (int)c.A.Z, (int)c.A.W);
                    else Raylib.EndScissorMode();
                    break;
                case DrawOp.Scenery:
                    // The capture needs finished pixels, so queued quads go out and the target is
                    // unbound first. Rebinding does not clear it: later commands land on top of
                    // the scenery and stay out of the capture.
                    Rlgl.DrawRenderBatchActive();
                    Raylib.EndTextureMode();
                    backdrop.Capture(target);
                    Raylib.BeginTextureMode(target);
                    break;
            }
        }
        // What is still queued must go out under the last recorded blending, before EndBlendMode
        // restores raylib's default.
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
    }

    /// <summary>
    /// Uniforms apply to a whole batch, so each box opens and closes shader mode to get a batch of
    /// its own; sharing one would draw every box with the last box's values.
    /// </summary>
    private void Box(in DrawCommand c, float viewHeight)
    {
        Raylib.BeginShaderMode(_shader);
        var rect = c.A;
        var top = c.B;
        var bottom = c.C;
        var outline = c.D;
        var prm = c.E;
        Raylib.SetShaderValue(_shader, _locRect, &rect, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_shader, _locTop, &top, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_shader, _locBottom, &bottom, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_shader, _locOutline, &outline, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_shader, _locParams, &prm, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_shader, _locViewHeight, &viewHeight, ShaderUniformDataType.Float);
        // The soft edge reaches half the softness beyond the rectangle, so the quad is enlarged to
        // hold it. With softness 8, a 100 × 40 box gets a 118 × 58 quad and fades out 4 pixels
        // past its edge.
        var pad = prm.Z + 1;
        Raylib.DrawRectangleRec(new Rectangle(rect.X - pad, rect.Y - pad, rect.Z + 2 * pad, rect.W + 2 * pad), RColor.White);
        Raylib.EndShaderMode();
    }

    /// <summary>
    /// Must run while the GL context still exists.
    /// </summary>
    public void Dispose() => Raylib.UnloadShader(_shader);
}
