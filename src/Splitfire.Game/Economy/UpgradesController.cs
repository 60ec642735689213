using Splitfire.Game.Core;
using Splitfire.Runtime.Core;

namespace Splitfire.Game.Economy;

/// <summary>The upgrade screen. (Its prices, texts and purchases arrive with the economy work.)</summary>
public sealed class UpgradesController : Component
{
    public GameController? _gameController;
    public List<int> UpgradesCost = new();

    protected override void Awake() => SetTextValue();

    public void SetTextValue() { }
}
