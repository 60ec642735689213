using Splitfire.Runtime.Core;

namespace Splitfire.Game.Economy;

/// <summary>Offline earnings. (The time exchange arrives with the economy work.)</summary>
public sealed class TimeMenager : Component
{
    public int CoinValue;
    public GameObject? offlinePanel;

    public void GetCoin() { }

    public void getDoubleCoin() { }
}
