using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Color = Splitfire.Runtime.Rendering.Color;
using Splitfire.Desktop.Rendering;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Platform;
using Splitfire.Runtime.Rendering;
using Splitfire.Screens.Tour;

namespace Splitfire.Bench;

/// <summary>
/// What the dark rims round the balls' numbers cost to draw: the screen tour's busiest frame of
/// level 45 (the most balls in the air) drawn by the desktop renderer again and again into a
/// window of the given size, with the rims and without them in turns (the same frame, so only
/// the rims differ), each time from the start of the recording to the finished frame (the GPU
/// waited for). Processor time of the whole process is reported beside the wall time: with a
/// software rasteriser (Mesa llvmpipe under Xvfb) the drawing is processor work spread over its
/// threads, and it moves far less with the machine's load. With a file name it saves the frame
/// with its rims there as a PNG, to compare pictures. Needs a display.
/// </summary>
public static class RimCost
{
    public const string State = "play, level 45, the busiest moment";

    public static int Run(string size, int frames, string? shot = null)
    {
        if (!DrawBench.OpenWindow("rims", size, out var width, out var height)) return 1;
        var fonts = Fonts.Finish(Fonts.BeginLoad(), new DevLog(Console.Error.WriteLine));
        var renderer = new SceneRenderer(fonts);
        var fit = Letterbox.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        using var game = ScreenTour.Reach(ScreenTour.Named.Single(s => s.Name == State));
        var scene = game.Scene;
        scene.Screen.Width = fit.Width;
        scene.Screen.Height = fit.Height;
        var rims = new List<(WorldText Text, Color Rim)>();
        void Collect(GameObject go)
        {
            if (!go.ActiveInHierarchy) return;
            if (go.GetComponent<WorldText>() is { Outline.A: > 0, Text.Length: > 0 } wt) rims.Add((wt, wt.Outline));
            foreach (var child in go.Children) Collect(child);
        }
        foreach (var root in scene.Roots) Collect(root);
        var target = ColorTarget.Load(fit.Width, fit.Height);
        renderer.Backdrop.Place(fit, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        renderer.Draw(scene, target);
        renderer.WaitForContent(TimeSpan.FromSeconds(10));
        renderer.Draw(scene, target);
        renderer.WaitForContent(TimeSpan.FromSeconds(10));

        var wall = new[] { new List<double>(), new List<double>() };
        var work = new[] { new List<double>(), new List<double>() };
        var commands = new int[2];
        for (var i = 0; i < frames + 60; i++)
        {
            var on = i % 2 == 0;
            foreach (var (wt, rim) in rims) wt.Outline = on ? rim : Color.Clear;
            var start = Stopwatch.GetTimestamp();
            var cpu = DrawBench.ProcessMilliseconds();
            renderer.Draw(scene, target);
            DrawBench.glFinish();
            var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            var used = DrawBench.ProcessMilliseconds() - cpu;
            commands[on ? 0 : 1] = renderer.DrawnCommands;
            // Show it, so the window's picture is the one measured; not timed.
            Raylib.BeginDrawing();
            Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, fit.Width, -fit.Height), new Rectangle(fit.X, fit.Y, fit.Width, fit.Height), Vector2.Zero, 0, Raylib_cs.Color.White);
            Raylib.EndDrawing();
            // The first frames warm the code and the driver up.
            if (i < 60) continue;
            wall[on ? 0 : 1].Add(ms);
            work[on ? 0 : 1].Add(used);
        }
        foreach (var (wt, rim) in rims) wt.Outline = rim;
        if (shot is not null)
        {
            renderer.Draw(scene, target);
            Screenshot.Save(target, shot);
        }
        Raylib.UnloadRenderTexture(target);
        renderer.Dispose();
        fonts.Dispose();
        Raylib.CloseWindow();

        var wallCost = wall[0].Zip(wall[1], (a, b) => a - b).ToList();
        var workCost = work[0].Zip(work[1], (a, b) => a - b).ToList();
        var load = File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "?";
        var numbers = rims.Count(r => r.Text.GameObject.Name == "ShadowText");
        Console.WriteLine($"rims: '{State}', window {width}x{height}, view {fit.Width}x{fit.Height}; {numbers} balls' numbers with rims; {wallCost.Count} frames each way; {Environment.ProcessorCount} cores, load average {load}");
        Console.WriteLine($"rims: draw calls recorded a frame: {commands[0]} with the rims, {commands[1]} without");
        Console.WriteLine($"rims: frame with rims:    wall {DrawBench.Describe(wall[0])}; processor {DrawBench.Describe(work[0])}");
        Console.WriteLine($"rims: frame without rims: wall {DrawBench.Describe(wall[1])}; processor {DrawBench.Describe(work[1])}");
        Console.WriteLine($"rims: the rims' own cost (frame pairs): wall {DrawBench.Describe(wallCost)}; processor {DrawBench.Describe(workCost)}");
        return 0;
    }
}
