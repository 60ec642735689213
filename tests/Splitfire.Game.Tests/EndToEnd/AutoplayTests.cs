using Splitfire.Game.Core;
using Splitfire.Game.Tests.Support;

namespace Splitfire.Game.Tests.EndToEnd;

public class AutoplayTests
{
    [Fact]
    public void Autoplay_from_a_fresh_store_clears_the_first_two_levels()
    {
        var game = new GameHost(seed: 42, autoplay: true);
        var clock = game.Services.Clock;
        while (game.Prefs.GetInt(PrefKeys.LevelCounter) < 3 && clock.Time < 600)
            game.Frames(60);
        Assert.True(game.Prefs.GetInt(PrefKeys.LevelCounter) >= 3, $"reached level {game.Prefs.GetInt(PrefKeys.LevelCounter)} after {clock.Time:0}s; log: {string.Join("; ", game.Log.Captured!.Take(5))}");
    }
}
