using System.Collections.Immutable;
using System.Numerics;
using Splitfire.Game.Ads;
using Splitfire.Game.Art;
using Splitfire.Game.Ui;
using Splitfire.Runtime.Animation;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Platform;
using Splitfire.Runtime.Rendering;
using Splitfire.Runtime.Ui;
using static Splitfire.Game.Screen.Panels.UiKit;

namespace Splitfire.Game.Screen.Panels;

/// <summary>
/// The panels of the screen at the 1080 × 1920 reference: menu, play overlay, pause, second
/// chance, game over, level end, tutorial, rating prompt, reset and quit confirmations and the reload cover.
/// Later children draw on top. Controls are named after the operation they call plus "Button".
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

    // The tabs stand a little below the pages, so the shown page's pointer has room to reach its tab.
    private const float PageWidth = 1020, PageHeight = 400, TabY = 436, TabHeight = 110;

    public static PanelSet Build(Scene scene, ScreenComponents c, string? clockNote = null)
    {
        var p = new PanelSet();
        p.Canvas = scene.CreateObject("Canvas");
        p.Canvas.AddComponent(new UiRect { Width = 1080, Height = 1920 });
        p.Confetti = BuildConfetti();
        var hint = BuildGamePanel(scene, p, c);
        BuildMainPanel(scene, p, c, clockNote);
        BuildPause(scene, p, c);
        // Over the menu as its last panel was, and over the pause panel: an advert's button opens
        // the shop (or the upgrades) during a run with the run paused under it.
        p.ShopLayer = Box(scene, "ShopLayer", p.Canvas, 0, 0, 1080, 1920);
        BuildUpgradesSheet(scene, p, c);
        BuildSecondChance(scene, p, c);
        hint.Covers.AddRange(new[] { p.PausePanel, p.SecondChancePanel });
        BuildGameOver(scene, p, c);
        BuildGameEnd(scene, p, c);
        BuildTutorial(scene, p);
        BuildRate(scene, p, c);
        BuildResetConfirm(scene, p, c);
        BuildQuitConfirm(scene, p, c);
        BuildCover(scene, p);
        p.Canvas.AddComponent(new BannerDimmer { Canvas = p.Canvas });
        return p;
    }

    // ---- menu ----

    private static void BuildMainPanel(Scene scene, PanelSet p, ScreenComponents c, string? clockNote)
    {
        var menu = p.MainPanel = Box(scene, "MainPanel", p.Canvas, 0, 0, 1080, 1920);
        var pageColour = FooterPages[0].Color;

        var title = Box(scene, "GameTitle", menu, 120, 330, 840, 230, pageColour, 70);
        p.GameTitle = title.GetComponent<UiImage>();
        var titleText = Text(scene, "GameTitleText", title, 20, 10, 800, 210, "SPLITFIRE", 150, Color.White);
        titleText.ShadowColor = new Color(0, 0, 0, 0.25f);

        var best = Card(scene, "RecordCard", menu, 290, 610, 500, 180, radius: 60);
        Text(scene, "RecordLabel", best, 0, 18, 500, 50, "BEST SCORE", 38, Muted);
        p.mainRecordText = Text(scene, "mainRecordText", best, 20, 64, 460, 100, "0", 88, pageColour);

        var start = Primary(Button(scene, "StartGameButton", menu, 240, 1040, 600, 200, "PLAY", pageColour, () => c.Ui.StartGame(), 110, icon: PanelIcons.Play, flat: true));
        p.mainButtons.Add(start.GetComponent<UiImage>()!);

        // Wide enough for the longest balance ("2147.48m") at full size.
        var coins = Card(scene, "CoinBar", menu, 560, 60, 480, 130, radius: 65);
        Coin(scene, "CoinIcon", coins, 22, 20, 90);
        p.ScoreText = Text(scene, "ScoreText", coins, 120, 0, 336, 130, "0", 68, Ink, TextAlign.Right);

        IconButton(scene, "SettingsButton", menu, 40, 60, 130, PanelIcons.Gear, Ink, () => c.Ui.SettingsButton());

        // The shop buttons flank the record, clear of the title; once the first level has been
        // cleared they slide in, each from its own side.
        var top = Box(scene, "TopButtonAnim", menu, 0, 615, 1080, 170);
        var cannons = IconButton(scene, "OpenCannonShopButton", top, 60, 0, 170, PanelIcons.Cannon, Accent, () => c.Ui.OpenCannonShop(), "CANNONS");
        var skins = IconButton(scene, "OpenBackgroundShopButton", top, 850, 0, 170, PanelIcons.Skin, Good, () => c.Ui.OpenBackgroundShop(), "SKINS");
        p.TopButtonAnim = SplitSlider(top, cannons.GetComponent<UiRect>()!, skins.GetComponent<UiRect>()!, 320);

        BuildFooter(scene, p, c, menu);
        SettingsPanel.Build(scene, p, c, menu, clockNote);
    }

    private static void BuildFooter(Scene scene, PanelSet p, ScreenComponents c, GameObject menu)
    {
        var footer = Box(scene, "FooterPanelAnim", menu, 0, 1340, 1080, 560);
        for (var i = 0; i < FooterPages.Length; i++)
        {
            var page = FooterPages[i].Page;
            var card = FooterPage(scene, footer, page, i);
            p.FooterPanel.Add(card);
            if (page == "UpgradesPage") p.UpgradesPage = card;
            else if (page == "HelpPage") HelpContent(scene, card);
            else if (page == "ShopPage") ShopContent(scene, card, c);
        }
        for (var i = 0; i < FooterPages.Length; i++)
        {
            var (page, tab, colour) = FooterPages[i];
            var button = Button(scene, "FooterButton" + (i == 0 ? "" : (i + 1).ToString()), footer, TabX(i), TabY, TabWidth(FooterPages.Length), TabHeight, tab, colour, () => c.Ui.FooterButton(page), 44, flat: true);
            p.FooterButtonImage.Add(button.GetComponent<UiImage>()!);
        }
        ShowFirstPage(p.FooterPanel);
        p.FooterPanelAnim = Slider(footer, new Vector2(0, 620));
    }

    private static float TabWidth(int tabs) => (PageWidth - (tabs - 1) * 30f) / tabs;

    private static float TabX(int i) => 30 + i * (TabWidth(FooterPages.Length) + 30);

    /// <summary>
    /// A footer page: a paper card above the tabs, with a pointer at the middle of its lower edge
    /// that reaches down to its own tab while the page is shown. The pointer has the colour of the
    /// card's lower edge, so the two read as one shape.
    /// </summary>
    private static GameObject FooterPage(Scene scene, GameObject footer, string name, int index, int tabs = 3)
    {
        var card = Card(scene, name, footer, 30, 0, PageWidth, PageHeight, radius: 44);
        var w = (PageWidth - (tabs - 1) * 30f) / tabs;
        const float pointerW = 84, pointerH = TabY - PageHeight + 6;
        var centre = index * (w + 30) + w / 2;
        Icon(scene, name + "Pointer", card, centre - pointerW / 2, PageHeight - 6, pointerW, pointerH, PanelIcons.Pointer(pointerW / pointerH), Paper.Scale(0.96f));
        return card;
    }

    private static void ShowFirstPage(List<GameObject> pages)
    {
        for (var i = 0; i < pages.Count; i++) pages[i].SetActive(i == 0);
    }

    private static void HelpContent(Scene scene, GameObject card)
    {
        Text(scene, "HelpTitle", card, 40, 24, 940, 70, "HOW TO PLAY", 46, Violet, TextAlign.Left);
        string[] lines =
        {
            "Hold the cannon to fire, drag to steer it.",
            "Every hit takes your fire power off a ball.",
            "Don't let a ball touch the cannon!",
            "Drive over dropped coins to collect them.",
        };
        for (var i = 0; i < lines.Length; i++)
        {
            var dot = Box(scene, "HelpDot" + (i + 1), card, 48, 124 + i * 66, 22, 22, Violet, 11);
            dot.GetComponent<UiImage>()!.Shadow = false;
            Text(scene, "HelpLine" + (i + 1), card, 90, 100 + i * 66, 900, 70, lines[i], 40, Ink, TextAlign.Left, bold: false);
        }
    }

    private static void ShopContent(Scene scene, GameObject card, ScreenComponents c)
    {
        Text(scene, "ShopTitle", card, 40, 24, 940, 70, "SHOP", 46, Good, TextAlign.Left);
        ShopTile(scene, card, "OpenCannonShopButton2", 40, "CANNONS", "6 cannons", PanelIcons.Cannon, Accent, () => c.Ui.OpenCannonShop());
        ShopTile(scene, card, "OpenBackgroundShopButton2", 530, "SKINS", "6 skins", PanelIcons.Skin, Good, () => c.Ui.OpenBackgroundShop());
    }

    private static void ShopTile(Scene scene, GameObject card, string name, float x, string title, string note, Sprite icon, Color colour, Action open)
    {
        var tile = Box(scene, name, card, x, 110, 450, 250, colour, 40);
        tile.GetComponent<UiImage>()!.GradientBottom = colour.Scale(0.82f);
        tile.AddComponent<UiButton>().OnClick.Add(open);
        Icon(scene, name + "Icon", tile, 30, 55, 140, 140, icon);
        Text(scene, name + "Label", tile, 176, 50, 262, 80, title, 54, Color.White, TextAlign.Left).ShadowColor = new Color(0, 0, 0, 0.2f);
        Text(scene, name + "Note", tile, 180, 130, 250, 60, note, 36, Color.White, TextAlign.Left, bold: false);
    }

    /// <summary>
    /// An animator that slides its object in ("isOpen") and out by <paramref name="closedOffset"/> ("isClose"),
    /// always from wherever it stands, so a close while closed does nothing visible. It starts closed.
    /// </summary>
    private static Animator Slider(GameObject go, Vector2 closedOffset)
    {
        var rect = go.GetComponent<UiRect>()!;
        rect.Offset = closedOffset;
        var anim = go.AddComponent<Animator>();
        anim.States.Add(SlideState("Open", 0.35f, rect, Vector2.Zero));
        anim.States.Add(SlideState("Close", 0.25f, rect, closedOffset));
        anim.TriggerStates["isOpen"] = "Open";
        anim.TriggerStates["isClose"] = "Close";
        return anim;
    }

    /// <summary>
    /// An animator on a row whose left and right members slide out to their own sides ("isClose")
    /// and back in ("isOpen"), from wherever they stand. It starts closed.
    /// </summary>
    private static Animator SplitSlider(GameObject row, UiRect left, UiRect right, float distance)
    {
        left.Offset = new Vector2(-distance, 0);
        right.Offset = new Vector2(distance, 0);
        var anim = row.AddComponent<Animator>();
        anim.States.Add(PairState("Open", 0.35f, left, right, Vector2.Zero, Vector2.Zero));
        anim.States.Add(PairState("Close", 0.25f, left, right, new Vector2(-distance, 0), new Vector2(distance, 0)));
        anim.TriggerStates["isOpen"] = "Open";
        anim.TriggerStates["isClose"] = "Close";
        return anim;
    }

    private static AnimationState PairState(string name, float seconds, UiRect a, UiRect b, Vector2 toA, Vector2 toB)
    {
        Vector2 fromA = a.Offset, fromB = b.Offset;
        return new AnimationState(name, seconds, (_, t) =>
        {
            if (t <= 0f) (fromA, fromB) = (a.Offset, b.Offset);
            var k = EaseOutCubic(t);
            a.Offset = StableMath.Lerp(fromA, toA, k);
            b.Offset = StableMath.Lerp(fromB, toB, k);
        });
    }

    private static AnimationState SlideState(string name, float seconds, UiRect rect, Vector2 target)
    {
        var from = rect.Offset;
        return new AnimationState(name, seconds, (_, t) =>
        {
            if (t <= 0f) from = rect.Offset;
            rect.Offset = StableMath.Lerp(from, target, EaseOutCubic(t));
        });
    }

    // ---- play overlay ----

    /// <summary>The level bar's distance from each side: clear of the entry lanes.</summary>
    private const float LevelBarX = Tuning.EntryLaneWidth + 16;

    /// <summary>The level card: the level bar and, under it, the level's score.</summary>
    private const float LevelBarY = 40, LevelBarHeight = 236;

    /// <summary>The top of the row of pause and balance: below the entry lanes, and below the level card where the balance reaches under it.</summary>
    private const float HudRowY = LevelBarY + LevelBarHeight + 16;

    private static SwipeHint BuildGamePanel(Scene scene, PanelSet p, ScreenComponents c)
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
        p.TargetLevelText = Badge(scene, "TargetLevelText", top, barW - 110, 10, 100, Muted, "2", 52);
        p.LevelLoadingBar = ProgressTrack(scene, "LevelTrack", "LevelLoadingBar", top, 128, 43, barW - 256, 34, Accent);
        // The level's score, in the middle of the screen under the bar, wide enough for "99.99k".
        p.GameScoreText = Text(scene, "GameScoreText", top, 20, 108, barW - 40, 118, "0", 100, Ink);
        // Its colour follows the skin (light on the space sky): the card turns dark behind light text.
        top.AddComponent(new ContrastPlate { Text = p.GameScoreText, Opacity = 1f, ForDarkText = Paper, ForLightText = Color.Hex("#262a3d") });

        IconButton(scene, "PauseGameButton", game, 40, HudRowY, 120, PanelIcons.Pause, Ink, () => c.Ui.PauseGame());
        var coins = Card(scene, "CoinBar2", game, 725, HudRowY + 10, 315, 100, radius: 50);
        Coin(scene, "CoinIcon2", coins, 14, 18, 64);
        p.ScoreText2 = Text(scene, "ScoreText2", coins, 84, 0, 216, 100, "0", 45, Ink, TextAlign.Right);
        // The hint's colour follows the skin (dark, light on the space sky): a soft plate keeps it readable on any ground.
        // It sits on the ground, clear of the banner below it.
        var hint = Box(scene, "SwipteHint", game, 190, 1650, 700, 96, new Color(1f, 1f, 1f, 0.55f), 48);
        hint.GetComponent<UiImage>()!.Shadow = false;
        p.SwipteText = Text(scene, "SwipteText", hint, 0, 0, 700, 96, "HOLD AND DRAG TO FIRE", 46, Ink);
        hint.AddComponent(new ContrastPlate { Text = p.SwipteText });
        var fade = hint.AddComponent(new SwipeHint { Game = c.Game });
        game.SetActive(false);
        return fade;
    }

    // ---- pause, second chance, game over ----

    /// <summary>
    /// Where the menu's upgrade page comes over a paused run when an upgrade advert's button is
    /// pressed: the page stands where the menu's footer has it, under a title and a close control.
    /// </summary>
    private static void BuildUpgradesSheet(Scene scene, PanelSet p, ScreenComponents c)
    {
        var sheet = p.UpgradesSheet = Overlay(scene, "UpgradesSheet", p.Canvas);
        // Denser than a dialog's dimming: the pause card under it recedes, the page stands out.
        sheet.GetComponent<UiImage>()!.Color = Dim.WithAlpha(0.86f);
        var title = Card(scene, "UpgradesSheetTitle", sheet, 30, 1190, 1020, 120, radius: 44);
        Text(scene, "UpgradesSheetTitleText", title, 40, 0, 700, 120, "UPGRADES", 64, Accent, TextAlign.Left);
        Button(scene, "CloseUpgradesSheetButton", title, 1020 - 110, 15, 90, 90, "", Muted, () => c.Landing.CloseUpgrades(), icon: PanelIcons.Close);
        p.UpgradesSheetHolder = Box(scene, "UpgradesSheetHolder", sheet, 0, 1340, 1080, 560);
        sheet.SetActive(false);
    }

    private static void BuildPause(Scene scene, PanelSet p, ScreenComponents c)
    {
        var pause = p.PausePanel = Overlay(scene, "PausePanel", p.Canvas);
        var card = Card(scene, "PauseCard", pause, 140, 620, 800, 660);
        var badge = Box(scene, "PauseBadge", card, 340, 50, 120, 120, Ink, 60);
        Icon(scene, "PauseIcon", badge, 30, 30, 60, 60, PanelIcons.Pause);
        Text(scene, "PauseTitle", card, 0, 190, 800, 110, "PAUSED", 96, Ink);
        Primary(Button(scene, "ContinueGameButton", card, 150, 330, 500, 150, "RESUME", Good, () => c.Ui.ContinueGame(), 64, icon: PanelIcons.Play));
        Button(scene, "ReturnMenuButton", card, 150, 500, 500, 130, "HOME", Accent, () => c.Ui.ReturnMenu(), 56, icon: PanelIcons.Home);
        pause.SetActive(false);
    }

    private static void BuildSecondChance(Scene scene, PanelSet p, ScreenComponents c)
    {
        var panel = p.SecondChancePanel = Overlay(scene, "SecondChancePanel", p.Canvas);
        var card = Card(scene, "SecondChanceCard", panel, 120, 500, 840, 900);
        Text(scene, "SecondChanceTitle", card, 0, 50, 840, 110, "SECOND CHANCE?", 80, Accent);
        p.SecondChanceTimerText = Badge(scene, "SecondChanceTimerText", card, 320, 180, 200, Ink, "6", 120);
        p.SecondChanceTimerBar = ProgressTrack(scene, "SecondChanceTrack", "SecondChanceTimerBar", card, 170, 410, 500, 28, Accent, 1f);
        Text(scene, "SecondChanceBody", card, 60, 460, 720, 130, "Watch a short video\nand keep your run going!", 44, Ink, bold: false);
        var video = Primary(Button(scene, "showVideoAdsButton", card, 120, 610, 600, 150, "WATCH VIDEO", Good, () => c.Rewards.showVideoAds(0), 58, icon: PanelIcons.Play));
        // The offer opens only while a video is ready, but one closed early is reloaded while the
        // countdown goes on: until the next is ready the control is greyed and reads "loading".
        VideoOfferButton.Attach(video, "WATCH VIDEO", loadingFontSize: 48);
        // Skipping also ends the run at once, so the game-over panel opens filled in.
        Button(scene, "SkipSecondChanceButton", card, 220, 785, 400, 90, "NO THANKS", Muted, () =>
        {
            c.Ui.SkipSecondChance();
            c.Game.GameOver(true);
        }, 42);
        panel.AddComponent(new SecondChanceCountdown { Label = p.SecondChanceTimerText, Bar = p.SecondChanceTimerBar });
        panel.SetActive(false);
    }

    private static void BuildGameOver(Scene scene, PanelSet p, ScreenComponents c)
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

        Primary(Button(scene, "ReturnMenuButton2", card, 190, 830, 500, 150, "HOME", Accent, () => c.Ui.ReturnMenu(), 64, icon: PanelIcons.Home));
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

    // ---- level end ----

    private static void BuildGameEnd(Scene scene, PanelSet p, ScreenComponents c)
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
        Primary(Button(scene, "MoveToNextLevelButton", card, 80, 740, 580, 150, "NEXT LEVEL", Good, () => c.Ui.MoveToNextLevel(), 62, icon: PanelIcons.Play));
        IconButton(scene, "ReturnMenuButton3", card, 690, 745, 140, PanelIcons.Home, Ink, () => c.Ui.ReturnMenu());

        // The level end's own footer: the upgrade page (the economy's) and the help page.
        var footer = Box(scene, "GameEndFooter", panel, 0, 1310, 1080, 560);
        var pages = FooterPages.Take(2).ToArray();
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

    private static GameObject BuildConfetti()
    {
        var t = Scene.CreateTemplate("Confetti");
        t.AddComponent(new UiRect { Width = 1080, Height = 1920 });
        t.AddComponent(new Confetti { OriginX = 540, OriginY = 420 });
        return t;
    }

    // ---- prompts ----

    private static void BuildTutorial(Scene scene, PanelSet p)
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
    private static void BuildRate(Scene scene, PanelSet p, ScreenComponents c)
    {
        var hasStore = c.Ui.StorePage(scene.Device.Platform).Length > 0;
        var panel = p.ratePanel = Overlay(scene, "ratePanel", p.Canvas);
        const float w = MenuDialogWidth;
        var card = Card(scene, "RateCard", panel, MenuDialogX, hasStore ? 580 : 590, w, hasStore ? 740 : 660);
        if (hasStore)
        {
            for (var i = 0; i < 5; i++) Icon(scene, "RateStar" + (i + 1), card, w / 2 - 245 + i * 100, 50, 90, 90, PanelIcons.Star, Gold);
            Text(scene, "RateTitle", card, 0, 170, w, 100, "ENJOYING SPLITFIRE?", 66, Ink);
        }
        else
        {
            var badge = Box(scene, "RateBadge", card, w / 2 - 60, 50, 120, 120, Good, 60);
            Icon(scene, "RateTick", badge, 25, 25, 70, 70, PanelIcons.Check, Color.White);
            Text(scene, "RateTitle", card, 0, 170, w, 100, "THANK YOU!", 66, Ink);
        }
        if (hasStore)
        {
            Text(scene, "RateBody", card, 60, 270, w - 120, 130, "A quick rating helps us a lot.\nThank you for playing!", 42, Ink, bold: false);
            Button(scene, "RateAppButton", card, w / 2 - 300, 420, 600, 150, "RATE NOW", Good, () =>
            {
                c.Ui.RateApp();
                c.Ui.CloseRate();
            }, 62, icon: PanelIcons.Star);
            Button(scene, "CloseRateButton", card, w / 2 - 150, 595, 300, 90, "LATER", Muted, () => c.Ui.CloseRate(), 42);
        }
        else
        {
            Text(scene, "RateBody", card, 60, 270, w - 120, 130, "For playing Splitfire.\nMore levels are waiting for you.", 42, Ink, bold: false);
            Button(scene, "CloseRateButton", card, w / 2 - 250, 440, 500, 140, "THANKS!", Accent, () => c.Ui.CloseRate(), 60);
        }
        panel.SetActive(false);
    }

    private static void BuildResetConfirm(Scene scene, PanelSet p, ScreenComponents c)
    {
        var panel = p.ResetConfirmPanel = Overlay(scene, "ResetConfirmPanel", p.Canvas);
        var card = Card(scene, "ResetCard", panel, 120, 640, 840, 640);
        Text(scene, "ResetTitle", card, 0, 50, 840, 110, "RESET PROGRESS?", 72, Danger);
        Text(scene, "ResetBody", card, 60, 170, 720, 200, "Coins, upgrades, skins, levels\nand your record will be lost.\nThis cannot be undone.", 42, Ink, bold: false);
        // Cancel is where the focus goes first: the safe choice.
        Primary(Button(scene, "CancelResetButton", card, 60, 430, 340, 140, "CANCEL", Muted, () =>
        {
            panel.SetActive(false);
            c.Sound.PlaySFXSound();
        }, 52));
        Button(scene, "ResetGameDataButton", card, 440, 430, 340, 140, "RESET", Danger, () => c.Ui.ResetGameData(), 52);
        panel.SetActive(false);
    }

    /// <summary>
    /// The question asked before the game quits (Esc in the menu, the settings bar's quit control).
    /// Quitting ends the game as the window's close button does: everything is saved first.
    /// </summary>
    private static void BuildQuitConfirm(Scene scene, PanelSet p, ScreenComponents c)
    {
        var panel = p.QuitConfirmPanel = Overlay(scene, "QuitConfirmPanel", p.Canvas);
        const float w = MenuDialogWidth;
        var card = Card(scene, "QuitCard", panel, MenuDialogX, 590, w, 660);
        var badge = Box(scene, "QuitBadge", card, w / 2 - 60, 50, 120, 120, Ink, 60);
        Icon(scene, "QuitIcon", badge, 28, 28, 64, 64, PanelIcons.Power);
        Text(scene, "QuitTitle", card, 0, 190, w, 110, "QUIT SPLITFIRE?", 72, Ink);
        Text(scene, "QuitBody", card, 60, 300, w - 120, 90, "Your coins and progress are saved.", 42, Ink, bold: false);
        Primary(Button(scene, "CancelQuitButton", card, w / 2 - 380, 450, 360, 140, "CANCEL", Muted, () =>
        {
            panel.SetActive(false);
            c.Sound.PlaySFXSound();
        }, 52));
        Button(scene, "QuitGameButton", card, w / 2 + 20, 450, 360, 140, "QUIT", Accent, () =>
        {
            c.Sound.PlaySFXSound();
            scene.Loop?.RequestQuit();
        }, 52, icon: PanelIcons.Power);
        panel.SetActive(false);
    }

    /// <summary>Marks the control the keyboard focus goes to first on its panel.</summary>
    private static UiButton Primary(UiButton button)
    {
        button.FocusFirst = true;
        return button;
    }

    /// <summary>The cover that fades in while the screen reloads; it takes presses once it starts.</summary>
    private static void BuildCover(Scene scene, PanelSet p)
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

    private static float EaseOutCubic(float t) => 1f - MathF.Pow(1f - t, 3);

    private static float EaseOutBack(float t)
    {
        const float c1 = 1.70158f, c3 = c1 + 1f;
        return 1f + c3 * MathF.Pow(t - 1f, 3) + c1 * MathF.Pow(t - 1f, 2);
    }
}
