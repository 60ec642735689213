using Splitfire.Game.Ads;
using Splitfire.Game.Blocks;
using Splitfire.Game.Core;
using Splitfire.Game.Economy;
using Splitfire.Game.Ui;

namespace Splitfire.Game.Screen;

/// <summary>
/// The long-lived components of one screen load. They exist before anything is built, so the
/// controls built first can be wired to the operations of components added later; the screen
/// sets their values and adds them in creation order.
/// </summary>
public sealed class ScreenComponents
{
    public GameController Game { get; } = new();
    public UpgradesController Upgrades { get; } = new();
    public TimeMenager Time { get; } = new();
    public LevelController Levels { get; } = new();
    public SpawnMenager Spawner { get; } = new();
    public SFXMenager Sound { get; } = new();
    public UIController Ui { get; } = new();
    public ShopController Shop { get; } = new();
    public AdsController Ads { get; } = new();
    public RewardAds Rewards { get; } = new();
    public PlayerSettings Settings { get; } = new();
    public DesktopControls Desktop { get; } = new();
    public AdvertLanding Landing { get; } = new();
}
