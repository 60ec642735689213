/*
 * Checks the bot's shopping rules without running a game. View builds what a policy sees, Choices
 * pairs such views with the purchase expected, and each policy is looked up by name and asked for
 * its next purchase. The other tests cover the reading of a price from its shown text and the
 * lookup of policies by name.
 */
using Splitfire.Game.Autoplay;

namespace Splitfire.Game.Tests.Autoplay;

public class PurchasePolicyTests
{
    /// <summary>
    /// Prices come as pairs and become a dictionary, so naming a purchase twice in one row would
    /// throw.
    /// </summary>
    private static PurchaseView View(PurchasePlace place, int coins, int skins = 5, int cannons = 5, params (Purchase, int)[] prices) =>
        new(place, coins, prices.ToDictionary(p => p.Item1, p => p.Item2), skins, cannons, 99, 3);

    /// <summary>
    /// Read neighbouring rows together: with 100 coins the greedy policy takes fire power at 80
    /// over the cheaper fire speed, with 60 it falls back to fire speed at 50. The saver leaves an
    /// affordable upgrade alone until skins and cannons are both 0.
    /// </summary>
    public static TheoryData<string, PurchaseView, Purchase?> Choices => new()
    {
        // policy, what it sees, what it buys
        { "greedy-upgrades", View(PurchasePlace.Menu, 100, prices: [(Purchase.FirePower, 80), (Purchase.FireSpeed, 50)]), Purchase.FirePower },
        { "greedy-upgrades", View(PurchasePlace.Menu, 60, prices: [(Purchase.FirePower, 80), (Purchase.FireSpeed, 50)]), Purchase.FireSpeed },
        { "greedy-upgrades", View(PurchasePlace.LevelEnd, 60, prices: [(Purchase.OfflineReward, 50)]), null },
        { "greedy-upgrades", View(PurchasePlace.Menu, 40, prices: [(Purchase.FirePower, 80), (Purchase.CoinRate, 50)]), null },
        { "save-for-skins", View(PurchasePlace.Menu, 120, prices: [(Purchase.FirePower, 80)]), Purchase.Skin },
        { "save-for-skins", View(PurchasePlace.Menu, 120, skins: 0, prices: [(Purchase.FirePower, 80)]), Purchase.Cannon },
        { "save-for-skins", View(PurchasePlace.Menu, 90, prices: [(Purchase.FirePower, 80)]), null },
        { "save-for-skins", View(PurchasePlace.LevelEnd, 500, prices: [(Purchase.FirePower, 80)]), null },
        { "save-for-skins", View(PurchasePlace.LevelEnd, 500, skins: 0, cannons: 0, prices: [(Purchase.FirePower, 80)]), Purchase.FirePower },
        { "no-purchases", View(PurchasePlace.Menu, 5000, prices: [(Purchase.FirePower, 80)]), null },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void Each_policy_buys_as_it_says(string policy, PurchaseView view, Purchase? expected) =>
        Assert.Equal(expected, AutoplayPolicies.Named(policy)!.Purchases.Next(view));

    /// <summary>
    /// A shortened price has lost its last digits, so the highest fit is taken: 1.25k covers 1250
    /// to 1259 and gives 1259. Text that is no price gives null.
    /// </summary>
    [Theory]
    [InlineData("80", 80)]
    [InlineData("1.25k", 1259)]
    [InlineData("2.50m", 2509999)]
    [InlineData("MAX", null)]
    [InlineData("", null)]
    [InlineData("12x", null)]
    public void A_shown_price_reads_as_the_most_it_can_stand_for(string text, int? price) =>
        Assert.Equal(price, Shopping.ShownPrice(text));

    /// <summary>
    /// The mixed-case row shows that lookup ignores case; an unknown name gives null and does not
    /// throw.
    /// </summary>
    [Theory]
    [InlineData("greedy-upgrades", "always")]
    [InlineData("never-watch-ads", "never")]
    [InlineData("Save-For-Skins", "always")]
    public void Policies_are_found_by_name(string name, string videos)
    {
        var p = AutoplayPolicies.Named(name);
        Assert.NotNull(p);
        Assert.Equal(videos, VideoChoiceNames.Of(p!.Videos));
        Assert.Null(AutoplayPolicies.Named("reckless"));
    }
}
