namespace Splitfire.Desktop.Input;

/// <summary>What the X server's raw events said of the left button since the last frame.</summary>
/// <param name="Arrived">Any raw button event came (of any button): the events do reach us.</param>
/// <param name="Presses">Left-button presses among them.</param>
/// <param name="Down">The left button's state after the last of them (as before when none came).</param>
public readonly record struct RawButtonEvents(bool Arrived, int Presses, bool Down);

/// <summary>
/// The left mouse button's level for each frame, from the window's own reading and, where there
/// is one, the X server's raw events. raylib keeps only the button's state at each frame, so a click
/// whose press and release both fall between two frames leaves no trace there; the raw events keep
/// every one. Raw events count once one has arrived (X sends them no later than the window's own):
/// a server that takes the request but never sends any must not cost the player the mouse. They
/// come from the whole screen, so a press counts only while the pointer is over the window (one
/// that began there is followed wherever it is let go).
/// </summary>
public sealed class LeftButton
{
    private readonly PressLatch _latch = new();
    private bool _rawTrusted;

    /// <summary>The level reported last frame.</summary>
    public bool Level => _latch.Level;

    /// <summary>True in the frame in which the reported level went down.</summary>
    public bool Pressed => _latch.Pressed;

    /// <param name="raw">The raw events, or null where there is no raw connection.</param>
    /// <param name="windowPressed">The window saw the button go down since the last frame.</param>
    /// <param name="windowDown">The window sees the button down now.</param>
    /// <param name="pointerOnWindow">The pointer is over the window's own area.</param>
    public bool Next(RawButtonEvents? raw, bool windowPressed, bool windowDown, bool pointerOnWindow)
    {
        if (raw is { Arrived: true }) _rawTrusted = true;
        if (raw is not { } events || !_rawTrusted) return _latch.Next(windowPressed ? 1 : 0, windowDown);
        var presses = events.Presses;
        var down = events.Down;
        if (presses > 0 && !_latch.Level && !pointerOnWindow) presses = 0;
        if (!_latch.Level && presses == 0) down = false;
        return _latch.Next(presses, down);
    }

    /// <summary>Forgets everything owed and reports up (the window lost the focus).</summary>
    public void Clear() => _latch.Clear();
}
