using System.Collections.Immutable;

namespace Splitfire.Game.Autoplay;

/// <summary>The controls the bot knows by name, as the screen names them (operation plus "Button").</summary>
public static class ControlNames
{
    public const string AdClose = "AdCloseButton";
    public const string AdSkip = "AdSkipButton";

    public const string ContinueGame = "ContinueGameButton";
    public const string CancelReset = "CancelResetButton";
    public const string CloseRate = "CloseRateButton";
    public const string TutorialOk = "TutorialOkButton";
    public const string CollectOffline = "GetCoinButton";
    public const string DoubleOffline = "showVideoAdsButton2";
    public const string SecondChanceVideo = "showVideoAdsButton";
    public const string SkipSecondChance = "SkipSecondChanceButton";
    public const string GameOverHome = "ReturnMenuButton2";
    public const string NextLevel = "MoveToNextLevelButton";
    public const string LevelEndHome = "ReturnMenuButton3";
    public const string StartGame = "StartGameButton";
    public const string Pause = "PauseGameButton";
    public const string PauseHome = "ReturnMenuButton";

    public const string MenuUpgradesTab = "FooterButton";
    public const string LevelEndUpgradesTab = "FooterButtonFromGameEnd";

    public const string OpenSkins = "OpenBackgroundShopButton";
    public const string OpenSkins2 = "OpenBackgroundShopButton2";
    public const string OpenCannons = "OpenCannonShopButton";
    public const string OpenCannons2 = "OpenCannonShopButton2";
    public const string NextSkin = "RightSkinsButton";
    public const string BuySkin = "BuySkinButton";
    public const string UseSkin = "ChooseSkinButton";
    public const string CloseSkins = "CloseBackgroundShopButton";
    public const string NextCannon = "RightCannonButton";
    public const string BuyCannon = "BuyCannonButton";
    public const string UseCannon = "ChooseCannonButton";
    public const string CloseCannons = "CloseCannonShopButton";

    /// <summary>The button that buys an upgrade on the menu's cards ("") or the level end's ("2").</summary>
    public static string UpgradeButton(Purchase upgrade, string suffix) => upgrade switch
    {
        Purchase.FirePower => "SetFirePowerButton",
        Purchase.FireSpeed => "SetFireSpeedButton",
        Purchase.CoinRate => "SetCoinsRateButton",
        _ => "SetOfflieRewardButton",
    } + suffix;

    /// <summary>The text that shows an upgrade's price beside its button.</summary>
    public static string UpgradePriceText(Purchase upgrade, string suffix) => upgrade switch
    {
        Purchase.FirePower => "FirePowerCostText",
        Purchase.FireSpeed => "FireSpeedCostText",
        Purchase.CoinRate => "CoinRateCostText",
        _ => "OfflineRewardCostText",
    } + suffix;

    /// <summary>
    /// What the bot tries, in this order, when nothing has moved for a long time: every way out of
    /// a panel, then giving up the run through the pause panel (home before resuming: a run stuck
    /// in play stays stuck when resumed), then a fresh start.
    /// </summary>
    public static readonly ImmutableArray<string> WaysOut =
    [
        AdClose, AdSkip, CollectOffline, CloseRate, TutorialOk, CancelReset, SkipSecondChance, GameOverHome,
        CloseSkins, CloseCannons, NextLevel, LevelEndHome, Pause, PauseHome, ContinueGame, StartGame,
    ];

    /// <summary>Every name the bot looks for on screen.</summary>
    public static readonly IReadOnlySet<string> Watched = new HashSet<string>(
        WaysOut.Concat(new[]
        {
            DoubleOffline, SecondChanceVideo, MenuUpgradesTab, LevelEndUpgradesTab,
            OpenSkins, OpenSkins2, OpenCannons, OpenCannons2, NextSkin, BuySkin, UseSkin, NextCannon, BuyCannon, UseCannon,
        }).Concat(PurchasePolicies.UpgradeOrder.SelectMany(u => new[] { UpgradeButton(u, ""), UpgradeButton(u, "2") })),
        StringComparer.Ordinal);
}
