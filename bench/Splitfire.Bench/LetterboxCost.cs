using System.Diagnostics;
using System.Numerics;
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
    public static int Run(string size, int frames)
    {
        if (!DrawBench.OpenWindow("letterbox", size, out var width, out var height)) return 1;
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
            var cpu = DrawBench.ProcessMilliseconds();
            renderer.Backdrop.Place(fit, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            renderer.Backdrop.Wanted = bars;
            renderer.Draw(host.Scene, target);
            DrawBench.glFinish();
            var drawn = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            renderer.Backdrop.Draw();
            Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, fit.Width, -fit.Height), new Rectangle(fit.X, fit.Y, fit.Width, fit.Height), Vector2.Zero, 0, Color.White);
            Raylib.EndDrawing();
            DrawBench.glFinish();
            // The first frames warm the code and the driver up.
            if (i < 60) continue;
            view[bars ? 0 : 1].Add(drawn);
            whole[bars ? 0 : 1].Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            work[bars ? 0 : 1].Add(DrawBench.ProcessMilliseconds() - cpu);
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
        Console.WriteLine($"frame, bars filled: {DrawBench.Describe(whole[0])}");
        Console.WriteLine($"frame, bars black:  {DrawBench.Describe(whole[1])}");
        Console.WriteLine($"processor time, bars filled: {DrawBench.Describe(work[0])}; black: {DrawBench.Describe(work[1])}");
        Console.WriteLine($"the bars' own cost (frame pairs): {DrawBench.Describe(cost)} of wall time, of which taking the scenery {DrawBench.Describe(taking)}; {DrawBench.Describe(effort)} of processor time");
        return 0;
    }
}
