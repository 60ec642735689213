/*
 * Runs one collection and one later load with a real TimeClient and TimeServerHost, the server's
 * clock being moved by hand. The collected moment must become the reference for the next offer.
 */
using Splitfire.Game.Core;
using Splitfire.Runtime.Platform;
using Splitfire.Testing;
using Splitfire.TimeServer;

namespace Splitfire.Game.Tests.Economy;

/// <summary>Offline earnings the whole way: the game's time client over HTTP to the real time server on 127.0.0.1.</summary>
public class OfflineEarningsServerTests
{
    private static readonly DateTimeOffset T0 = new(2024, 3, 5, 9, 0, 0, TimeSpan.Zero);

    [Fact]
    public async Task Collecting_adds_the_offer_and_the_next_load_counts_from_the_new_reference()
    {
        var clock = new FixedTime(T0.AddMinutes(120));
        await using var server = await TimeServerHost.StartAsync(time: clock);
        using var client = new TimeClient(server.BaseAddress, GameOptions.TimePath, TimeProvider.System);
        var game = OfflineGame.Start(client, p => p.SetString(PrefKeys.LastDate, TimeText.Format(T0)));
        OfflineGame.Settle(game);
        game.Host.Click("GetCoinButton");
        // 120 minutes at level 0 pay 120 coins on top of the seeded 200.
        Assert.Equal(320, game.Prefs.GetInt(PrefKeys.Score));
        OfflineGame.Settle(game);
        // Collecting starts a second exchange, and its answer is what the Settle above waits for
        // and stores.
        Assert.Equal(TimeText.Format(T0.AddMinutes(120)), game.Prefs.GetString(PrefKeys.LastDate));

        clock.Now = T0.AddMinutes(160);
        game.Host.Loop.Reload();
        OfflineGame.Settle(game);
        // Counted from the new reference: 160 - 120 = 40, not 160.
        Assert.Equal(40, game.Components.Time.CoinValue);
        Assert.True(OfflineGame.PanelShown(game));
    }
}
