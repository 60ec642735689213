using System.Numerics;
using Raylib_cs;
using Splitfire.Desktop.Audio;
using Splitfire.Desktop.Input;
using Splitfire.Desktop.Platform;
using Splitfire.Desktop.Rendering;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Rendering;

namespace Splitfire.Desktop;

/// <summary>
/// The window's side of each frame: the viewport fitted to the window, the person's input (the
/// bot handing over to them), and the frame drawn into the viewport's render texture and shown,
/// paced in a player's window; at the end, the screenshots asked for.
/// </summary>
internal sealed class WindowFrames : IFrameHost, IDisposable
{
    private readonly GameSession _session;
    private readonly GameLoop _loop;
    private readonly SceneRenderer _renderer;
    private readonly DesktopDevice _device;
    private readonly RaylibAudio? _audio;
    private readonly WindowInput _person;
    private readonly WindowPlacement _placement;
    private readonly WindowIcon _icon;
    private readonly ScreenInfo _screen;
    private readonly FramePacing? _pacing;
    private readonly Func<long> _framesShown;
    private readonly StartupClock _sinceStart;
    private readonly Game.Autoplay.Autoplayer? _bot;
    private readonly Handover _handover = new();
    private readonly StartupSettled _settled = new();
    private readonly System.Diagnostics.Stopwatch _presented = System.Diagnostics.Stopwatch.StartNew();
    private (Letterbox, int, int, Vector2, bool) _lastShown;
    private Letterbox _fit;
    private RenderTexture2D _target;

    public WindowFrames(GameSession session, GameLoop loop, SceneRenderer renderer, DesktopDevice device, RaylibAudio? audio,
        WindowInput person, WindowPlacement placement, WindowIcon icon, ScreenInfo screen, Letterbox fit,
        Func<long> framesShown, StartupClock sinceStart)
    {
        _session = session;
        _loop = loop;
        _renderer = renderer;
        _device = device;
        _audio = audio;
        _person = person;
        _placement = placement;
        _icon = icon;
        _screen = screen;
        _fit = fit;
        _framesShown = framesShown;
        _sinceStart = sinceStart;
        // Automation runs (fixed 1/60 s frames) draw as fast as they can; a player's window is paced.
        _pacing = session.Options.FixedStep ? null : new FramePacing();
        // While the bot plays, its pointer wins over the mouse; a person who uses the mouse or a key takes over.
        _bot = Game.Autoplay.Autoplayer.Of(loop);
        _target = ColorTarget.Load(fit.Width, fit.Height);
    }

    public bool HasPerson => true;

    public bool CloseRequested => Raylib.WindowShouldClose();

    public Action<string>? Screenshot => Capture;

    public double BeginFrame()
    {
        _fit = Letterbox.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        if (_fit.Width != _target.Texture.Width || _fit.Height != _target.Texture.Height)
        {
            Raylib.UnloadRenderTexture(_target);
            _target = ColorTarget.Load(_fit.Width, _fit.Height);
        }
        // A replay's screen keeps the recorded size (the view letterboxes into the window as it is).
        if (_session.Replayer is null)
        {
            _screen.Width = _fit.Width;
            _screen.Height = _fit.Height;
        }
        return _pacing?.FrameSeconds() ?? 1.0 / 60.0;
    }

    public void ReadInput(bool scripted, double dt)
    {
        if (!scripted) _person.Poll(_loop, _fit);
        if (_bot is { IsDriving: true } && _handover.TakesOver(!scripted && _person.PersonActed, dt)) _bot.HandBack(_loop, "the mouse or a key was used");
        _placement.Remember();
    }

    public void Present(double dt)
    {
        _audio?.Update(dt);
        var (windowWidth, windowHeight) = (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        _renderer.Backdrop.Place(_fit, windowWidth, windowHeight);
        if (_pacing is null)
        {
            // Automation runs draw every frame, as they always have.
            _renderer.Draw(_loop.Scene, _target);
            Show();
        }
        else
        {
            // A frame that would draw what is on screen already is left out; the window
            // still reads its events every frame, so nothing waits for a drawn frame.
            var drew = _renderer.DrawIfChanged(_loop.Scene, _target);
            _pacing.Update();
            // The wait comes before the events are read (swapping reads them), as raylib's
            // own cap has it: the next frame starts on input as fresh as it can be, and the
            // pointer's entering the window is known before a click that came with it.
            _pacing.Wait();
            var shown = (_fit, windowWidth, windowHeight, Jolt(), _pacing.Focused);
            if (drew || shown != _lastShown || _presented.Elapsed.TotalSeconds >= StillRefreshSeconds)
            {
                Show();
                _lastShown = shown;
                _presented.Restart();
            }
            else Raylib.PollInputEvents();
        }
        _icon.ApplyWhenReady();
        var o = _session.Options;
        _settled.Check(_renderer.Textures.Pending == 0, _audio is not null, o.Verbose ? Console.Error.WriteLine : null);
        if (_framesShown() == 0 && o.Verbose)
            Console.Error.WriteLine($"first frame drawn {_sinceStart.Elapsed.TotalSeconds:0.000} s after process start");
    }

    public int? Finish()
    {
        var o = _session.Options;
        if (o.WindowShotPath is { } whole)
        {
            try
            {
                _renderer.WaitForContent(TimeSpan.FromSeconds(10));
                _renderer.Draw(_loop.Scene, _target);
                Show(whole);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"splitfire: cannot write the window screenshot '{whole}': {ex.Message}");
                return ExitCodes.Usage;
            }
        }
        if (o.ScreenshotPath is { } shot)
        {
            try { Capture(shot); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"splitfire: cannot write the screenshot '{shot}': {ex.Message}");
                return ExitCodes.Usage;
            }
        }
        return null;
    }

    public void Dispose() => Raylib.UnloadRenderTexture(_target);

    /// <summary>
    /// A screen that stands still is still shown again this often, in case the window system
    /// lost what was on it (a desktop without a compositor repaints uncovered windows itself).
    /// </summary>
    private const double StillRefreshSeconds = 0.25;

    /// <summary>The vibration jolt's offset of the view in window pixels, rounded as drawn.</summary>
    private Vector2 Jolt()
    {
        var jolt = _device.JoltOffset() * _fit.Height;
        return new Vector2(MathF.Round(jolt.X), MathF.Round(jolt.Y));
    }

    /// <summary>Puts the render texture in the window, letterboxed and jolted; with <paramref name="windowShot"/>, also writes the whole window to it.</summary>
    private void Show(string? windowShot = null)
    {
        var jolt = Jolt();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        _renderer.Backdrop.Draw();
        var w = _target.Texture.Width;
        var h = _target.Texture.Height;
        // Render textures are stored upside down: a negative source height flips them back.
        Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, w, -h), new Rectangle(_fit.X + jolt.X, _fit.Y + jolt.Y, w, h), Vector2.Zero, 0, Raylib_cs.Color.White);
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
        try { Rendering.Screenshot.Write(ref image, path); }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>Draws the current state completely (every sprite texture ready) and writes it as a PNG.</summary>
    private void Capture(string path)
    {
        _renderer.WaitForContent(TimeSpan.FromSeconds(10));
        _renderer.Draw(_loop.Scene, _target);
        Rendering.Screenshot.Save(_target, path);
    }
}
