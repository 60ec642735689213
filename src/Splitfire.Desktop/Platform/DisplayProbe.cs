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
    /// <summary>
    /// The pauses before asking a display that did not answer again. A live X server on a busy
    /// machine sometimes turns a connection away; a display that answers must never be refused.
    /// </summary>
    private static readonly TimeSpan[] AskAgainAfter = [TimeSpan.FromMilliseconds(250), TimeSpan.FromMilliseconds(500), TimeSpan.FromSeconds(1)];

    private static readonly Lazy<string?> Answer = new(Ask);

    /// <summary>True when a window can be opened; asked once per process.</summary>
    public static bool Available => Answer.Value is null;

    /// <summary>Why no window can be opened, for the message; null when one can.</summary>
    public static string? Problem => Answer.Value;

    private static string? Ask()
    {
        if (!OperatingSystem.IsLinux()) return null;
        // No time limit of our own: however slowly the server answers, the window library would
        // wait as long for it (a far host that never answers ends in Xlib's own connect time-out).
        var problem = OpenAndClose(out var final);
        for (var i = 0; problem is not null && !final && i < AskAgainAfter.Length; i++)
        {
            Thread.Sleep(AskAgainAfter[i]);
            problem = OpenAndClose(out final);
        }
        return problem;
    }

    /// <param name="final">Whether asking again could change the answer (not when no display is named, X has no GLX or there is no Xlib).</param>
    private static string? OpenAndClose(out bool final)
    {
        final = true;
        try
        {
            var display = XOpenDisplay(null);
            if (display == IntPtr.Zero)
            {
                final = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
                return "no X server answers";
            }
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
