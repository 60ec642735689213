using Splitfire.Game.Ads;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Platform.Ads;

namespace Splitfire.Game.Screen;

/// <summary>The advert components of the screen, and what our own house adverts promote.</summary>
internal static class AdsScreen
{
    public static void Add(Scene scene, GameObject gameMenager, ScreenComponents c)
    {
        var network = scene.Services.Get<IAdNetwork>();
        // The host's choice of test units is the screen's test-mode switch.
        var testMode = network?.TestMode ?? false;
        // One catalog for the whole session, so the adverts keep taking turns across screen loads.
        if (scene.Services.Get<IHouseAdCatalog>() is null) scene.Services.With<IHouseAdCatalog>(new HouseAdCatalog(scene.Prefs));

        var ads = scene.CreateObject("Ads");
        c.Ads.TestMode = testMode;
        ads.AddComponent(c.Ads);
        c.Rewards.gameMenager = gameMenager;
        c.Rewards.TestMode = testMode;
        ads.AddComponent(c.Rewards);
    }
}
