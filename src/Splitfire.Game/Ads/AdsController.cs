using Splitfire.Runtime.Core;

namespace Splitfire.Game.Ads;

/// <summary>Banner and interstitial adverts. (The advert network arrives with its own work; until then these do nothing.)</summary>
public sealed class AdsController : Component
{
    public static AdsController? instance;

    public bool TestMode;
    public string appId = "", InterstitialadUnitId = "", BannerAdUnitId = "";

    protected override void Awake() => instance = this;

    public void ShowBannerAd() { }

    public void HideBannerAd() { }

    public void showAds() { }
}
