using Raylib_cs;

namespace Splitfire.Desktop;

/// <summary>
/// How fast the window draws: at the monitor's refresh rate (60 when the system does not say),
/// with vsync on where the driver honours it, and 5 frames a second while the window
/// is minimised or has lost the focus (the game pauses then anyway). A window that has never
/// had the focus (a bare X server gives none) draws at the full rate.
/// </summary>
public sealed class FramePacing
{
    public const int UnknownRefreshRate = 60;
    public const int BackgroundRate = 5;

    private bool _everFocused;
    private int _applied = -1;
    private int _refresh = UnknownRefreshRate;
    private long _frames;

    /// <summary>The cap for a monitor refresh rate as the system reports it (0 or nonsense when unknown).</summary>
    public static int ForegroundRate(int monitorRefreshRate) => monitorRefreshRate is >= 24 and <= 1000 ? monitorRefreshRate : UnknownRefreshRate;

    /// <summary>The cap for this frame.</summary>
    public int Choose(int monitorRefreshRate, bool focused, bool minimised)
    {
        if (focused) _everFocused = true;
        return minimised || (_everFocused && !focused) ? BackgroundRate : ForegroundRate(monitorRefreshRate);
    }

    /// <summary>Reads the window's state and sets raylib's cap when it changes; once a frame, on the window's thread.</summary>
    public void Update()
    {
        // The monitor (and so its rate) changes only when the window moves: a look twice a second is plenty.
        if (_frames++ % 30 == 0) _refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        var rate = Choose(_refresh, Raylib.IsWindowFocused(), Raylib.IsWindowMinimized());
        if (rate == _applied) return;
        _applied = rate;
        Raylib.SetTargetFPS(rate);
    }
}
