namespace Splitfire.Game.Autoplay;

/// <summary>What one bot has done in its game so far (the soak run and the balance runs read it).</summary>
public sealed class AutoplayStats
{
    /// <summary>Levels cleared: rises of the saved level counter while the bot played.</summary>
    public long LevelsCleared { get; internal set; }

    /// <summary>Runs that ended with a game over.</summary>
    public long RunsEnded { get; internal set; }

    public long UpgradesBought { get; internal set; }

    /// <summary>Skins and cannons bought in the shop.</summary>
    public long ItemsBought { get; internal set; }

    public long CoinsSpent { get; internal set; }

    /// <summary>Rewarded videos the bot asked for (second chance and doubled offline coins).</summary>
    public long VideosRequested { get; internal set; }

    /// <summary>Offers the bot declined: skipped second chances, plain offline collections, skipped videos.</summary>
    public long OffersDeclined { get; internal set; }

    public long InterstitialsClosed { get; internal set; }

    /// <summary>Every press the bot made on a control (not counting the cannon).</summary>
    public long Presses { get; internal set; }

    /// <summary>Times nothing moved for the stall limit and the bot tried a way out.</summary>
    public long Stalls { get; internal set; }

    /// <summary>Where the player's time went, by screen.</summary>
    public ScreenTime Time { get; } = new();

    public override string ToString() =>
        $"{LevelsCleared} levels cleared, {RunsEnded} runs ended, {UpgradesBought} upgrades and {ItemsBought} items bought ({CoinsSpent} coins), " +
        $"{VideosRequested} videos asked for, {OffersDeclined} offers declined, {InterstitialsClosed} interstitials closed, {Stalls} stalls";
}
