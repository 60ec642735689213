namespace Splitfire.Runtime.Core;

/// <summary>
/// Something that plays the game from outside it, as a person holding the device would: the
/// bot, a replay. The loop asks each driver, in the order they were added, before every frame
/// (a frame that only a full-screen overlay gets included), so a driver sees the screen as it
/// stands and sets the pointer and keys for the coming frame. Drivers live as long as the loop,
/// across screen reloads.
/// </summary>
public interface IFrameDriver
{
    /// <param name="realSeconds">The real time the coming frame will last.</param>
    void BeforeFrame(GameLoop loop, double realSeconds);
}
