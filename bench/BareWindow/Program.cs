using System.Diagnostics;
using Raylib_cs;

// bare-window [--frames N] [--draw]: a 540x960 window cleared every frame (60 a second) until
// closed or N frames are drawn; with --frames it says when its first frame was on screen, as the
// game's --verbose does. --draw also draws a rectangle and a line of raylib's own text each frame,
// the least any game draws: a software renderer compiles its first shader and wakes its
// rasteriser only then, which a window that is only cleared never pays.
var started = Stopwatch.StartNew();
var frames = int.MaxValue;
var draw = false;
for (var a = 0; a < args.Length; a++)
{
    if (args[a] == "--frames" && a + 1 < args.Length) frames = int.Parse(args[++a], System.Globalization.CultureInfo.InvariantCulture);
    else if (args[a] == "--draw") draw = true;
}
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.VSyncHint | ConfigFlags.ResizableWindow);
Raylib.InitWindow(540, 960, "bare-window");
Raylib.SetTargetFPS(60);
for (var i = 0; i < frames && !Raylib.WindowShouldClose(); i++)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.SkyBlue);
    if (draw)
    {
        Raylib.DrawRectangle(170, 430, 200, 100, Color.Orange);
        Raylib.DrawText("PLAY", 220, 460, 40, Color.White);
    }
    Raylib.EndDrawing();
    if (i == 0 && frames != int.MaxValue) Console.Error.WriteLine($"first frame drawn {started.Elapsed.TotalSeconds:0.000} s after process start");
}
Raylib.CloseWindow();
return 0;
