using Raylib_cs;
using Splitfire.Game.Art;
using Splitfire.Runtime.Rendering;

namespace Splitfire.Desktop.Platform;

/// <summary>
/// The window's icon, drawn by the game's art code on a worker while the window opens and set on
/// the first frame after it is ready. macOS windows have no icon of their own (the bundle's shows).
/// </summary>
public sealed class WindowIcon
{
    private const int Size = 64;
    private readonly Task<(int W, int H, byte[] Rgba)>? _drawing;
    private bool _applied;

    private WindowIcon(Task<(int, int, byte[])>? drawing) => _drawing = drawing;

    public static WindowIcon BeginDraw() =>
        new(OperatingSystem.IsMacOS() ? null : Task.Run(() => SpriteRasterizer.Rasterize(AppIconArt.Icon(Size))));

    /// <summary>Sets the icon once it is drawn; call on the window's thread, once a frame.</summary>
    public unsafe void ApplyWhenReady()
    {
        if (_applied || _drawing is not { IsCompleted: true }) return;
        _applied = true;
        if (!_drawing.IsCompletedSuccessfully) return; // no icon is no reason to stop the game
        var (w, h, rgba) = _drawing.Result;
        var image = new Image
        {
            Data = Raylib.MemAlloc((uint)rgba.Length),
            Width = w,
            Height = h,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        rgba.CopyTo(new Span<byte>(image.Data, rgba.Length));
        Raylib.SetWindowIcon(image); // the window library keeps its own copy
        Raylib.UnloadImage(image);
    }
}
