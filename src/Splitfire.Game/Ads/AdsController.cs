using System.Collections;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Platform;
using Splitfire.Runtime.Platform.Ads;

namespace Splitfire.Game.Ads;

/// <summary>
/// Banner and interstitial adverts. One banner per screen load, hidden until a run starts and
/// shown 0.5 s after each run start; an interstitial 1 s after each run's end, shown by a waiting
/// routine as soon as one has loaded, with the next one requested right behind it. One routine
/// waits at a time, and none outlives the start of the next run.
/// </summary>
public sealed class AdsController : Component
{
    /// <summary>This screen's AdsController (each game in the process has its own; see <see cref="SceneSlot{T}"/>).</summary>
    public static AdsController? instance
    {
        get => SceneSlot<AdsController>.Value;
        set => SceneSlot<AdsController>.Value = value;
    }

    public IInterstitialAd? interstitial;
    public IBannerAd? bannerView;
    public bool TestMode;
    public string appId = "", InterstitialadUnitId = "", BannerAdUnitId = "";

    private IAdNetwork _network = NoAdNetwork.Instance;
    private RoutineHandle? _waiting;
    // Runs started on this screen, and the one whose end last asked for an interstitial.
    private int _runs, _askedInRun;

    /// <summary>Where the identifiers come from; the build's own unless a test says otherwise.</summary>
    public AdIdentifiers Identifiers { get; set; } = AdIdentifiers.Build;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        _network = Scene.Services.Get<IAdNetwork>() ?? NoAdNetwork.Instance;
        var platform = Scene.Device.Platform;
        if (platform is RuntimePlatform.IPhone or RuntimePlatform.Android)
        {
            appId = Identifiers.AppId(platform);
            InterstitialadUnitId = Identifiers.Unit(AdKind.Interstitial, platform, TestMode);
            BannerAdUnitId = Identifiers.Unit(AdKind.Banner, platform, TestMode);
        }
        _network.Initialize(appId);
        RequestInterstitialAds();
        RequestBannerAds();
    }

    public void RequestInterstitialAds()
    {
        interstitial = _network.CreateInterstitial(InterstitialadUnitId);
        interstitial.Load(AdRequest.Empty());
    }

    public void RequestBannerAds()
    {
        bannerView = _network.CreateBanner(BannerAdUnitId, AdSize.Banner, AdPosition.Bottom);
        bannerView.Load(AdRequest.Empty());
        bannerView.Hide();
    }

    /// <summary>Shows the banner 0.5 s from now. Not cancelled by a hide in between.</summary>
    public void ShowBannerAd() => Invoke(nameof(showBanner), 0.5f);

    public void showBanner() => bannerView?.Show();

    public void HideBannerAd() => bannerView?.Hide();

    /// <summary>Shows an interstitial, starting 1 s from now.</summary>
    public void showAds()
    {
        _askedInRun = _runs;
        Invoke(nameof(showAd), 1f);
    }

    /// <summary>
    /// Starts the wait for an interstitial and asks for the next one. At most one waits at a time:
    /// with slow loads and short levels every run end used to add one, and each showed whatever
    /// had loaded when it looked, in the middle of a later level. Nor does one start for a run end
    /// when a new run has begun since (the level's next run can start before the second is up).
    /// </summary>
    public void showAd()
    {
        if (_askedInRun != _runs) return;
        if (_waiting is { IsRunning: true }) return;
        _waiting = StartRoutine(reklamiGoster());
        RequestInterstitialAds();
    }

    /// <summary>
    /// A run starts: an interstitial still waiting for the last run's end is dropped (it would
    /// open over the play); the next run end asks again.
    /// </summary>
    public void RunStarted()
    {
        _runs++;
        if (_waiting is not { IsRunning: true }) return;
        StopRoutine(_waiting);
        _waiting = null;
        Scene.Log.Info("interstitial: still loading as a run starts; dropped until the next run end");
    }

    /// <summary>Each frame, asks whichever interstitial is current whether it has loaded, and shows it when it has.</summary>
    public IEnumerator reklamiGoster()
    {
        while (true)
        {
            if (interstitial is { } ad && ad.IsLoaded())
            {
                ad.Show();
                yield break;
            }
            yield return null;
        }
    }

    protected override void OnDestroy()
    {
        // The banner belongs to this screen load; a fresh load makes its own.
        bannerView?.Destroy();
    }
}
