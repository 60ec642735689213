namespace Splitfire.Runtime.Platform.Ads;

/// <summary>The three kinds of advert the game shows.</summary>
public enum AdKind { Banner, Interstitial, Rewarded }

/// <summary>Where a banner sits on the screen.</summary>
public enum AdPosition { Bottom, Top }

/// <summary>A banner's size in device-independent points; the game only ever asks for the fixed 320 × 50.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    public static readonly AdSize Banner = new(320, 50);
}

/// <summary>What a load asks for. The game sends the empty request: no keywords, no targeting, default options.</summary>
public sealed class AdRequest
{
    private AdRequest() { }

    public static AdRequest Empty() => new();
}

/// <summary>Why a load failed.</summary>
public sealed class AdErrorEventArgs : EventArgs
{
    public AdErrorEventArgs(string message) => Message = message;

    public string Message { get; }
}

/// <summary>The reward a watched video reports; the game does not read it.</summary>
public sealed class AdRewardEventArgs : EventArgs
{
    public AdRewardEventArgs(string type, double amount)
    {
        Type = type;
        Amount = amount;
    }

    public string Type { get; }
    public double Amount { get; }
}

/// <summary>
/// The advert network client. Like a real one, it does its loading in the background and may
/// raise the rewarded video's events on any thread: a game hands them to its main loop before
/// they touch game state. Every other call is made from the main loop.
/// </summary>
public interface IAdNetwork
{
    /// <summary>The host asked for the network's test units (and the adverts say so).</summary>
    bool TestMode { get; }

    /// <summary>Called by each advert component once per screen load before its first request; an empty identifier is allowed.</summary>
    void Initialize(string appId);

    /// <summary>A new, unloaded interstitial.</summary>
    IInterstitialAd CreateInterstitial(string unitId);

    /// <summary>A new, unloaded banner; it is visible from the start, so a game that wants it hidden hides it.</summary>
    IBannerAd CreateBanner(string unitId, AdSize size, AdPosition position);

    /// <summary>A new, unloaded rewarded video.</summary>
    IRewardedAd CreateRewarded(string unitId);
}

/// <summary>What every advert object offers.</summary>
public interface IAd
{
    string UnitId { get; }

    /// <summary>Starts loading in the background; returns at once. Loading again restarts the load.</summary>
    void Load(AdRequest request);

    /// <summary>True once the advert can be shown; false again once it has been shown.</summary>
    bool IsLoaded();

    /// <summary>Frees the advert; a destroyed banner disappears.</summary>
    void Destroy();
}

public interface IInterstitialAd : IAd
{
    /// <summary>Shows it full-screen; does nothing unless it is loaded.</summary>
    void Show();
}

public interface IBannerAd : IAd
{
    AdSize Size { get; }
    AdPosition Position { get; }

    /// <summary>Makes the banner visible, at any time: one that has not loaded yet appears when it has.</summary>
    void Show();

    /// <summary>Makes the banner invisible, at any time.</summary>
    void Hide();
}

/// <summary>A rewarded video and its five events. Sender and arguments are for information only.</summary>
public interface IRewardedAd : IAd
{
    event EventHandler<EventArgs>? OnAdLoaded;
    event EventHandler<AdErrorEventArgs>? OnAdFailedToLoad;
    event EventHandler<EventArgs>? OnAdOpening;
    event EventHandler<AdRewardEventArgs>? OnUserEarnedReward;
    event EventHandler<EventArgs>? OnAdClosed;

    /// <summary>Shows it full-screen; does nothing unless it is loaded.</summary>
    void Show();
}
