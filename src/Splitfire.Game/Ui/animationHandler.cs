using Splitfire.Runtime.Core;

namespace Splitfire.Game.Ui;

/// <summary>Raised by an animation's event: throws a copy of the confetti effect, gone 10 s later.</summary>
public sealed class animationHandler : Component
{
    public GameObject? confetti;

    public void playAnim()
    {
        // Reduced motion (a player's setting) throws no confetti.
        if (confetti is null || PlayerSettings.ReducedMotion(Scene.Prefs)) return;
        var copy = Scene.Instantiate(confetti);
        Destroy(copy, 10f);
    }
}
