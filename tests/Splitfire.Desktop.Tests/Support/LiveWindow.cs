using System.Diagnostics;
using System.Globalization;
using System.Text;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Ui;
using Splitfire.Testing;

namespace Splitfire.Desktop.Tests.Support;

/// <summary>
/// The game running in its window on real time, played from outside with xdotool as a person
/// would (quick clicks and key taps through the X server), then ended by SIGTERM, which saves and
/// writes the state dump asked for with <c>--dump-at-exit</c>.
/// </summary>
public sealed class LiveWindow : IDisposable
{
    public const int Width = 540, Height = 960;
    public const float UiScale = Width / 1080f;

    private readonly Process _process;
    private readonly StringBuilder _stderr = new();
    private readonly ManualResetEventSlim _firstFrame = new();
    private readonly string _dump;
    private readonly string _window;

    public LiveWindow(TempDir dir, ulong seed, params string[] options) : this(dir, seed, new Dictionary<string, string>(), options)
    {
    }

    /// <param name="environment">Variables set for the game on top of the test's own (PATH with stand-in programs, say).</param>
    public LiveWindow(TempDir dir, ulong seed, IReadOnlyDictionary<string, string> environment, params string[] options)
    {
        _dump = dir.File("exit.json");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true, WorkingDirectory = dir.Path };
        psi.ArgumentList.Add(GameProcess.Dll);
        foreach (var a in new[] { "--verbose", "--seed", seed.ToString(CultureInfo.InvariantCulture), "--data-dir", dir.File("data"), "--dump-at-exit", _dump }.Concat(options))
            psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = Display.Name;
        foreach (var (name, value) in environment) psi.Environment[name] = value;
        _process = Process.Start(psi)!;
        _process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (_stderr) _stderr.AppendLine(e.Data);
            if (e.Data.StartsWith("first frame drawn", StringComparison.Ordinal)) _firstFrame.Set();
        };
        _process.OutputDataReceived += (_, _) => { };
        _process.BeginErrorReadLine();
        _process.BeginOutputReadLine();
        if (!_firstFrame.Wait(Patience.Limit))
            throw new TimeoutException($"the game drew no frame:\n{Stderr}");
        _window = Xdotool("search", "--sync", "--onlyvisible", "--pid", _process.Id.ToString(CultureInfo.InvariantCulture)).Split('\n')[0].Trim();
        // Let the first frames' work settle (sprites rasterised on workers, fonts uploaded).
        Settle(600);
    }

    public string Stderr { get { lock (_stderr) return _stderr.ToString(); } }

    /// <summary>Why these tests cannot run here, or null when they can (never skipped in CI).</summary>
    public static string? Unavailable =>
        Display.Unavailable ?? (Display.InCi || File.Exists("/usr/bin/xdotool") ? null : "xdotool is not installed (apt-get install xdotool)");

    /// <summary>A click with no pause between press and release, at the centre of an element of the layout.</summary>
    public void QuickClick(GameObject element) => ClickAt(element, "click", "1");

    /// <summary>Moves the mouse to a point of the window, in window pixels, pressing nothing.</summary>
    public void MoveMouse(int x, int y)
    {
        Xdotool("mousemove", "--window", _window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
        Settle(300);
    }

    /// <summary>A quick click at a point of the window, in window pixels.</summary>
    public void QuickClickAt(int x, int y)
    {
        Xdotool("mousemove", "--window", _window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture), "click", "1");
        Settle(300);
    }

    /// <summary>Two clicks a millisecond apart (both between two frames), at the centre of an element of the layout.</summary>
    public void DoubleClick(GameObject element) => ClickAt(element, "click", "--repeat", "2", "--delay", "1", "1");

    /// <summary>A click held for a few frames, as a deliberate press of a mouse button is.</summary>
    public void HeldClick(GameObject element) => ClickAt(element, "mousedown", "1", "sleep", "0.1", "mouseup", "1");

    /// <summary>Moves the mouse to the centre of an element of the layout, then presses as <paramref name="press"/> says.</summary>
    private void ClickAt(GameObject element, params string[] press)
    {
        var c = element.GetComponent<UiRect>()!.Center * UiScale;
        Xdotool(new[] { "mousemove", "--window", _window, ((int)c.X).ToString(CultureInfo.InvariantCulture), ((int)c.Y).ToString(CultureInfo.InvariantCulture) }.Concat(press).ToArray());
        Settle(300);
    }

    /// <summary>Key taps with no delay, all sent at once (they may well fall into one frame).</summary>
    public void QuickKeys(params string[] keys)
    {
        Xdotool(new[] { "key", "--delay", "0" }.Concat(keys).ToArray());
        Settle(300);
    }

    /// <summary>
    /// Key taps 4 ms apart: still between two frames, but the X server stamps them with different
    /// milliseconds (the window system drops a second press of a key stamped in the same millisecond
    /// as the first, as a duplicate from the input method).
    /// </summary>
    public void KeyBurst(params string[] keys)
    {
        Xdotool(new[] { "key", "--delay", "4" }.Concat(keys).ToArray());
        Settle(300);
    }

    /// <summary>The window's pixels as the screen shows them now.</summary>
    public Picture Grab() => WindowGrab.Take(_window);

    /// <summary>The window's title, as the window system has it.</summary>
    public string Title() => Xdotool("getwindowname", _window).Trim();

    /// <summary>Whether both parts of the window's class (WM_CLASS: instance and class) are <paramref name="name"/>.</summary>
    public bool HasClass(string name)
    {
        bool Found(string kind)
        {
            var psi = new ProcessStartInfo("xdotool");
            foreach (var a in new[] { "search", kind, $"^{name}$" }) psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = Display.Name;
            return ChildProcess.RunToEnd(psi, Patience.Limit).Stdout.Split('\n').Any(id => id.Trim() == _window);
        }
        return Found("--class") && Found("--classname");
    }

    /// <summary>Moves the window to the screen's corner and gives it a new size, as a person dragging its edge would.</summary>
    public void Resize(int width, int height)
    {
        Xdotool("windowmove", "--sync", _window, "0", "0");
        Xdotool("windowsize", "--sync", _window, width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture));
        Settle(600);
    }

    /// <summary>Gives the game real time to draw and handle what was sent (pacing, not a timed check).</summary>
    public static void Settle(int milliseconds) => Thread.Sleep(milliseconds);

    /// <summary>Ends the game as a desktop session would (SIGTERM: it saves) and reads the dump it wrote.</summary>
    public StateFile End()
    {
        ChildProcess.Signal(_process.Id, 15);
        return DumpAfterExit("the game did not end after SIGTERM");
    }

    /// <summary>Waits for the game to end by itself (its quit control) and reads the dump it wrote.</summary>
    public StateFile WaitForExit() => DumpAfterExit("the game did not end by itself");

    private StateFile DumpAfterExit(string notEnded)
    {
        if (!_process.WaitForExit(Patience.Limit)) throw new TimeoutException($"{notEnded}:\n{Stderr}");
        _process.WaitForExit();
        Assert.True(_process.ExitCode == 0, $"exit {_process.ExitCode}\n{Stderr}");
        Assert.True(File.Exists(_dump), $"no dump at exit:\n{Stderr}");
        return new StateFile(_dump);
    }

    private static string Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool");
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = Display.Name;
        var run = ChildProcess.RunToEnd(psi, Patience.Limit);
        if (run.ExitCode != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed ({run.ExitCode}): {run.Stderr}");
        return run.Stdout;
    }

    public void Dispose()
    {
        try { if (!_process.HasExited) _process.Kill(true); }
        catch (InvalidOperationException) { }
        _process.Dispose();
    }
}

/// <summary>A test that plays the game in a real window with xdotool: skipped with the reason where that cannot be done, never in CI.</summary>
public sealed class LiveWindowFactAttribute : FactAttribute
{
    public LiveWindowFactAttribute()
    {
        if (LiveWindow.Unavailable is { } reason) Skip = reason;
    }
}

/// <summary>
/// Live-window tests run alone: a window opened beside them takes the focus (which pauses a
/// game in play) and may cover the one the clicks are aimed at.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LiveWindowCollection
{
    public const string Name = "live window";
}
