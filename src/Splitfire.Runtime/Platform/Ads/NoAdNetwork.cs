/*
 * Hands out adverts that accept every call and do nothing, so game code can use them like real
 * ones. A load neither succeeds nor reports failure: IsLoaded stays false and no event is raised,
 * so a caller must not wait for either outcome.
 */
namespace Splitfire.Runtime.Platform.Ads;

/// <summary>A network that never fills: what the game gets when the host provides none.</summary>
public sealed class NoAdNetwork : IAdNetwork
{
    public static readonly NoAdNetwork Instance = new();

    public bool TestMode => false;

    public void Initialize(string appId) { }

    public IInterstitialAd CreateInterstitial(string unitId) => new Ad(unitId);

    public IBannerAd CreateBanner(string unitId, AdSize size, AdPosition position) => new Ad(unitId, size, position);

    public IRewardedAd CreateRewarded(string unitId) => new Ad(unitId);

    /// <summary>
    /// One class serves all three kinds, and its single Show satisfies each interface. The size and
    /// position defaults apply to the full-screen kinds, which take neither. The event accessors
    /// store no handler.
    /// </summary>
    private sealed class Ad(string unitId, AdSize size = default, AdPosition position = AdPosition.Bottom) : IInterstitialAd, IBannerAd, IRewardedAd
    {
        public string UnitId { get; } = unitId;
        public AdSize Size { get; } = size;
        public AdPosition Position { get; } = position;

        // Never raised: nothing ever loads.
        public event EventHandler<EventArgs>? OnAdLoaded { add { } remove { } }
        public event EventHandler<AdErrorEventArgs>? OnAdFailedToLoad { add { } remove { } }
        public event EventHandler<EventArgs>? OnAdOpening { add { } remove { } }
        public event EventHandler<AdRewardEventArgs>? OnUserEarnedReward { add { } remove { } }
        public event EventHandler<EventArgs>? OnAdClosed { add { } remove { } }

        public void Load(AdRequest request) { }
        public bool IsLoaded() => false;
        public void Show() { }
        public void Hide() { }
        public void Destroy() { }
    }
}
