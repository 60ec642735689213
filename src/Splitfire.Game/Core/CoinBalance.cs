using Splitfire.Runtime.Platform;

namespace Splitfire.Game.Core;

/// <summary>
/// The coin balance, "Score". Every writer changes it through here, reading the stored balance
/// right before: a balance near the top of the integer range stops there instead of wrapping
/// round to a large debt.
/// </summary>
public static class CoinBalance
{
    /// <summary>Adds <paramref name="amount"/> (negative to pay) to the stored balance; the new balance.</summary>
    public static int Add(PrefStore prefs, long amount)
    {
        var balance = (int)Math.Clamp(prefs.GetInt(PrefKeys.Score) + amount, int.MinValue, int.MaxValue);
        prefs.SetInt(PrefKeys.Score, balance);
        return balance;
    }
}
