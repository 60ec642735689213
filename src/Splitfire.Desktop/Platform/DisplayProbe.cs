using System.Runtime.InteropServices;

namespace Splitfire.Desktop.Platform;

/// <summary>
/// Whether a window can be opened at all. raylib crashes the process rather than fail cleanly
/// when its window library finds no X display, so on Linux the X server itself is asked, the way
/// the window library will ask it: through Xlib, with whatever DISPLAY (or its absence) says.
/// Parsing the variable is not enough: "garbage", ":abc" or a host with nothing listening all
/// look plausible. raylib's window library speaks X11 only, so a Wayland session counts only
/// through its XWayland display, and it draws through GLX, so an X server without that extension
/// (Xvfb -extension GLX, some remote displays) is no display either: raylib would crash on it.
/// Other systems always have a desktop to open a window on.
/// </summary>
public static partial class DisplayProbe
{
    /// <summary>A display that takes longer than this to answer is as good as none for a game.</summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(5);

    private static readonly Lazy<string?> Answer = new(Ask);

    /// <summary>True when a window can be opened; asked once per process.</summary>
    public static bool Available => Answer.Value is null;

    /// <summary>Why no window can be opened, for the message; null when one can.</summary>
    public static string? Problem => Answer.Value;

    private static string? Ask()
    {
        if (!OperatingSystem.IsLinux()) return null;
        // A connection to a far host that never answers blocks inside Xlib; the waiting thread is
        // left behind (it holds nothing) and the game reports that there is no display.
        var probe = Task.Factory.StartNew(OpenAndClose, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        return probe.Wait(Patience) ? probe.Result : "the X server did not answer";
    }

    private static string? OpenAndClose()
    {
        try
        {
            var display = XOpenDisplay(null);
            if (display == IntPtr.Zero) return "no X server answers";
            try
            {
                return XQueryExtension(display, "GLX", out _, out _, out _) == 0 ? "the X server has no GLX, which OpenGL windows need" : null;
            }
            finally
            {
                _ = XCloseDisplay(display);
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without Xlib raylib cannot open a window either.
            return "the X11 library (libX11.so.6) is not installed";
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
