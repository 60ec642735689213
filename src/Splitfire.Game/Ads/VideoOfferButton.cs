using Splitfire.Runtime.Core;
using Splitfire.Runtime.Ui;

namespace Splitfire.Game.Ads;

/// <summary>
/// A control that asks for a rewarded video (the second chance, the offline panel's doubling): it
/// can be pressed only while a video is ready, and until then is greyed and reads
/// <see cref="LoadingLabel"/>. The offline panel opens a tenth of a second after the screen loads,
/// before the first video has; the second chance opens only while a video is ready, but a video
/// closed early is reloaded while its countdown goes on. A press before a video is ready would
/// start a wait the player cannot see, and the video would open whenever it came.
/// </summary>
public sealed class VideoOfferButton : Component
{
    public const string LoadingLabel = "VIDEO LOADING...";

    public UiButton? Button;
    public UiText? Label;
    public string ReadyLabel = "";
    /// <summary>The label's size while loading (the longer text must fit the same control); its own size once ready.</summary>
    public float LoadingFontSize, ReadyFontSize;

    /// <summary>
    /// Makes <paramref name="button"/> such a control, reading <paramref name="readyLabel"/> once a
    /// video is ready (at its label's size) and <see cref="LoadingLabel"/> before (at
    /// <paramref name="loadingFontSize"/>, when given); it starts greyed.
    /// </summary>
    public static VideoOfferButton Attach(UiButton button, string readyLabel, float? loadingFontSize = null)
    {
        var label = button.GameObject.Children.Select(ch => ch.GetComponent<UiText>()).FirstOrDefault(t => t is not null);
        var offer = button.GameObject.AddComponent(new VideoOfferButton
        {
            Button = button,
            Label = label,
            ReadyLabel = readyLabel,
            ReadyFontSize = label?.FontSize ?? 0,
            LoadingFontSize = loadingFontSize ?? label?.FontSize ?? 0,
        });
        offer.Show(ready: false);
        return offer;
    }

    // Also after the frame's routines and calls, so that a panel opened by one of them is drawn,
    // and met by the next frame's pointer, as it is.
    protected override void Update() => Refresh();

    protected override void LateUpdate() => Refresh();

    private void Refresh() => Show(Component.IsAlive(RewardAds.rewardAds) && RewardAds.rewardAds!.IsVideoReady);

    private void Show(bool ready)
    {
        if (Button is not null) Button.Interactable = ready;
        if (Label is null) return;
        Label.Text = ready ? ReadyLabel : LoadingLabel;
        Label.FontSize = ready ? ReadyFontSize : LoadingFontSize;
    }
}
