using System.Numerics;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Input;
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
    public bool BeforeFrame()
    {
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
            {
                var p = Locate(step);
                Input.Set(p, true);
                yield return true;
                Input.Set(p, false);
                yield return true;
                break;
            }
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
                if (_screenshot is null) _loop.Services.Log.Info($"script line {step.Line}: no view to capture here, screenshot '{step.Argument}' skipped");
                else Guard(step, "cannot write the screenshot", () => _screenshot(step.Argument));
                break;
            case ScriptOp.Dump:
                Guard(step, "cannot write the dump", () => StateDump.Write(_loop, step.Argument));
                break;
        }
    }

    /// <summary>Frames until the game clock has advanced by the seconds; at time scale 0 real time counts instead, so a paused game cannot hang a script.</summary>
    private IEnumerable<bool> WaitGameTime(double seconds)
    {
        var gameEnd = Clock.Time + seconds - 1e-6;
        var realEnd = Clock.RealTime + seconds - 1e-6;
        while (Clock.Time < gameEnd)
        {
            if (Clock.TimeScale <= 0 && Clock.RealTime >= realEnd) yield break;
            yield return true;
        }
    }

    private static void Guard(ScriptStep step, string what, Action action)
    {
        try { action(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ScriptException(step.Line, $"{what} '{step.Argument}': {ex.Message}");
        }
    }

    private Vector2 ToPixels(float x, float y) => new Vector2(x, y) * Scene.Screen.UiScale;

    /// <summary>The viewport pixel at the centre of the first active object with the step's name: an interface element or a touch area.</summary>
    private Vector2 Locate(ScriptStep step)
    {
        var name = step.Argument;
        var go = Scene.Find(name) ?? throw new ScriptException(step.Line, $"no active object named '{name}'");
        if (go.GetComponent<UiRect>() is { } rect) return rect.Center * Scene.Screen.UiScale;
        if (go.GetComponent<TouchArea>() is { } area)
        {
            var cam = Scene.MainCamera;
            if (cam is null || cam.IsDestroyed) throw new ScriptException(step.Line, $"'{name}' is a touch area but the screen has no camera");
            var world = area.Transform.TransformPoint(new Vector3(area.Offset, 0));
            return cam.WorldToScreen(new Vector2(world.X, world.Y));
        }
        throw new ScriptException(step.Line, $"'{go.Path}' is neither an interface element nor a touch area");
    }
}
