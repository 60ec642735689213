using System.Collections.Immutable;
using Splitfire.Game.Ui;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Rendering;
using Splitfire.Runtime.Ui;
using static Splitfire.Game.Screen.Panels.UiKit;

namespace Splitfire.Game.Screen.Panels;

/// <summary>
/// The panels of the screen at the 1080 × 1920 reference, built in drawing order (later children
/// draw on top): the play overlay, the menu, the pause and the second chance (<see cref="PlayPanels"/>,
/// <see cref="MenuPanels"/>), game over and the level end (<see cref="RunEndPanels"/>), then the
/// tutorial, the rating prompt, the reset and quit confirmations and the reload cover
/// (<see cref="DialogPanels"/>). Controls are named after the operation they call plus "Button".
/// </summary>
public static class BasicPanels
{
    /// <summary>Footer pages in tab order, with their tab captions and colours (the colour recolours the menu's title, buttons and record).</summary>
    public static readonly ImmutableArray<(string Page, string Tab, Color Color)> FooterPages =
    [
        ("UpgradesPage", "UPGRADES", Accent),
        ("HelpPage", "HOW TO", Violet),
        ("ShopPage", "SHOP", Good),
    ];

    public static PanelSet Build(Scene scene, ScreenComponents c, string? clockNote = null)
    {
        var p = new PanelSet();
        p.Canvas = scene.CreateObject("Canvas");
        p.Canvas.AddComponent(new UiRect { Width = 1080, Height = 1920 });
        p.Confetti = RunEndPanels.BuildConfetti();
        var hint = PlayPanels.BuildGamePanel(scene, p, c);
        MenuPanels.BuildMainPanel(scene, p, c, clockNote);
        PlayPanels.BuildPause(scene, p, c);
        // Over the menu as its last panel was, and over the pause panel: an advert's button opens
        // the shop (or the upgrades) during a run with the run paused under it.
        p.ShopLayer = Box(scene, "ShopLayer", p.Canvas, 0, 0, 1080, 1920);
        PlayPanels.BuildUpgradesSheet(scene, p, c);
        PlayPanels.BuildSecondChance(scene, p, c);
        hint.Covers.AddRange(new[] { p.PausePanel, p.SecondChancePanel });
        RunEndPanels.BuildGameOver(scene, p, c);
        RunEndPanels.BuildGameEnd(scene, p, c);
        DialogPanels.BuildTutorial(scene, p);
        DialogPanels.BuildRate(scene, p, c);
        DialogPanels.BuildResetConfirm(scene, p, c);
        DialogPanels.BuildQuitConfirm(scene, p, c);
        DialogPanels.BuildCover(scene, p);
        p.Canvas.AddComponent(new BannerDimmer { Canvas = p.Canvas });
        return p;
    }

    /// <summary>Marks the control the keyboard focus goes to first on its panel.</summary>
    internal static UiButton Primary(UiButton button)
    {
        button.FocusFirst = true;
        return button;
    }
}
