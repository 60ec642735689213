using Splitfire.Runtime.Core;

namespace Splitfire.Desktop.Platform;

/// <summary>
/// <c>--stuck-after-frames N</c> (not in --help): a developer's way to see the bot give up. From
/// frame N a full-screen layer with no controls holds the game for good, as a broken advert
/// would, so a harness can check exit code 6 and the bot's last dump.
/// </summary>
public sealed class StuckScreen : IFrameGate
{
    public bool HoldsFrame => true;
    public GameObject? PointerRoot => null;
    public void ScreenLoaded(Scene scene) { }
    public void HeldFrame(double realSeconds) { }
    public override string ToString() => "a screen with no way out (--stuck-after-frames)";

    /// <summary>Puts the layer over the game at the frame the option names.</summary>
    public static void At(GameLoop loop, long frame, int? after)
    {
        if (frame == after) loop.Services.FrameGates.Add(new StuckScreen());
    }
}
