using System.Numerics;

namespace Splitfire.Runtime.Platform.Ads;

/// <summary>
/// Something that takes over the whole screen, as a full-screen advert does on a phone. The game
/// loop asks it every frame: while it is showing, the game does not advance and only the overlay
/// runs, on real frame time, with the pointer.
/// </summary>
public interface IScreenOverlay
{
    bool IsShowing { get; }

    /// <summary>One frame while showing: real seconds, the pointer in 1080 × 1920 reference units, whether it is down.</summary>
    void Frame(double realSeconds, Vector2 pointer, bool down);
}
