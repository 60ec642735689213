using System.Numerics;
using Raylib_cs;
using Splitfire.Runtime.Platform;

namespace Splitfire.Desktop.Platform;

/// <summary>
/// The window's size, position and full-screen state, remembered across runs in the saved state
/// under keys of their own. At start they are put back only where the window would still lie on a
/// connected monitor (a monitor unplugged since, or a smaller desktop, gives the default placement);
/// a size given with <c>--window</c> wins over the remembered one. Whatever the start, a window
/// too large for the monitor it opens on is fitted to it (see <see cref="Place"/>). While the game runs, changes are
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

    /// <summary>Room kept above the window on its monitor for the title bar, and below it for nothing to hang off.</summary>
    public const int TitleBar = 40;

    /// <summary>
    /// Where the window goes at start. The remembered place (at the size <c>--window</c> gave, if it
    /// gave one) when the window would be on a monitor there; otherwise the place it opened at. A
    /// window too large for its monitor (a big <c>--window</c>, a remembered size at a smaller
    /// desktop) is fitted to that monitor: scaled as a whole, so its shape and with it the 9:16
    /// view's share of it are kept, and moved wholly onto it. <paramref name="note"/> says why,
    /// for the log.
    /// </summary>
    public static Rect Place(Rect opened, Rect? saved, bool sizeGiven, IReadOnlyList<Rect> monitors, out string? note)
    {
        note = null;
        if (monitors.Count == 0) return opened;
        if (saved is { } place)
        {
            var wanted = sizeGiven ? place with { Width = opened.Width, Height = opened.Height } : place;
            if (OnAMonitor(wanted, monitors)) return wanted;
            if (OnAMonitor(place, monitors))
            {
                var fitted = Fit(wanted, MonitorOf(wanted, monitors));
                note = $"window: {wanted.Width}x{wanted.Height} does not fit the monitor at the remembered place; {fitted.Width}x{fitted.Height} at {fitted.X},{fitted.Y}";
                return fitted;
            }
            note = $"window: the remembered place {place.X},{place.Y} {place.Width}x{place.Height} is on no connected monitor; using the default";
        }
        if (OnAMonitor(opened, monitors) && Inside(opened, MonitorOf(opened, monitors))) return opened;
        var fit = Fit(opened, MonitorOf(opened, monitors));
        if (fit == opened) return opened;
        note = (note is null ? "window: " : note + "; ") + $"{opened.Width}x{opened.Height} does not fit the monitor; {fit.Width}x{fit.Height} at {fit.X},{fit.Y}";
        return fit;
    }

    private static bool Inside(Rect w, Rect m) =>
        w.X >= m.X && w.X + w.Width <= m.X + m.Width && w.Y >= m.Y && w.Y + w.Height <= m.Y + m.Height;

    /// <summary>The window scaled down as a whole to fit the monitor (less the title bar's room) and moved wholly onto it.</summary>
    public static Rect Fit(Rect window, Rect monitor)
    {
        var (maxW, maxH) = (monitor.Width, monitor.Height - TitleBar);
        var scale = Math.Min(1.0, Math.Min((double)maxW / window.Width, (double)maxH / window.Height));
        var w = Math.Max(DesktopOptions.MinWidth, Math.Min(maxW, (int)Math.Round(window.Width * scale)));
        var h = Math.Max(DesktopOptions.MinHeight, Math.Min(maxH, (int)Math.Round(window.Height * scale)));
        var x = Math.Clamp(window.X, monitor.X, Math.Max(monitor.X, monitor.X + monitor.Width - w));
        var y = Math.Clamp(window.Y, monitor.Y + TitleBar, Math.Max(monitor.Y + TitleBar, monitor.Y + monitor.Height - h));
        return new Rect(x, y, w, h);
    }

    /// <summary>The monitor under the window's centre, else the one it is most on, else the first (the primary).</summary>
    private static Rect MonitorOf(Rect window, IReadOnlyList<Rect> monitors)
    {
        long cx = window.X + window.Width / 2, cy = window.Y + window.Height / 2;
        foreach (var m in monitors)
            if (cx >= m.X && cx < m.X + m.Width && cy >= m.Y && cy < m.Y + m.Height) return m;
        var best = monitors[0];
        long bestArea = 0;
        foreach (var m in monitors)
        {
            long w = Math.Min(window.X + window.Width, m.X + m.Width) - Math.Max(window.X, m.X);
            long h = Math.Min(window.Y + window.Height, m.Y + m.Height) - Math.Max(window.Y, m.Y);
            if (w <= 0 || h <= 0 || w * h <= bestArea) continue;
            bestArea = w * h;
            best = m;
        }
        return best;
    }

    /// <summary>Puts the window back where it was, fitted to its monitor, after the window has opened.</summary>
    public void Restore(bool sizeGiven, DevLog log)
    {
        var at = Raylib.GetWindowPosition();
        var opened = new Rect((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var place = Place(opened, Saved, sizeGiven, Monitors(), out var note);
        if (note is not null) log.Info(note);
        if (place.Width != opened.Width || place.Height != opened.Height) Raylib.SetWindowSize(place.Width, place.Height);
        if (place.X != opened.X || place.Y != opened.Y) Raylib.SetWindowPosition(place.X, place.Y);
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
