using Raylib_cs;
using Splitfire.Runtime.Rendering;

namespace Splitfire.Desktop.Rendering;

/// <summary>Writes pictures the GPU holds as opaque PNGs.</summary>
public static class Screenshot
{
    /// <summary>What a render texture holds (render textures are stored upside down).</summary>
    public static void Save(RenderTexture2D target, string path)
    {
        var image = Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            Raylib.ImageFlipVertical(ref image);
            Write(ref image, path);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>An image as it is, every pixel made opaque; the folder is made if needed. Converting the image may replace its pixels, so it is passed by reference.</summary>
    public static unsafe void Write(ref Image image, string path)
    {
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var w = image.Width;
        var h = image.Height;
        var rgba = new byte[w * h * 4];
        new ReadOnlySpan<byte>(image.Data, rgba.Length).CopyTo(rgba);
        for (var i = 3; i < rgba.Length; i += 4) rgba[i] = 255;
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        PngWriter.Write(path, w, h, rgba);
    }
}
