namespace Splitfire.Desktop.Input;

/// <summary>
/// When the bot plays in the window, the first use of the mouse or a key hands the game to the
/// person. The first second does not count: a window that appears under a resting mouse reports
/// the mouse's position as if it had moved.
/// </summary>
public sealed class Handover
{
    private const double SettleSeconds = 1.0;
    private double _watched;

    /// <summary>True when what the person did this frame takes the game over.</summary>
    public bool TakesOver(bool personActed, double realSeconds)
    {
        _watched += realSeconds;
        return personActed && _watched >= SettleSeconds;
    }
}
