using Splitfire.Game.Ads;
using Splitfire.Runtime.Platform.Ads;
using Splitfire.Runtime.Ui;

namespace Splitfire.Game.Tests.Ads;

public class RewardAdsTests
{
    private const string Loaded = "HandleRewardBasedVideoLoaded event received";
    private const string Opened = "HandleRewardBasedVideoOpened event received";
    private const string Closed = "HandleRewardBasedVideoClosed event received";

    /// <summary>A run with the second chance on offer and a video loaded.</summary>
    private static AdsGame OfferOpen(double latency = 1)
    {
        var g = new AdsGame(latency);
        g.Run(latency + 0.1);
        Assert.True(g.C.Rewards.adStatus);
        g.StartRun();
        g.BlockTouchesCannon();
        g.Frame(); // the frame of the touch: the panel as it is drawn
        Assert.True(g.C.Game.isSecondOpen);
        return g;
    }

    // Columns: fills the network gives in turn, its latency, seconds in the menu before the run, whether the offer comes.
    public static TheoryData<bool[], double, double, bool> Readiness => new()
    {
        { new bool[0], 3.0, 1.0, false },                 // before the first video has loaded
        { new[] { false }, 0.0, 0.5, false },             // after a failed load, before the retry
        { new[] { false, true }, 0.0, 1.5, true },        // the retry has loaded
    };

    [Theory]
    [MemberData(nameof(Readiness))]
    public void The_second_chance_is_offered_only_while_a_video_is_loaded(bool[] fills, double latency, double wait, bool offered)
    {
        var g = new AdsGame(latency, videoFills: fills);
        g.Run(wait);
        g.StartRun();
        g.BlockTouchesCannon();
        Assert.Equal(offered, g.C.Game.isSecondOpen);
        Assert.Equal(!offered, g.C.Game.isGameover);
    }

    [Fact]
    public void Watching_the_video_to_the_end_continues_the_run()
    {
        var g = OfferOpen();
        g.Click("showVideoAdsButton");
        Assert.Equal(AdKind.Rewarded, g.Network.Showing);
        var time = g.Game.Services.Clock.Time;
        g.Run(4.5);
        Assert.Equal(time, g.Game.Services.Clock.Time); // the game stood still under the video
        g.Run(0.6);
        Assert.False(g.Network.IsShowing);
        g.Frames(2);

        Assert.False(g.C.Game.isSecondOpen);
        Assert.False(g.C.Game.SecondChancePanel!.ActiveSelf);
        Assert.False(g.C.Rewards.adStatus);
        Assert.Equal(1, g.LogCount(Opened));
        Assert.Equal(1, g.LogCount(Closed));
        // The reward and the closing each ask for a video.
        Assert.Equal(3, g.Network.Created(AdKind.Rewarded));

        Assert.Equal(14, g.C.Game.Player.Layer);
        g.Run(5.1);
        Assert.Equal(8, g.C.Game.Player.Layer); // the grace of ContinueFromVideo ran out
        Assert.False(g.C.Game.isGameover); // the countdown stopped when the reward came
    }

    [Fact]
    public void Closing_the_video_early_grants_nothing_and_the_countdown_goes_on()
    {
        var g = OfferOpen();
        g.Click("showVideoAdsButton");
        g.Run(2);
        g.ClickAd(HouseAdPresenter.SkipButtonName);
        g.Frames(2);

        Assert.True(g.C.Game.isSecondOpen);
        Assert.True(g.C.Rewards.adStatus); // unchanged while the next one loads
        Assert.Equal(1, g.LogCount(Closed));
        g.Run(6.1);
        Assert.False(g.C.Game.isSecondOpen);
        Assert.True(g.C.Game.isGameover);
        Assert.True(g.C.Game.GameoverPanel!.ActiveSelf);
    }

    /// <summary>
    /// A wait for a video lasts as long as the offer it was asked from: one that loads after the
    /// second chance ran out opens over nothing (it used to open over the game-over panel, or the
    /// next run, and grant a continue to a run already over).
    /// </summary>
    [Fact]
    public void A_video_that_loads_after_the_offer_ran_out_is_not_shown()
    {
        var g = OfferOpen();
        g.Click("showVideoAdsButton");
        g.Network.LatencySeconds = 10; // the next video is slow
        g.ClickAd(HouseAdPresenter.SkipButtonName);
        g.Frames(2);
        // Nothing loaded: the routine waits (asked by code; the control itself takes no press until a video is ready).
        g.C.Rewards.showVideoAds(0);
        Assert.False(g.Network.IsShowing);

        g.Run(6.5);
        Assert.True(g.C.Game.isGameover); // the offer ran out
        Assert.False(g.Network.IsShowing);
        g.Run(4);
        // The game over's interstitial comes; the video loads behind it and is not shown after it.
        Assert.Equal(AdKind.Interstitial, g.Network.Showing);
        g.ClickAd(HouseAdPresenter.CloseButtonName);
        Assert.True(g.C.Rewards.IsVideoReady);
        g.Run(3);
        Assert.False(g.Network.IsShowing);
        Assert.Equal(1, g.LogCount(Opened));
        Assert.Equal(14, g.C.Game.Player.Layer); // no ContinueFromVideo for a run that is over
    }

    /// <summary>
    /// A video closed early is reloaded while the second chance's countdown goes on: until the
    /// next is ready the offer's control is greyed, reads "loading" and takes no press; then it
    /// shows the video at once, and its reward continues the run.
    /// </summary>
    [Fact]
    public void The_second_chance_video_control_is_unavailable_while_a_video_reloads()
    {
        var g = OfferOpen();
        var button = g.Game.Scene.Find("showVideoAdsButton")!;
        var label = button.GetComponentInChildren<UiText>()!;
        Assert.True(button.GetComponent<UiButton>()!.Interactable);
        Assert.Equal("WATCH VIDEO", label.Text);
        g.Click("showVideoAdsButton");
        g.Network.LatencySeconds = 3;
        g.ClickAd(HouseAdPresenter.SkipButtonName);
        g.Frames(2);
        Assert.True(g.C.Game.isSecondOpen);
        Assert.True(g.C.Rewards.adStatus); // unchanged while the next one loads

        Assert.False(button.GetComponent<UiButton>()!.Interactable);
        Assert.Equal(VideoOfferButton.LoadingLabel, label.Text);
        g.Click("showVideoAdsButton");
        g.Run(2.5);
        Assert.False(g.Network.IsShowing); // the press while loading asked for nothing
        Assert.Equal(1, g.LogCount(Opened));

        g.Run(0.6);
        Assert.True(g.C.Game.isSecondOpen);
        Assert.True(button.GetComponent<UiButton>()!.Interactable);
        Assert.Equal("WATCH VIDEO", label.Text);
        g.Click("showVideoAdsButton");
        Assert.Equal(AdKind.Rewarded, g.Network.Showing);
        g.Run(5.2);
        g.Frames(2);
        Assert.False(g.C.Game.isSecondOpen);
        Assert.False(g.C.Game.isGameover); // ContinueFromVideo ran
        Assert.Equal(2, g.LogCount(Opened));
    }

    /// <summary>
    /// The offline panel opens a tenth of a second after the screen, before a video has loaded:
    /// its video control is greyed, reads "loading" and takes no press until one is ready, so an
    /// early press asks for nothing that could open later over the menu or the play.
    /// </summary>
    [Fact]
    public void The_offline_video_control_is_unavailable_until_a_video_is_ready()
    {
        var g = new AdsGame(latency: 4);
        g.LoadWithOfflineOffer();
        var button = g.Game.Scene.Find("showVideoAdsButton2")!;
        var label = button.GetComponentInChildren<UiText>()!;
        g.Frame();
        Assert.False(button.GetComponent<UiButton>()!.Interactable);
        Assert.Equal(VideoOfferButton.LoadingLabel, label.Text);
        g.Click("showVideoAdsButton2");
        g.Click("showVideoAdsButton2");

        g.Run(4.2);
        Assert.False(g.Network.IsShowing); // the early presses asked for nothing
        Assert.True(button.GetComponent<UiButton>()!.Interactable);
        Assert.Equal("WATCH VIDEO: x2", label.Text);
        var before = g.Game.Prefs.GetInt(Splitfire.Game.Core.PrefKeys.Score);
        g.Click("showVideoAdsButton2");
        Assert.Equal(AdKind.Rewarded, g.Network.Showing);
        g.Run(5.2);
        g.Frames(2);
        Assert.Equal(before + 2 * g.C.Time.CoinValue, g.Game.Prefs.GetInt(Splitfire.Game.Core.PrefKeys.Score));
        Assert.False(g.C.Time.offlinePanel!.ActiveSelf);

        // The reward and the closing ask for videos; with the offer gone, none of them is shown.
        g.Run(10);
        Assert.False(g.Network.IsShowing);
        Assert.Equal(1, g.LogCount(Opened));
    }

    // What happens to the offline offer while its video loads, and whether the video then opens.
    [Theory]
    [InlineData("stays open", true)]
    [InlineData("is collected, then a run is played", false)]
    public void A_wait_for_the_offline_video_lasts_as_long_as_the_offer(string offer, bool shown)
    {
        var g = new AdsGame(latency: 7);
        g.LoadWithOfflineOffer();
        // Asked twice while loading (by code: the control itself waits for the video): one wait.
        g.C.Rewards.showVideoAds(1);
        g.C.Rewards.showVideoAds(1);
        if (offer != "stays open")
        {
            g.Click("GetCoinButton");
            g.Frame();
            g.StartRun();
        }
        g.Run(7.5);
        Assert.Equal(shown, g.Network.Showing == AdKind.Rewarded);
        if (!shown) Assert.True(g.C.Game.isPlaying);
        if (shown)
        {
            g.Run(5.2);
            g.Frames(2);
        }
        // Only one video for both presses: none follows the first (a run's interstitial may come).
        g.Run(8);
        Assert.NotEqual(AdKind.Rewarded, g.Network.Showing);
        Assert.Equal(shown ? 1 : 0, g.LogCount(Opened));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(-1)]
    public void A_video_watched_from_another_place_does_not_grant_the_second_chance(int place)
    {
        var g = OfferOpen();
        g.C.Rewards.showVideoAds(place);
        Assert.Equal(AdKind.Rewarded, g.Network.Showing);
        g.Run(5.1);
        g.Frames(2);
        Assert.False(g.C.Rewards.adStatus); // the reward was earned
        Assert.True(g.C.Game.isSecondOpen);
        g.Run(6.1);
        Assert.True(g.C.Game.isGameover);
        Assert.Equal(14, g.C.Game.Player.Layer);
    }

    [Fact]
    public void Events_raised_on_the_worker_thread_reach_the_game_only_on_the_main_loop()
    {
        var g = new AdsGame(latency: 1);
        g.Frames(2);
        var rewards = g.C.Rewards;
        g.Worker.Advance(1); // the load completes on the worker, between frames
        Assert.Contains(g.Worker.ThreadIds, id => id != Environment.CurrentManagedThreadId);
        Assert.False(rewards.adStatus);
        Assert.Equal(0, g.LogCount(Loaded));
        Assert.True(g.Game.Scene.MainThread!.Pending > 0);

        var mainThread = Environment.CurrentManagedThreadId;
        var seenOn = -1;
        g.Game.Scene.MainThread!.Post(() => seenOn = Environment.CurrentManagedThreadId);
        g.Game.Host.Frame();
        Assert.True(rewards.adStatus);
        Assert.Equal(1, g.LogCount(Loaded));
        Assert.Equal(mainThread, seenOn);
    }

    [Fact]
    public void A_failing_network_is_retried_after_a_pause_that_doubles_up_to_a_minute()
    {
        var g = new AdsGame();
        g.Network.FillRate = 0;
        var clock = g.Game.Services.Clock;
        var starts = new List<double>();
        var seen = 0;
        while (clock.Time < 250)
        {
            g.Frame();
            var n = g.Network.LoadsStarted(AdKind.Rewarded);
            if (n != seen) { starts.Add(clock.Time); seen = n; }
        }
        var pauses = starts.Zip(starts.Skip(1), (a, b) => Math.Round(b - a)).ToArray();
        Assert.Equal(new double[] { 1, 2, 4, 8, 16, 32, 60, 60 }, pauses.Take(8));
        Assert.False(g.C.Rewards.adStatus);

        g.Network.FillRate = 1;
        g.Run(61);
        Assert.True(g.C.Rewards.adStatus);
        Assert.Equal(1f, g.C.Rewards.RetryDelay);
    }

    [Fact]
    public void Events_after_a_reload_reach_no_one()
    {
        var g = new AdsGame(latency: 1);
        g.Frames(2);
        var old = g.C.Rewards;
        g.Game.Scene.RequestReload();
        g.Frame();
        g.Run(1.1);
        Assert.NotSame(old, RewardAds.rewardAds);
        Assert.True(RewardAds.rewardAds!.adStatus);
        Assert.False(old.adStatus);
        Assert.Equal(1, g.LogCount(Loaded));
    }
}
