using Splitfire.Game;

namespace Splitfire.Balance.Play;

/// <summary>A way of playing: the bot's settings under a short name that reports and the command line use.</summary>
/// <param name="Options">The game's options for a run of the given seed.</param>
public sealed record PlayPolicy(string Name, string Description, Func<ulong, GameOptions> Options);

/// <summary>The policies the lab knows, by name.</summary>
public static class PlayPolicies
{
    public static readonly IReadOnlyList<PlayPolicy> All =
    [
        new("bot", "the autoplay bot as it plays today: upgrades at the menu and at level ends, fire power first",
            _ => new GameOptions { Autoplay = true }),
    ];

    public static PlayPolicy? Find(string name) =>
        All.FirstOrDefault(p => string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase));

    public static string Names => string.Join(", ", All.Select(p => p.Name));
}
