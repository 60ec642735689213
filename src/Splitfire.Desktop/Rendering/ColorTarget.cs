using Raylib_cs;

namespace Splitfire.Desktop.Rendering;

/// <summary>
/// A render texture with a colour buffer alone. raylib's own gives every render texture a depth
/// buffer too, which nothing 2D ever tests against: 2 MB for the game's view at 540 × 960, kept
/// in the process by a software GL.
/// </summary>
public static unsafe class ColorTarget
{
    /// <summary>The render texture; raylib's <see cref="Raylib.UnloadRenderTexture"/> frees it. Falls back on raylib's when the GL refuses the plain one.</summary>
    public static RenderTexture2D Load(int width, int height)
    {
        var fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return Raylib.LoadRenderTexture(width, height);
        Rlgl.EnableFramebuffer(fbo);
        var color = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(fbo, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var complete = color != 0 && Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            if (color != 0) Rlgl.UnloadTexture(color);
            Rlgl.UnloadFramebuffer(fbo);
            return Raylib.LoadRenderTexture(width, height);
        }
        return new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = color, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
    }
}
