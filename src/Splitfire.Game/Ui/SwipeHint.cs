using Splitfire.Game.Core;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Ui;

namespace Splitfire.Game.Ui;

/// <summary>
/// The hold-and-drag hint of the play overlay: it stands until the player first holds the cannon
/// on this screen (mouse, finger, keys or pad: they all press the cannon), then fades away; and it
/// is never left showing through a dialog laid over play (pause, second chance), whose dimming
/// would make it read as part of the dialog. Drawing only: the hint's text and colour are the run
/// controller's.
/// </summary>
public sealed class SwipeHint : Component
{
    public GameController? Game;
    /// <summary>Dialogs over play that the hint must not show through.</summary>
    public List<GameObject> Covers = new();
    public float FadeSeconds = 0.3f;

    private float _alpha = 1f;

    /// <summary>The player has held the cannon: the hint has done its work for this screen.</summary>
    public bool Learned { get; private set; }

    protected override void LateUpdate()
    {
        if (GetComponent<UiRect>() is not { } rect) return;
        if (Game is { isTouch: true }) Learned = true;
        var covered = false;
        foreach (var cover in Covers) covered |= cover.ActiveSelf;
        var target = Learned || covered ? 0f : 1f;
        if (_alpha != target)
        {
            // A dialog takes the hint away at once, as it opens; the fades run on real time, so a pause cannot hold one.
            var step = covered || PlayerSettings.ReducedMotion(Scene.Prefs) ? 1f : Scene.Clock.UnscaledDeltaTime / FadeSeconds;
            _alpha = _alpha < target ? MathF.Min(target, _alpha + step) : MathF.Max(target, _alpha - step);
        }
        rect.Alpha = _alpha;
    }
}
