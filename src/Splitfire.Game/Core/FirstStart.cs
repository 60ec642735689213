using Splitfire.Runtime.Platform;

namespace Splitfire.Game.Core;

/// <summary>The saved state of a first start: what the run controller seeds a fresh store with.</summary>
public static class FirstStart
{
    public const float FireSpeed = 300.0f;
    public const float FireRate = 0.3f;
    public const float FirePower = 1.0f;
    public const float CoinRate = 20.0f;
    public const int LevelCounter = 1;
    public const int Score = 200;

    /// <summary>Writes the first-start values, "isFirst" last (it marks the store as seeded).</summary>
    public static void Seed(PrefStore prefs)
    {
        prefs.SetFloat(PrefKeys.FireSpeed, FireSpeed);
        prefs.SetFloat(PrefKeys.FireRate, FireRate);
        prefs.SetFloat(PrefKeys.FirePower, FirePower);
        prefs.SetFloat(PrefKeys.CoinRate, CoinRate);
        prefs.SetInt(PrefKeys.LevelCounter, LevelCounter);
        prefs.SetInt(PrefKeys.Score, Score);
        prefs.SetInt(PrefKeys.IsFirst, 1);
    }
}
