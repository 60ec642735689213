using System.Runtime.InteropServices;
using Raylib_cs;

namespace Splitfire.Bench;

/// <summary>
/// What the drawing measurements (`-- letterbox`, `-- rims`) share: the window they draw into,
/// waiting for the GPU, the process's processor time and the medians they report. With a software
/// rasteriser (Mesa llvmpipe under Xvfb) drawing is processor work spread over its threads, so the
/// whole process's processor time moves far less with the machine's load than wall time does.
/// </summary>
public static class DrawBench
{
    [DllImport("libGL.so.1")]
    public static extern void glFinish();

    private struct TimeSpec
    {
        public long Seconds, Nanoseconds;
    }

    [DllImport("libc")]
    private static extern int clock_gettime(int clock, out TimeSpec time);

    /// <summary>Processor time of the whole process (every thread, the software rasteriser's included), in ms.</summary>
    public static double ProcessMilliseconds()
    {
        clock_gettime(2 /* CLOCK_PROCESS_CPUTIME_ID */, out var t);
        return t.Seconds * 1e3 + t.Nanoseconds / 1e6;
    }

    /// <summary>Opens a window of <paramref name="size"/> ("WxH"); false, having said why as <paramref name="name"/>, when the size is no size or no window opens.</summary>
    public static bool OpenWindow(string name, string size, out int width, out int height)
    {
        width = height = 0;
        var parts = size.Split('x');
        if (parts.Length != 2 || !int.TryParse(parts[0], out width) || !int.TryParse(parts[1], out height) || width <= 0 || height <= 0)
        {
            Console.Error.WriteLine($"{name}: '{size}' is not WxH");
            return false;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, $"splitfire {name} cost");
        if (Raylib.IsWindowReady()) return true;
        Console.Error.WriteLine($"{name}: no window could be opened: is there a display?");
        return false;
    }

    public static string Describe(List<double> ms)
    {
        ms.Sort();
        double At(double q) => ms[Math.Clamp((int)(q * (ms.Count - 1)), 0, ms.Count - 1)];
        return $"median {At(0.5):0.00} ms, p90 {At(0.9):0.00} ms";
    }
}
