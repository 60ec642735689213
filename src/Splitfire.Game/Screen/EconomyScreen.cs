using Splitfire.Game.Economy;
using Splitfire.Game.Screen.Panels;
using Splitfire.Runtime.Core;

namespace Splitfire.Game.Screen;

/// <summary>The economy's part of the screen: the upgrade screen and offline earnings on the run controller's object, the shop.</summary>
internal static class EconomyScreen
{
    /// <summary>Adds the components that live on the run controller's object, right after the run controller.</summary>
    public static void AddToController(Scene scene, GameObject controller, ScreenComponents c, PanelSet panels)
    {
        c.Upgrades = controller.AddComponent(new UpgradesController { _gameController = c.Game });
        c.Time = controller.AddComponent(new TimeMenager { offlinePanel = null });
    }

    /// <summary>Adds the shop; it runs after the interface controller.</summary>
    public static void AddShop(Scene scene, ScreenComponents c, PanelSet panels)
    {
        c.Shop = scene.CreateObject("ShopController").AddComponent(new ShopController { _gameController = c.Game });
    }
}
