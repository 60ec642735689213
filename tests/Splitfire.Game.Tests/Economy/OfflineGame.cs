using Splitfire.Game.Tests.Support;
using Splitfire.Runtime.Platform;

namespace Splitfire.Game.Tests.Economy;

/// <summary>The game with a time client, and the steps the offline-earnings tests share.</summary>
internal static class OfflineGame
{
    /// <summary>Frames an exchange may take before a test gives up on it: far more than any answer needs.</summary>
    private const int FrameGuard = 100_000;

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

    /// <summary>Runs frames until the exchange under way has ended (the answer is taken on the main loop).</summary>
    public static void Settle(GameHost game)
    {
        var time = game.Components.Time;
        for (var i = 0; i < FrameGuard; i++)
        {
            game.Frames(1);
            if (!time.IsExchanging) return;
            Thread.Yield();
        }
        Assert.Fail("the exchange never ended");
    }

    public static bool PanelShown(GameHost game) => game.Components.Time.offlinePanel!.ActiveSelf;
}
