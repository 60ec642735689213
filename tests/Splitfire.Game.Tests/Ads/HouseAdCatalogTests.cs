using Splitfire.Game.Ads;
using Splitfire.Game.Core;
using Splitfire.Game.Economy;
using Splitfire.Runtime.Platform;
using Splitfire.Runtime.Platform.Ads;

namespace Splitfire.Game.Tests.Ads;

public class HouseAdCatalogTests
{
    private static List<string> Headlines(HouseAdCatalog catalog, int n, AdKind kind = AdKind.Interstitial) =>
        Enumerable.Range(0, n).Select(_ => catalog.Next(kind).Headline).ToList();

    // Columns: saved cannon and skin ownership texts (null: not written yet), the first three adverts in turn.
    public static TheoryData<string?, string?, string[]> Offers => new()
    {
        // A first start owns the first of each: the adverts begin with the second cannon and background.
        { null, null, new[] { "BULLDOG", "DESERT", "ROCKET" } },
        { ShopOwnership.DefaultText, ShopOwnership.DefaultText, new[] { "BULLDOG", "DESERT", "ROCKET" } },
        // Bought ones drop out; the rest take turns and come round again.
        { "0:1;1:1;2:1;3:1;4:1;5:0", "0:1;1:1;2:1;3:1;4:1;5:1", new[] { "HOVER", "HOVER", "HOVER" } },
        { "0:1;1:1;2:1;3:1;4:1;5:1", "0:1;1:0;2:1;3:1;4:1;5:0", new[] { "DESERT", "CANDY HILLS", "DESERT" } },
        // A damaged text reads as not owned, as the shop reads it, but for the starter, which is always owned.
        { "broken", "0:1;1:1;2:1;3:1;4:1;5:1", new[] { "BULLDOG", "ROCKET", "CRAWLER" } },
        // Everything owned: the upgrades instead.
        { "0:1;1:1;2:1;3:1;4:1;5:1", "0:1;1:1;2:1;3:1;4:1;5:1", new[] { "FIRE SPEED", "FIRE POWER", "COINS" } },
    };

    [Theory]
    [MemberData(nameof(Offers))]
    public void Adverts_promote_what_the_player_does_not_own_yet(string? cannons, string? skins, string[] expected)
    {
        var prefs = new PrefStore();
        if (cannons is not null) prefs.SetString(PrefKeys.CannonData, cannons);
        if (skins is not null) prefs.SetString(PrefKeys.SkinData, skins);
        Assert.Equal(expected, Headlines(new HouseAdCatalog(prefs), 3));
    }

    [Fact]
    public void A_purchase_drops_out_of_the_very_next_advert()
    {
        var prefs = new PrefStore();
        var catalog = new HouseAdCatalog(prefs);
        Assert.Equal("BULLDOG", catalog.Next(AdKind.Banner).Headline);
        prefs.SetString(PrefKeys.SkinData, "0:1;1:1;2:0;3:0;4:0;5:0");
        // The desert, next in line, was bought: the turns go on without it.
        Assert.Equal(new[] { "ROCKET", "DUSK CITY" }, Headlines(catalog, 2));
        Assert.All(Enumerable.Range(0, 20).Select(_ => catalog.Next(AdKind.Rewarded)), c => Assert.NotNull(c.Picture));
    }

    [Fact]
    public void The_first_adverts_of_a_fresh_game_are_not_for_what_it_starts_with()
    {
        var g = new AdsGame(latency: 0);
        g.Run(0.5);
        g.StartRun();
        g.Run(0.6);
        var banner = g.Game.Scene.Find("AdBannerHeadline")!.GetComponent<Splitfire.Runtime.Ui.UiText>()!.Text;
        g.Random.Ints(1); // no second chance
        g.C.Game.GameOver(false);
        g.Run(1.1);
        Assert.Equal(AdKind.Interstitial, g.Network.Showing);
        var card = g.Game.Scene.Find("AdHeadline")!.GetComponent<Splitfire.Runtime.Ui.UiText>()!.Text;
        Assert.Equal(("BULLDOG", "DESERT"), (banner, card));
    }
}
