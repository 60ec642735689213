using System.Collections.Immutable;

namespace Splitfire.Game.Autoplay;

/// <summary>The purchase policies the named autoplay policies use.</summary>
public static class PurchasePolicies
{
    public static readonly IPurchasePolicy GreedyUpgrades = new Greedy();
    public static readonly IPurchasePolicy SaveForSkins = new SkinsFirst();
    public static readonly IPurchasePolicy None = new Nothing();

    /// <summary>Every upgrade, in the order the cards show them to the bot.</summary>
    public static readonly ImmutableArray<Purchase> UpgradeOrder = [Purchase.FirePower, Purchase.FireSpeed, Purchase.CoinRate, Purchase.OfflineReward];

    /// <summary>The upgrades that help a run, most useful first; the offline reward never does.</summary>
    public static readonly ImmutableArray<Purchase> PlayUpgrades = [Purchase.FirePower, Purchase.FireSpeed, Purchase.CoinRate];

    /// <summary>The first of <see cref="PlayUpgrades"/> that is on screen and that the coins cover, or null.</summary>
    public static Purchase? FirstAffordableUpgrade(PurchaseView view)
    {
        foreach (var u in PlayUpgrades)
            if (view.UpgradePrices.TryGetValue(u, out var price) && price <= view.Coins) return u;
        return null;
    }

    /// <summary>
    /// Spends at once on the most useful upgrade it can afford: fire power, then fire speed, then
    /// coin rate. Never the offline reward (it adds nothing to a run) and never the shop.
    /// </summary>
    private sealed class Greedy : IPurchasePolicy
    {
        public string Name => "greedy-upgrades";

        public Purchase? Next(PurchaseView view) => FirstAffordableUpgrade(view);
    }

    /// <summary>
    /// Keeps its coins for the shop while anything there is not owned: buys a skin (then a cannon)
    /// at the menu as soon as it has the price. Once it owns everything it upgrades greedily.
    /// </summary>
    private sealed class SkinsFirst : IPurchasePolicy
    {
        public string Name => "save-for-skins";

        public Purchase? Next(PurchaseView view)
        {
            if (view.SkinsNotOwned + view.CannonsNotOwned == 0) return FirstAffordableUpgrade(view);
            if (view.Place != PurchasePlace.Menu || view.Coins < view.ItemPrice) return null;
            return view.SkinsNotOwned > 0 ? Purchase.Skin : Purchase.Cannon;
        }
    }

    private sealed class Nothing : IPurchasePolicy
    {
        public string Name => "none";

        public Purchase? Next(PurchaseView view) => null;
    }
}
