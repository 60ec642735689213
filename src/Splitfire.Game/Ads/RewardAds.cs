using Splitfire.Runtime.Core;

namespace Splitfire.Game.Ads;

/// <summary>The rewarded video. (Until the advert network exists no video is ever ready.)</summary>
public sealed class RewardAds : Component
{
    public static RewardAds? rewardAds;

    public GameObject? gameMenager;
    public bool TestMode;
    public bool adStatus;
    public string appId = "", adUnitId = "";
    public int videoPlace;

    protected override void Awake() => rewardAds = this;

    public void showVideoAds(int place) => videoPlace = place;
}
