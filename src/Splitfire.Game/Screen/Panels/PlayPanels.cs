using Splitfire.Game.Ads;
using Splitfire.Game.Art;
using Splitfire.Game.Ui;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Rendering;
using Splitfire.Runtime.Ui;
using static Splitfire.Game.Screen.Panels.UiKit;

namespace Splitfire.Game.Screen.Panels;

/// <summary>
/// What shows over a run: the play overlay (the level card, pause and balance, the hint), the
/// pause, the upgrade page over a paused run, and the second-chance offer.
/// </summary>
public static class PlayPanels
{
    /// <summary>The level bar's distance from each side: clear of the entry lanes.</summary>
    private const float LevelBarX = Tuning.EntryLaneWidth + 16;

    /// <summary>The level card: the level bar and, under it, the level's score.</summary>
    private const float LevelBarY = 40, LevelBarHeight = 236;

    /// <summary>The top of the row of pause and balance: below the entry lanes, and below the level card where the balance reaches under it.</summary>
    private const float HudRowY = LevelBarY + LevelBarHeight + 16;

    internal static SwipeHint BuildGamePanel(Scene scene, PanelSet p, ScreenComponents c)
    {
        var game = p.GamePanel = Box(scene, "GamePanel", p.Canvas, 0, 0, 1080, 1920);
        // The play overlay is a HUD over the playfield: every text of it stands on a plate of its
        // own, so it reads over any ball, coin or sky going under it. Balls wait and slide in at the
        // top corners (Tuning.EntryLanes): the level card (level bar, and the level's score under
        // it) stands between the two lanes, and the row of pause and balance starts below them, so
        // an entering ball is seen whole.
        const float barW = 1080 - 2 * LevelBarX;
        var top = Card(scene, "LevelBar", game, LevelBarX, LevelBarY, barW, LevelBarHeight, radius: 56);
        p.CurrentLevelText = Badge(scene, "CurrentLevelText", top, 10, 10, 100, Accent, "1", 52);
        p.TargetLevelText = Badge(scene, "TargetLevelText", top, FromEnd(barW, 10, 100), 10, 100, Muted, "2", 52);
        p.LevelLoadingBar = ProgressTrack(scene, "LevelTrack", "LevelLoadingBar", top, 128, 43, barW - 256, 34, Accent);
        // The level's score, in the middle of the screen under the bar, wide enough for "99.99k".
        p.GameScoreText = Text(scene, "GameScoreText", top, 20, 108, barW - 40, 118, "0", 100, Ink);
        // Its colour follows the skin (light on the space sky): the card turns dark behind light text.
        top.AddComponent(new ContrastPlate { Text = p.GameScoreText, Opacity = 1f, ForDarkText = Paper, ForLightText = Color.Hex("#262a3d") });

        IconButton(scene, "PauseGameButton", game, 40, HudRowY, 120, PanelIcons.Pause, Ink, () => c.Ui.PauseGame());
        var coins = Card(scene, "CoinBar2", game, FromEnd(1080, 40, 315), HudRowY + 10, 315, 100, radius: 50);
        Coin(scene, "CoinIcon2", coins, 14, 18, 64);
        p.ScoreText2 = Text(scene, "ScoreText2", coins, 84, 0, 216, 100, "0", 45, Ink, TextAlign.Right);
        // The hint's colour follows the skin (dark, light on the space sky): a soft plate keeps it readable on any ground.
        // It sits on the ground, clear of the banner below it.
        var hint = Box(scene, "SwipteHint", game, Middle(1080, 700), 1650, 700, 96, new Color(1f, 1f, 1f, 0.55f), 48);
        hint.GetComponent<UiImage>()!.Shadow = false;
        p.SwipteText = Text(scene, "SwipteText", hint, 0, 0, 700, 96, "HOLD AND DRAG TO FIRE", 46, Ink);
        hint.AddComponent(new ContrastPlate { Text = p.SwipteText });
        var fade = hint.AddComponent(new SwipeHint { Game = c.Game });
        game.SetActive(false);
        return fade;
    }

    /// <summary>
    /// Where the menu's upgrade page comes over a paused run when an upgrade advert's button is
    /// pressed: the page stands where the menu's footer has it, under a title and a close control.
    /// </summary>
    internal static void BuildUpgradesSheet(Scene scene, PanelSet p, ScreenComponents c)
    {
        var sheet = p.UpgradesSheet = Overlay(scene, "UpgradesSheet", p.Canvas);
        // Denser than a dialog's dimming: the pause card under it recedes, the page stands out.
        sheet.GetComponent<UiImage>()!.Color = Dim.WithAlpha(0.86f);
        var title = Card(scene, "UpgradesSheetTitle", sheet, 30, 1190, 1020, 120, radius: 44);
        Text(scene, "UpgradesSheetTitleText", title, 40, 0, 700, 120, "UPGRADES", 64, Accent, TextAlign.Left);
        Button(scene, "CloseUpgradesSheetButton", title, FromEnd(1020, 20, 90), 15, 90, 90, "", Muted, () => c.Landing.CloseUpgrades(), icon: PanelIcons.Close);
        p.UpgradesSheetHolder = Box(scene, "UpgradesSheetHolder", sheet, 0, 1340, 1080, 560);
        sheet.SetActive(false);
    }

    internal static void BuildPause(Scene scene, PanelSet p, ScreenComponents c)
    {
        var pause = p.PausePanel = Overlay(scene, "PausePanel", p.Canvas);
        const float w = 800;
        var card = Card(scene, "PauseCard", pause, Middle(1080, w), 620, w, 660);
        var badge = Box(scene, "PauseBadge", card, Middle(w, 120), 50, 120, 120, Ink, 60);
        Icon(scene, "PauseIcon", badge, 30, 30, 60, 60, PanelIcons.Pause);
        Text(scene, "PauseTitle", card, 0, 190, w, 110, "PAUSED", 96, Ink);
        BasicPanels.Primary(Button(scene, "ContinueGameButton", card, Middle(w, 500), 330, 500, 150, "RESUME", Good, () => c.Ui.ContinueGame(), 64, icon: PanelIcons.Play));
        Button(scene, "ReturnMenuButton", card, Middle(w, 500), 500, 500, 130, "HOME", Accent, () => c.Ui.ReturnMenu(), 56, icon: PanelIcons.Home);
        pause.SetActive(false);
    }

    internal static void BuildSecondChance(Scene scene, PanelSet p, ScreenComponents c)
    {
        var panel = p.SecondChancePanel = Overlay(scene, "SecondChancePanel", p.Canvas);
        const float w = 840;
        var card = Card(scene, "SecondChanceCard", panel, Middle(1080, w), 500, w, 900);
        Text(scene, "SecondChanceTitle", card, 0, 50, w, 110, "SECOND CHANCE?", 80, Accent);
        p.SecondChanceTimerText = Badge(scene, "SecondChanceTimerText", card, Middle(w, 200), 180, 200, Ink, "6", 120);
        p.SecondChanceTimerBar = ProgressTrack(scene, "SecondChanceTrack", "SecondChanceTimerBar", card, Middle(w, 500), 410, 500, 28, Accent, 1f);
        Text(scene, "SecondChanceBody", card, Middle(w, 720), 460, 720, 130, "Watch a short video\nand keep your run going!", 44, Ink, bold: false);
        var video = BasicPanels.Primary(Button(scene, "showVideoAdsButton", card, Middle(w, 600), 610, 600, 150, "WATCH VIDEO", Good, () => c.Rewards.showVideoAds(0), 58, icon: PanelIcons.Play));
        // The offer opens only while a video is ready, but one closed early is reloaded while the
        // countdown goes on: until the next is ready the control is greyed and reads "loading".
        VideoOfferButton.Attach(video, "WATCH VIDEO", loadingFontSize: 48);
        // Skipping also ends the run at once, so the game-over panel opens filled in.
        Button(scene, "SkipSecondChanceButton", card, Middle(w, 400), 785, 400, 90, "NO THANKS", Muted, () =>
        {
            c.Ui.SkipSecondChance();
            c.Game.GameOver(true);
        }, 42);
        panel.AddComponent(new SecondChanceCountdown { Label = p.SecondChanceTimerText, Bar = p.SecondChanceTimerBar });
        panel.SetActive(false);
    }
}
