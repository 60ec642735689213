using System.Runtime.InteropServices;
using Splitfire.Runtime.Platform;

namespace Splitfire.Desktop.Input;

/// <summary>
/// The left mouse button as the X server saw it, every press and release in order. raylib keeps
/// only the button's state at each frame, so a click whose press and release arrive between two
/// frames leaves no trace there at all; the X input extension's raw events, read on a connection
/// of our own, keep every one. Raw events are the physical buttons of any pointer device, before
/// the player's button mapping, so that mapping is applied here. Where X or its input extension
/// is missing, <see cref="TryOpen"/> gives null and the host reads raylib's state instead.
/// </summary>
public sealed unsafe class X11RawButtons : IDisposable
{
    private const int GenericEvent = 35, XiRawButtonPress = 15, XiRawButtonRelease = 16, XiAllMasterDevices = 1;
    private const int LeftButton = 1;

    // Offsets in the 64-bit layouts of XGenericEventCookie and XIRawEvent.
    private const int CookieExtension = 32, CookieEvType = 36, CookieData = 48, RawDetail = 56;

    private IntPtr _display;
    private readonly int _opcode;
    private readonly byte[] _buttonMap;

    private X11RawButtons(IntPtr display, int opcode, byte[] buttonMap)
    {
        _display = display;
        _opcode = opcode;
        _buttonMap = buttonMap;
    }

    /// <summary>Opens a connection to the display the window is on and asks for raw button events; null where that cannot be had.</summary>
    public static X11RawButtons? TryOpen(DevLog log)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            int major = 2, minor = 2;
            if (XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0 || XIQueryVersion(display, ref major, ref minor) != 0)
            {
                XCloseDisplay(display);
                log.Debug("input: the X server has no input extension 2; quick clicks between frames may be missed");
                return null;
            }
            var mask = stackalloc byte[4];
            mask[XiRawButtonPress >> 3] |= (byte)(1 << (XiRawButtonPress & 7));
            mask[XiRawButtonRelease >> 3] |= (byte)(1 << (XiRawButtonRelease & 7));
            var eventMask = new XIEventMask { DeviceId = XiAllMasterDevices, MaskLength = 4, Mask = (IntPtr)mask };
            XISelectEvents(display, XDefaultRootWindow(display), ref eventMask, 1);
            var map = new byte[32];
            var count = XGetPointerMapping(display, map, map.Length);
            XFlush(display);
            return new X11RawButtons(display, opcode, map[..Math.Clamp(count, 0, map.Length)]);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Debug($"input: no X input library ({ex.Message}); quick clicks between frames may be missed");
            return null;
        }
    }

    /// <summary>Reads every left-button event since the last call.</summary>
    /// <param name="presses">How many presses came.</param>
    /// <param name="down">The state after the last event, or <paramref name="down"/> as given when no event came.</param>
    /// <returns>Whether any button event came at all (of any button).</returns>
    public bool Drain(out int presses, ref bool down)
    {
        presses = 0;
        var any = false;
        if (_display == IntPtr.Zero) return false;
        var ev = stackalloc byte[192];
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, (IntPtr)ev);
            if (*(int*)ev != GenericEvent || *(int*)(ev + CookieExtension) != _opcode) continue;
            var type = *(int*)(ev + CookieEvType);
            if (type is not (XiRawButtonPress or XiRawButtonRelease) || XGetEventData(_display, (IntPtr)ev) == 0) continue;
            var detail = *(int*)((byte*)*(IntPtr*)(ev + CookieData) + RawDetail);
            XFreeEventData(_display, (IntPtr)ev);
            any = true;
            var logical = detail >= 1 && detail <= _buttonMap.Length ? _buttonMap[detail - 1] : detail;
            if (logical != LeftButton) continue;
            if (type == XiRawButtonPress) { presses++; down = true; }
            else down = false;
        }
        return any;
    }

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public IntPtr Mask;
    }

    private const string X11 = "libX11.so.6", Xi = "libXi.so.6";

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11, CharSet = CharSet.Ansi, BestFitMapping = false)] private static extern int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(X11)] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport(X11)] private static extern int XPending(IntPtr display);
    [DllImport(X11)] private static extern int XNextEvent(IntPtr display, IntPtr ev);
    [DllImport(X11)] private static extern int XGetEventData(IntPtr display, IntPtr cookie);
    [DllImport(X11)] private static extern void XFreeEventData(IntPtr display, IntPtr cookie);
    [DllImport(X11)] private static extern int XGetPointerMapping(IntPtr display, byte[] map, int count);
    [DllImport(Xi)] private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] private static extern int XISelectEvents(IntPtr display, IntPtr window, ref XIEventMask masks, int count);
}
