using Splitfire.Game.Art;
using Splitfire.Game.Ui;
using Splitfire.Runtime.Animation;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Rendering;
using Splitfire.Runtime.Ui;
using static Splitfire.Game.Screen.Panels.UiKit;
using static Splitfire.Game.Screen.Panels.MenuPanels;
using static Splitfire.Game.Screen.Panels.PanelMotion;

namespace Splitfire.Game.Screen.Panels;

/// <summary>
/// How a run ends: the game-over card and the level end (its card, opened with confetti, and its
/// own footer of the upgrade and help pages), each with the new-record plate.
/// </summary>
public static class RunEndPanels
{
    internal static void BuildGameOver(Scene scene, PanelSet p, ScreenComponents c)
    {
        var panel = p.GameoverPanel = Overlay(scene, "GameoverPanel", p.Canvas);
        var card = Card(scene, "GameoverCard", panel, 100, 430, 880, 1040);
        Text(scene, "GameoverTitle", card, 0, 50, 880, 140, "GAME OVER", 112, Accent).ShadowColor = new Color(0, 0, 0, 0.12f);
        p.CurrentLevelText3 = Badge(scene, "CurrentLevelText3", card, 60, 220, 120, Accent, "1", 60);
        p.TargetLevelText3 = Badge(scene, "TargetLevelText3", card, 700, 220, 120, Muted, "2", 60);
        p.LevelLoadingBar2 = ProgressTrack(scene, "LevelTrack2", "LevelLoadingBar2", card, 200, 262, 480, 36, Accent);
        p.GameOverLevelText = Text(scene, "GameOverLevelText", card, 0, 360, 880, 90, "%0 completed", 58, Ink);

        p.RecordBar = RecordPlate(scene, card, "RecordBar", 90, 480, out p.RecordText);
        p.ScoreBar = Card(scene, "ScoreBar", card, 90, 480, 700, 270, Color.Hex("#eef1f6"), 44);
        Text(scene, "ScoreBarLabel", p.ScoreBar, 0, 20, 700, 50, "SCORE", 40, Muted);
        p.CurrentScoreText = Text(scene, "CurrentScoreText", p.ScoreBar, 20, 70, 660, 120, "0", 110, Ink);
        p.BestScoreText = Text(scene, "BestScoreText", p.ScoreBar, 20, 190, 660, 60, "Record : 0", 44, Muted);
        p.ScoreBar.SetActive(false);

        BasicPanels.Primary(Button(scene, "ReturnMenuButton2", card, 190, 830, 500, 150, "HOME", Accent, () => c.Ui.ReturnMenu(), 64, icon: PanelIcons.Home));
        panel.SetActive(false);
    }

    /// <summary>The gold new-record plate with its star and number (hidden until a record is set).</summary>
    private static GameObject RecordPlate(Scene scene, GameObject card, string name, float x, float y, out UiText value)
    {
        var plate = Card(scene, name, card, x, y, 700, 270, Gold, 44);
        Icon(scene, name + "Star", plate, 40, 40, 90, 90, PanelIcons.Star, Color.White);
        Icon(scene, name + "Star2", plate, 570, 40, 90, 90, PanelIcons.Star, Color.White);
        Text(scene, name + "Title", plate, 130, 30, 440, 100, "NEW RECORD!", 60, Ink);
        value = Text(scene, name == "RecordBar" ? "RecordText" : "RecordText2", plate, 20, 130, 660, 120, "0", 110, Ink);
        plate.SetActive(false);
        return plate;
    }

    internal static void BuildGameEnd(Scene scene, PanelSet p, ScreenComponents c)
    {
        var panel = p.GameEndPanel = Box(scene, "GameEndPanel", p.Canvas, 0, 0, 1080, 1920);
        Overlay(scene, "GameEndDim", panel);
        // The second child carries the open and close animation; its open ends with the confetti.
        var card = Card(scene, "GameEndCard", panel, 100, 190, 880, 950);
        card.AddComponent(new animationHandler { confetti = p.Confetti });
        var anim = card.AddComponent<Animator>();
        var rect = card.GetComponent<UiRect>()!;
        anim.States.Add(new AnimationState("Open", 0.45f, (_, t) =>
        {
            rect.Scale = 0.6f + 0.4f * EaseOutBack(t);
            rect.Alpha = Math.Clamp(t * 3f, 0f, 1f);
        })
        { OnEnd = g => g.GetComponent<animationHandler>()?.playAnim() });
        anim.States.Add(new AnimationState("Close", 0.2f, (_, t) =>
        {
            rect.Scale = 1f - 0.3f * t;
            rect.Alpha = 1f - t;
        }));
        anim.TriggerStates["isOpen"] = "Open";
        anim.TriggerStates["isClose"] = "Close";

        Text(scene, "GameEndTitle", card, 0, 40, 880, 130, "WELL DONE!", 104, Good).ShadowColor = new Color(0, 0, 0, 0.12f);
        p.CurrentLevelText2 = Badge(scene, "CurrentLevelText2", card, 60, 190, 120, Good, "1", 60);
        p.TargetLevelText2 = Badge(scene, "TargetLevelText2", card, 700, 190, 120, Accent, "2", 60);
        ProgressTrack(scene, "LevelTrack3", "LevelFull", card, 200, 232, 480, 36, Good, 1f);
        p.GameEndLevelText = Text(scene, "GameEndLevelText", card, 0, 330, 880, 90, "level 1 cleared", 62, Ink);
        // Three stars fill the record plate's place; the plate covers them when a record is set.
        for (var i = 0; i < 3; i++)
        {
            var size = i == 1 ? 170f : 120f;
            Icon(scene, "GameEndStar" + (i + 1), card, 290 + 150 * i - size / 2, (i == 1 ? 560 : 590) - size / 2, size, size, PanelIcons.Star, Gold);
        }
        p.RecordBar2 = RecordPlate(scene, card, "RecordBar2", 90, 440, out p.RecordText2);
        BasicPanels.Primary(Button(scene, "MoveToNextLevelButton", card, 80, 740, 580, 150, "NEXT LEVEL", Good, () => c.Ui.MoveToNextLevel(), 62, icon: PanelIcons.Play));
        IconButton(scene, "ReturnMenuButton3", card, 690, 745, 140, PanelIcons.Home, Ink, () => c.Ui.ReturnMenu());

        // The level end's own footer: the upgrade page (the economy's) and the help page.
        var footer = Box(scene, "GameEndFooter", panel, 0, 1310, 1080, 560);
        var pages = BasicPanels.FooterPages.Take(2).ToArray();
        for (var i = 0; i < pages.Length; i++)
        {
            var card2 = FooterPage(scene, footer, pages[i].Page, i, pages.Length);
            p.FooterPanelFromGameEnd.Add(card2);
            if (pages[i].Page == "UpgradesPage") p.UpgradesPage2 = card2;
            else HelpContent(scene, card2);
        }
        var w = (PageWidth - (pages.Length - 1) * 30f) / pages.Length;
        for (var i = 0; i < pages.Length; i++)
        {
            var page = pages[i].Page;
            Button(scene, "FooterButtonFromGameEnd" + (i == 0 ? "" : (i + 1).ToString()), footer, 30 + i * (w + 30), TabY, w, TabHeight, pages[i].Tab, pages[i].Color, () => c.Ui.FooterButtonFromGameEnd(page), 44, flat: true);
        }
        ShowFirstPage(p.FooterPanelFromGameEnd);
        panel.SetActive(false);
    }

    internal static GameObject BuildConfetti()
    {
        var t = Scene.CreateTemplate("Confetti");
        t.AddComponent(new UiRect { Width = 1080, Height = 1920 });
        t.AddComponent(new Confetti { OriginX = 540, OriginY = 420 });
        return t;
    }
}
