namespace Splitfire.Game.Economy;

/// <summary>
/// Prices and amounts of the upgrade screen and the shop.
/// <para>
/// Where the coins come from: at the first-start coin rate of 20 about two blocks in three (21/32)
/// drop a burst of 2 to 9 coins (4.2 on average) worth 1 or 2, so every exploding piece is worth
/// about 4.2 coins. A wave block splits into up to 15 pieces (Large 15, Big 7, Normal 3), and the
/// level table gives some 20 pieces at level 1, 60 at level 10, 80 at level 25 and 120 at level 45:
/// roughly 85, 260, 330 and 510 coins a level if the player picks up everything, about two thirds
/// of that in practice. The first start brings 200 coins, the offline earnings up to some 900 a day.
/// </para>
/// <para>
/// The curve: price(n) = 50 + 25 n + 5 n², rounded to 5, for 40 entries (50, 80, 120, 170, 230,
/// 300, 380, 470, 570, 680, 800 … 8630). The n-th buy of every upgrade costs entry n, so with
/// four upgrades a player who buys about one upgrade a level is near entry 12 by level 50. The
/// first start's 200 coins buy two or three cheap upgrades at once; level 1 then pays for about
/// one more (80); around level 10 a level pays for entries 5 to 7, and at level 40 to 50 entries
/// 10 to 13 (800 to 1220) — one buy for every level or two all the way. The quadratic part keeps
/// pace with the income, which grows with the level table and steps up with the coin rate; the
/// coin rate's later steps (values 2 to 14 from a rate above 50, the 16th buy) multiply income by
/// about 8, which is what makes the entries of the 20s and 30s reachable after level 50.
/// Forty entries cover every upgrade to where it stops mattering: fire speed gives five bullets
/// from its 35th buy (the stored speed passes 2000), the coin rate passes 100 at its 41st (coins
/// then keep the template's fixed value). An upgrade that runs past the list shows it is at its maximum.
/// </para>
/// </summary>
public static class EconomyTuning
{
    public static readonly IReadOnlyList<int> UpgradesCost =
        Enumerable.Range(0, 40).Select(n => (int)Math.Round((50 + 25 * n + 5 * n * n) / 5.0) * 5).ToArray();

    /// <summary>
    /// Added to the stored fire speed per buy. The stored speed decides the volley: 3 bullets above
    /// 1200 (the 19th buy), 4 above 1500 (25th), 5 above 2000 (35th).
    /// </summary>
    public const float FireSpeedVal = 50f;

    /// <summary>
    /// Taken off the firing interval with each successful fire-speed buy, so that "bps" means what it
    /// says from the first buy on: 0.3 s shrinks to about 0.2 s by the 19th buy and 0.11 s by the last.
    /// </summary>
    public const float FireRateStep = 0.005f;

    /// <summary>Added to the fire power per buy; a hit takes off the whole part, so each buy is +1 per bullet (the first doubles it).</summary>
    public const float FirePowerVal = 1f;

    /// <summary>
    /// Added to the coin rate per buy: 20 → 30 in five buys raises the drop chance from 21/32 to
    /// 31/32; the sixth (32) makes every block drop and coins worth 2 to 4, about three times the start.
    /// </summary>
    public const float CoinRateVal = 2f;

    /// <summary>Every skin and cannon costs the same.</summary>
    public const int ShopPrice = 99;
}
