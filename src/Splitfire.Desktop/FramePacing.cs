using System.Diagnostics;
using Raylib_cs;

namespace Splitfire.Desktop;

/// <summary>
/// How fast the window runs its frames: at the monitor's refresh rate (60 when the system does
/// not say), with vsync on where the driver honours it, and 5 frames a second while the window
/// is minimised or has lost the focus (the game pauses then anyway). A window that has never
/// had the focus (a bare X server gives none) runs at the full rate. The wait between frames is
/// a sleep (raylib's own cap ends each wait spinning on the processor); a frame that ran late
/// starts the count afresh instead of being followed by a rush of quick ones.
/// </summary>
public sealed class FramePacing
{
    public const int UnknownRefreshRate = 60;
    public const int BackgroundRate = 5;

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private bool _everFocused;
    private int _refresh = UnknownRefreshRate;
    private long _frames;
    private double _next;
    private double _lastStart = -1;

    /// <summary>The frame rate chosen by the last <see cref="Update"/>.</summary>
    public int Rate { get; private set; } = UnknownRefreshRate;

    /// <summary>Whether the window had the focus at the last <see cref="Update"/>.</summary>
    public bool Focused { get; private set; }

    /// <summary>The cap for a monitor refresh rate as the system reports it (0 or nonsense when unknown).</summary>
    public static int ForegroundRate(int monitorRefreshRate) => monitorRefreshRate is >= 24 and <= 1000 ? monitorRefreshRate : UnknownRefreshRate;

    /// <summary>The cap for this frame.</summary>
    public int Choose(int monitorRefreshRate, bool focused, bool minimised)
    {
        if (focused) _everFocused = true;
        return minimised || (_everFocused && !focused) ? BackgroundRate : ForegroundRate(monitorRefreshRate);
    }

    /// <summary>
    /// When the next frame may start, in seconds of the pacing clock: a period after the one
    /// before, or now if that moment has passed already.
    /// </summary>
    public static double NextStart(double previous, double now, double period) => Math.Max(previous + period, now);

    /// <summary>Seconds since the previous frame started (0 for the first), read once at the start of each frame.</summary>
    public double FrameSeconds()
    {
        var now = _clock.Elapsed.TotalSeconds;
        var dt = _lastStart < 0 ? 0 : now - _lastStart;
        _lastStart = now;
        return dt;
    }

    /// <summary>Reads the window's state and picks the rate; once a frame, on the window's thread.</summary>
    public void Update()
    {
        // The monitor (and so its rate) changes only when the window moves: a look twice a second is plenty.
        if (_frames++ % 30 == 0) _refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        Focused = Raylib.IsWindowFocused();
        Rate = Choose(_refresh, Focused, Raylib.IsWindowMinimized());
    }

    /// <summary>Sleeps until the next frame is due at the current rate.</summary>
    public void Wait()
    {
        var now = _clock.Elapsed.TotalSeconds;
        _next = NextStart(_next, now, 1.0 / Rate);
        var ms = (int)Math.Ceiling((_next - now) * 1000);
        if (ms > 0) Thread.Sleep(ms);
    }
}
