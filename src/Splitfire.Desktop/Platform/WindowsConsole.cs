using System.Runtime.InteropServices;

namespace Splitfire.Desktop.Platform;

/// <summary>
/// The Windows download is a windowed program, which Windows starts without a console. Started
/// from a terminal, it joins that terminal's console so --help, --version and the log still show.
/// </summary>
internal static partial class WindowsConsole
{
    private const int ParentProcess = -1;

    public static void AttachToParent()
    {
        if (!OperatingSystem.IsWindows()) return;
        // Before any use of Console: handles the parent redirected (a pipe, a file) stay as they are;
        // without a parent console this does nothing.
        AttachConsole(ParentProcess);
    }

    [LibraryImport("kernel32.dll", SetLastError = false)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);
}
