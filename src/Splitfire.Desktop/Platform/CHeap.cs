using System.Runtime.InteropServices;

namespace Splitfire.Desktop.Platform;

/// <summary>
/// The C heap under raylib, the GL driver and SQLite, on Linux (glibc; other C libraries lack
/// these calls and are left alone). glibc gives every thread that allocates its own arena, up to
/// eight a core, and each keeps the pages it touched: the driver's and the runtime's dozens of
/// threads held about 4 MB that way at the menu. Two arenas serve the game's few allocating
/// threads without contention worth the name.
/// </summary>
public static partial class CHeap
{
    private const int MArenaMax = -8; // mallopt's M_ARENA_MAX

    /// <summary>At most two arenas; call first thing in Main, before the threads that allocate start.</summary>
    public static void LimitArenas()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { _ = mallopt(MArenaMax, 2); }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException) { }
    }

    /// <summary>glibc's malloc_trim: hands whole free pages of the C heap back (4 MB at the menu).</summary>
    public static void Trim()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { _ = malloc_trim(0); }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException) { }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int mallopt(int param, int value);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int malloc_trim(nuint pad);
}
