using Splitfire.Game.Autoplay;
using Splitfire.Game.Tests.Support;
using Splitfire.Runtime.Hosting;
using Splitfire.Runtime.Platform;
using Splitfire.Runtime.Platform.Ads;

namespace Splitfire.Game.Tests.Autoplay;

/// <summary>
/// The game played by its bot with the simulated advert network on, as the headless program runs
/// it: adverts load after their latency in frame time, their events arrive between frames.
/// </summary>
internal sealed class BotGame
{
    public BotGame(ulong seed = 7, PrefStore? prefs = null, AutoplayPolicy? policy = null, double adLatency = 1.0)
    {
        Network = new SimulatedAdNetwork(new SimulatedAdSettings(1, adLatency), Worker);
        Game = new GameHost(seed, prefs, autoplay: true, ads: Network, policy: policy);
        Bot = Autoplayer.Of(Game.Host.Loop)!;
    }

    public SteppedAdWorker Worker { get; } = new();
    public SimulatedAdNetwork Network { get; }
    public GameHost Game { get; }
    public Autoplayer Bot { get; }
    public PrefStore Prefs => Game.Prefs;

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            Game.Host.Frame();
            Worker.Advance(HeadlessHost.DefaultFrameTime);
        }
    }

    /// <summary>Frames until the condition holds, at most <paramref name="maxFrames"/>; true if it came to hold.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Frames(1);
        }
        return condition();
    }

    public string Log => string.Join("\n", Game.Log.Captured!.TakeLast(40));
}
