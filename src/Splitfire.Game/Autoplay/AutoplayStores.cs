using Splitfire.Game.Core;
using Splitfire.Runtime.Platform;

namespace Splitfire.Game.Autoplay;

/// <summary>
/// Saved states that let the bot clear the first ten levels without buying anything first; the
/// benchmarks and the reliability runs start from them.
/// </summary>
public static class AutoplayStores
{
    /// <summary>A first start with four bullets every 0.12 s at fire power 6: many bullets in flight.</summary>
    public static void StrongCannon(PrefStore prefs)
    {
        FirstStart.Seed(prefs);
        prefs.SetFloat(PrefKeys.FireSpeed, 1600f);
        prefs.SetFloat(PrefKeys.FireRate, 0.12f);
        prefs.SetFloat(PrefKeys.FirePower, 6f);
    }

    /// <summary>A first start (one bullet every 0.3 s) at fire power 10.</summary>
    public static void PlainCannon(PrefStore prefs)
    {
        FirstStart.Seed(prefs);
        prefs.SetFloat(PrefKeys.FirePower, 10f);
    }
}
