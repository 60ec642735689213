namespace Splitfire.Runtime.Platform.Ads;

/// <summary>
/// A full-screen advert on screen, as the network hands it to whoever presents it: what it is,
/// how long it has been showing, and the one way it goes away, <see cref="End"/>.
/// </summary>
public sealed class AdShowing
{
    private readonly Action<AdShowing, bool> _end;

    internal AdShowing(AdKind kind, string unitId, bool isTest, Action<AdShowing, bool> end)
    {
        Kind = kind;
        UnitId = unitId;
        IsTest = isTest;
        _end = end;
    }

    public AdKind Kind { get; }
    public string UnitId { get; }

    /// <summary>A test unit's advert, which says so on screen.</summary>
    public bool IsTest { get; }

    /// <summary>Real seconds on screen, as the presenter counts them.</summary>
    public double Seconds { get; set; }

    public bool HasEnded { get; private set; }

    /// <summary>
    /// The person closed it, or a rewarded video played to its end (<paramref name="rewarded"/>):
    /// it leaves the screen and, for a video, the network raises the reward (if earned) and the closing.
    /// </summary>
    public void End(bool rewarded)
    {
        if (HasEnded) return;
        HasEnded = true;
        _end(this, rewarded);
    }
}

/// <summary>A banner on screen: one per banner object, so a new banner is told from the one shown.</summary>
public sealed record BannerShowing(string UnitId, AdSize Size, AdPosition Position, bool IsTest);
