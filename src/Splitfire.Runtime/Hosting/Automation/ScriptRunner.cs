using System.Globalization;
using System.Numerics;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Input;
using Splitfire.Runtime.Platform;
using Splitfire.Runtime.Rendering;
using Splitfire.Runtime.Ui;

namespace Splitfire.Runtime.Hosting.Automation;

/// <summary>
/// Drives a <see cref="Script"/> through the normal input path, one frame at a time. The host
/// calls <see cref="BeforeFrame"/> before each frame instead of reading its own pointer and keys;
/// the runner sets the pointer (viewport pixels) and keys for that frame, or runs the steps that
/// take no frame (dump, screenshot) at once. While it runs, the script owns the pointer.
/// </summary>
public sealed class ScriptRunner
{
    private readonly IReadOnlyList<ScriptStep> _steps;
    private readonly GameLoop _loop;
    private readonly Action<string>? _screenshot;
    private IEnumerator<bool>? _active;
    private int _next;
    private double _realTime;
    private double _lastFrameSeconds;

    /// <param name="screenshot">Writes a PNG of the current view to the path; null where there is no view (headless).</param>
    public ScriptRunner(Script script, GameLoop loop, Action<string>? screenshot = null)
    {
        _steps = script.Steps;
        _loop = loop;
        _screenshot = screenshot;
    }

    /// <summary>The script has run out or quit: the host takes the input back (or ends, when <see cref="QuitRequested"/>).</summary>
    public bool IsFinished { get; private set; }

    public bool QuitRequested { get; private set; }

    /// <summary>The line of the step running now (0 before the first).</summary>
    public int CurrentLine { get; private set; }

    private Scene Scene => _loop.Scene;
    private PointerInput Input => _loop.Services.Input;
    private GameClock Clock => _loop.Services.Clock;

    /// <summary>
    /// Runs steps until one needs a frame; returns true when the host should run that frame, false
    /// once the script has ended. Throws <see cref="ScriptException"/> when a step cannot run.
    /// </summary>
    /// <param name="frameSeconds">Real seconds the coming frame will last (what the host passes to the loop).</param>
    public bool BeforeFrame(double frameSeconds = 1.0 / 60.0)
    {
        // Real time as the script sees it: the frames it asked for, so waits end even while the game clock stands still.
        _realTime += _lastFrameSeconds;
        _lastFrameSeconds = double.IsFinite(frameSeconds) && frameSeconds > 0 ? frameSeconds : 0;
        if (IsFinished) return false;
        while (true)
        {
            if (_active is null)
            {
                if (_next >= _steps.Count) { IsFinished = true; return false; }
                var step = _steps[_next++];
                CurrentLine = step.Line;
                if (step.Op == ScriptOp.Quit) { QuitRequested = true; IsFinished = true; return false; }
                _active = Run(step).GetEnumerator();
            }
            if (_active.MoveNext()) return true;
            _active.Dispose();
            _active = null;
        }
    }

    private IEnumerable<bool> Run(ScriptStep step)
    {
        switch (step.Op)
        {
            case ScriptOp.Wait:
                foreach (var f in WaitGameTime(step.Seconds)) yield return f;
                break;
            case ScriptOp.Frames:
                for (var i = 0; i < step.Count; i++) yield return true;
                break;
            case ScriptOp.Click:
                foreach (var f in Tap(Locate(step))) yield return f;
                break;
            case ScriptOp.PressName:
                Input.Set(Locate(step), true);
                yield return true;
                break;
            case ScriptOp.PressPoint:
                Input.Set(ToPixels(step.X, step.Y), true);
                yield return true;
                break;
            case ScriptOp.Drag:
                Input.Set(ToPixels(step.X, step.Y), Input.IsDown);
                yield return true;
                break;
            case ScriptOp.Release:
                Input.Set(Input.Position, false);
                yield return true;
                break;
            case ScriptOp.Key:
                Input.SetKey(step.Argument, true);
                yield return true;
                Input.SetKey(step.Argument, false);
                yield return true;
                break;
            case ScriptOp.HoldKey:
                Input.SetKey(step.Argument, true);
                yield return true;
                foreach (var f in WaitGameTime(step.Seconds)) yield return f;
                Input.SetKey(step.Argument, false);
                yield return true;
                break;
            case ScriptOp.Screenshot:
                if (_screenshot is null) _loop.Services.Log.Info($"script line {step.Line}: no view to capture here, screenshot {Script.Quote(step.Argument)} skipped");
                else Guard(step, "cannot write the screenshot", () => _screenshot(step.Argument));
                break;
            case ScriptOp.Dump:
                Guard(step, "cannot write the dump", () => StateDump.Write(_loop, step.Argument, step.Filter));
                break;
            case ScriptOp.ClickIf:
            {
                if (!PressableControls.TryFind(_loop, step.Argument, out var center))
                {
                    _loop.Services.Log.Debug($"script line {step.Line}: {Script.Quote(step.Argument)} cannot be pressed now; click-if skipped");
                    break;
                }
                foreach (var f in Tap(center * Scene.Screen.UiScale)) yield return f;
                break;
            }
            case ScriptOp.WaitUntil:
                foreach (var f in WaitUntil(step)) yield return f;
                break;
        }
    }

    /// <summary>
    /// Frames until the game clock has advanced by the seconds. While the game clock stands still
    /// (time scale 0, or a full-screen advert holding the game) real time counts instead, so a
    /// paused game cannot hang a script.
    /// </summary>
    private IEnumerable<bool> WaitGameTime(double seconds)
    {
        var gameEnd = Clock.Time + seconds - 1e-6;
        var realEnd = _realTime + seconds - 1e-6;
        while (Clock.Time < gameEnd)
        {
            if ((Clock.TimeScale <= 0 || FrameHeld) && _realTime >= realEnd) yield break;
            yield return true;
        }
    }

    /// <summary>A press at the point for one frame, let go the next.</summary>
    private IEnumerable<bool> Tap(Vector2 pixels)
    {
        Input.Set(pixels, true);
        yield return true;
        Input.Set(pixels, false);
        yield return true;
    }

    private bool FrameHeld => _loop.HoldingGate is not null;

    /// <summary>Frames until the step's condition holds; past its timeout (game time, real time while the game stands still) the script fails.</summary>
    private IEnumerable<bool> WaitUntil(ScriptStep step)
    {
        var condition = step.Condition!;
        var gameEnd = Clock.Time + step.Seconds - 1e-6;
        var realEnd = _realTime + step.Seconds - 1e-6;
        while (true)
        {
            if (condition.Holds(Scene, step.Line, out var now)) yield break;
            var frozen = Clock.TimeScale <= 0 || FrameHeld;
            if (Clock.Time >= gameEnd || (frozen && _realTime >= realEnd))
                throw new ScriptException(step.Line, $"timed out after {step.Seconds.ToString(CultureInfo.InvariantCulture)} s waiting until {condition} ({now})");
            yield return true;
        }
    }

    private static void Guard(ScriptStep step, string what, Action action)
    {
        try { action(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ScriptException(step.Line, $"{what} {Script.Quote(step.Argument)}: {LogText.Value(ex.Message)}");
        }
    }

    private Vector2 ToPixels(float x, float y) => new Vector2(x, y) * Scene.Screen.UiScale;

    /// <summary>
    /// The viewport pixel at the centre of what the step names: the first active object so named
    /// (an interface element or a touch area); while a frame gate (a full-screen advert) holds the
    /// frame, only one of its own controls, since nothing else can be reached then.
    /// </summary>
    private Vector2 Locate(ScriptStep step)
    {
        var name = step.Argument;
        if (_loop.HoldingGate is { } gate)
        {
            var control = FindIn(gate.PointerRoot, name);
            if (control?.GetComponent<UiRect>() is { } r) return r.Center * Scene.Screen.UiScale;
            var controls = new List<string>();
            CollectButtons(gate.PointerRoot, controls);
            throw new ScriptException(step.Line,
                $"{Script.Quote(name)} cannot be reached while a full-screen advert shows (its controls now: {(controls.Count > 0 ? string.Join(", ", controls) : "none yet")})");
        }
        var go = Scene.Find(name) ?? throw new ScriptException(step.Line, $"no active object named {Script.Quote(name)}");
        if (go.GetComponent<UiRect>() is { } rect) return rect.Center * Scene.Screen.UiScale;
        if (go.GetComponent<TouchArea>() is { } area)
        {
            var cam = Scene.MainCamera;
            if (cam is null || cam.IsDestroyed) throw new ScriptException(step.Line, $"{Script.Quote(name)} is a touch area but the screen has no camera");
            var world = area.Transform.TransformPoint(new Vector3(area.Offset, 0));
            return cam.WorldToScreen(new Vector2(world.X, world.Y));
        }
        throw new ScriptException(step.Line, $"{Script.Quote(go.Path)} is neither an interface element nor a touch area");
    }

    private static GameObject? FindIn(GameObject? go, string name)
    {
        if (go is null || go.IsDestroyed || !go.ActiveSelf) return null;
        if (go.Name == name) return go;
        foreach (var child in go.Children)
            if (FindIn(child, name) is { } hit) return hit;
        return null;
    }

    private static void CollectButtons(GameObject? go, List<string> names)
    {
        if (go is null || go.IsDestroyed || !go.ActiveSelf) return;
        if (go.GetComponent<UiButton>() is not null) names.Add(go.Name);
        foreach (var child in go.Children) CollectButtons(child, names);
    }
}
