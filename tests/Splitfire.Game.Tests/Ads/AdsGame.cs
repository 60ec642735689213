using Splitfire.Game.Tests.Support;
using Splitfire.Runtime.Hosting;
using Splitfire.Runtime.Platform;
using Splitfire.Runtime.Platform.Ads;
using Splitfire.Testing;

namespace Splitfire.Game.Tests.Ads;

/// <summary>
/// The game with the simulated advert network on a stepped worker: the network's clock moves
/// with the frames, and its events arrive on a worker thread between frames.
/// </summary>
internal sealed class AdsGame
{
    public AdsGame(double latency = 0, bool testMode = false, RuntimePlatform platform = RuntimePlatform.Other, params bool[] videoFills)
    {
        Network = new SimulatedAdNetwork(new SimulatedAdSettings(1, latency, testMode), Worker);
        Network.ScriptFills(AdKind.Rewarded, videoFills);
        Game = new GameHost(random: Random, ads: Network, platform: platform);
    }

    public SteppedAdWorker Worker { get; } = new();
    public SimulatedAdNetwork Network { get; }
    public ScriptedRandom Random { get; } = new(7);
    public GameHost Game { get; }

    public Screen.ScreenComponents C => Game.Components;

    public void Frame()
    {
        Worker.Advance(HeadlessHost.DefaultFrameTime);
        Game.Host.Frame();
    }

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) Frame();
    }

    /// <summary>Frames of real time, whether or not the game is frozen under an advert.</summary>
    public void Run(double seconds) => Frames((int)Math.Round(seconds / HeadlessHost.DefaultFrameTime));

    public void StartRun()
    {
        Game.Host.Click("StartGameButton");
        Frame();
    }

    /// <summary>A block touches the cannon, with the draw that offers the second chance when a video is ready.</summary>
    public void BlockTouchesCannon()
    {
        Random.Ints(0);
        C.Game.GameOver(false);
    }

    public void Click(string name) => Game.Host.Click(name);

    /// <summary>Presses and releases a control of the full-screen advert through the game's pointer.</summary>
    public void ClickAd(string control)
    {
        var c = Game.Scene.Find(control)?.GetComponent<Splitfire.Runtime.Ui.UiRect>() ?? throw new InvalidOperationException($"no advert control {control} on screen");
        var pixel = c.Center * Game.Scene.Screen.UiScale;
        Game.Host.PointerDown(pixel);
        Frame();
        Game.Host.PointerUp();
        Frame();
    }

    public int LogCount(string line) => Game.Log.Captured!.Count(l => l == line);

    /// <summary>
    /// Loads the screen afresh with the offline coins of an hour away offered: the panel opens once
    /// the time answer is in, a few frames after the load, and the load asks for a new video.
    /// </summary>
    public void LoadWithOfflineOffer()
    {
        var reference = new DateTimeOffset(2024, 3, 5, 9, 0, 0, TimeSpan.Zero);
        var time = new Economy.ScriptedTimeClient();
        time.AnswerTime(reference.AddHours(1));
        Game.Services.With<ITimeClient>(time);
        Game.Device.IsNetworkReachable = true;
        Game.Prefs.SetString(Splitfire.Game.Core.PrefKeys.LastDate, TimeText.Format(reference));
        Game.Host.Loop.Reload();
        // The answer crosses the pool: wait for it without running frames, so that the time the
        // videos take to load is counted from the load whatever the machine's load.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!C.Time.IsAnswerWaiting && waited.Elapsed < Patience.Limit) Thread.Sleep(1);
        Frame();
        Assert.True(C.Time.IsOfferOpen);
    }
}
