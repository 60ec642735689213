using Splitfire.Game.Ads;
using Splitfire.Game.Blocks;
using Splitfire.Game.Core;
using Splitfire.Game.Economy;
using Splitfire.Game.Ui;

namespace Splitfire.Game.Screen;

/// <summary>The long-lived components of one screen load, for wiring controls to their operations.</summary>
public sealed class ScreenComponents
{
    public GameController Game = null!;
    public UpgradesController Upgrades = null!;
    public TimeMenager Time = null!;
    public LevelController Levels = null!;
    public SpawnMenager Spawner = null!;
    public SFXMenager Sound = null!;
    public UIController Ui = null!;
    public ShopController Shop = null!;
    public AdsController Ads = null!;
    public RewardAds Rewards = null!;
}
