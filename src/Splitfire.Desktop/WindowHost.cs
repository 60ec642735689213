using System.Numerics;
using Raylib_cs;
using Splitfire.Desktop.Audio;
using Splitfire.Desktop.Input;
using Splitfire.Desktop.Platform;
using Splitfire.Desktop.Rendering;
using Splitfire.Game.Sound;
using Splitfire.Runtime.Audio;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Hosting.Automation;
using Splitfire.Runtime.Input;
using Splitfire.Runtime.Platform.Ads;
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
    public long FramesShown { get; private set; }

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
        // Automation runs (fixed 1/60 s frames) draw as fast as they can; a player's window is paced.
        var pacing = o.FixedStep ? null : new FramePacing();

        // Synthesis runs beside the first frames; the audio backend starts each clip once it is ready.
        ThreadPool.QueueUserWorkItem(_ => { foreach (var clip in GameSounds.All) clip.Prepare(); });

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
        // Adverts load on the frames' own time (real time in a player's window), so a run can be
        // recorded and replayed, and an automation run's fixed frames repeat.
        var adWorker = new SteppedAdWorker();
        var loop = _session.CreateLoop(audio, device, screen, adWorker);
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
        var target = Raylib.LoadRenderTexture(fit.Width, fit.Height);
        var runner = _session.Script is null ? null : new ScriptRunner(_session.Script, loop, path => Capture(renderer, loop, ref target, path));
        using var person = new WindowInput(log, o.RawInput);
        // A press on the notice is the notice's: the game below never sees it.
        if (notice is not null) person.Claim = point => notice.Press(point / screen.UiScale);
        person.FocusChanged += focused => FocusChanged?.Invoke(focused);
        // While the bot plays, its pointer wins over the mouse; a person who uses the mouse or a key takes over.
        var bot = Game.Autoplay.Autoplayer.Of(loop);
        var handover = new Handover();
        var replayer = _session.Replayer;

        var exit = ExitCodes.Ok;
        var settled = new StartupSettled();
        long frames = 0;
        var presented = System.Diagnostics.Stopwatch.StartNew();
        (Letterbox, int, int, Vector2, bool) lastShown = default;
        try
        {
            // --fault-after-frames 0: a fault before the first frame, which leaves a player nothing on screen.
            if (o.FaultAfterFrames == 0) throw new InvalidOperationException("a fault raised on purpose before the first frame (--fault-after-frames 0)");
            while (!_signals.Requested && !loop.QuitRequested && !Raylib.WindowShouldClose() && replayer?.IsFinished(loop) != true)
            {
                fit = Letterbox.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
                if (fit.Width != target.Texture.Width || fit.Height != target.Texture.Height)
                {
                    Raylib.UnloadRenderTexture(target);
                    target = Raylib.LoadRenderTexture(fit.Width, fit.Height);
                }
                if (replayer is null)
                {
                    screen.Width = fit.Width;
                    screen.Height = fit.Height;
                }

                // A replay gives each frame the time it lasted in the recorded run, and its own input.
                var realSeconds = pacing?.FrameSeconds() ?? 1.0 / 60.0;
                var dt = replayer?.SecondsFor(loop) ?? realSeconds;
                var scripted = replayer is not null;
                if (runner is { IsFinished: false })
                {
                    try
                    {
                        scripted = runner.BeforeFrame(dt);
                    }
                    catch (ScriptException ex)
                    {
                        Console.Error.WriteLine($"{o.ScriptPath}: {ex.Message}");
                        exit = ExitCodes.Script;
                        break;
                    }
                    if (runner.QuitRequested) break;
                }
                if (!scripted) person.Poll(loop, fit);
                if (bot is { IsDriving: true } && handover.TakesOver(!scripted && person.PersonActed, dt)) bot.HandBack(loop, "the mouse or a key was used");
                placement.Remember();

                loop.Frame(dt);
                adWorker.Advance(dt);
                raylibAudio?.Update(dt);
                var (windowWidth, windowHeight) = (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
                renderer.Backdrop.Place(fit, windowWidth, windowHeight);
                if (pacing is null)
                {
                    // Automation runs draw every frame, as they always have.
                    renderer.Draw(loop.Scene, target);
                    Present(target, fit, device, renderer.Backdrop);
                }
                else
                {
                    // A frame that would draw what is on screen already is left out; the window
                    // still reads its events every frame, so nothing waits for a drawn frame.
                    var drew = renderer.DrawIfChanged(loop.Scene, target);
                    pacing.Update();
                    // The wait comes before the events are read (swapping reads them), as raylib's
                    // own cap has it: the next frame starts on input as fresh as it can be, and the
                    // pointer's entering the window is known before a click that came with it.
                    pacing.Wait();
                    var shown = (fit, windowWidth, windowHeight, Jolt(fit, device), pacing.Focused);
                    if (drew || shown != lastShown || presented.Elapsed.TotalSeconds >= StillRefreshSeconds)
                    {
                        Present(target, fit, device, renderer.Backdrop);
                        lastShown = shown;
                        presented.Restart();
                    }
                    else Raylib.PollInputEvents();
                }
                icon.ApplyWhenReady();
                settled.Check(renderer.Textures.Pending == 0, o.Verbose ? Console.Error.WriteLine : null);
                frames++;
                FramesShown = frames;
                if (_session.AfterFrame(loop, frames) is { } verdict)
                {
                    exit = verdict;
                    break;
                }
                if (frames == 1 && o.Verbose)
                    Console.Error.WriteLine($"first frame drawn {_sinceStart.Elapsed.TotalSeconds:0.000} s after process start");
                if (o.Frames is { } n && frames >= n) break;
            }

            _session.FinishRecording();
            if (_session.DumpAtExit(loop) is { } dumpFailed && exit == ExitCodes.Ok) exit = dumpFailed;
            if (o.WindowShotPath is { } whole && exit == ExitCodes.Ok)
            {
                try
                {
                    renderer.Textures.WaitForAll(TimeSpan.FromSeconds(10));
                    renderer.Draw(loop.Scene, target);
                    Present(target, fit, device, renderer.Backdrop, whole);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    Console.Error.WriteLine($"splitfire: cannot write the window screenshot '{whole}': {ex.Message}");
                    exit = ExitCodes.Usage;
                }
            }
            if (o.ScreenshotPath is { } shot && exit == ExitCodes.Ok)
            {
                try { Capture(renderer, loop, ref target, shot); }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    Console.Error.WriteLine($"splitfire: cannot write the screenshot '{shot}': {ex.Message}");
                    exit = ExitCodes.Usage;
                }
            }
        }
        finally
        {
            loop.Shutdown();
            _session.ReportFaults(loop);
            _session.ReportAutoplay(loop);
            renderer.Dispose();
            fonts.Dispose();
            Raylib.UnloadRenderTexture(target);
            raylibAudio?.Dispose();
            Raylib.CloseWindow();
        }
        return exit;
    }

    private void Timing(DesktopOptions o, string what)
    {
        if (o.Verbose) Console.Error.WriteLine($"  {what}: {_sinceStart.Elapsed.TotalSeconds:0.000} s");
    }

    /// <summary>
    /// A screen that stands still is still shown again this often, in case the window system
    /// lost what was on it (a desktop without a compositor repaints uncovered windows itself).
    /// </summary>
    private const double StillRefreshSeconds = 0.25;

    /// <summary>The vibration jolt's offset of the view in window pixels, rounded as drawn.</summary>
    private static Vector2 Jolt(Letterbox fit, DesktopDevice device)
    {
        var jolt = device.JoltOffset() * fit.Height;
        return new Vector2(MathF.Round(jolt.X), MathF.Round(jolt.Y));
    }

    private static void Present(RenderTexture2D target, Letterbox fit, DesktopDevice device, LetterboxBackdrop backdrop, string? windowShot = null)
    {
        var jolt = Jolt(fit, device);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        backdrop.Draw();
        var w = target.Texture.Width;
        var h = target.Texture.Height;
        // Render textures are stored upside down: a negative source height flips them back.
        Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, w, -h), new Rectangle(fit.X + jolt.X, fit.Y + jolt.Y, w, h), Vector2.Zero, 0, Raylib_cs.Color.White);
        if (windowShot is not null)
        {
            Rlgl.DrawRenderBatchActive();
            WriteScreen(windowShot);
        }
        Raylib.EndDrawing();
    }

    /// <summary>The whole window as drawn so far (bars included), as a PNG.</summary>
    private static void WriteScreen(string path)
    {
        var image = Raylib.LoadImageFromScreen();
        try { Screenshot.Write(ref image, path); }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>Draws the current state completely (every sprite texture ready) and writes it as a PNG.</summary>
    private static void Capture(SceneRenderer renderer, GameLoop loop, ref RenderTexture2D target, string path)
    {
        renderer.Textures.WaitForAll(TimeSpan.FromSeconds(10));
        renderer.Draw(loop.Scene, target);
        Screenshot.Save(target, path);
    }
}
