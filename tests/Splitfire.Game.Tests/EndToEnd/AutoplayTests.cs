/*
 * Lets the autoplay bot play whole levels from a fixed seed, without and with adverts, and checks
 * that the stored level counter advances within a time limit.
 */
using Splitfire.Game.Core;
using Splitfire.Game.Tests.Autoplay;
using Splitfire.Game.Tests.Support;

namespace Splitfire.Game.Tests.EndToEnd;

public class AutoplayTests
{
    [Fact]
    public void Autoplay_from_a_fresh_store_clears_the_first_two_levels()
    {
        var game = new GameHost(seed: 42, autoplay: true);
        var clock = game.Services.Clock;
        // The counter must reach 3 within 600 seconds of game time, checked every 60 frames.
        while (game.Prefs.GetInt(PrefKeys.LevelCounter) < 3 && clock.Time < 600)
            game.Frames(60);
        Assert.True(game.Prefs.GetInt(PrefKeys.LevelCounter) >= 3, $"reached level {game.Prefs.GetInt(PrefKeys.LevelCounter)} after {clock.Time:0}s; log: {string.Join("; ", game.Log.Captured!.Take(5))}");
    }

    [Fact]
    public void With_adverts_on_the_bot_closes_them_and_the_game_goes_on()
    {
        // Every level end brings an interstitial; the game stands still under it until it is closed.
        var g = new BotGame(seed: 42);
        var frames = 0;
        // Frames are counted because the game clock stops under an advert and could not end a
        // stuck run.
        while (g.Prefs.GetInt(PrefKeys.LevelCounter) < 4 && frames < 60 * 600)
        {
            g.Frames(60);
            frames += 60;
        }
        Assert.True(g.Prefs.GetInt(PrefKeys.LevelCounter) >= 4, $"reached level {g.Prefs.GetInt(PrefKeys.LevelCounter)}; {g.Bot.Stats}; {g.Log}");
        Assert.True(g.Bot.Stats.InterstitialsClosed >= 2, g.Bot.Stats.ToString());
        // Most of the frames were game, not advert.
        Assert.True(g.Game.Services.Clock.Time > 0.85 * frames / 60.0, $"{g.Game.Services.Clock.Time:0} s of game time in {frames} frames");
    }
}
