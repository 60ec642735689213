using System.Diagnostics;
using Raylib_cs;

// bare-window [--frames N]: a 540x960 window cleared every frame (60 a second) until closed or N
// frames are drawn; with --frames it says when its first frame was on screen, as the game's
// --verbose does.
var started = Stopwatch.StartNew();
var frames = args.Length == 2 && args[0] == "--frames" ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : int.MaxValue;
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.VSyncHint | ConfigFlags.ResizableWindow);
Raylib.InitWindow(540, 960, "bare-window");
Raylib.SetTargetFPS(60);
for (var i = 0; i < frames && !Raylib.WindowShouldClose(); i++)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.SkyBlue);
    Raylib.EndDrawing();
    if (i == 0 && frames != int.MaxValue) Console.Error.WriteLine($"first frame drawn {started.Elapsed.TotalSeconds:0.000} s after process start");
}
Raylib.CloseWindow();
return 0;
