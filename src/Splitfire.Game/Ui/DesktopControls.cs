using Splitfire.Game.Core;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Hosting.Automation;
using Splitfire.Runtime.Input;

namespace Splitfire.Game.Ui;

/// <summary>
/// What a desktop player expects of the keyboard, the gamepad and the window: Esc (or the pad's B)
/// pauses during play and closes the topmost panel elsewhere; in the menu with nothing open it asks
/// to quit. The pad's Start pauses and resumes. Losing the window's focus during play pauses.
/// Everything goes through the interface controller's own operations, as a click on their controls would.
/// </summary>
public sealed class DesktopControls : Component
{
    /// <summary>Panels of the layout that Esc simply hides, topmost first (the quit and reset confirmations, the tutorial, the upgrades over a paused run).</summary>
    public List<GameObject> Dialogs = new();

    /// <summary>The confirmation asked before the game quits.</summary>
    public GameObject? QuitConfirmPanel;

    protected override void Update()
    {
        var input = Scene.Input;
        var back = MenuKeys.Back(input);
        var start = input.WasPadPressed(GamepadButtons.Start);
        var focusLost = input.WasKeyPressed(KeyNames.FocusLost);
        if (!back && !start && !focusLost) return;
        if (UIController.instance is not { } ui || ui.IsDestroyed) return;
        if (IsPlaying(ui))
        {
            ui.PauseGame();
            return;
        }
        if (start)
        {
            if (ui.PausePanel is { ActiveInHierarchy: true } && !AnyDialogOpen() && ui.CannonShop is not { ActiveInHierarchy: true } && ui.BackgroundShop is not { ActiveInHierarchy: true })
                ui.ContinueGame();
            return;
        }
        if (back && !CloseTopmost(ui) && ui.MainPanel is { ActiveInHierarchy: true }) AskToQuit();
    }

    /// <summary>Shows the quit confirmation.</summary>
    public void AskToQuit()
    {
        if (QuitConfirmPanel is null || QuitConfirmPanel.ActiveSelf) return;
        QuitConfirmPanel.SetActive(true);
        SFXMenager.instance?.PlaySFXSound();
    }

    /// <summary>A level is being played and nothing covers it: not paused, no offer, not over.</summary>
    public bool IsPlaying(UIController ui)
    {
        if (GameController.instance is not { isPlaying: true, isGameover: false, isSecondOpen: false, isGameEnd: false }) return false;
        if (Scene.Clock.TimeScale <= 0f) return false;
        return ui.GamePanel is { ActiveInHierarchy: true } && ui.PausePanel is not { ActiveSelf: true };
    }

    /// <summary>The same for any component of the screen: a level is in play, so keys and pad steer the cannon.</summary>
    public static bool LevelInPlay(Scene scene)
    {
        if (UIController.instance is not { IsDestroyed: false } ui) return false;
        if (GameController.instance is not { isPlaying: true, isGameover: false, isSecondOpen: false, isGameEnd: false }) return false;
        return scene.Clock.TimeScale > 0f && ui.GamePanel is { ActiveInHierarchy: true } && ui.PausePanel is not { ActiveSelf: true };
    }

    private bool AnyDialogOpen()
    {
        foreach (var dialog in Dialogs)
            if (dialog.ActiveInHierarchy) return true;
        return false;
    }

    /// <summary>Closes the panel on top, in drawing order from the top: prompts, shops, settings, pause, offer; false when none was open.</summary>
    public bool CloseTopmost(UIController ui)
    {
        foreach (var dialog in Dialogs)
        {
            if (!dialog.ActiveInHierarchy) continue;
            dialog.SetActive(false);
            SFXMenager.instance?.PlaySFXSound();
            return true;
        }
        if (ui.ratePanel is { ActiveInHierarchy: true }) { ui.CloseRate(); return true; }
        if (ui.CannonShop is { ActiveInHierarchy: true }) { ui.CloseCannonShop(); return true; }
        if (ui.BackgroundShop is { ActiveInHierarchy: true }) { ui.CloseBackgroundShop(); return true; }
        if (ui.SettingsBar is { ActiveInHierarchy: true }) { ui.SettingsButton(); return true; }
        if (ui.PausePanel is { ActiveInHierarchy: true }) { ui.ContinueGame(); return true; }
        if (ui.SecondChancePanel is { ActiveInHierarchy: true })
        {
            // As the panel's own skip control: the run ends at once and the game-over panel opens filled in.
            ui.SkipSecondChance();
            GameController.instance?.GameOver(true);
            return true;
        }
        return false;
    }
}
