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
    /// <summary>The width of the game-over and level-end cards.</summary>
    private const float CardWidth = 880;

    internal static void BuildGameOver(Scene scene, PanelSet p, ScreenComponents c)
    {
        var panel = p.GameoverPanel = Overlay(scene, "GameoverPanel", p.Canvas);
        var card = Card(scene, "GameoverCard", panel, Middle(1080, CardWidth), 430, CardWidth, 1040);
        Text(scene, "GameoverTitle", card, 0, 50, CardWidth, 140, "GAME OVER", 112, Accent).ShadowColor = new Color(0, 0, 0, 0.12f);
        (p.CurrentLevelText3, p.TargetLevelText3, p.LevelLoadingBar2) =
            LevelRow(scene, card, 220, ("CurrentLevelText3", Accent), ("TargetLevelText3", Muted), ("LevelTrack2", "LevelLoadingBar2"), 0f);
        p.GameOverLevelText = Text(scene, "GameOverLevelText", card, 0, 360, CardWidth, 90, "%0 completed", 58, Ink);

        p.RecordBar = RecordPlate(scene, card, "RecordBar", 480, out p.RecordText);
        p.ScoreBar = Card(scene, "ScoreBar", card, Middle(CardWidth, PlateWidth), 480, PlateWidth, 270, Color.Hex("#eef1f6"), 44);
        Text(scene, "ScoreBarLabel", p.ScoreBar, 0, 20, PlateWidth, 50, "SCORE", 40, Muted);
        p.CurrentScoreText = Text(scene, "CurrentScoreText", p.ScoreBar, 20, 70, 660, 120, "0", 110, Ink);
        p.BestScoreText = Text(scene, "BestScoreText", p.ScoreBar, 20, 190, 660, 60, "Record : 0", 44, Muted);
        p.ScoreBar.SetActive(false);

        BasicPanels.Primary(Button(scene, "ReturnMenuButton2", card, Middle(CardWidth, 500), 830, 500, 150, "HOME", Accent, () => c.Ui.ReturnMenu(), 64, icon: PanelIcons.Home));
        panel.SetActive(false);
    }

    /// <summary>The width of the record plate and of the score plate it covers.</summary>
    private const float PlateWidth = 700;

    /// <summary>
    /// The level row of a run-end card: the level played and the next in badges at the card's
    /// sides, the level's progress track between them, level with the badges' middles.
    /// </summary>
    private static (UiText Current, UiText Target, UiImage Fill) LevelRow(Scene scene, GameObject card, float y,
        (string Name, Color Colour) current, (string Name, Color Colour) target, (string Track, string Fill) bar, float amount)
    {
        const float badge = 120, trackWidth = 480, trackHeight = 36;
        var now = Badge(scene, current.Name, card, 60, y, badge, current.Colour, "1", 60);
        var next = Badge(scene, target.Name, card, FromEnd(CardWidth, 60, badge), y, badge, target.Colour, "2", 60);
        var fill = ProgressTrack(scene, bar.Track, bar.Fill, card, Middle(CardWidth, trackWidth), y + Middle(badge, trackHeight), trackWidth, trackHeight, current.Colour, amount);
        return (now, next, fill);
    }

    /// <summary>The gold new-record plate with its star and number (hidden until a record is set), in the middle of its card.</summary>
    private static GameObject RecordPlate(Scene scene, GameObject card, string name, float y, out UiText value)
    {
        var plate = Card(scene, name, card, Middle(CardWidth, PlateWidth), y, PlateWidth, 270, Gold, 44);
        Icon(scene, name + "Star", plate, 40, 40, 90, 90, PanelIcons.Star, Color.White);
        Icon(scene, name + "Star2", plate, FromEnd(PlateWidth, 40, 90), 40, 90, 90, PanelIcons.Star, Color.White);
        Text(scene, name + "Title", plate, Middle(PlateWidth, 440), 30, 440, 100, "NEW RECORD!", 60, Ink);
        value = Text(scene, name == "RecordBar" ? "RecordText" : "RecordText2", plate, Middle(PlateWidth, 660), 130, 660, 120, "0", 110, Ink);
        plate.SetActive(false);
        return plate;
    }

    internal static void BuildGameEnd(Scene scene, PanelSet p, ScreenComponents c)
    {
        var panel = p.GameEndPanel = Box(scene, "GameEndPanel", p.Canvas, 0, 0, 1080, 1920);
        Overlay(scene, "GameEndDim", panel);
        // The second child carries the open and close animation; its open ends with the confetti.
        var card = Card(scene, "GameEndCard", panel, Middle(1080, CardWidth), 190, CardWidth, 950);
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

        Text(scene, "GameEndTitle", card, 0, 40, CardWidth, 130, "WELL DONE!", 104, Good).ShadowColor = new Color(0, 0, 0, 0.12f);
        (p.CurrentLevelText2, p.TargetLevelText2, _) =
            LevelRow(scene, card, 190, ("CurrentLevelText2", Good), ("TargetLevelText2", Accent), ("LevelTrack3", "LevelFull"), 1f);
        p.GameEndLevelText = Text(scene, "GameEndLevelText", card, 0, 330, CardWidth, 90, "level 1 cleared", 62, Ink);
        // Three stars fill the record plate's place; the plate covers them when a record is set.
        var stars = Cells.Centred(CardWidth, 3, 150, 0);
        for (var i = 0; i < 3; i++)
        {
            var size = i == 1 ? 170f : 120f;
            Icon(scene, "GameEndStar" + (i + 1), card, stars.Centre(i) - size / 2, (i == 1 ? 560 : 590) - size / 2, size, size, PanelIcons.Star, Gold);
        }
        p.RecordBar2 = RecordPlate(scene, card, "RecordBar2", 440, out p.RecordText2);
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
        var tabs = Tabs(pages.Length);
        for (var i = 0; i < pages.Length; i++)
        {
            var page = pages[i].Page;
            Button(scene, "FooterButtonFromGameEnd" + (i == 0 ? "" : (i + 1).ToString()), footer, tabs[i], TabY, tabs.Size, TabHeight, pages[i].Tab, pages[i].Color, () => c.Ui.FooterButtonFromGameEnd(page), 44, flat: true);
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
