using System.Runtime.InteropServices;

namespace Splitfire.Desktop.Platform;

/// <summary>
/// The window library loads XInput for gamepads as the window opens and unloads it as the window
/// closes. Wine's XInput runs a thread of its own that, told to stop, says it has stopped and only
/// then leaves the library's code: unloaded in between, the thread runs on into memory that is no
/// longer mapped and the whole process crashes on its way out ("page fault on execute access"
/// inside xinput1_4.dll, 1 run in 6 side by side on a loaded machine). Held for the life of the
/// process, the library is never unloaded under the thread; Windows unloads it at exit as it does
/// every library, so nothing changes there.
/// </summary>
internal static partial class WindowsXInput
{
    private const uint PinFlag = 0x1; // GET_MODULE_HANDLE_EX_FLAG_PIN

    /// <summary>The XInput libraries the window library tries, in its order; whichever it loaded is held.</summary>
    private static readonly string[] Libraries = ["xinput1_4.dll", "xinput1_3.dll", "xinput9_1_0.dll", "xinput1_2.dll", "xinput1_1.dll"];

    /// <summary>Once the window is open: keeps the loaded XInput from being unloaded.</summary>
    public static void HoldLoaded()
    {
        if (!OperatingSystem.IsWindows()) return;
        foreach (var library in Libraries)
            GetModuleHandleExW(PinFlag, library, out _); // false for one not loaded: nothing to hold
    }

    [LibraryImport("kernel32.dll", StringMarshalling = StringMarshalling.Utf16, SetLastError = false)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool GetModuleHandleExW(uint flags, string moduleName, out nint module);
}
