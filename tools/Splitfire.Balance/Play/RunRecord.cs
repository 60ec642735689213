namespace Splitfire.Balance.Play;

/// <summary>
/// What one seed played under one policy: the balance and level every sample interval, each
/// purchase, each end of a level attempt, each offer. Times are minutes of play since the start
/// (the player's clock: time spent in adverts counts).
/// </summary>
public sealed class RunRecord
{
    public string Policy { get; set; } = "";
    public ulong Seed { get; set; }
    /// <summary>Minutes of play the run lasted.</summary>
    public double Minutes { get; set; }
    public List<Sample> Samples { get; set; } = new();
    public List<Purchase> Purchases { get; set; } = new();
    public List<RunEnd> Ends { get; set; } = new();
    public List<Offer> Offers { get; set; } = new();
    /// <summary>Each full-screen advert the player was shown (interstitial or rewarded video).</summary>
    public List<AdvertShown> Adverts { get; set; } = new();
    /// <summary>Faults in game components that were contained (logged and counted) during the run.</summary>
    public long Faults { get; set; }

    public int FinalLevel => Samples.Count == 0 ? 1 : Samples[^1].Level;
}

/// <summary>The state every sample interval. Earned and spent are totals since the start.</summary>
public readonly record struct Sample(double Minute, int Level, int Balance, long Earned, long Spent);

/// <summary>A purchase: the upgrade or shop item, the how-many-th buy of it this was, its price and the balance after.</summary>
public readonly record struct Purchase(double Minute, string Item, int Number, int Price, int BalanceAfter);

/// <summary>The end of an attempt at a level: <see cref="Causes.GameOver"/> or <see cref="Causes.LevelCleared"/>, with the attempt's length.</summary>
public readonly record struct RunEnd(double Minute, int Level, string Cause, double AttemptMinutes);

/// <summary>A second-chance or offline-earnings offer and what became of it.</summary>
public readonly record struct Offer(double Minute, string Kind, string Outcome, int Coins);

/// <summary>A full-screen advert shown: <see cref="AdvertKinds.Interstitial"/> or <see cref="AdvertKinds.Rewarded"/>.</summary>
public readonly record struct AdvertShown(double Minute, string Kind);

public static class AdvertKinds
{
    public const string Interstitial = "interstitial";
    public const string Rewarded = "rewarded video";
}

/// <summary>The words the records use, as they appear in the CSV files.</summary>
public static class Causes
{
    public const string GameOver = "game over";
    public const string LevelCleared = "level cleared";
}

public static class Offers
{
    public const string SecondChance = "second chance";
    public const string Offline = "offline earnings";

    public const string Taken = "taken";
    public const string Declined = "declined";
    public const string Collected = "collected";
    public const string Doubled = "doubled";
    public const string Left = "left open";
}

/// <summary>Upgrade names as they appear in the purchase records, with the saved level each one keeps.</summary>
public static class Items
{
    public const string FireSpeed = "fire speed";
    public const string FirePower = "fire power";
    public const string CoinRate = "coin rate";
    public const string OfflineReward = "offline reward";
    public static readonly string[] Upgrades = [FireSpeed, FirePower, CoinRate, OfflineReward];

    public static string Skin(int index) => $"skin {index}";
    public static string Cannon(int index) => $"cannon {index}";
}
