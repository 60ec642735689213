using Splitfire.Game.Core;
using Splitfire.Runtime.Core;

namespace Splitfire.Game.Economy;

/// <summary>The shop of skins and cannons. (Its panels arrive with the economy work.)</summary>
public sealed class ShopController : Component
{
    public GameController? _gameController;
}
