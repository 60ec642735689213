namespace Splitfire.Desktop.Input;

/// <summary>
/// Turns what a button or key did since the last frame into the level the game sees this frame.
/// Reading only the level once a frame loses a press and release that both fall between two
/// frames (a touchpad tap, a quick click, a key tapped with no delay); here such a tap is seen as
/// down in this frame and up in the next, so every tap reaches the game as one press.
/// </summary>
public sealed class PressLatch
{
    // Levels still owed to the game, oldest first: at most a couple of taps' worth.
    private readonly Queue<bool> _owed = new();
    private const int MaxOwed = 4;

    /// <summary>The level reported last frame.</summary>
    public bool Level { get; private set; }

    /// <summary>True in the frame in which the reported level went down.</summary>
    public bool Pressed { get; private set; }

    /// <param name="pressed">A press happened since the last frame (whatever followed it).</param>
    /// <param name="down">The button or key is down now.</param>
    /// <returns>The level to report this frame.</returns>
    public bool Next(bool pressed, bool down)
    {
        if (pressed && _owed.Count < MaxOwed)
        {
            // Held as last reported, so it must have been let go before this press came.
            if (Level && _owed.Count == 0) _owed.Enqueue(false);
            _owed.Enqueue(true);
            if (!down) _owed.Enqueue(false);
        }
        var level = _owed.Count > 0 ? _owed.Dequeue() : down;
        Pressed = level && !Level;
        Level = level;
        return level;
    }

    /// <summary>Forgets everything owed and reports up (the window lost the focus).</summary>
    public void Clear()
    {
        _owed.Clear();
        Pressed = false;
        Level = false;
    }
}
