/*
 * Builds the economy's part of the interface in code: two copies of the four upgrade cards, the
 * two item shops, the offline-earnings dialog and the confetti. EconomyPanels.Build is the entry
 * point; it hangs the cards on pages already recorded in the PanelSet and records the shop panels
 * there in turn. The texts, buttons and objects that other code has to reach come back in an
 * EconomyPanelSet, with one shared builder for both card sets and one for both shops. Presses are
 * handed on to ScreenComponents, so whether a purchase succeeds is not decided here. The shops and
 * the offline dialog are left inactive.
 */
using System.Numerics;
using Splitfire.Game.Art;
using Splitfire.Game.Ads;
using Splitfire.Game.Economy;
using Splitfire.Game.Ui;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Rendering;
using Splitfire.Runtime.Ui;
using static Splitfire.Game.Screen.Panels.UiKit;

namespace Splitfire.Game.Screen.Panels;

/// <summary>The texts and buttons of one copy of the upgrade cards.</summary>
public sealed class UpgradeCards
{
    /// <summary>
    /// The value and cost texts are built empty, so a card shows no level or price until something
    /// writes to them.
    /// </summary>
    public UiText FireSpeedText = null!, FireSpeedCostText = null!, FirePowerText = null!, FirePowerCostText = null!;
    public UiText CoinRateText = null!, CoinRateCostText = null!, OfflineRewardText = null!, OfflineRewardCostText = null!;
    public UiButton SetFireSpeedButton = null!, SetFirePowerButton = null!, SetCoinsRateButton = null!, SetOfflieRewardButton = null!;
}

/// <summary>One shop panel: previews, arrows, counter, buy and use buttons, its coin text.</summary>
public sealed class ShopPanel
{
    public GameObject Panel = null!;
    /// <summary>
    /// Parallel to Names: one browsing position indexes both, so the two lists must keep the same
    /// order. After the build only the first preview is active.
    /// </summary>
    public List<GameObject> Previews = new();
    public UiText Counter = null!, CoinText = null!;
    /// <summary>
    /// Both buttons occupy the same rectangle on the card, so just one of them should be active at
    /// a time.
    /// </summary>
    public GameObject UseButton = null!, BuyButton = null!;
    /// <summary>The preview frame and its tick badge, which mark the item in use.</summary>
    public UiImage Frame = null!;
    public GameObject InUseBadge = null!;
    public UiRect LeftArrow = null!, RightArrow = null!;
    /// <summary>The name of the item under the browsing position.</summary>
    public UiText ItemName = null!;
    /// <summary>
    /// Upper-cased copies of the names handed to BuildShop, ready to be put into ItemName.
    /// </summary>
    public IReadOnlyList<string> Names = Array.Empty<string>();
}

/// <summary>Everything the economy adds to the screen.</summary>
public sealed class EconomyPanelSet
{
    /// <summary>
    /// Two separate copies of the same cards. A changed level or price has to be written to both,
    /// or one of them goes stale.
    /// </summary>
    public UpgradeCards Menu = null!, GameEnd = null!;
    public UiText GameEndScoreText = null!;
    public ShopPanel BackgroundShop = null!, CannonShop = null!;
    public GameObject OfflinePanel = null!;
    /// <summary>
    /// The amount on the offline-earnings dialog, not the player's balance.
    /// </summary>
    public UiText CoinText = null!;
    /// <summary>
    /// The root made by Scene.CreateTemplate; unlike the panels it has no parent on the canvas.
    /// </summary>
    public GameObject Confetti = null!;
}

/// <summary>
/// The economy's panels: the upgrade cards on the menu's footer and on the level-end panel, the
/// background and cannon shops, the offline-earnings panel and its confetti. Buttons are named
/// after the operation they call, texts after the fields that hold them.
/// </summary>
public static class EconomyPanels
{
    private static readonly Color Gold = Color.Hex("#ffc93c");
    private static readonly Color GoldDark = Color.Hex("#e09f1f");
    /// <summary>
    /// Hides the Muted that the static import of UiKit brings in, so inside this class the name
    /// means this colour.
    /// </summary>
    private static readonly Color Muted = Color.Hex("#8d99ae");

    /// <summary>
    /// Run this after the menu's footer is built: MenuPanels sets UpgradesPage and FooterPanelAnim,
    /// and without them the menu's cards land in a fallback box. The button actions are lambdas
    /// over c, so its members are read when a button is pressed, not during the build.
    /// </summary>
    public static EconomyPanelSet Build(Scene scene, PanelSet p, ScreenComponents c)
    {
        var e = new EconomyPanelSet();

        // The upgrade cards go on the interface's upgrade pages (menu footer and level-end footer).
        var page = p.UpgradesPage ?? Box(scene, "UpgradePage", p.FooterPanelAnim?.GameObject ?? p.MainPanel, 30, 0, 1020, 400);
        // The empty suffix here and "2" below keep the object names of the two copies apart:
        // FireSpeedCard on the menu, FireSpeedCard2 at the level end. The fallback box has the
        // same 1020 by 400 size as a footer page, so the cards fit either way.
        e.Menu = BuildCards(scene, page, "", c);
        var strip = p.UpgradesPage2 ?? Box(scene, "GameEndUpgrades", p.GameEndPanel, 30, 1310, 1020, 400);
        e.GameEnd = BuildCards(scene, strip, "2", c);
        // The balance sits above the level-end card, clear of its level badges.
        var coins = Box(scene, "GameEndCoinBar", p.GameEndPanel, 660, 70, 380, 90, Paper, 45);
        CoinIcon(scene, coins, 16, 15, 60);
        e.GameEndScoreText = Text(scene, "gameendScoreText", coins, 80, 0, 280, 90, "0", 52, Ink, TextAlign.Right);

        var shopParent = p.ShopLayer ?? p.Canvas;
        // One word for them everywhere: the menu's button, the shop page's tile and this panel all say skins.
        e.BackgroundShop = BuildShop(scene, shopParent, "BackgroundShop", "SKINS", "Skin", "Skins", "shopScoreText",
            Enumerable.Range(0, GameArt.SkinCount).Select(GameArt.SkinShopPreview).ToList(), GameArt.SkinNames, FrameW - 2 * SkinInset, FrameH - 2 * SkinInset,
            () => c.Shop.LeftSkins(), () => c.Shop.RightSkins(), () => c.Shop.BuySkin(), () => c.Shop.ChooseSkin(), () => c.Ui.CloseBackgroundShop());
        // The cannon pictures are 450 by 600, smaller than the frame, while the skins fill it up
        // to SkinInset. Previews and names are passed as separate lists and must match item by
        // item.
        e.CannonShop = BuildShop(scene, shopParent, "CannonShop", "CANNONS", "Cannon", "Cannon", "shopScoreText2",
            Enumerable.Range(0, GameArt.CannonCount).Select(GameArt.CannonPreview).ToList(), GameArt.CannonNames, 450, 600,
            () => c.Shop.LeftCannon(), () => c.Shop.RightCannon(), () => c.Shop.BuyCannon(), () => c.Shop.ChooseCannon(), () => c.Ui.CloseCannonShop());
        // Only the panel objects are shared through the PanelSet; the texts, previews and buttons
        // of each shop stay in the returned set.
        p.BackgroundShop = e.BackgroundShop.Panel;
        p.CannonShop = e.CannonShop.Panel;


        BuildOffline(scene, p.Canvas, e, c);
        e.Confetti = BuildConfetti();
        return e;
    }

    private static UpgradeCards BuildCards(Scene scene, GameObject parent, string suffix, ScreenComponents c)
    {
        var cards = new UpgradeCards();
        const float gap = 18;
        // Four cards and five gaps share the parent's width. On a page of 1020 that is (1020 - 90)
        // / 4 = 232.5 a card, with left edges at 18, 268.5, 519 and 769.5; the last ends at 1002,
        // leaving the same 18 on the right. A parent without a UiRect is taken to be 1080 wide.
        var w = ((parent.GetComponent<UiRect>()?.Width ?? 1080f) - 5 * gap) / 4;
        (UiText value, UiText cost, UiButton buy) Card(int i, string key, string title, Sprite icon, Action buy)
        {
            var card = Box(scene, key + "Card" + suffix, parent, gap + i * (w + gap), 12, w, 336, Paper, 36);
            var iconBox = Box(scene, key + "Icon" + suffix, card, 60, 14, 120, 120);
            var img = iconBox.AddComponent(new UiImage { Color = Color.Clear, Icon = icon });
            img.IconColor = Color.White;
            Text(scene, key + "Title" + suffix, card, 0, 136, w, 44, title, 32, Muted);
            var value = Text(scene, key + "Text" + suffix, card, 0, 178, w, 60, "", 50, Ink);
            // The label stays empty because the coin and the cost text, added below as children,
            // make up the button's face.
            var button = Button(scene, OperationOf(key) + "Button" + suffix, card, 18, 246, w - 36, 76, "", Good, buy);
            var coin = CoinIcon(scene, button.GameObject, 14, 18, 40);
            var cost = Text(scene, key + "CostText" + suffix, button.GameObject, 56, 0, w - 36 - 70, 76, "", 44, Color.White);
            // PriceX and PriceWidth repeat the position and width given to the cost text above, so
            // change both places together. On a card 232.5 wide the price gets 126.5, starting
            // just after the coin, which ends at 54.
            button.GameObject.AddComponent(new PriceTag { Coin = coin.GameObject, Price = cost, PriceX = 56, PriceWidth = w - 36 - 70 });
            return (value, cost, button);
        }

        (cards.FireSpeedText, cards.FireSpeedCostText, cards.SetFireSpeedButton) =
            Card(0, "FireSpeed", "FIRE SPEED", FireSpeedIcon.Value, () => BuyFireSpeed(c));
        (cards.FirePowerText, cards.FirePowerCostText, cards.SetFirePowerButton) =
            Card(1, "FirePower", "FIRE POWER", FirePowerIcon.Value, () => c.Upgrades.SetFirePower(EconomyTuning.FirePowerVal));
        (cards.CoinRateText, cards.CoinRateCostText, cards.SetCoinsRateButton) =
            Card(2, "CoinRate", "COINS", CoinRateIcon.Value, () => c.Upgrades.SetCoinsRate(EconomyTuning.CoinRateVal));
        (cards.OfflineRewardText, cards.OfflineRewardCostText, cards.SetOfflieRewardButton) =
            Card(3, "OfflineReward", "OFFLINE", OfflineIcon.Value, () => c.Upgrades.SetOfflieReward());
        return cards;
    }

    /// <summary>
    /// Turns a card's key into the operation its button is named after. The last arm takes
    /// "OfflineReward" and any unlisted key, so a fifth card needs an arm of its own or its button
    /// would share the offline card's name.
    /// </summary>
    private static string OperationOf(string key) => key switch
    {
        "FireSpeed" => "SetFireSpeed",
        "FirePower" => "SetFirePower",
        "CoinRate" => "SetCoinsRate",
        _ => "SetOfflieReward",
    };

    /// <summary>A fire-speed buy that went through also shortens the firing interval a little.</summary>
    private static void BuyFireSpeed(ScreenComponents c)
    {
        // The level is read before the call because a rise in it is how a successful buy is
        // recognised. If SetFireSpeed leaves the level alone, the firing interval is left alone
        // too.
        var before = c.Upgrades.FireSpeedLevel;
        c.Upgrades.SetFireSpeed(EconomyTuning.FireSpeedVal);
        if (c.Upgrades.FireSpeedLevel > before) c.Upgrades.SetFireRate(EconomyTuning.FireRateStep);
    }

    /// <summary>The preview frame of both shops, and how far a skin's picture stands inside it (the in-use outline shows round it).</summary>
    private const float FrameW = 560, FrameH = 720, SkinInset = 12;

    /// <summary>
    /// Builds either shop from its lists and actions. The name parts form the object names: item
    /// "Skin" gives BuySkinButton and ChooseSkinButton, while items "Skins" gives LeftSkinsButton.
    /// The result is inactive and shows the first item.
    /// </summary>
    private static ShopPanel BuildShop(Scene scene, GameObject canvas, string name, string title, string item, string items, string coinTextName,
        List<Sprite> previews, IReadOnlyList<string> names, float previewW, float previewH, Action left, Action right, Action buy, Action use, Action close)
    {
        var shop = new ShopPanel();
        var panel = shop.Panel = Box(scene, name, canvas, 0, 0, 1080, 1920, Dim, 0, blocks: true);
        // Centred on the 1080 by 1920 panel: 90 is left at each side, 260 above and below.
        var card = Box(scene, name + "Card", panel, 90, 260, 900, 1400, Paper, 56);
        // The title keeps well clear of the close control in the corner.
        Text(scene, name + "Title", card, 0, 40, 900, 110, title, 76, Ink);
        var coins = Box(scene, name + "CoinBar", card, 60, 160, 380, 90, Color.Hex("#edf2f4"), 45);
        CoinIcon(scene, coins, 16, 15, 60);
        shop.CoinText = Text(scene, coinTextName, coins, 80, 0, 280, 90, "0", 52, Ink, TextAlign.Right);
        Button(scene, "Close" + name + "Button", card, 790, 30, 90, 90, "", Muted, close, icon: PanelIcons.Close);

        var frame = Box(scene, name + "Frame", card, 170, 280, FrameW, FrameH, Color.Hex("#edf2f4"), 40);
        for (var i = 0; i < previews.Count; i++)
        {
            // Centres the picture in the frame. A cannon of 450 by 600 gets margins of 55 and 60;
            // a skin of 536 by 696 gets 12 all round, which is SkinInset again.
            var preview = Box(scene, name + "Preview" + i, frame, (FrameW - previewW) / 2, (FrameH - previewH) / 2, previewW, previewH);
            preview.AddComponent(new UiImage { Color = Color.Clear, Icon = previews[i], IconColor = Color.White, CornerRadius = 24 });
            // The starting state must agree with the item name and counter set further down, which
            // also describe the first item.
            preview.SetActive(i == 0);
            shop.Previews.Add(preview);
        }
        // The item in use is marked by an outline round the frame and a tick in its corner.
        shop.Frame = frame.GetComponent<UiImage>()!;
        // Stands 24 from the frame's top and right edges: 560 - 104 = 456, plus its width of 80,
        // ends at 536.
        shop.InUseBadge = Box(scene, name + "InUseBadge", frame, FrameW - 104, 24, 80, 80, Good, 40);
        Icon(scene, name + "InUseTick", shop.InUseBadge, 14, 14, 52, 52, PanelIcons.Check, Color.White);
        shop.InUseBadge.SetActive(false);
        // The arrows flank the frame, which spans 170 to 730 across the card, with 20 between: the
        // left one ends at 150, the right one starts at 750. Both are centred on the frame's
        // middle height, 280 + 360 = 640. Moving or resizing the frame means moving these too.
        shop.LeftArrow = Button(scene, "Left" + items + "Button", card, 30, 580, 120, 120, "", Ink, left, icon: PanelIcons.ArrowLeft).GetComponent<UiRect>()!;
        shop.RightArrow = Button(scene, "Right" + items + "Button", card, 750, 580, 120, 120, "", Ink, right, icon: PanelIcons.ArrowRight).GetComponent<UiRect>()!;
        // What the item is called (the adverts sell it by this name), and under it where it stands in the list.
        shop.Names = names.Select(n => n.ToUpperInvariant()).ToArray();
        // An empty name list gives an empty text here instead of an index error.
        shop.ItemName = Text(scene, name + "ItemName", card, 40, 1010, 820, 84, shop.Names.Count > 0 ? shop.Names[0] : "", 66, Ink);
        shop.Counter = Text(scene, "counter" + item + "Text", card, 0, 1092, 900, 52, "1 of 6", 40, Muted);

        var buyButton = Button(scene, "Buy" + item + "Button", card, 250, 1170, 400, 150, "", Accent, buy);
        CoinIcon(scene, buyButton.GameObject, 90, 45, 60);
        // The invariant culture keeps the price written the same way whatever the device's
        // regional settings.
        Text(scene, "Buy" + item + "Price", buyButton.GameObject, 160, 0, 200, 150, EconomyTuning.ShopPrice.ToString(System.Globalization.CultureInfo.InvariantCulture), 72, Color.White, TextAlign.Left);
        shop.BuyButton = buyButton.GameObject;
        // Same position and size as the buy button, so swapping the two active flags changes the
        // action without moving anything. The shop starts with USE showing and the buy button
        // hidden.
        shop.UseButton = Button(scene, "Choose" + item + "Button", card, 250, 1170, 400, 150, "USE", Good, use, 72).GameObject;
        shop.BuyButton.SetActive(false);
        panel.SetActive(false);
        return shop;
    }

    private static void BuildOffline(Scene scene, GameObject canvas, EconomyPanelSet e, ScreenComponents c)
    {
        // Like the shops, it covers the whole canvas and is switched off at the end of the build;
        // other code opens it.
        var panel = e.OfflinePanel = Box(scene, "offlinePanel", canvas, 0, 0, 1080, 1920, Dim, 0, blocks: true);
        // Over the menu's middle (record row and play control) whole, between the title and the footer.
        const float w = MenuDialogWidth, x = 80;
        var card = Box(scene, "OfflineCard", panel, MenuDialogX, MenuDialogTop, w, MenuDialogBottom - MenuDialogTop, Paper, 56);
        var clock = Box(scene, "OfflineIcon", card, w / 2 - 70, 34, 140, 140);
        clock.AddComponent(new UiImage { Color = Color.Clear, Icon = OfflineIcon.Value });
        Text(scene, "OfflineTitle", card, 0, 184, w, 90, "WHILE YOU WERE AWAY", 58, Ink);
        Text(scene, "OfflineBody", card, 0, 274, w, 56, "your cannon earned", 44, Muted, bold: false);
        // The coin spans 280 to 390 and the amount starts at 400, both centred on height 400. The
        // amount is left-aligned, so longer numbers grow away from the coin.
        CoinIcon(scene, card, x + 200, 345, 110);
        e.CoinText = Text(scene, "coinText", card, x + 320, 330, 340, 140, "0", 120, Ink, TextAlign.Left);
        Button(scene, "GetCoinButton", card, w / 2 - 250, 486, 500, 124, "COLLECT", Good, () => c.Time.GetCoin(), 64);
        // Same width and centring as COLLECT, 20 below it. The label is given again to
        // VideoOfferButton below, so the two strings should change together.
        var video = Button(scene, "showVideoAdsButton2", card, w / 2 - 250, 630, 500, 92, "WATCH VIDEO: x2", Accent, () => c.Rewards.showVideoAds(1), 48);
        // Pressable only once a video is ready; greyed and reading "loading" until then.
        VideoOfferButton.Attach(video, "WATCH VIDEO: x2");
        panel.SetActive(false);
    }

    /// <summary>
    /// Names the coin after its parent, as in OfflineCardCoin, which keeps names distinct as long
    /// as a parent gets one coin through this helper.
    /// </summary>
    private static UiImage CoinIcon(Scene scene, GameObject parent, float x, float y, float size) =>
        Coin(scene, parent.Name + "Coin", parent, x, y, size);

    /// <summary>A shower of paper bits that falls from the top of the view; collected offline coins set it off.</summary>
    private static GameObject BuildConfetti()
    {
        // Placed with Transform positions rather than UiRect ones, so the numbers below are in
        // another scale than the panels' 1080 by 1920.
        var root = Scene.CreateTemplate("Confetti");
        root.Transform.LocalPosition = new Vector3(0f, 5.6f, 0f);
        for (var i = 0; i < 36; i++)
        {
            var bit = new GameObject("ConfettiBit" + i);
            bit.SetParent(root);
            // Multiples of the golden ratio's fraction, wrapped to below 1, spread the bits across
            // the width without a random source, so each build gives the same layout. Bit 0 stands
            // at -2.8, bit 1 at about 0.66, bit 2 at about -1.48; none reaches 2.8.
            var x = -2.8f + 5.6f * ((i * 0.618034f) % 1f);
            // The height above the root runs from 0 to just under 0.8, so the bits do not start in
            // one flat row.
            bit.Transform.LocalPosition = new Vector3(x, 0.8f * ((i * 0.381966f) % 1f), 0f);
            // The colours repeat in turn; the list must hold at least one, since the remainder by
            // zero would throw.
            bit.AddComponent(new SpriteRenderer { Sprite = GameArt.Confetti, Color = GameArt.ConfettiColors[i % GameArt.ConfettiColors.Count], Order = 40 });
        }
        root.AddComponent(new ConfettiFall());
        return root;
    }

    // ---- icons, drawn in white-friendly colours on a clear box ----

    /// <summary>The upgrade cards' icons in order: fire speed, fire power, coin rate, offline reward.</summary>
    internal static IReadOnlyList<Sprite> UpgradeIcons => new[] { FireSpeedIcon.Value, FirePowerIcon.Value, CoinRateIcon.Value, OfflineIcon.Value };

    /// <summary>
    /// The icons are lazy: each is made on first use and the same Sprite then serves both card
    /// sets. Shapes are laid round a centre of zero, with the disc of radius 0.5 behind the rest.
    /// Each streak begins 0.05 under its bullet: the middle bullet ends at 0.08 - 0.2 = -0.12 and
    /// its streak starts at -0.17.
    /// </summary>
    private static readonly Lazy<Sprite> FireSpeedIcon = new(() => new Sprite("iconFireSpeed", 1f, 1f, new Shape[]
    {
        new CircleShape(Vector2.Zero, 0.5f, Color.Hex("#ffe8d6")),
        Bullet(-0.2f, -0.05f), Bullet(0f, 0.08f), Bullet(0.2f, -0.05f),
        new LineShape(new Vector2(-0.2f, -0.3f), new Vector2(-0.2f, -0.42f), 0.04f, Accent),
        new LineShape(new Vector2(0f, -0.17f), new Vector2(0f, -0.36f), 0.04f, Accent),
        new LineShape(new Vector2(0.2f, -0.3f), new Vector2(0.2f, -0.42f), 0.04f, Accent),
    }));

    /// <summary>
    /// Takes the bullet's centre and gives a shape 0.12 wide and 0.4 high.
    /// </summary>
    private static Shape Bullet(float x, float y) =>
        new RectShape(new Vector2(x - 0.06f, y - 0.2f), new Vector2(x + 0.06f, y + 0.2f), Color.Hex("#fff3b0"), Color.Hex("#ff9f1c"), 1f);

    /// <summary>
    /// Listed from back to front: the larger star must come before the smaller one, and the centre
    /// disc last, or the big star would cover them.
    /// </summary>
    private static readonly Lazy<Sprite> FirePowerIcon = new(() => new Sprite("iconFirePower", 1f, 1f, new Shape[]
    {
        new CircleShape(Vector2.Zero, 0.5f, Color.Hex("#ffe3e3")),
        new PolygonShape(Star(0.44f, 0.2f, 8), Color.Hex("#e63946")),
        new PolygonShape(Star(0.3f, 0.14f, 8), Color.Hex("#ff9f1c")),
        new CircleShape(Vector2.Zero, 0.11f, Color.Hex("#fff3b0")),
    }));

    /// <summary>
    /// The order matters: three slabs, then the coin, then the plus sign on top. The slabs are 0.14
    /// high but only 0.12 apart, so they overlap by 0.02 and leave no gaps. The plus is two bars
    /// crossing at (0.34, 0.31).
    /// </summary>
    private static readonly Lazy<Sprite> CoinRateIcon = new(() => new Sprite("iconCoinRate", 1f, 1f, new Shape[]
    {
        new CircleShape(Vector2.Zero, 0.5f, Color.Hex("#fff4d6")),
        new RectShape(new Vector2(-0.3f, -0.34f), new Vector2(0.14f, -0.2f), GoldDark, null, 1f),
        new RectShape(new Vector2(-0.3f, -0.22f), new Vector2(0.14f, -0.08f), Gold, null, 1f),
        new RectShape(new Vector2(-0.3f, -0.1f), new Vector2(0.14f, 0.04f), GoldDark, null, 1f),
    }.Concat(GameArt.GoldCoin(new Vector2(0.12f, 0.14f), 0.21f)).Concat(new Shape[]
    {
        new RectShape(new Vector2(0.26f, 0.28f), new Vector2(0.42f, 0.34f), Good),
        new RectShape(new Vector2(0.31f, 0.23f), new Vector2(0.37f, 0.39f), Good),
    }).ToArray()));

    /// <summary>
    /// A clock face with two hands from the centre. Besides the offline upgrade card, the
    /// offline-earnings dialog uses it as its picture.
    /// </summary>
    private static readonly Lazy<Sprite> OfflineIcon = new(() => new Sprite("iconOffline", 1f, 1f, new Shape[]
    {
        new CircleShape(Vector2.Zero, 0.5f, Color.Hex("#dff7f4")),
        new CircleShape(Vector2.Zero, 0.38f, Color.White, Color.Hex("#2b2d42"), 0.06f),
        new LineShape(Vector2.Zero, new Vector2(0f, 0.26f), 0.06f, Ink),
        new LineShape(Vector2.Zero, new Vector2(0.18f, -0.08f), 0.06f, Ink),
        new CircleShape(Vector2.Zero, 0.05f, Accent),
        new RingShape(Vector2.Zero, 0.4f, 0.47f, Good, 0f, 120f),
    }));

    /// <summary>
    /// Walks round the centre in equal steps, taking the outer and inner radius in turn, so a star
    /// has twice as many corners as points. It starts at a quarter turn, which puts the first tip
    /// straight along positive y. With 8 points there are 16 corners 22.5 degrees apart: for radii
    /// 0.44 and 0.2 the first is (0, 0.44) and the second about (-0.077, 0.185).
    /// </summary>
    private static Vector2[] Star(float outer, float inner, int points)
    {
        var v = new Vector2[points * 2];
        for (var i = 0; i < v.Length; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            var a = MathF.PI / 2 + i * MathF.PI / points;
            v[i] = new Vector2(r * MathF.Cos(a), r * MathF.Sin(a));
        }
        return v;
    }
}
