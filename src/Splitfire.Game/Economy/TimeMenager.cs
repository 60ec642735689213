using Splitfire.Runtime.Core;
using Splitfire.Runtime.Ui;

namespace Splitfire.Game.Economy;

/// <summary>Offline earnings. (The time exchange arrives with the time client.)</summary>
public sealed class TimeMenager : Component
{
    public int CoinValue;
    public GameObject? confetti;
    public UiText? coinText;
    public UiText? GameInnerScoreText, ScoreText, shopScoreText, shopScoreText2, gameendScoreText;
    public GameObject? offlinePanel;

    public void GetCoin() { }

    public void getDoubleCoin() { }
}
