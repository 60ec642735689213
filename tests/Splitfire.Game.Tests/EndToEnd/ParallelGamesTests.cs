using Splitfire.Game.Tests.Support;
using Splitfire.Runtime.Hosting.Automation;

namespace Splitfire.Game.Tests.EndToEnd;

/// <summary>
/// Games in one process keep their own screen: run side by side on threads, or taking turns
/// frame by frame on one thread, each plays exactly the game it plays alone.
/// </summary>
public class ParallelGamesTests
{
    private const int Games = 8;
    private const double Seconds = 30;

    private static GameHost NewGame(int i) => new(seed: 100 + (ulong)i, autoplay: true);

    private static string Dump(GameHost game) => StateDump.CaptureText(game.Scene, game.Prefs);

    private static string[] Alone() => Enumerable.Range(0, Games).Select(i =>
    {
        var game = NewGame(i);
        game.Run(Seconds);
        return Dump(game);
    }).ToArray();

    [Fact]
    public void Eight_games_on_eight_threads_play_as_each_plays_alone()
    {
        var alone = Alone();
        var together = new string[Games];
        var faults = new Exception?[Games];
        using var start = new Barrier(Games);
        var threads = Enumerable.Range(0, Games).Select(i => new Thread(() =>
        {
            // A fault on a thread of its own would end the whole test run: it is kept and reported here.
            var waiting = true;
            try
            {
                var game = NewGame(i);
                waiting = false;
                start.SignalAndWait();
                game.Run(Seconds);
                together[i] = Dump(game);
            }
            catch (Exception ex)
            {
                faults[i] = ex;
                if (waiting) start.RemoveParticipant(); // the others do not wait for it
            }
        })).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();

        Assert.All(faults, f => Assert.True(f is null, $"a game's thread failed: {f}"));
        Assert.Equal(Games, alone.Distinct().Count());
        for (var i = 0; i < Games; i++) Assert.True(alone[i] == together[i], $"game {i} played differently beside the others");
    }

    [Fact]
    public void Eight_games_taking_turns_on_one_thread_play_as_each_plays_alone()
    {
        var alone = Alone();
        var games = Enumerable.Range(0, Games).Select(NewGame).ToArray();
        // Frame by frame in turn: each frame reaches its own game's screen.
        while (games.Any(g => g.Services.Clock.Time < Seconds - 1e-9))
            foreach (var g in games)
                if (g.Services.Clock.Time < Seconds - 1e-9) g.Frames(1);

        for (var i = 0; i < Games; i++) Assert.True(alone[i] == Dump(games[i]), $"game {i} played differently taking turns with the others");
    }
}
