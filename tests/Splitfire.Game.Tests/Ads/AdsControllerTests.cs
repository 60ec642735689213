using Splitfire.Runtime.Core;
using Splitfire.Runtime.Ui;
using Splitfire.Runtime.Platform;
using Splitfire.Runtime.Platform.Ads;

namespace Splitfire.Game.Tests.Ads;

public class AdsControllerTests
{
    // Columns: platform, test mode; the application id, interstitial, banner and rewarded units the components use.
    public static TheoryData<RuntimePlatform, bool, string, string, string, string> Identifiers => new()
    {
        { RuntimePlatform.Other, false, "", "", "", "" },
        { RuntimePlatform.Other, true, "", "", "", "" },
        { RuntimePlatform.IPhone, false, "house~splitfire-ios", "house/splitfire-ios/interstitial", "house/splitfire-ios/banner", "house/splitfire-ios/rewarded" },
        { RuntimePlatform.Android, false, "house~splitfire-android", "house/splitfire-android/interstitial", "house/splitfire-android/banner", "house/splitfire-android/rewarded" },
        { RuntimePlatform.Android, true, "house~splitfire-android", SimulatedAdNetwork.TestInterstitialUnit, SimulatedAdNetwork.TestBannerUnit, SimulatedAdNetwork.TestRewardedUnit },
    };

    [Theory]
    [MemberData(nameof(Identifiers))]
    public void Identifiers_follow_the_platform_and_test_mode(RuntimePlatform platform, bool test, string app, string interstitial, string banner, string rewarded)
    {
        var g = new AdsGame(testMode: test, platform: platform);
        g.Frames(2);
        Assert.Equal(test, g.C.Ads.TestMode);
        Assert.Equal(app, g.C.Ads.appId);
        Assert.Equal(app, g.C.Rewards.appId);
        Assert.Equal(app, g.Network.AppId);
        Assert.Equal(2, g.Network.Initializations);
        var state = g.Network.State();
        Assert.Equal(interstitial, state.Interstitial!.Unit);
        Assert.Equal(banner, state.Banner!.Unit);
        Assert.Equal(rewarded, state.Rewarded!.Unit);
    }

    [Fact]
    public void The_banner_shows_half_a_second_after_the_run_starts_even_after_a_quick_hide()
    {
        var g = new AdsGame(latency: 0);
        g.Run(1);
        Assert.True(g.Network.State().Banner!.State == AdState.Loaded);
        Assert.Null(g.Network.VisibleBanner); // hidden until a run starts

        g.StartRun();
        g.Run(0.2);
        g.C.Ads.HideBannerAd();
        Assert.Null(g.Network.VisibleBanner);
        g.Run(0.35);
        Assert.NotNull(g.Network.VisibleBanner); // the delayed show was not cancelled

        g.C.Game.GameOver(true);
        Assert.Null(g.Network.VisibleBanner);
    }

    /// <summary>
    /// The banner lies on the adverts' layer above the game: under the pause panel it is dimmed
    /// like the rest of the screen (same colour as the panel's backdrop), and bright again on resume.
    /// </summary>
    [Fact]
    public void The_banner_is_dimmed_under_the_pause_panel_and_bright_again_after_it()
    {
        var g = new AdsGame(latency: 0);
        g.Run(0.5);
        g.StartRun();
        g.Run(0.6);
        GameObject Shade() => g.Game.Scene.Find("AdBanner")!.Children.Single(o => o.Name == HouseAdLayout.BannerShadeName);
        Assert.False(Shade().ActiveInHierarchy);

        g.C.Ui.PauseGame();
        g.Frames(2);
        Assert.NotNull(g.Network.VisibleBanner);
        Assert.True(Shade().ActiveInHierarchy);
        Assert.Equal(g.C.Ui.PausePanel!.GetComponent<UiImage>()!.Color, Shade().GetComponent<UiImage>()!.Color);

        g.C.Ui.ContinueGame();
        g.Frames(2);
        Assert.False(Shade().ActiveInHierarchy);
    }

    [Fact]
    public void An_interstitial_follows_a_game_over_after_a_second_and_the_game_waits_for_it()
    {
        var g = new AdsGame(latency: 0);
        g.Run(0.5);
        g.StartRun();
        g.Random.Ints(1); // no second chance
        g.C.Game.GameOver(false);
        g.Run(0.9);
        Assert.False(g.Network.IsShowing);
        g.Run(0.2);
        Assert.Equal(AdKind.Interstitial, g.Network.Showing);
        Assert.Equal(2, g.Network.Created(AdKind.Interstitial)); // the next one is asked for right behind it

        var time = g.Game.Services.Clock.Time;
        g.Run(3.1);
        Assert.Equal(time, g.Game.Services.Clock.Time);
        g.ClickAd(HouseAdPresenter.CloseButtonName);
        Assert.False(g.Network.IsShowing);
        g.Frames(3);
        Assert.True(g.Game.Services.Clock.Time > time);
    }

    [Fact]
    public void A_game_over_that_offers_the_second_chance_shows_no_interstitial()
    {
        var g = new AdsGame(latency: 0);
        g.Run(0.5);
        g.StartRun();
        g.BlockTouchesCannon();
        Assert.True(g.C.Game.isSecondOpen);
        g.Run(3);
        Assert.False(g.Network.IsShowing);
        g.Run(4); // the offer runs out at 6 s: the run ends and the interstitial follows 1 s later
        Assert.Equal(AdKind.Interstitial, g.Network.Showing);
    }

    [Fact]
    public void Clearing_the_level_while_the_offer_is_open_closes_it_and_ends_the_level_only()
    {
        var g = new AdsGame(latency: 0);
        g.Run(0.5);
        g.StartRun();
        var gc = g.C.Game;
        gc.ScoreContainer = 30;
        g.BlockTouchesCannon();
        Assert.True(gc.isSecondOpen);

        // A finger held on the cannon keeps firing through the offer and takes the last block.
        var levels = g.C.Levels;
        foreach (var b in levels.EnemyBlock) g.Game.Scene.Destroy(b);
        levels.EnemyBlock.Clear();
        levels.GameEndCheck();

        Assert.False(gc.isSecondOpen);
        Assert.False(gc.SecondChancePanel!.ActiveSelf);
        Assert.Equal(8, gc.Player.Layer); // the next level's blocks meet the cannon again
        g.Run(2.1); // the level-end texts after 1 s, their interstitial 1 s later
        Assert.Equal(AdKind.Interstitial, g.Network.Showing); // the only one
        g.Run(3.1);
        g.ClickAd(HouseAdPresenter.CloseButtonName);
        g.Run(8); // past the offer's six seconds and the interstitial a game over would bring
        Assert.False(g.Network.IsShowing);
        Assert.False(gc.isGameover);
        Assert.True(gc.isGameEnd && gc.isPlaying);
        Assert.False(gc.GameoverPanel!.ActiveSelf);
        Assert.True(levels.GameEndPanel!.ActiveSelf);
        Assert.Equal(2, g.Game.Prefs.GetInt(Splitfire.Game.Core.PrefKeys.LevelCounter));
        Assert.Equal(30, g.Game.Prefs.GetInt(Splitfire.Game.Core.PrefKeys.HighScore));
        Assert.Equal(0, g.Game.Device.Vibrations);

        // a late touch from a block that was already on its way changes nothing either
        g.BlockTouchesCannon();
        Assert.False(gc.isGameover || gc.isSecondOpen);
    }

    /// <summary>
    /// With slow loads and short levels every run end used to start one more waiting routine, and
    /// one of them opened an interstitial in the middle of a later level. At most one waits, and one
    /// still waiting when the next run starts is dropped: the play is never covered, and the next
    /// run end asks again.
    /// </summary>
    [Fact]
    public void One_interstitial_waits_at_a_time_and_a_new_run_drops_it()
    {
        var g = new AdsGame(latency: 30);
        g.Frames(2);
        var scheduler = g.Game.Scene.Scheduler;
        var before = scheduler.RunningRoutines;
        g.C.Ads.showAds();
        g.Run(0.3);
        g.C.Ads.showAds();
        g.Run(1.1);
        Assert.Equal(before + 1, scheduler.RunningRoutines);
        Assert.Equal(2, g.Network.Created(AdKind.Interstitial));

        // A run starts before it has loaded: the wait is dropped, and the run is played uncovered.
        g.StartRun();
        Assert.Equal(before, scheduler.RunningRoutines);
        var gc = g.C.Game;
        for (var i = 0; i < 60 * 60 && !gc.isGameover; i++)
        {
            g.Frame();
            Assert.False(g.Network.IsShowing, $"an advert over the play at {g.Game.Services.Clock.Time:0.00} s");
        }
        Assert.True(gc.isGameover);

        // The run's end asks again: its interstitial comes once loaded.
        g.Run(31);
        Assert.Equal(AdKind.Interstitial, g.Network.Showing);
    }

    /// <summary>A level's next run started within the second before its end's request: no wait starts for it.</summary>
    [Fact]
    public void A_run_started_before_the_ends_request_is_not_covered_by_it()
    {
        var g = new AdsGame(latency: 0.5);
        g.Run(1);
        var before = g.Game.Scene.Scheduler.RunningRoutines;
        g.C.Ads.showAds();
        g.Run(0.5);
        g.StartRun();
        g.Run(1);
        Assert.Equal(before, g.Game.Scene.Scheduler.RunningRoutines);
        Assert.False(g.Network.IsShowing);
    }
}
