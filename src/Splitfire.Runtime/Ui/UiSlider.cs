using System.Numerics;
using Splitfire.Runtime.Core;

namespace Splitfire.Runtime.Ui;

/// <summary>
/// A horizontal slider on a control's box (it sits beside the object's <see cref="UiButton"/>,
/// which makes it pressable and focusable): a press or drag sets the value from where the pointer
/// is across the box, the keyboard steps it. The value runs from 0 to 1; <see cref="Fill"/>, when
/// set, shows it, and every change is handed to <see cref="OnChanged"/>.
/// </summary>
public sealed class UiSlider : Component
{
    private float _value;

    /// <summary>How far one key press moves the value.</summary>
    public float Step = 0.05f;

    /// <summary>The part of the box the value runs across, as inset from its left and right edges in reference units (the knob's half width).</summary>
    public float Inset;

    /// <summary>An image whose fill amount shows the value.</summary>
    public UiImage? Fill;

    /// <summary>Moved across the box to the value (its X is set), when set.</summary>
    public UiRect? Knob;

    public readonly List<Action<float>> OnChanged = new();

    /// <summary>Told when a press or drag on the slider ends, wherever the pointer is let go (the value has settled).</summary>
    public readonly List<Action> OnReleased = new();

    public float Value
    {
        get => _value;
        set => Set(value, notify: false);
    }

    /// <summary>Sets the value and tells the listeners when it changed.</summary>
    public void Change(float value) => Set(value, notify: true);

    /// <summary>One step up (+1) or down (−1), in whole steps (so 0.37 goes to 0.40, not 0.42).</summary>
    public void Nudge(int direction)
    {
        if (direction == 0 || Step <= 0) return;
        var steps = MathF.Round(_value / Step);
        var next = (steps + Math.Sign(direction)) * Step;
        Change(next);
    }

    /// <summary>The value under a pointer at a reference point.</summary>
    public void PointAt(Vector2 reference)
    {
        if (GameObject is null || GetComponent<UiRect>() is not { } rect) return;
        var (x, _, w, _) = rect.Absolute();
        var zoom = rect.Width > 0 ? w / rect.Width : 1f;
        var inset = Inset * zoom;
        var span = w - 2 * inset;
        Change(span <= 0 ? 0f : (reference.X - x - inset) / span);
    }

    /// <summary>The pointer that pressed the slider was let go.</summary>
    internal void Release()
    {
        foreach (var listener in OnReleased.ToArray())
        {
            if (GameObject?.Scene is { } scene) scene.Services.Guard(static a => a(), listener, this);
            else listener();
        }
    }

    private void Set(float value, bool notify)
    {
        value = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
        // Whole percents: what the player sees is what is kept.
        value = MathF.Round(value * 100f) / 100f;
        var changed = value != _value;
        _value = value;
        Show();
        if (!changed || !notify) return;
        foreach (var listener in OnChanged.ToArray())
        {
            if (GameObject?.Scene is { } scene) scene.Services.Guard(static a => a.Listener(a.Value), (Listener: listener, Value: value), this);
            else listener(value);
        }
    }

    private void Show()
    {
        if (Fill is not null) Fill.FillAmount = _value;
        if (Knob is not null && GameObject is not null && GetComponent<UiRect>() is { } rect)
            Knob.X = Inset + _value * (rect.Width - 2 * Inset) - Knob.Width / 2;
    }
}
