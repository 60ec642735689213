namespace Splitfire.Game.Autoplay;

/// <summary>Whether the bot watches a rewarded video when one is offered (the second chance, the doubled offline coins).</summary>
public enum VideoChoice
{
    /// <summary>Watches every offered video to its end.</summary>
    Always,
    /// <summary>Declines every offer: skips the second chance, collects the plain offline amount.</summary>
    Never,
    /// <summary>One draw in two from the bot's own seeded source, per offer.</summary>
    Random,
}

/// <summary>
/// How the bot plays where a person has choices: the adverts it watches and what it buys.
/// Everything else (aiming, dodging, moving on, going home after a game over) is the same for
/// every policy.
/// </summary>
/// <param name="Name">How the command line and reports call it.</param>
public sealed record AutoplayPolicy(string Name, VideoChoice Videos, IPurchasePolicy Purchases)
{
    /// <summary>Seconds of game time a control must have been on screen before the bot presses it, as a person reads first.</summary>
    public float PanelDelay { get; init; } = 0.6f;

    /// <summary>Seconds the bot leaves the game-over panel up: long enough for the interstitial that follows a run to show.</summary>
    public float GameOverDelay { get; init; } = 1.6f;

    /// <summary>Real seconds before the bot presses a full-screen advert's close control once it shows.</summary>
    public float AdvertDelay { get; init; } = 0.25f;

    public AutoplayPolicy WithVideos(VideoChoice videos) => this with { Videos = videos, Name = videos == Videos ? Name : $"{Name}+{VideoChoiceNames.Of(videos)}-ads" };

    public override string ToString() => $"{Name} (videos {VideoChoiceNames.Of(Videos)}, purchases {Purchases.Name})";
}

/// <summary>The named policies the command line offers; the first is the default.</summary>
public static class AutoplayPolicies
{
    /// <summary>Watches every video and spends its coins on upgrades as soon as it can, fire power first.</summary>
    public static readonly AutoplayPolicy GreedyUpgrades = new("greedy-upgrades", VideoChoice.Always, PurchasePolicies.GreedyUpgrades);

    /// <summary>Saves for the shop's skins and cannons first, upgrades once it owns everything; watches every video.</summary>
    public static readonly AutoplayPolicy SaveForSkins = new("save-for-skins", VideoChoice.Always, PurchasePolicies.SaveForSkins);

    /// <summary>Buys upgrades like greedy-upgrades but never watches a video.</summary>
    public static readonly AutoplayPolicy NeverWatchAds = new("never-watch-ads", VideoChoice.Never, PurchasePolicies.GreedyUpgrades);

    /// <summary>Buys nothing and watches every video: the game as its first levels are, for ever.</summary>
    public static readonly AutoplayPolicy NoPurchases = new("no-purchases", VideoChoice.Always, PurchasePolicies.None);

    public static AutoplayPolicy Default => GreedyUpgrades;

    public static IReadOnlyList<AutoplayPolicy> All { get; } = new[] { GreedyUpgrades, SaveForSkins, NeverWatchAds, NoPurchases };

    /// <summary>The policy of that name (ignoring case), or null.</summary>
    public static AutoplayPolicy? Named(string name) =>
        All.FirstOrDefault(p => string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase));

    public static IEnumerable<string> Names => All.Select(p => p.Name);
}

public static class VideoChoiceNames
{
    public static string Of(VideoChoice c) => c switch { VideoChoice.Never => "never", VideoChoice.Random => "random", _ => "always" };

    public static VideoChoice? Parse(string text) => text.ToLowerInvariant() switch
    {
        "always" => VideoChoice.Always,
        "never" => VideoChoice.Never,
        "random" => VideoChoice.Random,
        _ => null,
    };
}
