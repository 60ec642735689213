using System.Text;
using System.Text.RegularExpressions;
using Splitfire.Game.Blocks;
using Splitfire.Game.Autoplay;
using Splitfire.Game.Tests.Support;
using Splitfire.Runtime.Hosting.Automation;
using Splitfire.Runtime.Physics;
using Splitfire.Runtime.Platform;

namespace Splitfire.Game.Tests.Blocks;

/// <summary>
/// Coins fly free of the physics step while nothing is in their reach. That must not change the
/// game: a long autoplay with a cannon that fills the air with coins ends in the same state, to
/// the bit, as the same game with every coin left to the solver.
/// </summary>
public class CoinFlightTests
{
    private static (List<string> Seconds, string Dump, int CoinsSeenInFlight) Play(bool freeFlight)
    {
        var prefs = new PrefStore();
        AutoplayStores.StrongCannon(prefs);
        var game = new GameHost(seed: 42, autoplay: true, prefs: prefs);
        var coinTemplate = game.Components.Levels.BlockSmall!.GetComponent<BlockController>()!.coins!;
        coinTemplate.GetComponent<Rigidbody2D>()!.FreeFlight = freeFlight;

        // Once a game second, the exact bits of every body: a difference in the last bit of a
        // resting coin can heal before the end, so the end alone would not show it.
        var seconds = new List<string>();
        var seen = 0;
        while (game.Services.Clock.Time < 120)
        {
            game.Frames(60);
            var second = new StringBuilder();
            foreach (var c in game.Scene.Components)
            {
                if (c is not Rigidbody2D rb || c.IsDestroyed) continue;
                if (rb.InFlight) seen++;
                var p = rb.Transform.Position;
                var v = rb.Velocity;
                second.Append(rb.GameObject.Name).Append(' ')
                    .AppendJoin(' ', new[] { p.X, p.Y, rb.Transform.Rotation, v.X, v.Y, rb.AngularVelocity }.Select(f => BitConverter.SingleToInt32Bits(f)))
                    .Append(rb.IsSleeping ? " asleep" : "").Append(';');
            }
            seconds.Add($"t={game.Services.Clock.Time:0.000} {second}");
        }
        // The setting itself is the one difference the dump may show.
        var dump = Regex.Replace(StateDump.CaptureText(game.Scene, game.Prefs), "\"FreeFlight\":\\s*(true|false),?", "");
        return (seconds, dump, seen);
    }

    [Fact]
    public void Coins_in_free_flight_play_the_same_game_as_coins_left_to_the_solver()
    {
        var solver = Play(freeFlight: false);
        var free = Play(freeFlight: true);

        Assert.Equal(0, solver.CoinsSeenInFlight);
        Assert.True(free.CoinsSeenInFlight > 100, $"coins seen in flight {free.CoinsSeenInFlight} times: the run proves nothing");
        for (var i = 0; i < solver.Seconds.Count; i++)
            Assert.True(solver.Seconds[i] == free.Seconds[i], $"the bodies differ at {solver.Seconds[i][..9]}");
        Assert.Contains("\"LevelCounter\"", free.Dump);
        Assert.True(solver.Dump == free.Dump, "the game with coins in free flight ended elsewhere than the game without");
    }
}
