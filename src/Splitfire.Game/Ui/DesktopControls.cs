using Splitfire.Game.Core;
using Splitfire.Runtime.Core;

namespace Splitfire.Game.Ui;

/// <summary>
/// What a desktop player expects of the keyboard and the window: Esc pauses during play and
/// closes the topmost panel elsewhere; losing the window's focus during play pauses. Everything
/// goes through the interface controller's own operations, as a click on their controls would.
/// </summary>
public sealed class DesktopControls : Component
{
    /// <summary>Key names as the hosts report them; "FocusLost" is pressed for one frame when the window loses focus.</summary>
    public const string EscapeKey = "Escape";
    public const string FocusLostKey = "FocusLost";

    /// <summary>Panels of the layout that Esc simply hides, topmost first (the reset confirmation, the tutorial).</summary>
    public List<GameObject> Dialogs = new();

    protected override void Update()
    {
        var input = Scene.Input;
        var escape = input.WasKeyPressed(EscapeKey);
        var focusLost = input.WasKeyPressed(FocusLostKey);
        if (!escape && !focusLost) return;
        if (UIController.instance is not { } ui || ui.IsDestroyed) return;
        if (IsPlaying(ui))
        {
            ui.PauseGame();
            return;
        }
        if (escape) CloseTopmost(ui);
    }

    /// <summary>A level is being played and nothing covers it: not paused, no offer, not over.</summary>
    public bool IsPlaying(UIController ui)
    {
        if (GameController.instance is not { isPlaying: true, isGameover: false, isSecondOpen: false, isGameEnd: false }) return false;
        if (Scene.Clock.TimeScale <= 0f) return false;
        return ui.GamePanel is { ActiveInHierarchy: true } && ui.PausePanel is not { ActiveSelf: true };
    }

    /// <summary>Closes the panel on top, in drawing order from the top: prompts, shops, settings, pause, offer.</summary>
    public void CloseTopmost(UIController ui)
    {
        foreach (var dialog in Dialogs)
        {
            if (!dialog.ActiveInHierarchy) continue;
            dialog.SetActive(false);
            SFXMenager.instance?.PlaySFXSound();
            return;
        }
        if (ui.ratePanel is { ActiveInHierarchy: true }) { ui.CloseRate(); return; }
        if (ui.CannonShop is { ActiveInHierarchy: true }) { ui.CloseCannonShop(); return; }
        if (ui.BackgroundShop is { ActiveInHierarchy: true }) { ui.CloseBackgroundShop(); return; }
        if (ui.SettingsBar is { ActiveInHierarchy: true }) { ui.SettingsButton(); return; }
        if (ui.PausePanel is { ActiveInHierarchy: true }) { ui.ContinueGame(); return; }
        if (ui.SecondChancePanel is { ActiveInHierarchy: true })
        {
            // As the panel's own skip control: the run ends at once and the game-over panel opens filled in.
            ui.SkipSecondChance();
            GameController.instance?.GameOver(true);
        }
    }
}
