using Raylib_cs;
using Splitfire.Desktop.Audio;
using Splitfire.Desktop.Input;
using Splitfire.Desktop.Platform;
using Splitfire.Desktop.Rendering;
using Splitfire.Game.Sound;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Input;
using Splitfire.Runtime.Rendering;

namespace Splitfire.Desktop;

/// <summary>
/// The game in a window: portrait and resizable, vsync, the playfield letterboxed 9:16 into a
/// render texture of the viewport's own pixel size (so text stays sharp), the mouse or the
/// keyboard as the pointer, Esc and the other keys handed to the game, F11 for fullscreen.
/// </summary>
public sealed class WindowHost
{
    private readonly GameSession _session;
    private readonly ShutdownSignals _signals;
    private readonly StartupClock _sinceStart;

    private readonly Fonts.Loading _fontsLoading;
    private readonly Task<bool>? _audioOpening;

    public WindowHost(GameSession session, ShutdownSignals signals, StartupClock sinceStart, Fonts.Loading fonts, Task<bool>? audioOpening)
    {
        _audioOpening = audioOpening;
        _fontsLoading = fonts;
        _session = session;
        _signals = signals;
        _sinceStart = sinceStart;
    }

    /// <summary>Raised on the main thread when the window gains (true) or loses (false) focus; the game also sees <see cref="KeyNames.FocusLost"/> as a key press.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>
    /// Drawn over the interface every frame, in the viewport's render texture (so it letterboxes,
    /// jolts and appears in screenshots with the game). The painter's *Ref methods take reference units.
    /// </summary>
    public Action<UiPainter, GameLoop>? Overlay { get; set; }

    public GameLoop? Loop { get; private set; }

    /// <summary>Shown at the top of the window until closed (the last run's crash or unexpected end).</summary>
    public StartNotice? StartNotice { get; init; }

    /// <summary>Frames drawn and shown so far; a fault with none shown left the player nothing to see.</summary>
    public long FramesShown => _frames?.Frames ?? 0;

    private FrameRunner? _frames;

    public SceneRenderer? Renderer { get; private set; }

    public DesktopDevice? Device { get; private set; }

    public int Run()
    {
        var o = _session.Options;
        var log = _session.Log;
        var warmup = Warmup.Begin(_session);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.VSyncHint | ConfigFlags.ResizableWindow);
        var icon = WindowIcon.BeginDraw();
        Timing(o, "opening the window");
        // The window library names the window's class after the title it opens with: open it with
        // the fixed class, then give it the title with the version.
        Raylib.InitWindow(o.WindowWidth, o.WindowHeight, AppVersion.WindowClass);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("splitfire: no window could be opened (is there a display? --headless runs without one)");
            return ExitCodes.Window;
        }
        Raylib.SetWindowTitle(AppVersion.WindowTitle);
        WindowsXInput.HoldLoaded();
        Timing(o, "window open");
        // Losing the X server ends the process inside Xlib: the game is saved on the way.
        XConnectionLoss.Install(() =>
        {
            log.Error("the window's X server went away (its connection broke); the game is saved and stops");
            _session.FinishRecording();
            _session.Prefs.Save();
            _session.Prefs.Flush();
            Console.Error.WriteLine(_session.Prefs.HasPendingChanges
                ? "splitfire: the display was lost, and the last changes could not be saved"
                : "splitfire: the display was lost; the game was saved");
        });
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(DesktopOptions.MinWidth, DesktopOptions.MinHeight);
        // A replay's window keeps its place to itself: the recorded run's place is part of what is replayed.
        var placement = new WindowPlacement(_session.Replay is null ? _session.Prefs : new Runtime.Platform.PrefStore());
        placement.Restore(o.WindowSizeGiven, log);

        // Synthesis runs beside the first frames, once a sound device is open; the audio backend
        // starts each clip once it is ready. Without a device nothing is made: nothing would play it.
        _audioOpening?.ContinueWith(static opened =>
        {
            if (opened.IsCompletedSuccessfully && opened.Result)
                foreach (var clip in GameSounds.All) clip.Prepare();
        }, TaskScheduler.Default);

        var fonts = Fonts.Finish(_fontsLoading, log);
        Timing(o, "fonts loaded");
        var audio = RaylibAudio.Open(_audioOpening, log, out var raylibAudio);
        var renderer = new SceneRenderer(fonts);
        Renderer = renderer;
        var device = new DesktopDevice(o.Settings.Platform, log);
        if (o.Settings.TimeServer is { } server) device.TimeServer = server;
        device.ReducedMotion = () => Splitfire.Game.Ui.PlayerSettings.ReducedMotion(_session.Prefs);
        Device = device;

        warmup.Wait();
        Timing(o, "warm-up done");
        var fit = Letterbox.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        var screen = new ScreenInfo { Width = fit.Width, Height = fit.Height };
        var frames = new FrameRunner(_session, _signals);
        _frames = frames;
        var loop = _session.CreateLoop(audio, device, screen, frames.AdWorker);
        Loop = loop;
        Timing(o, "screen built");
        var notice = StartNotice is { } said ? new StartNoticeBar(said, folder => FolderOpener.Open(folder, log)) : null;
        var overlay = Overlay;
        if (overlay is not null || notice is not null)
            renderer.Overlay = painter =>
            {
                overlay?.Invoke(painter, loop);
                notice?.Draw(painter);
            };
        using var person = new WindowInput(log, o.RawInput);
        // A press on the notice is the notice's: the game below never sees it.
        if (notice is not null)
        {
            person.Claim = point => notice.Press(point / screen.UiScale);
            person.ClaimBack = notice.Dismiss;
        }
        person.FocusChanged += focused => FocusChanged?.Invoke(focused);
        var view = new WindowFrames(_session, loop, renderer, device, raylibAudio, person, placement, icon, screen, fit, () => frames.Frames, _sinceStart);
        try
        {
            return frames.Run(loop, view);
        }
        finally
        {
            renderer.Dispose();
            fonts.Dispose();
            view.Dispose();
            raylibAudio?.Dispose();
            Raylib.CloseWindow();
        }
    }

    private void Timing(DesktopOptions o, string what)
    {
        if (o.Verbose) Console.Error.WriteLine($"  {what}: {_sinceStart.Elapsed.TotalSeconds:0.000} s");
    }
}
