using Splitfire.Game.Core;
using Splitfire.Runtime.Platform;

namespace Splitfire.Harness;

/// <summary>The game's saved keys with the kind each is written and read as.</summary>
public static class GameKeys
{
    public static readonly IReadOnlyList<(string Key, PrefKind Kind)> All =
    [
        (PrefKeys.IsFirst, PrefKind.Int), (PrefKeys.FireSpeed, PrefKind.Float), (PrefKeys.FireRate, PrefKind.Float),
        (PrefKeys.FirePower, PrefKind.Float), (PrefKeys.CoinRate, PrefKind.Float), (PrefKeys.LevelCounter, PrefKind.Int),
        (PrefKeys.Score, PrefKind.Int), (PrefKeys.HighScore, PrefKind.Int), (PrefKeys.Vibrate, PrefKind.Int),
        (PrefKeys.Sound, PrefKind.Int), (PrefKeys.Music, PrefKind.Int), (PrefKeys.IsEntry, PrefKind.Int),
        (PrefKeys.Tutorial, PrefKind.Int), (PrefKeys.RateStatus, PrefKind.Int), (PrefKeys.SkinId, PrefKind.Int),
        (PrefKeys.CannonId, PrefKind.Int), (PrefKeys.SkinData, PrefKind.Text), (PrefKeys.CannonData, PrefKind.Text),
        (PrefKeys.LastDate, PrefKind.Text), (PrefKeys.OfflineLevel, PrefKind.Int), (PrefKeys.FireSpeedLevel, PrefKind.Int),
        (PrefKeys.FirePowerLevel, PrefKind.Int), (PrefKeys.CoinLevel, PrefKind.Int),
    ];

    public static PrefKind KindOf(string key) => All.First(k => k.Key == key).Kind;

    /// <summary>Values strong enough for the autoplay bot to clear levels quickly (no upgrades bought yet).</summary>
    public static void StrongCannon(PrefStore prefs) => Splitfire.Game.Autoplay.AutoplayStores.StrongCannon(prefs);
}
