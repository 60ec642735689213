using Splitfire.Game.Core;
using Splitfire.Runtime.Platform;

namespace Splitfire.Harness;

/// <summary>
/// The <c>collect-keeps-last-date</c> plant: after each frame, a reference moment that a
/// collection deleted is put back, as a game whose collection forgot to delete it would keep it,
/// so the same time away is paid again at the next answer.
/// </summary>
public sealed class LastDateKeeper(PrefStore prefs)
{
    public const string PlantName = "collect-keeps-last-date";
    public const string PlantWhat = "collecting an offline offer leaves \"LAST_DATE\" as it was, so the same time away is paid again";

    private string? _kept;

    public void AfterFrame()
    {
        if (prefs.HasKey(PrefKeys.LastDate)) _kept = prefs.GetString(PrefKeys.LastDate);
        else if (_kept is not null) prefs.SetString(PrefKeys.LastDate, _kept);
    }
}
