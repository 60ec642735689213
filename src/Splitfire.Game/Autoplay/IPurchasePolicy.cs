namespace Splitfire.Game.Autoplay;

/// <summary>What the bot can buy: the four upgrades and the shop's two kinds of item.</summary>
public enum Purchase { FirePower, FireSpeed, CoinRate, OfflineReward, Skin, Cannon }

/// <summary>Where the bot stands when it shops: the menu (upgrades and the shop) or a level-end card (upgrades only).</summary>
public enum PurchasePlace { Menu, LevelEnd }

/// <summary>
/// What the bot sees when it may buy: its coins, the upgrade prices on the cards in front of it
/// (missing: not on screen, or past the price list), and how many skins and cannons it does not own yet.
/// </summary>
public sealed record PurchaseView(
    PurchasePlace Place,
    int Coins,
    IReadOnlyDictionary<Purchase, int> UpgradePrices,
    int SkinsNotOwned,
    int CannonsNotOwned,
    int ItemPrice,
    int Level);

/// <summary>
/// Chooses the bot's next purchase. Asked again after every purchase, so a policy that keeps
/// answering buys until the coins run out; null buys nothing more on this visit.
/// </summary>
public interface IPurchasePolicy
{
    string Name { get; }

    Purchase? Next(PurchaseView view);
}
