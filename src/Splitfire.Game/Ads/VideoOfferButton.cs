using Splitfire.Runtime.Core;
using Splitfire.Runtime.Ui;

namespace Splitfire.Game.Ads;

/// <summary>
/// A control that asks for a rewarded video (the offline panel's doubling): it can be pressed only
/// while a video is ready, and until then is greyed and reads <see cref="LoadingLabel"/>. The
/// panel opens a tenth of a second after the screen loads, before the first video has: a press
/// then would start a wait the player cannot see, and the video would open whenever it came.
/// </summary>
public sealed class VideoOfferButton : Component
{
    public const string LoadingLabel = "VIDEO LOADING...";

    public UiButton? Button;
    public UiText? Label;
    public string ReadyLabel = "";

    protected override void Update()
    {
        var ready = Component.IsAlive(RewardAds.rewardAds) && RewardAds.rewardAds!.IsVideoReady;
        if (Button is not null) Button.Interactable = ready;
        if (Label is not null) Label.Text = ready ? ReadyLabel : LoadingLabel;
    }
}
