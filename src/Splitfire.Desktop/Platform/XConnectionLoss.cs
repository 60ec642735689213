using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Splitfire.Desktop.Platform;

/// <summary>
/// When the X server goes away under a running window (it crashed, the session ended, a remote
/// display dropped), Xlib calls its I/O error handler and then ends the process itself; the
/// default handler prints "X connection broken" and exits 1, skipping the game's final save. This
/// handler saves first (whatever runs it is given), says so in one line, and exits with
/// <see cref="ExitCodes.Window"/>. Xlib is one library per process, so raylib's window and our
/// raw-button connection share the handler.
/// </summary>
public static unsafe partial class XConnectionLoss
{
    private static Action? _beforeExit;

    /// <summary>Sets the handler (Linux only); <paramref name="beforeExit"/> runs on the thread that lost the connection.</summary>
    public static void Install(Action beforeExit)
    {
        if (!OperatingSystem.IsLinux()) return;
        _beforeExit = beforeExit;
        try { _ = XSetIOErrorHandler(&Lost); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Lost(IntPtr display)
    {
        try { Interlocked.Exchange(ref _beforeExit, null)?.Invoke(); }
        catch (Exception) { } // the exit below is what matters now
        Environment.Exit(ExitCodes.Window);
        return 0;
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XSetIOErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, int> handler);
}
