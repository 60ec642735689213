using System.Collections;
using Splitfire.Game.Core;
using Splitfire.Game.Economy;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Platform;
using Splitfire.Runtime.Platform.Ads;

namespace Splitfire.Game.Ads;

/// <summary>
/// The rewarded video: keeps one loaded, tells the run controller through <see cref="adStatus"/>
/// whether one is ready, shows it on request and grants the reward of the place it was asked
/// from (0: the second chance, 1: the doubled offline coins). The network may raise its events
/// on any thread; each is handed to the main loop before it touches anything.
/// </summary>
public sealed class RewardAds : Component
{
    /// <summary>This screen's RewardAds (each game in the process has its own; see <see cref="SceneSlot{T}"/>).</summary>
    public static RewardAds? rewardAds
    {
        get => SceneSlot<RewardAds>.Value;
        set => SceneSlot<RewardAds>.Value = value;
    }

    /// <summary>Longest pause between attempts after failed loads, in seconds.</summary>
    public const float MaxRetryDelay = 60f;

    public IRewardedAd? rewardBasedVideo;
    public GameObject? gameMenager;
    public bool TestMode;
    public bool adStatus;
    public string appId = "", adUnitId = "";
    public int videoPlace;

    private IAdNetwork _network = NoAdNetwork.Instance;
    private MainThread? _mainThread;
    private float _retryDelay = 1f;
    private bool _retryPending;
    private RoutineHandle? _waiting;

    /// <summary>Where the identifiers come from; the build's own unless a test says otherwise.</summary>
    public AdIdentifiers Identifiers { get; set; } = AdIdentifiers.Build;

    /// <summary>The pause before the next attempt after a failed load.</summary>
    public float RetryDelay => _retryDelay;

    protected override void Awake() => rewardAds = this;

    protected override void Start()
    {
        _network = Scene.Services.Get<IAdNetwork>() ?? NoAdNetwork.Instance;
        _mainThread = Scene.MainThread;
        var platform = Scene.Device.Platform;
        if (platform is RuntimePlatform.IPhone or RuntimePlatform.Android)
        {
            appId = Identifiers.AppId(platform);
            adUnitId = Identifiers.Unit(AdKind.Rewarded, platform, TestMode);
        }
        _network.Initialize(appId);
        RequestRewardBasedVideo();
    }

    /// <summary>True while the current video has loaded and can be shown at once.</summary>
    public bool IsVideoReady => rewardBasedVideo is { } video && video.IsLoaded();

    /// <summary>
    /// Called by the video controls: place 0 on the second-chance panel, 1 on the offline panel.
    /// One wait at a time: a second press while a video loads asks for the same video, not for
    /// one more to follow it.
    /// </summary>
    public void showVideoAds(int place)
    {
        videoPlace = place;
        if (_waiting is { IsRunning: true }) return;
        _waiting = StartRoutine(showAds());
    }

    /// <summary>
    /// Each frame, asks whichever video is current whether it has loaded, and shows it when it has.
    /// A video ready at the press is shown whatever the place. While it waits, the wait lasts as
    /// long as the offer it was asked from (the second chance, the offline coins): once that is
    /// gone (run out, skipped, collected, or a new run begun) no video comes, so none opens over
    /// the play or the menu that the player did not ask for there.
    /// </summary>
    public IEnumerator showAds()
    {
        var first = true;
        while (true)
        {
            if (!first && !OfferOpen(videoPlace))
            {
                Scene.Log.Info($"rewarded video: the offer it was asked for (place {videoPlace}) is gone; no video");
                yield break;
            }
            if (rewardBasedVideo is { } video && video.IsLoaded())
            {
                video.Show();
                yield break;
            }
            first = false;
            yield return null;
        }
    }

    /// <summary>Whether the offer of a place still stands: the second chance open, the offline coins not collected.</summary>
    private bool OfferOpen(int place) => place switch
    {
        0 => gameMenager?.GetComponent<GameController>() is { isSecondOpen: true },
        1 => gameMenager?.GetComponent<TimeMenager>() is { IsOfferOpen: true },
        _ => false,
    };

    public void RequestRewardBasedVideo()
    {
        // The replaced video keeps its handlers: its reward and its closing still count.
        var video = _network.CreateRewarded(adUnitId);
        rewardBasedVideo = video;
        video.OnAdLoaded += OnLoaded;
        video.OnAdFailedToLoad += OnFailedToLoad;
        video.OnAdOpening += OnOpening;
        video.OnUserEarnedReward += OnEarnedReward;
        video.OnAdClosed += OnClosed;
        video.Load(AdRequest.Empty());
    }

    private void Detach(IRewardedAd video)
    {
        video.OnAdLoaded -= OnLoaded;
        video.OnAdFailedToLoad -= OnFailedToLoad;
        video.OnAdOpening -= OnOpening;
        video.OnUserEarnedReward -= OnEarnedReward;
        video.OnAdClosed -= OnClosed;
    }

    // These run on the network's thread: they only hand the event over to the main loop.
    private void OnLoaded(object? sender, EventArgs e) => Post(() => HandleRewardedAdLoaded(sender, e));
    private void OnFailedToLoad(object? sender, AdErrorEventArgs e) => Post(() => HandleRewardedAdFailedToLoad(sender, e));
    private void OnOpening(object? sender, EventArgs e) => Post(() => HandleRewardedAdOpening(sender, e));
    private void OnEarnedReward(object? sender, AdRewardEventArgs e) => Post(() => HandleUserEarnedReward(sender, e));
    private void OnClosed(object? sender, EventArgs e) => Post(() => HandleRewardedAdClosed(sender, e));

    private void Post(Action handler)
    {
        // An event that arrives after the screen has gone finds no one to tell.
        _mainThread?.Post(() => { if (!IsDestroyed) handler(); });
    }

    public void HandleRewardedAdLoaded(object? sender, EventArgs args)
    {
        adStatus = true;
        _retryDelay = 1f;
        Scene.Log.Debug("HandleRewardBasedVideoLoaded event received");
    }

    /// <summary>
    /// A failed load is tried again after a pause that starts at 1 s and doubles with every
    /// failure up to 60 s, so a network that keeps failing is not asked in a busy loop. One retry
    /// waits at a time; a successful load resets the pause.
    /// </summary>
    public void HandleRewardedAdFailedToLoad(object? sender, AdErrorEventArgs args)
    {
        adStatus = false;
        if (_retryPending) return;
        _retryPending = true;
        Invoke(nameof(RetryRewardBasedVideo), _retryDelay);
        _retryDelay = Math.Min(_retryDelay * 2f, MaxRetryDelay);
    }

    public void RetryRewardBasedVideo()
    {
        _retryPending = false;
        RequestRewardBasedVideo();
    }

    public void HandleRewardedAdOpening(object? sender, EventArgs args) => Scene.Log.Debug("HandleRewardBasedVideoOpened event received");

    public void HandleUserEarnedReward(object? sender, AdRewardEventArgs args)
    {
        adStatus = false;
        switch (videoPlace)
        {
            case 0:
                gameMenager?.GetComponent<GameController>()?.ContinueFromVideo();
                break;
            case 1:
                gameMenager?.GetComponent<TimeMenager>()?.getDoubleCoin();
                break;
        }
        RequestRewardBasedVideo();
    }

    public void HandleRewardedAdClosed(object? sender, EventArgs args)
    {
        Scene.Log.Debug("HandleRewardBasedVideoClosed event received");
        RequestRewardBasedVideo();
    }

    protected override void OnDestroy()
    {
        if (rewardBasedVideo is { } video) Detach(video);
    }
}
