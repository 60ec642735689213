using System.Collections;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Platform;
using Splitfire.Runtime.Platform.Ads;

namespace Splitfire.Game.Ads;

/// <summary>
/// Banner and interstitial adverts. One banner per screen load, hidden until a run starts and
/// shown 0.5 s after each run start; an interstitial 1 s after each run's end, shown by a waiting
/// routine as soon as one has loaded, with the next one requested right behind it.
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
    public void showAds() => Invoke(nameof(showAd), 1f);

    public void showAd()
    {
        StartRoutine(reklamiGoster());
        RequestInterstitialAds();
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
