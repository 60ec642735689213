using System.Numerics;
using Splitfire.Game.Art;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Rendering;
using Splitfire.Runtime.Ui;
using static Splitfire.Game.Screen.Panels.UiKit;
using static Splitfire.Game.Screen.Panels.PanelMotion;

namespace Splitfire.Game.Screen.Panels;

/// <summary>
/// The menu: the title, the record, the play control, the balance, the settings gear and the shop
/// buttons that slide in once a level is cleared, and the footer of pages (upgrades, how to play,
/// shop) with their tabs, which the level end's footer shares.
/// </summary>
public static class MenuPanels
{
    // The tabs stand a little below the pages, so the shown page's pointer has room to reach its tab.
    internal const float PageWidth = 1020, PageHeight = 400, TabY = 436, TabHeight = 110;

    internal static void BuildMainPanel(Scene scene, PanelSet p, ScreenComponents c, string? clockNote)
    {
        var menu = p.MainPanel = Box(scene, "MainPanel", p.Canvas, 0, 0, 1080, 1920);
        var pageColour = BasicPanels.FooterPages[0].Color;

        var title = Box(scene, "GameTitle", menu, Middle(1080, 840), 330, 840, 230, pageColour, 70);
        p.GameTitle = title.GetComponent<UiImage>();
        var titleText = Text(scene, "GameTitleText", title, 20, 10, 800, 210, "SPLITFIRE", 150, Color.White);
        titleText.ShadowColor = new Color(0, 0, 0, 0.25f);

        var best = Card(scene, "RecordCard", menu, Middle(1080, 500), 610, 500, 180, radius: 60);
        Text(scene, "RecordLabel", best, 0, 18, 500, 50, "BEST SCORE", 38, Muted);
        p.MainRecordText = Text(scene, "mainRecordText", best, 20, 64, 460, 100, "0", 88, pageColour);

        var start = BasicPanels.Primary(Button(scene, "StartGameButton", menu, Middle(1080, 600), 1040, 600, 200, "PLAY", pageColour, () => c.Ui.StartGame(), 110, icon: PanelIcons.Play, flat: true));
        p.MainButtons.Add(start.GetComponent<UiImage>()!);

        // Wide enough for the longest balance ("2147.48m") at full size.
        var coins = Card(scene, "CoinBar", menu, FromEnd(1080, 40, 480), 60, 480, 130, radius: 65);
        Coin(scene, "CoinIcon", coins, 22, 20, 90);
        p.ScoreText = Text(scene, "ScoreText", coins, 120, 0, 336, 130, "0", 68, Ink, TextAlign.Right);

        IconButton(scene, "SettingsButton", menu, 40, 60, 130, PanelIcons.Gear, Ink, () => c.Ui.SettingsButton());

        // The shop buttons flank the record, clear of the title; once the first level has been
        // cleared they slide in, each from its own side.
        var top = Box(scene, "TopButtonAnim", menu, 0, 615, 1080, 170);
        var cannons = IconButton(scene, "OpenCannonShopButton", top, 60, 0, 170, PanelIcons.Cannon, Accent, () => c.Ui.OpenCannonShop(), "CANNONS");
        var skins = IconButton(scene, "OpenBackgroundShopButton", top, FromEnd(1080, 60, 170), 0, 170, PanelIcons.Skin, Good, () => c.Ui.OpenBackgroundShop(), "SKINS");
        p.TopButtonAnim = SplitSlider(top, cannons.GetComponent<UiRect>()!, skins.GetComponent<UiRect>()!, 320);

        BuildFooter(scene, p, c, menu);
        SettingsPanel.Build(scene, p, c, menu, clockNote);
    }

    private static void BuildFooter(Scene scene, PanelSet p, ScreenComponents c, GameObject menu)
    {
        var footer = Box(scene, "FooterPanelAnim", menu, 0, 1340, 1080, 560);
        for (var i = 0; i < BasicPanels.FooterPages.Length; i++)
        {
            var page = BasicPanels.FooterPages[i].Page;
            var card = FooterPage(scene, footer, page, i);
            p.FooterPanel.Add(card);
            if (page == "UpgradesPage") p.UpgradesPage = card;
            else if (page == "HelpPage") HelpContent(scene, card);
            else if (page == "ShopPage") ShopContent(scene, card, c);
        }
        var tabs = Tabs(BasicPanels.FooterPages.Length);
        for (var i = 0; i < BasicPanels.FooterPages.Length; i++)
        {
            var (page, tab, colour) = BasicPanels.FooterPages[i];
            var button = Button(scene, "FooterButton" + (i == 0 ? "" : (i + 1).ToString()), footer, tabs[i], TabY, tabs.Size, TabHeight, tab, colour, () => c.Ui.FooterButton(page), 44, flat: true);
            p.FooterButtonImage.Add(button.GetComponent<UiImage>()!);
        }
        ShowFirstPage(p.FooterPanel);
        p.FooterPanelAnim = Slider(footer, new Vector2(0, 620));
    }

    /// <summary>A footer's tabs under its pages, sharing the pages' width with gaps of 30.</summary>
    internal static Cells Tabs(int count) => Cells.Filling(30, PageWidth, count, 30);

    /// <summary>
    /// A footer page: a paper card above the tabs, with a pointer at the middle of its lower edge
    /// that reaches down to its own tab while the page is shown. The pointer has the colour of the
    /// card's lower edge, so the two read as one shape.
    /// </summary>
    internal static GameObject FooterPage(Scene scene, GameObject footer, string name, int index, int tabs = 3)
    {
        var card = Card(scene, name, footer, 30, 0, PageWidth, PageHeight, radius: 44);
        const float pointerW = 84, pointerH = TabY - PageHeight + 6;
        // The middle of its own tab, in the card's units (the card stands where the tabs begin).
        var centre = Cells.Filling(0, PageWidth, tabs, 30).Centre(index);
        Icon(scene, name + "Pointer", card, centre - pointerW / 2, PageHeight - 6, pointerW, pointerH, PanelIcons.Pointer(pointerW / pointerH), Paper.Scale(0.96f));
        return card;
    }

    internal static void ShowFirstPage(List<GameObject> pages)
    {
        for (var i = 0; i < pages.Count; i++) pages[i].SetActive(i == 0);
    }

    internal static void HelpContent(Scene scene, GameObject card)
    {
        Text(scene, "HelpTitle", card, 40, 24, 940, 70, "HOW TO PLAY", 46, Violet, TextAlign.Left);
        string[] lines =
        {
            "Hold the cannon to fire, drag to steer it.",
            "Every hit takes your fire power off a ball.",
            "Don't let a ball touch the cannon!",
            "Drive over dropped coins to collect them.",
        };
        var rows = new Cells(100, 66, 70);
        for (var i = 0; i < lines.Length; i++)
        {
            var dot = Box(scene, "HelpDot" + (i + 1), card, 48, rows[i] + 24, 22, 22, Violet, 11);
            dot.GetComponent<UiImage>()!.Shadow = false;
            Text(scene, "HelpLine" + (i + 1), card, 90, rows[i], 900, rows.Size, lines[i], 40, Ink, TextAlign.Left, bold: false);
        }
    }

    private static void ShopContent(Scene scene, GameObject card, ScreenComponents c)
    {
        Text(scene, "ShopTitle", card, 40, 24, 940, 70, "SHOP", 46, Good, TextAlign.Left);
        var tiles = Cells.Centred(PageWidth, 2, 450, 40);
        ShopTile(scene, card, "OpenCannonShopButton2", tiles[0], "CANNONS", "6 cannons", PanelIcons.Cannon, Accent, () => c.Ui.OpenCannonShop());
        ShopTile(scene, card, "OpenBackgroundShopButton2", tiles[1], "SKINS", "6 skins", PanelIcons.Skin, Good, () => c.Ui.OpenBackgroundShop());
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
}
