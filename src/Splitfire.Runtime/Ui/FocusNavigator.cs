using System.Numerics;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Input;
using Splitfire.Runtime.Rendering;

namespace Splitfire.Runtime.Ui;

/// <summary>Where the keyboard or gamepad moves the focus.</summary>
public enum FocusMove { Next, Previous, Up, Down }

/// <summary>
/// The interface's keyboard focus: one control at a time, moved between the controls a pointer
/// could press right now (interactable, shown, on screen and not covered by anything that takes
/// the press) and that can do something (not <see cref="UiButton.SkipFocus"/>) in reading order, rows top to bottom and left to right within a row. The ring that
/// shows it is drawn by the renderer only while <see cref="Visible"/>: from the first key or pad
/// move until the pointer is used again.
/// </summary>
public sealed class FocusNavigator
{
    private readonly List<UiButton> _controls = new();
    private readonly List<(int Start, int Count)> _rows = new();
    private Vector2 _lastCentre;

    /// <summary>Controls whose centres are this close (reference units) stand in the same place.</summary>
    private const float SameSpot = 40f;

    /// <summary>The focused control, or null.</summary>
    public UiButton? Current { get; private set; }

    /// <summary>The ring shows (keyboard or gamepad in use).</summary>
    public bool Visible { get; set; }

    /// <summary>The ring's look, set by the screen: its colour, its line width and its gap to the control, in reference units.</summary>
    public Color RingColor { get; set; } = new(1f, 0.82f, 0.25f, 1f);

    public float RingWidth { get; set; } = 8f;

    public float RingGap { get; set; } = 8f;

    /// <summary>The focus is dropped (a screen reload).</summary>
    public void Clear()
    {
        Current = null;
        Visible = false;
    }

    /// <summary>Puts the focus on a control (no check that it can be reached).</summary>
    public void Set(UiButton? control)
    {
        Current = control;
        if (control?.GetComponent<UiRect>() is { } rect) _lastCentre = rect.Center;
    }

    /// <summary>
    /// Keeps the focus on something that can be pressed: when the focused control went away or got
    /// covered, a control in the same place takes it (a switch's other face), else the preferred
    /// control of what shows now; with nothing reachable the focus is empty.
    /// </summary>
    public void Validate(Scene scene)
    {
        if (Current is { SkipFocus: false } && IsReachable(scene, Current))
        {
            _lastCentre = Current.GetComponent<UiRect>()!.Center;
            return;
        }
        Collect(scene, _controls);
        UiButton? best = null;
        var bestDistance = float.MaxValue;
        foreach (var c in _controls)
        {
            var d = Vector2.Distance(c.GetComponent<UiRect>()!.Center, _lastCentre);
            if (d < bestDistance) { bestDistance = d; best = c; }
        }
        // Something in the same place (a switch's other face) keeps the focus; otherwise a panel
        // that opened over it hands it to its own first control.
        if (best is not null && bestDistance > SameSpot && _controls.Count > 0) best = Preferred();
        Set(best);
    }

    /// <summary>
    /// Moves the focus and shows the ring. The first move after the ring was hidden only shows it,
    /// on the focused control if it can still be reached, else on the preferred control of what is
    /// showing (<see cref="UiButton.FocusFirst"/>) or the first in reading order.
    /// </summary>
    public void Move(Scene scene, FocusMove move)
    {
        Collect(scene, _controls);
        if (_controls.Count == 0) { Current = null; return; }
        var index = Current is null ? -1 : _controls.IndexOf(Current);
        if (!Visible || index < 0)
        {
            Visible = true;
            if (index < 0) Set(Preferred());
            return;
        }
        Set(move switch
        {
            FocusMove.Next => _controls[(index + 1) % _controls.Count],
            FocusMove.Previous => _controls[(index - 1 + _controls.Count) % _controls.Count],
            FocusMove.Up => InRow(RowOf(index) - 1, _controls[index]),
            _ => InRow(RowOf(index) + 1, _controls[index]),
        });
    }

    private UiButton Preferred()
    {
        foreach (var c in _controls)
            if (c.FocusFirst) return c;
        return _controls[0];
    }

    private int RowOf(int index)
    {
        for (var r = 0; r < _rows.Count; r++)
            if (index < _rows[r].Start + _rows[r].Count) return r;
        return _rows.Count - 1;
    }

    /// <summary>The control of a row (wrapping round) whose centre is nearest in x to the given one.</summary>
    private UiButton InRow(int row, UiButton from)
    {
        row = (row % _rows.Count + _rows.Count) % _rows.Count;
        var x = from.GetComponent<UiRect>()!.Center.X;
        var (start, count) = _rows[row];
        var best = _controls[start];
        for (var i = start; i < start + count; i++)
            if (MathF.Abs(_controls[i].GetComponent<UiRect>()!.Center.X - x) < MathF.Abs(best.GetComponent<UiRect>()!.Center.X - x)) best = _controls[i];
        return best;
    }

    /// <summary>
    /// Every control a pointer could press now, in reading order. Rows are formed from the top: a
    /// control belongs to a row when its centre lies within the row's first control's height.
    /// </summary>
    public void Collect(Scene scene, List<UiButton> into)
    {
        into.Clear();
        foreach (var c in scene.Components)
            if (c is UiButton { SkipFocus: false } b && IsReachable(scene, b)) into.Add(b);
        into.Sort(static (a, b) => a.GetComponent<UiRect>()!.Center.Y.CompareTo(b.GetComponent<UiRect>()!.Center.Y));
        _rows.Clear();
        var start = 0;
        while (start < into.Count)
        {
            var first = into[start].GetComponent<UiRect>()!.Absolute();
            var top = first.Y;
            var bottom = first.Y + first.H;
            var end = start + 1;
            while (end < into.Count)
            {
                var cy = into[end].GetComponent<UiRect>()!.Center.Y;
                if (cy < top || cy > bottom) break;
                end++;
            }
            into.Sort(start, end - start, Comparer<UiButton>.Create(static (a, b) => a.GetComponent<UiRect>()!.Center.X.CompareTo(b.GetComponent<UiRect>()!.Center.X)));
            _rows.Add((start, end - start));
            start = end;
        }
    }

    /// <summary>A press at the control's centre would reach it, and its centre is on the 1080 × 1920 screen.</summary>
    public static bool IsReachable(Scene scene, UiButton button)
    {
        if (button.IsDestroyed || !button.IsActiveAndEnabled || !button.Interactable) return false;
        if (button.GetComponent<UiRect>() is not { Enabled: true } rect || rect.AbsoluteAlpha() < 0.05f) return false;
        var centre = rect.Center;
        if (centre.X < 0 || centre.X > 1080 || centre.Y < 0 || centre.Y > 1920) return false;
        return PointerInput.TopmostUi(scene, centre, out var top) && top == button;
    }
}
