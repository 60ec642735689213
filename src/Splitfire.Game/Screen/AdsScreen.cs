using Splitfire.Game.Ads;
using Splitfire.Runtime.Core;

namespace Splitfire.Game.Screen;

/// <summary>The advert components of the screen.</summary>
internal static class AdsScreen
{
    public static void Add(Scene scene, GameObject gameMenager, ScreenComponents c)
    {
        var ads = scene.CreateObject("Ads");
        c.Ads = ads.AddComponent<AdsController>();
        c.Rewards = ads.AddComponent(new RewardAds { gameMenager = gameMenager });
    }
}
