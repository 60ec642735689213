using Splitfire.Game.Autoplay;
using Splitfire.Game.Core;
using Splitfire.Game.Economy;
using Splitfire.Game.Tests.Economy;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Platform;
using Splitfire.Testing;

namespace Splitfire.Game.Tests.Autoplay;

public class AutoplayerTests
{
    /// <summary>A store past the first clear (the footer, its upgrade cards and the shop are open) at a level.</summary>
    private static PrefStore Seasoned(int level, int coins)
    {
        var prefs = new PrefStore();
        AutoplayStores.PlainCannon(prefs);
        prefs.SetFloat(PrefKeys.FirePower, 1f);
        prefs.SetInt(PrefKeys.Tutorial, 1);
        prefs.SetInt(PrefKeys.RateStatus, 1);
        prefs.SetInt(PrefKeys.LevelCounter, level);
        prefs.SetInt(PrefKeys.Score, coins);
        return prefs;
    }

    [Theory]
    [InlineData(VideoChoice.Always)]
    [InlineData(VideoChoice.Never)]
    public void The_video_choice_decides_the_second_chance(VideoChoice videos)
    {
        // A weak cannon at level 10 loses quickly; one draw in two offers the second chance.
        var g = new BotGame(seed: 3, Seasoned(10, 0), AutoplayPolicies.NoPurchases.WithVideos(videos));
        Assert.True(g.RunUntil(() => g.Bot.Stats.RunsEnded >= 4, 60 * 60 * 20), $"the bot lost {g.Bot.Stats.RunsEnded} runs; {g.Log}");
        var s = g.Bot.Stats;
        if (videos == VideoChoice.Always)
        {
            Assert.True(s.VideosRequested > 0, s.ToString());
            Assert.Equal(0, s.OffersDeclined);
        }
        else
        {
            Assert.Equal(0, s.VideosRequested);
            Assert.True(s.OffersDeclined > 0, s.ToString());
        }
        // Every run ended with an interstitial that the bot closed, and it went home each time.
        Assert.True(s.InterstitialsClosed >= s.RunsEnded - 1, s.ToString());
    }

    [Theory]
    [InlineData(VideoChoice.Always, 2)]
    [InlineData(VideoChoice.Never, 1)]
    public void The_offline_coins_are_collected_or_doubled_as_the_policy_says(VideoChoice videos, int times)
    {
        var t0 = new DateTimeOffset(2024, 3, 5, 9, 0, 0, TimeSpan.Zero);
        var client = new ScriptedTimeClient();
        client.AnswerTime(t0.AddMinutes(120));
        var prefs = Seasoned(1, 0);
        prefs.SetString(PrefKeys.LastDate, TimeText.Format(t0));
        var g = new BotGame(prefs: prefs, policy: AutoplayPolicies.NoPurchases.WithVideos(videos));
        g.Game.Services.With<ITimeClient>(client);
        g.Game.Host.Loop.Reload();

        var time = g.Game.Components.Time;
        // The answer crosses the thread pool: wait for it before the first frame, so the bot is
        // still at the menu when it is taken, however loaded the machine (frames run meanwhile
        // let the bot start a run, and the offer waited for its end).
        Assert.True(SpinWait.SpinUntil(() => time.IsAnswerWaiting, Patience.Limit), "the time exchange had no answer");
        Assert.True(g.RunUntil(() => time.IsOfferOpen, 600), "no offer came");
        // The collection is seen in the frame the offer closes (the bot may be earning coins in play meanwhile).
        var gained = 0;
        for (var i = 0; i < 60 * 30 && time.IsOfferOpen; i++)
        {
            var before = prefs.GetInt(PrefKeys.Score);
            g.Frames(1);
            gained = prefs.GetInt(PrefKeys.Score) - before;
        }
        Assert.False(time.IsOfferOpen, $"the offer was never collected; {g.Log}");
        Assert.Equal(120 * times, gained);
        Assert.Equal(videos == VideoChoice.Always ? 1 : 0, g.Bot.Stats.VideosRequested);
    }

    public static TheoryData<string, int, int> Shoppers => new()
    {
        // policy, fire power levels bought at least, skins owned at least (the first is free)
        { AutoplayPolicies.GreedyUpgrades.Name, 2, 1 },
        { AutoplayPolicies.SaveForSkins.Name, 0, 2 },
        { AutoplayPolicies.NoPurchases.Name, 0, 1 },
    };

    [Theory]
    [MemberData(nameof(Shoppers))]
    public void At_the_menu_the_bot_buys_what_its_policy_chooses(string policy, int powerBuys, int skins)
    {
        var g = new BotGame(prefs: Seasoned(3, 300), policy: AutoplayPolicies.Named(policy));
        var menu = g.Game.Components.Ui.MainPanel!;
        Assert.True(g.RunUntil(() => !menu.ActiveSelf, 60 * 60), $"the bot never left the menu; {g.Log}");

        var owned = ShopOwnership.Read(g.Prefs.GetString(PrefKeys.SkinData), out _);
        Assert.True(g.Prefs.GetInt(PrefKeys.FirePowerLevel) >= 10 * powerBuys, $"fire power level {g.Prefs.GetInt(PrefKeys.FirePowerLevel)}");
        Assert.True(Enumerable.Range(0, 6).Count(k => ShopOwnership.IsOwned(owned, k)) >= skins, g.Prefs.GetString(PrefKeys.SkinData));
        if (policy == AutoplayPolicies.NoPurchases.Name) Assert.Equal(300, g.Prefs.GetInt(PrefKeys.Score));
        else Assert.True(g.Bot.Stats.CoinsSpent > 0 && g.Prefs.GetInt(PrefKeys.Score) == 300 - g.Bot.Stats.CoinsSpent, g.Bot.Stats.ToString());
        if (policy == AutoplayPolicies.SaveForSkins.Name)
        {
            Assert.NotEqual(0, g.Prefs.GetInt(PrefKeys.SkinId)); // and it put on what it bought
            Assert.Equal(0, g.Bot.Stats.UpgradesBought);
        }
    }

    [Fact]
    public void A_game_that_cannot_go_on_is_tried_then_given_up()
    {
        var g = new BotGame();
        g.Bot.StallSeconds = 5;
        g.Frames(30);
        // An overlay that never offers a way out: nothing the bot can press moves the game.
        g.Game.Services.FrameGates.Add(new StuckOverlay());
        Assert.True(g.RunUntil(() => g.Bot.Stalled, 60 * 12), $"the bot never gave up; {g.Log}");
        Assert.Contains(g.Game.Log.Captured!, l => l.Contains("nothing has moved for 5 s") && l.Contains("a full-screen advert"));
        Assert.Contains("a full-screen advert", g.Bot.StallReport);
        Assert.False(g.Game.Services.Input.IsDown);
    }

    [Fact]
    public void A_stall_the_ways_out_can_end_is_ended()
    {
        var g = new BotGame(prefs: Seasoned(1, 0));
        g.Bot.StallSeconds = 5;
        var ui = g.Game.Components.Ui;
        Assert.True(g.RunUntil(() => g.Game.Components.Game.isPlaying, 60 * 10));
        // Paused with the resume control gone: only the pause panel's home control is left.
        ui.PauseGame();
        g.Game.Scene.Find("ContinueGameButton")!.SetActive(false);
        var loads = g.Game.Host.Loop.Loads;
        Assert.True(g.RunUntil(() => g.Game.Host.Loop.Loads > loads, 60 * 10), $"the bot stayed paused; {g.Log}");
        Assert.Equal(1, g.Bot.Stats.Stalls);
        Assert.False(g.Bot.Stalled);
        Assert.Equal(1f, g.Game.Services.Clock.TimeScale);
    }

    [Fact]
    public void A_level_that_cannot_end_is_given_up_through_the_pause_panel_not_resumed()
    {
        // Every ball of the wave out of reach and held still: play goes on, but no point can be scored.
        var g = new BotGame(prefs: Seasoned(1, 0));
        g.Bot.StallSeconds = 10;
        var game = g.Game.Components.Game;
        Assert.True(g.RunUntil(() => game.isPlaying, 60 * 10));
        foreach (var block in g.Game.Components.Levels.EnemyBlock)
        {
            block.Transform.Position = new System.Numerics.Vector3(40, 40, 0);
            block.GetComponent<Runtime.Physics.Rigidbody2D>()!.IsKinematic = true;
        }
        var loads = g.Game.Host.Loop.Loads;
        // Pausing shows a new screen; that is the bot's own doing, so it goes on to the home control.
        Assert.True(g.RunUntil(() => g.Game.Host.Loop.Loads > loads, 60 * 30), $"the bot never went home; {g.Bot.Stats}; {g.Log}");
        Assert.True(g.RunUntil(() => g.Game.Components.Game.ScoreContainer > 0, 60 * 30), $"the bot did not play on; {g.Log}");
        Assert.Equal(1, g.Bot.Stats.Stalls);
        Assert.False(g.Bot.Stalled);
    }

    [Fact]
    public void The_bot_keeps_its_own_draws_and_counts_per_game()
    {
        var a = new BotGame(seed: 11, policy: AutoplayPolicies.GreedyUpgrades.WithVideos(VideoChoice.Random));
        a.Frames(600);
        var first = a.Bot;
        var b = new BotGame(seed: 11, policy: AutoplayPolicies.GreedyUpgrades.WithVideos(VideoChoice.Random));
        // A second game has a bot of its own, starting from nothing.
        Assert.NotSame(first, b.Bot);
        Assert.Equal(0, b.Bot.Stats.Presses);
        Assert.Same(b.Bot, Autoplayer.Attach(b.Game.Host.Loop));
    }

    private sealed class StuckOverlay : IFrameGate
    {
        public bool HoldsFrame => true;
        public GameObject? PointerRoot => null;
        public void ScreenLoaded(Scene scene) { }
        public void HeldFrame(double realSeconds) { }
        public override string ToString() => "an advert with no controls";
    }
}
