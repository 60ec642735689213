using Splitfire.Game.Economy;

namespace Splitfire.Game.Tests.Economy;

/// <summary>The upgrade price list holds the figures its balance notes are worked out from.</summary>
public class PriceListTests
{
    [Fact]
    public void The_price_list_is_the_curve_the_balance_notes_list()
    {
        var cost = EconomyTuning.UpgradesCost;
        Assert.Equal(40, cost.Count);
        Assert.Equal([50, 80, 120, 170, 230, 300, 380, 470, 570, 680, 800], cost.Take(11));
        Assert.Equal(1220, cost[13]);   // the entry a player buying about once a level reaches by level 50
        Assert.Equal(8630, cost[^1]);
        Assert.All(cost, p => Assert.Equal(0, p % 5));
    }
}
