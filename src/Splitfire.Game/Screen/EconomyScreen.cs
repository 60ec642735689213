using System.Runtime.CompilerServices;
using Splitfire.Game.Economy;
using Splitfire.Game.Screen.Panels;
using Splitfire.Runtime.Core;

namespace Splitfire.Game.Screen;

/// <summary>The economy's part of the screen: the upgrade screen and offline earnings on the run controller's object, the shop.</summary>
internal static class EconomyScreen
{
    // The panels are built with the run controller's object (the interface controller, created
    // in between, needs the shop panels); the shop created later picks them up here.
    private static readonly ConditionalWeakTable<Scene, EconomyPanelSet> Built = new();

    /// <summary>Adds the components that live on the run controller's object, right after the run controller.</summary>
    public static void AddToController(Scene scene, GameObject controller, ScreenComponents c, PanelSet panels)
    {
        var e = EconomyPanels.Build(scene, panels, c);
        Built.AddOrUpdate(scene, e);

        c.Upgrades = controller.AddComponent(new UpgradesController
        {
            _gameController = c.Game,
            UpgradesCost = EconomyTuning.UpgradesCost.ToList(),
            FireSpeedText = e.Menu.FireSpeedText,
            FireSpeedCostText = e.Menu.FireSpeedCostText,
            FirePowerText = e.Menu.FirePowerText,
            FirePowerCostText = e.Menu.FirePowerCostText,
            CoinRateText = e.Menu.CoinRateText,
            CoinRateCostText = e.Menu.CoinRateCostText,
            OfflineRewardText = e.Menu.OfflineRewardText,
            OfflineRewardCostText = e.Menu.OfflineRewardCostText,
            FireSpeedText2 = e.GameEnd.FireSpeedText,
            FireSpeedCostText2 = e.GameEnd.FireSpeedCostText,
            FirePowerText2 = e.GameEnd.FirePowerText,
            FirePowerCostText2 = e.GameEnd.FirePowerCostText,
            CoinRateText2 = e.GameEnd.CoinRateText,
            CoinRateCostText2 = e.GameEnd.CoinRateCostText,
            OfflineRewardText2 = e.GameEnd.OfflineRewardText,
            OfflineRewardCostText2 = e.GameEnd.OfflineRewardCostText,
            ScoreText = panels.ScoreText,
            GameInnerScoreText = panels.ScoreText2,
            shopScoreText = e.BackgroundShop.CoinText,
            shopScoreText2 = e.CannonShop.CoinText,
            gameendScoreText = e.gameendScoreText,
        });
        c.Time = controller.AddComponent(new TimeMenager
        {
            confetti = e.Confetti,
            coinText = e.coinText,
            GameInnerScoreText = panels.ScoreText2,
            ScoreText = panels.ScoreText,
            shopScoreText = e.BackgroundShop.CoinText,
            shopScoreText2 = e.CannonShop.CoinText,
            gameendScoreText = e.gameendScoreText,
            offlinePanel = e.offlinePanel,
        });
    }

    /// <summary>Adds the shop; it runs after the interface controller.</summary>
    public static void AddShop(Scene scene, ScreenComponents c, PanelSet panels)
    {
        var shop = new ShopController { _gameController = c.Game };
        if (Built.TryGetValue(scene, out var e))
        {
            shop.counterSkinText = e.BackgroundShop.Counter;
            shop.counterCannonText = e.CannonShop.Counter;
            shop.GameInnerScoreText = panels.ScoreText2;
            shop.ScoreText = panels.ScoreText;
            shop.shopScoreText = e.BackgroundShop.CoinText;
            shop.shopScoreText2 = e.CannonShop.CoinText;
            shop.gameendScoreText = e.gameendScoreText;
            shop.useButton = e.BackgroundShop.UseButton;
            shop.buyButton = e.BackgroundShop.BuyButton;
            shop.useButton2 = e.CannonShop.UseButton;
            shop.buyButton2 = e.CannonShop.BuyButton;
            shop.cannonList = e.CannonShop.Previews;
            shop.backList = e.BackgroundShop.Previews;
        }
        c.Shop = scene.CreateObject("ShopController").AddComponent(shop);
    }
}
