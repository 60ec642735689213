using Splitfire.Runtime.Platform;

namespace Splitfire.Game.Core;

/// <summary>Every key of the saved state, exactly as stored.</summary>
public static class PrefKeys
{
    public const string IsFirst = "isFirst";
    public const string FireSpeed = "FireSpeed";
    public const string FireRate = "FireRate";
    public const string FirePower = "FirePower";
    public const string CoinRate = "CoinRate";
    public const string LevelCounter = "LevelCounter";
    public const string Score = "Score";
    public const string HighScore = "HIGHSCORE";
    public const string Vibrate = "VIBRATE";
    public const string Sound = "SOUND";
    public const string Music = "MUSIC";
    public const string IsEntry = "isEntry";
    public const string Tutorial = "TUTORIAL";
    public const string RateStatus = "RateStatus";
    public const string SkinId = "SkinID";
    public const string CannonId = "CannonID";
    public const string SkinData = "SkinData";
    public const string CannonData = "CannonData";
    public const string LastDate = "LAST_DATE";
    public const string OfflineLevel = "OfflineLevel";
    public const string FireSpeedLevel = "FireSpeedLevel";
    public const string FirePowerLevel = "FirePowerLevel";
    public const string CoinLevel = "CoinLevel";

    /// <summary>Every key above with the kind it is written and read as.</summary>
    public static IReadOnlyList<(string Key, PrefKind Kind)> All { get; } =
    [
        (IsFirst, PrefKind.Int), (FireSpeed, PrefKind.Float), (FireRate, PrefKind.Float),
        (FirePower, PrefKind.Float), (CoinRate, PrefKind.Float), (LevelCounter, PrefKind.Int),
        (Score, PrefKind.Int), (HighScore, PrefKind.Int), (Vibrate, PrefKind.Int),
        (Sound, PrefKind.Int), (Music, PrefKind.Int), (IsEntry, PrefKind.Int),
        (Tutorial, PrefKind.Int), (RateStatus, PrefKind.Int), (SkinId, PrefKind.Int),
        (CannonId, PrefKind.Int), (SkinData, PrefKind.Text), (CannonData, PrefKind.Text),
        (LastDate, PrefKind.Text), (OfflineLevel, PrefKind.Int), (FireSpeedLevel, PrefKind.Int),
        (FirePowerLevel, PrefKind.Int), (CoinLevel, PrefKind.Int),
    ];

    /// <summary>
    /// What each commit's debug lines say about the saved state: the balance to read, and the count
    /// and fingerprint of every entry, which the crash run checks against the file key by key.
    /// </summary>
    public static string DescribeCommit(PrefStore prefs)
    {
        var entries = prefs.Entries();
        return $"Score={prefs.GetInt(Score)} keys={entries.Count} digest={PrefDigest.Of(entries)}";
    }
}

/// <summary>Tags by which objects recognise each other.</summary>
public static class Tags
{
    public const string Player = "Player";
    public const string Whell = "Whell";
    public const string Bullet = "Bullet";
    public const string Ground = "Ground";
    public const string RWall = "RWall";
    public const string LWall = "LWall";
    public const string Enemy = "Enemy";
    public const string Coins = "Coins";
    public const string LevelAnim = "LevelAnim";
}
