using Splitfire.Game.Ads;
using Splitfire.Game.Art;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Platform.Ads;
using Splitfire.Runtime.Rendering;

namespace Splitfire.Game.Screen;

/// <summary>The advert components of the screen, and the house adverts our simulated network shows.</summary>
internal static class AdsScreen
{
    private static readonly string[] SkinTaglines =
    {
        "A fresh sky for every run", "Sun, sand and falling blocks", "A brand new backdrop",
        "Fight among the stars", "Shoot in the storm", "A new world to play in",
    };

    public static void Add(Scene scene, GameObject gameMenager, ScreenComponents c)
    {
        var network = scene.Services.Get<IAdNetwork>();
        // The host's choice of test units is the screen's test-mode switch.
        var testMode = network?.TestMode ?? false;
        if (network is SimulatedAdNetwork simulated) simulated.Creatives = HouseCreatives();

        var ads = scene.CreateObject("Ads");
        c.Ads = ads.AddComponent(new AdsController { TestMode = testMode });
        c.Rewards = ads.AddComponent(new RewardAds { gameMenager = gameMenager, TestMode = testMode });
    }

    /// <summary>Our own adverts: the shop's cannons and backgrounds, taking turns.</summary>
    private static IReadOnlyList<HouseAdCreative> HouseCreatives()
    {
        var list = new List<HouseAdCreative>();
        for (var i = 0; i < Math.Max(GameArt.SkinCount, GameArt.CannonCount); i++)
        {
            if (i < GameArt.CannonCount)
                list.Add(new HouseAdCreative($"CANNON {i + 1}", "99 coins in the shop", GameArt.CannonPreview(i), Color.Hex("#ff7a2f")));
            if (i < GameArt.SkinCount)
                list.Add(new HouseAdCreative($"WORLD {i + 1}", SkinTaglines[i % SkinTaglines.Length], GameArt.SkinPreview(i), Color.Hex("#3b82f6")));
        }
        return list;
    }
}
