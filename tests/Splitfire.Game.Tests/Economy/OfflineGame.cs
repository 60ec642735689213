using Splitfire.Game.Tests.Support;
using Splitfire.Runtime.Platform;
using Splitfire.Testing;

namespace Splitfire.Game.Tests.Economy;

/// <summary>The game with a time client, and the steps the offline-earnings tests share.</summary>
internal static class OfflineGame
{
    /// <summary>Frames before an exchange has begun, at most.</summary>
    private const int FrameGuard = 10;

    /// <summary>The longest wait for an answer: far more than any answer needs, on any machine.</summary>
    private static readonly TimeSpan AnswerLimit = Patience.Limit;

    /// <summary>The game with <paramref name="client"/>; the store is prepared before the screen that asks is loaded.</summary>
    public static GameHost Start(ITimeClient client, Action<PrefStore>? prepare = null, bool reachable = true)
    {
        var game = new GameHost();
        game.Services.With(client);
        game.Device.IsNetworkReachable = reachable;
        prepare?.Invoke(game.Prefs);
        game.Host.Loop.Reload();
        return game;
    }

    /// <summary>
    /// Runs frames until the exchange under way has ended (the answer is taken on the main loop).
    /// The answer crosses the thread pool, so it is waited for between frames, not by running
    /// more: the game time that passes before the answer is taken is the same on a loaded machine
    /// (frames run meanwhile let a run go on until a block touched the cannon).
    /// </summary>
    public static void Settle(GameHost game)
    {
        var time = game.Components.Time;
        for (var i = 0; i < FrameGuard; i++)
        {
            if (time.IsExchanging && !SpinWait.SpinUntil(() => time.IsAnswerWaiting, AnswerLimit))
                Assert.Fail($"the exchange had no answer after {AnswerLimit.TotalSeconds:0} s");
            game.Frames(1);
            if (!time.IsExchanging) return;
        }
        Assert.Fail("the exchange never ended");
    }

    public static bool PanelShown(GameHost game) => game.Components.Time.offlinePanel!.ActiveSelf;
}
