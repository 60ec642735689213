using System.Runtime.InteropServices;
using Raylib_cs;

namespace Splitfire.Desktop.Rendering;

/// <summary>
/// Tells the GL to read a one-channel texture as white with the channel for alpha, which raylib
/// has no call for: the fonts' atlases then take one byte a texel instead of grey and alpha's two.
/// The one GL function needed comes from the system's GL library (where raylib's window library
/// found it too); GL 3.3 and later only, since older GLs cannot swizzle.
/// </summary>
internal static unsafe class GlSwizzle
{
    private const int GlTexture2D = 0x0DE1, GlTextureSwizzleRgba = 0x8E46, GlOne = 1, GlRed = 0x1903;

    private static readonly delegate* unmanaged<int, int, int*, void> TexParameteriv = Find();

    /// <summary>Whether the function was found and the window's GL can swizzle (call with the window open).</summary>
    public static bool Available => TexParameteriv != null && Rlgl.GetVersion() is GlVersion.OpenGl33 or GlVersion.OpenGl43;

    /// <summary>Swizzles the texture to (1, 1, 1, red); false when it cannot.</summary>
    public static bool WhiteWithAlphaFromRed(uint texture)
    {
        if (!Available) return false;
        var mask = stackalloc int[] { GlOne, GlOne, GlOne, GlRed };
        Rlgl.EnableTexture(texture);
        TexParameteriv(GlTexture2D, GlTextureSwizzleRgba, mask);
        Rlgl.DisableTexture();
        return true;
    }

    private static delegate* unmanaged<int, int, int*, void> Find()
    {
        var names = OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
            : new[] { "libGL.so.1", "libGL.so", "libOpenGL.so.0" };
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glTexParameteriv", out var f))
                return (delegate* unmanaged<int, int, int*, void>)f;
        return null;
    }
}
