using System.Numerics;
using Raylib_cs;
using Splitfire.Runtime.Platform;

namespace Splitfire.Desktop.Platform;

/// <summary>
/// The window's size, position and full-screen state, remembered across runs in the saved state
/// under keys of their own. At start they are put back only where the window would still lie on a
/// connected monitor (a monitor unplugged since, or a smaller desktop, gives the default placement);
/// a size given with <c>--window</c> wins over the remembered one. While the game runs, changes are
/// written to the store (as values in memory, made durable by the next save, at the latest at exit).
/// </summary>
public sealed class WindowPlacement
{
    public const string XKey = "Window.X", YKey = "Window.Y", WidthKey = "Window.Width", HeightKey = "Window.Height", FullScreenKey = "Window.FullScreen";

    private readonly PrefStore _prefs;

    public WindowPlacement(PrefStore prefs) => _prefs = prefs;

    /// <summary>A window rectangle (screen pixels).</summary>
    public readonly record struct Rect(int X, int Y, int Width, int Height);

    /// <summary>The remembered placement, or null when none was saved or it is damaged.</summary>
    public Rect? Saved
    {
        get
        {
            if (!_prefs.HasKey(XKey) || !_prefs.HasKey(YKey) || !_prefs.HasKey(WidthKey) || !_prefs.HasKey(HeightKey)) return null;
            var r = new Rect(_prefs.GetInt(XKey), _prefs.GetInt(YKey), _prefs.GetInt(WidthKey), _prefs.GetInt(HeightKey));
            return r.Width is >= DesktopOptions.MinWidth and <= 16384 && r.Height is >= DesktopOptions.MinHeight and <= 16384 ? r : null;
        }
    }

    public bool SavedFullScreen => _prefs.GetInt(FullScreenKey) == 1;

    /// <summary>
    /// Whether a window placed at the rectangle would be on one of the monitors: its top band (where
    /// the title bar is grabbed) lies at least half inside one and the window fits that monitor.
    /// </summary>
    public static bool OnAMonitor(Rect window, IReadOnlyList<Rect> monitors)
    {
        foreach (var m in monitors)
        {
            if (window.Width > m.Width || window.Height > m.Height) continue;
            var left = Math.Max(window.X, m.X);
            var right = Math.Min(window.X + window.Width, m.X + m.Width);
            var top = window.Y;
            if (right - left >= window.Width / 2 && top >= m.Y && top < m.Y + m.Height - 40) return true;
        }
        return false;
    }

    /// <summary>Puts the window back where it was, after the window has opened.</summary>
    public void Restore(bool sizeGiven, DevLog log)
    {
        if (Saved is { } saved)
        {
            var monitors = Monitors();
            var rect = sizeGiven ? saved with { Width = Raylib.GetScreenWidth(), Height = Raylib.GetScreenHeight() } : saved;
            if (OnAMonitor(rect, monitors))
            {
                if (!sizeGiven) Raylib.SetWindowSize(rect.Width, rect.Height);
                Raylib.SetWindowPosition(rect.X, rect.Y);
            }
            else log.Info($"window: the remembered place {saved.X},{saved.Y} {saved.Width}x{saved.Height} is on no connected monitor; using the default");
        }
        if (SavedFullScreen && !IsFullScreen) Raylib.ToggleBorderlessWindowed();
    }

    private static bool IsFullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Notes the window's placement when it changed (called once a frame; the windowed rectangle is kept while full screen).</summary>
    public void Remember()
    {
        var full = IsFullScreen;
        Put(FullScreenKey, full ? 1 : 0);
        if (full || Raylib.IsWindowMinimized()) return;
        var p = Raylib.GetWindowPosition();
        Put(XKey, (int)p.X);
        Put(YKey, (int)p.Y);
        Put(WidthKey, Raylib.GetScreenWidth());
        Put(HeightKey, Raylib.GetScreenHeight());
    }

    private void Put(string key, int value)
    {
        if (_prefs.HasKey(key) && _prefs.GetInt(key) == value) return;
        _prefs.SetInt(key, value);
    }

    private static List<Rect> Monitors()
    {
        var list = new List<Rect>();
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            list.Add(new Rect((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        return list;
    }
}
