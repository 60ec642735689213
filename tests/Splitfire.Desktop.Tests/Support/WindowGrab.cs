using System.Runtime.InteropServices;

namespace Splitfire.Desktop.Tests.Support;

/// <summary>
/// A window's pixels as the X server shows them now, what a person at the screen sees (not what
/// the game would draw if asked): read with XGetImage on a connection of the test's own. The
/// window must lie wholly on the screen.
/// </summary>
public static class WindowGrab
{
    private const int ZPixmap = 2;

    // Offsets in the 64-bit layout of XImage.
    private const int ImageWidth = 0, ImageHeight = 4, ImageData = 16, ImageBytesPerLine = 44, ImageBitsPerPixel = 48;

    public static Picture Take(string windowId)
    {
        var window = (IntPtr)long.Parse(windowId, System.Globalization.CultureInfo.InvariantCulture);
        var display = XOpenDisplay(Display.Name);
        Assert.True(display != IntPtr.Zero, $"cannot open display {Display.Name}");
        try
        {
            Assert.True(XGetWindowAttributes(display, window, out var attributes) != 0, "no such window");
            var image = XGetImage(display, window, 0, 0, (uint)attributes.Width, (uint)attributes.Height, ulong.MaxValue, ZPixmap);
            Assert.True(image != IntPtr.Zero, "the window's pixels could not be read");
            var w = Marshal.ReadInt32(image, ImageWidth);
            var h = Marshal.ReadInt32(image, ImageHeight);
            var stride = Marshal.ReadInt32(image, ImageBytesPerLine);
            Assert.Equal(32, Marshal.ReadInt32(image, ImageBitsPerPixel));
            var data = Marshal.ReadIntPtr(image, ImageData);
            var row = new byte[stride];
            var rgba = new byte[w * h * 4];
            for (var y = 0; y < h; y++)
            {
                Marshal.Copy(data + y * stride, row, 0, stride);
                for (var x = 0; x < w; x++)
                {
                    // 24-bit depth in 32-bit pixels, blue first.
                    var o = (y * w + x) * 4;
                    rgba[o] = row[x * 4 + 2];
                    rgba[o + 1] = row[x * 4 + 1];
                    rgba[o + 2] = row[x * 4];
                    rgba[o + 3] = 255;
                }
            }
            XFree(data);
            XFree(image);
            return new Picture(w, h, rgba);
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XWindowAttributes
    {
        public int X, Y, Width, Height, BorderWidth, Depth;
        // The rest of the structure, unread.
        [MarshalAs(UnmanagedType.ByValArray, SizeConst = 256)] public byte[] Rest;
    }

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(string name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XGetWindowAttributes(IntPtr display, IntPtr window, out XWindowAttributes attributes);
    [DllImport("libX11.so.6")] private static extern IntPtr XGetImage(IntPtr display, IntPtr drawable, int x, int y, uint width, uint height, ulong planeMask, int format);
    [DllImport("libX11.so.6")] private static extern int XFree(IntPtr data);
}
