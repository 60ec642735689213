using Splitfire.Game.Art;
using Splitfire.Game.Ui;
using Splitfire.Runtime.Animation;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Rendering;
using Splitfire.Runtime.Ui;
using static Splitfire.Game.Screen.Panels.UiKit;

namespace Splitfire.Game.Screen.Panels;

/// <summary>
/// The dialogs and prompts over the menu: the upgrades tutorial, the rating prompt, the reset and
/// quit confirmations, and the cover that fades in while the screen reloads.
/// </summary>
public static class DialogPanels
{
    internal static void BuildTutorial(Scene scene, PanelSet p)
    {
        var panel = p.TutorialPanel = Box(scene, "TutorialPanel", p.Canvas, 90, 1150, 900, 150, Ink, 44, blocks: true);
        Text(scene, "TutorialText", panel, 36, 0, 560, 150, "Spend your coins on\nupgrades down here!", 44, Paper, TextAlign.Left);
        Button(scene, "TutorialOkButton", panel, 640, 30, 230, 90, "GOT IT", Accent, () =>
        {
            panel.SetActive(false);
            SFXMenager.instance?.PlaySFXSound();
        }, 42);
        Icon(scene, "TutorialArrow", panel, 400, 140, 100, 70, PanelIcons.ArrowDown, Ink);
        panel.SetActive(false);
    }

    /// <summary>
    /// The rating prompt. Where a store page exists (iPhone, Android) it asks for a rating, under
    /// five stars, and its rate control opens the page and closes the prompt. Elsewhere there is no
    /// page to open: the interface controller never opens it there, and should anything show it, it
    /// asks nothing (no stars), a thank-you with one control that closes it.
    /// </summary>
    internal static void BuildRate(Scene scene, PanelSet p, ScreenComponents c)
    {
        var hasStore = c.Ui.StorePage(scene.Device.Platform).Length > 0;
        var panel = p.RatePanel = Overlay(scene, "ratePanel", p.Canvas);
        const float w = MenuDialogWidth;
        var card = Card(scene, "RateCard", panel, MenuDialogX, hasStore ? 580 : 590, w, hasStore ? 740 : 660);
        if (hasStore)
        {
            var stars = Cells.Centred(w, 5, 90, 10);
            for (var i = 0; i < 5; i++) Icon(scene, "RateStar" + (i + 1), card, stars[i], 50, stars.Size, stars.Size, PanelIcons.Star, Gold);
            Text(scene, "RateTitle", card, 0, 170, w, 100, "ENJOYING SPLITFIRE?", 66, Ink);
        }
        else
        {
            var badge = Box(scene, "RateBadge", card, Middle(w, 120), 50, 120, 120, Good, 60);
            Icon(scene, "RateTick", badge, 25, 25, 70, 70, PanelIcons.Check, Color.White);
            Text(scene, "RateTitle", card, 0, 170, w, 100, "THANK YOU!", 66, Ink);
        }
        if (hasStore)
        {
            Text(scene, "RateBody", card, 60, 270, w - 120, 130, "A quick rating helps us a lot.\nThank you for playing!", 42, Ink, bold: false);
            Button(scene, "RateAppButton", card, Middle(w, 600), 420, 600, 150, "RATE NOW", Good, () =>
            {
                c.Ui.RateApp();
                c.Ui.CloseRate();
            }, 62, icon: PanelIcons.Star);
            Button(scene, "CloseRateButton", card, Middle(w, 300), 595, 300, 90, "LATER", Muted, () => c.Ui.CloseRate(), 42);
        }
        else
        {
            Text(scene, "RateBody", card, 60, 270, w - 120, 130, "For playing Splitfire.\nMore levels are waiting for you.", 42, Ink, bold: false);
            Button(scene, "CloseRateButton", card, Middle(w, 500), 440, 500, 140, "THANKS!", Accent, () => c.Ui.CloseRate(), 60);
        }
        panel.SetActive(false);
    }

    internal static void BuildResetConfirm(Scene scene, PanelSet p, ScreenComponents c)
    {
        var panel = p.ResetConfirmPanel = Overlay(scene, "ResetConfirmPanel", p.Canvas);
        const float w = 840;
        var card = Card(scene, "ResetCard", panel, Middle(1080, w), 640, w, 640);
        Text(scene, "ResetTitle", card, 0, 50, w, 110, "RESET PROGRESS?", 72, Danger);
        Text(scene, "ResetBody", card, Middle(w, 720), 170, 720, 200, "Coins, upgrades, skins, levels\nand your record will be lost.\nThis cannot be undone.", 42, Ink, bold: false);
        // Cancel is where the focus goes first: the safe choice.
        var choices = Cells.Centred(w, 2, 340, 40);
        BasicPanels.Primary(Button(scene, "CancelResetButton", card, choices[0], 430, choices.Size, 140, "CANCEL", Muted, () =>
        {
            panel.SetActive(false);
            c.Sound.PlaySFXSound();
        }, 52));
        Button(scene, "ResetGameDataButton", card, choices[1], 430, choices.Size, 140, "RESET", Danger, () => c.Ui.ResetGameData(), 52);
        panel.SetActive(false);
    }

    /// <summary>
    /// The question asked before the game quits (Esc in the menu, the settings bar's quit control).
    /// Quitting ends the game as the window's close button does: everything is saved first.
    /// </summary>
    internal static void BuildQuitConfirm(Scene scene, PanelSet p, ScreenComponents c)
    {
        var panel = p.QuitConfirmPanel = Overlay(scene, "QuitConfirmPanel", p.Canvas);
        const float w = MenuDialogWidth;
        var card = Card(scene, "QuitCard", panel, MenuDialogX, 590, w, 660);
        var badge = Box(scene, "QuitBadge", card, Middle(w, 120), 50, 120, 120, Ink, 60);
        Icon(scene, "QuitIcon", badge, 28, 28, 64, 64, PanelIcons.Power);
        Text(scene, "QuitTitle", card, 0, 190, w, 110, "QUIT SPLITFIRE?", 72, Ink);
        Text(scene, "QuitBody", card, 60, 300, w - 120, 90, "Your coins and progress are saved.", 42, Ink, bold: false);
        var choices = Cells.Centred(w, 2, 360, 40);
        BasicPanels.Primary(Button(scene, "CancelQuitButton", card, choices[0], 450, choices.Size, 140, "CANCEL", Muted, () =>
        {
            panel.SetActive(false);
            c.Sound.PlaySFXSound();
        }, 52));
        Button(scene, "QuitGameButton", card, choices[1], 450, choices.Size, 140, "QUIT", Accent, () =>
        {
            c.Sound.PlaySFXSound();
            scene.Loop?.RequestQuit();
        }, 52, icon: PanelIcons.Power);
        panel.SetActive(false);
    }

    /// <summary>The cover that fades in while the screen reloads; it takes presses once it starts.</summary>
    internal static void BuildCover(Scene scene, PanelSet p)
    {
        var cover = Box(scene, "SceneLoading", p.Canvas, 0, 0, 1080, 1920, Ink, 0);
        var rect = cover.GetComponent<UiRect>()!;
        rect.Alpha = 0f;
        Text(scene, "SceneLoadingText", cover, 0, 900, 1080, 120, "SPLITFIRE", 96, Paper);
        p.SceneLoadingAnim = cover.AddComponent<Animator>();
        p.SceneLoadingAnim.States.Add(new AnimationState("Cover", 0.25f, (_, t) =>
        {
            rect.Alpha = t;
            rect.BlocksPointer = true;
        }));
        p.SceneLoadingAnim.TriggerStates["isPlay"] = "Cover";
    }
}
