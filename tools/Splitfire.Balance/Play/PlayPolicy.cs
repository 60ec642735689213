using Splitfire.Game;
using Splitfire.Game.Autoplay;

namespace Splitfire.Balance.Play;

/// <summary>A way of playing: the bot's settings under a short name that reports and the command line use.</summary>
/// <param name="Options">The game's options for a run of the given seed.</param>
public sealed record PlayPolicy(string Name, string Description, Func<ulong, GameOptions> Options);

/// <summary>The bot's named policies, as the lab plays them: the bot's own draws are seeded by the run's seed.</summary>
public static class PlayPolicies
{
    public static readonly IReadOnlyList<PlayPolicy> All = AutoplayPolicies.All.Select(Of).ToList();

    public static string DefaultName => AutoplayPolicies.Default.Name;

    public static PlayPolicy? Find(string name) =>
        All.FirstOrDefault(p => string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase));

    public static string Names => string.Join(", ", All.Select(p => p.Name));

    private static PlayPolicy Of(AutoplayPolicy policy) => new(
        policy.Name,
        $"watches rewarded videos: {VideoChoiceNames.Of(policy.Videos)}; buys: {policy.Purchases.Name}",
        seed => new GameOptions { Autoplay = true, AutoplayPolicy = policy, AutoplaySeed = seed });
}
