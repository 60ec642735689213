/*
 * Connects the upgrade, offline-earnings and shop components to the texts, buttons and previews
 * they work with. AddToController has the panels built, fills two components taken from
 * ScreenComponents, adds them to the controller's object and returns the panel set. AddShop must
 * later receive that same set, because the shop's buttons, previews and most of its texts come
 * from it. The same five balance texts are handed to upgrades, offline earnings and the shop
 * alike, so a new balance text has to be passed to all three.
 */
using Splitfire.Game.Economy;
using Splitfire.Game.Screen.Panels;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Ui;

namespace Splitfire.Game.Screen;

/// <summary>The economy's part of the screen: the upgrade screen and offline earnings on the run controller's object, the shop.</summary>
internal static class EconomyScreen
{
    /// <summary>
    /// Builds the economy's panels and adds the components that live on the run controller's
    /// object, right after the run controller. The panels are built here because the interface
    /// controller, created next, needs the shop panels; the shop, created after it, gets them back.
    /// </summary>
    public static EconomyPanelSet AddToController(Scene scene, GameObject controller, ScreenComponents c, PanelSet panels)
    {
        // Comes first because every e.* reference below, and those in AddShop, points into the
        // panels built here.
        var e = EconomyPanels.Build(scene, panels, c);

        var upgrades = c.Upgrades;
        upgrades._gameController = c.Game;
        // ToList gives the component a list of its own, so changing an entry there leaves
        // EconomyTuning's costs as they are.
        upgrades.UpgradesCost = EconomyTuning.UpgradesCost.ToList();
        upgrades.FireSpeedText = e.Menu.FireSpeedText;
        upgrades.FireSpeedCostText = e.Menu.FireSpeedCostText;
        upgrades.FirePowerText = e.Menu.FirePowerText;
        upgrades.FirePowerCostText = e.Menu.FirePowerCostText;
        upgrades.CoinRateText = e.Menu.CoinRateText;
        upgrades.CoinRateCostText = e.Menu.CoinRateCostText;
        upgrades.OfflineRewardText = e.Menu.OfflineRewardText;
        upgrades.OfflineRewardCostText = e.Menu.OfflineRewardCostText;
        // The fields ending in 2 are the second copy of the same eight labels, on the level-end
        // panel; the plain ones above are the menu's.
        upgrades.FireSpeedText2 = e.GameEnd.FireSpeedText;
        upgrades.FireSpeedCostText2 = e.GameEnd.FireSpeedCostText;
        upgrades.FirePowerText2 = e.GameEnd.FirePowerText;
        upgrades.FirePowerCostText2 = e.GameEnd.FirePowerCostText;
        upgrades.CoinRateText2 = e.GameEnd.CoinRateText;
        upgrades.CoinRateCostText2 = e.GameEnd.CoinRateCostText;
        upgrades.OfflineRewardText2 = e.GameEnd.OfflineRewardText;
        upgrades.OfflineRewardCostText2 = e.GameEnd.OfflineRewardCostText;
        upgrades.ScoreText = panels.ScoreText;
        upgrades.GameInnerScoreText = panels.ScoreText2;
        upgrades.shopScoreText = e.BackgroundShop.CoinText;
        upgrades.shopScoreText2 = e.CannonShop.CoinText;
        upgrades.gameendScoreText = e.GameEndScoreText;
        // Added only once its references are set, so anything that runs on adding finds them
        // filled.
        controller.AddComponent(upgrades);
        var time = c.Time;
        time.confetti = e.Confetti;
        time.coinText = e.CoinText;
        time.GameInnerScoreText = panels.ScoreText2;
        time.ScoreText = panels.ScoreText;
        time.shopScoreText = e.BackgroundShop.CoinText;
        time.shopScoreText2 = e.CannonShop.CoinText;
        time.gameendScoreText = e.GameEndScoreText;
        time.offlinePanel = e.OfflinePanel;
        controller.AddComponent(time);
        return e;
    }

    /// <summary>Adds the shop; it runs after the interface controller.</summary>
    public static void AddShop(Scene scene, ScreenComponents c, PanelSet panels, EconomyPanelSet e)
    {
        // Here the plain names belong to the background shop and the names ending in 2 to the
        // cannon shop; crossing a pair would make one shop drive the other's controls.
        var shop = c.Shop;
        shop._gameController = c.Game;
        shop.counterSkinText = e.BackgroundShop.Counter;
        shop.counterCannonText = e.CannonShop.Counter;
        shop.GameInnerScoreText = panels.ScoreText2;
        shop.ScoreText = panels.ScoreText;
        shop.shopScoreText = e.BackgroundShop.CoinText;
        shop.shopScoreText2 = e.CannonShop.CoinText;
        shop.gameendScoreText = e.GameEndScoreText;
        shop.useButton = e.BackgroundShop.UseButton;
        shop.buyButton = e.BackgroundShop.BuyButton;
        shop.useButton2 = e.CannonShop.UseButton;
        shop.buyButton2 = e.CannonShop.BuyButton;
        shop.cannonList = e.CannonShop.Previews;
        shop.backList = e.BackgroundShop.Previews;
        scene.CreateObject("ShopController").AddComponent(shop);
        // Runs twice over the one shop component: Skins is true for the background shop and false
        // for the cannon shop, which tells each helper which half of the shop it follows.
        foreach (var (panel, skins) in new[] { (e.BackgroundShop, true), (e.CannonShop, false) })
        {
            panel.Panel.AddComponent(new ShopInUseMark { Shop = shop, Skins = skins, Frame = panel.Frame, Badge = panel.InUseBadge, OutlineColor = UiKit.Good });
            // The buy button's picture is looked up here so that the look can switch between the
            // affordable and the muted colour; Names is copied into a separate list for each
            // panel.
            panel.Panel.AddComponent(new ShopPanelLook
            {
                Shop = shop, Skins = skins, LeftArrow = panel.LeftArrow, RightArrow = panel.RightArrow,
                BuyButton = panel.BuyButton.GetComponent<UiImage>(), BuyColor = UiKit.Accent, CannotAffordColor = UiKit.Muted,
                NameText = panel.ItemName, Names = panel.Names.ToList(),
            });
        }
    }
}
