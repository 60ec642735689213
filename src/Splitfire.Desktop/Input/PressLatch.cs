namespace Splitfire.Desktop.Input;

/// <summary>
/// Turns what a button or key did since the last frame into the level the game sees this frame.
/// Reading only the level once a frame loses a press and release that both fall between two
/// frames (a touchpad tap, a quick click, a key tapped with no delay); here such a tap is seen as
/// down in this frame and up in the next, so every tap reaches the game as one press. Several taps
/// between two frames (a slow frame, a double click) each get their own press, one after another.
/// </summary>
public sealed class PressLatch
{
    // Levels still owed to the game, oldest first.
    private readonly Queue<bool> _owed = new();

    /// <summary>Taps kept from one gap between frames; more than this many at once are let go.</summary>
    public const int MaxTaps = 4;

    /// <summary>The level reported last frame.</summary>
    public bool Level { get; private set; }

    /// <summary>True in the frame in which the reported level went down.</summary>
    public bool Pressed { get; private set; }

    /// <param name="presses">Presses since the last frame (whatever followed each).</param>
    /// <param name="down">The button or key is down now.</param>
    /// <returns>The level to report this frame.</returns>
    public bool Next(int presses, bool down)
    {
        var room = presses > 0 ? MaxTaps - _owed.Count(static l => l) : 0;
        for (var i = 0; i < Math.Min(presses, room); i++)
        {
            // Down as last reported (or as the last press owed), so it was let go before this press came.
            var last = _owed.Count > 0 ? _owed.Last() : Level;
            if (last) _owed.Enqueue(false);
            _owed.Enqueue(true);
        }
        // A press followed by others ended with a release; the last one is down only if still held.
        if (presses > 0 && !down && _owed.Count > 0 && _owed.Last()) _owed.Enqueue(false);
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
