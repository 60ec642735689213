namespace Splitfire.Runtime.Core;

/// <summary>
/// Yielded by a timed routine to wait for seconds of game time. The seconds are read at the
/// moment of the yield, so a routine may keep one instance and change it. Yielding null waits
/// for the next frame; a wait of zero or less also lasts until the next frame.
/// </summary>
public sealed class Wait
{
    public Wait(float seconds) => Seconds = seconds;

    public float Seconds { get; set; }

}
