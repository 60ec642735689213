namespace Splitfire.Runtime.Core;

/// <summary>
/// A layer over the game screen that can take whole frames from the game, as a full-screen advert
/// does on a phone. It lives across screen loads (register it in <see cref="Services.FrameGates"/>)
/// and is told of every screen the loop builds, so it can put its objects on it. While it holds the
/// frame the game does not advance: no physics, steps, routines or delayed calls run, the game
/// clock stands still, and the pointer goes only to the objects under <see cref="PointerRoot"/>;
/// the gate alone gets the real frame time.
/// </summary>
public interface IFrameGate
{
    /// <summary>The loop built a screen (the first load or a reload), before its first frame.</summary>
    void ScreenLoaded(Scene scene);

    /// <summary>Asked at the start of every frame: true takes the frame from the game.</summary>
    bool HoldsFrame { get; }

    /// <summary>The objects that get the pointer while the gate holds the frame; null for none.</summary>
    GameObject? PointerRoot { get; }

    /// <summary>One held frame of <paramref name="realSeconds"/>, after the pointer went to <see cref="PointerRoot"/>.</summary>
    void HeldFrame(double realSeconds);
}
