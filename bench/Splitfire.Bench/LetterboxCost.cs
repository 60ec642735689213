using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Splitfire.Desktop.Rendering;
using Splitfire.Runtime.Platform;

namespace Splitfire.Bench;

/// <summary>
/// What the window's bars cost to draw: the game in play (blocks falling) drawn by the desktop
/// renderer into a window of the given size, timed per frame from the start of the scene's drawing
/// to the finished presented frame (the GPU waited for), with the bars filled and left black in
/// turns, so the difference is the bars' own cost under the same load. With a software rasteriser
/// (Mesa llvmpipe under Xvfb) the drawing is processor work, so the process's processor time is
/// reported beside the wall time: it moves far less with the machine's load. Needs a display.
/// </summary>
public static class LetterboxCost
{
    [DllImport("libGL.so.1")]
    private static extern void glFinish();

    private struct TimeSpec
    {
        public long Seconds, Nanoseconds;
    }

    [DllImport("libc")]
    private static extern int clock_gettime(int clock, out TimeSpec time);

    /// <summary>Processor time of the whole process (every thread, the software rasteriser's included), in ms.</summary>
    private static double ProcessMilliseconds()
    {
        clock_gettime(2 /* CLOCK_PROCESS_CPUTIME_ID */, out var t);
        return t.Seconds * 1e3 + t.Nanoseconds / 1e6;
    }

    public static int Run(string size, int frames)
    {
        if (!TryParse(size, out var width, out var height))
        {
            Console.Error.WriteLine($"letterbox: '{size}' is not WxH");
            return 1;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "splitfire letterbox cost");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("letterbox: no window could be opened: is there a display?");
            return 1;
        }
        var fonts = Fonts.Finish(Fonts.BeginLoad(), new DevLog(Console.Error.WriteLine));
        var renderer = new SceneRenderer(fonts);
        var fit = Letterbox.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        var (host, c) = GameScenes.Create(5, autoplay: false);
        host.Scene.Screen.Width = fit.Width;
        host.Scene.Screen.Height = fit.Height;
        host.Frames(5);
        c.Ui.StartGame();
        host.Run(4);
        var target = Raylib.LoadRenderTexture(fit.Width, fit.Height);
        renderer.Draw(host.Scene, target);
        renderer.WaitForContent(TimeSpan.FromSeconds(10));

        // Per frame: the view drawn (the scenery taken for the bars on the way), and the whole frame presented.
        var view = new[] { new List<double>(), new List<double>() };
        var whole = new[] { new List<double>(), new List<double>() };
        var work = new[] { new List<double>(), new List<double>() };
        for (var i = 0; i < frames + 60; i++)
        {
            host.Frame();
            var bars = i % 2 == 0;
            var start = Stopwatch.GetTimestamp();
            var cpu = ProcessMilliseconds();
            renderer.Backdrop.Place(fit, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            renderer.Backdrop.Wanted = bars;
            renderer.Draw(host.Scene, target);
            glFinish();
            var drawn = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            renderer.Backdrop.Draw();
            Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, fit.Width, -fit.Height), new Rectangle(fit.X, fit.Y, fit.Width, fit.Height), Vector2.Zero, 0, Color.White);
            Raylib.EndDrawing();
            glFinish();
            // The first frames warm the code and the driver up.
            if (i < 60) continue;
            view[bars ? 0 : 1].Add(drawn);
            whole[bars ? 0 : 1].Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            work[bars ? 0 : 1].Add(ProcessMilliseconds() - cpu);
        }
        Raylib.UnloadRenderTexture(target);
        renderer.Dispose();
        fonts.Dispose();
        Raylib.CloseWindow();

        // Each frame with bars against the black one after it: the machine's load moves slower than that.
        var cost = whole[0].Zip(whole[1], (a, b) => a - b).ToList();
        var taking = view[0].Zip(view[1], (a, b) => a - b).ToList();
        var effort = work[0].Zip(work[1], (a, b) => a - b).ToList();
        var load = File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "?";
        Console.WriteLine($"window {width}x{height}, view {fit.Width}x{fit.Height} at ({fit.X}, {fit.Y}); {cost.Count} frames each way; {Environment.ProcessorCount} cores, load average {load}");
        Console.WriteLine($"frame, bars filled: {Describe(whole[0])}");
        Console.WriteLine($"frame, bars black:  {Describe(whole[1])}");
        Console.WriteLine($"processor time, bars filled: {Describe(work[0])}; black: {Describe(work[1])}");
        Console.WriteLine($"the bars' own cost (frame pairs): {Describe(cost)} of wall time, of which taking the scenery {Describe(taking)}; {Describe(effort)} of processor time");
        return 0;
    }

    private static string Describe(List<double> ms)
    {
        ms.Sort();
        double At(double q) => ms[Math.Clamp((int)(q * (ms.Count - 1)), 0, ms.Count - 1)];
        return $"median {At(0.5):0.00} ms, p90 {At(0.9):0.00} ms";
    }

    private static bool TryParse(string text, out int width, out int height)
    {
        width = height = 0;
        var parts = text.Split('x');
        return parts.Length == 2 && int.TryParse(parts[0], out width) && int.TryParse(parts[1], out height) && width > 0 && height > 0;
    }
}
