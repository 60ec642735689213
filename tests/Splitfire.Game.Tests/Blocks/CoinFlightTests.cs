using System.Text;
using System.Text.RegularExpressions;
using Splitfire.Game.Blocks;
using Splitfire.Game.Autoplay;
using Splitfire.Game.Tests.Support;
using Splitfire.Runtime.Audio;
using Splitfire.Runtime.Hosting.Automation;
using Splitfire.Runtime.Physics;
using Splitfire.Runtime.Platform;

namespace Splitfire.Game.Tests.Blocks;

/// <summary>
/// Coins fly free of the physics step while nothing is in their reach. That must not change the
/// game: a long autoplay with a cannon that fills the air with coins plays, event by event, the
/// same game as the same game with every coin left to the solver, and ends in the same state.
/// </summary>
public class CoinFlightTests
{
    /// <summary>Every contact event as it is delivered and every sound call, in one list, by frame.</summary>
    private sealed class EventLog : IContactListener, IAudioBackend
    {
        public readonly List<(long Frame, string What, int Self, int Other)> Events = new();
        public Func<long> Frame = () => 0;

        public void Delivering(Collider2D self, Collider2D other, ContactEventKind kind) =>
            Events.Add((Frame(), $"{kind} {self.GameObject.Name}/{other.GameObject.Name}", self.GameObject.Id, other.GameObject.Id));

        public void Play(AudioSource source) => Sound("play", source.Clip?.Name);
        public void Stop(AudioSource source) => Sound("stop", source.Clip?.Name);
        public void PlayOneShot(AudioSource source, AudioClip clip) => Sound("oneshot", clip.Name);
        public void VolumeChanged(AudioSource source) { }

        private void Sound(string action, string? clip) => Events.Add((Frame(), $"{action} {clip}", 0, 0));
    }

    private sealed record Run(List<string> Seconds, List<(long Frame, string What, int Self, int Other)> Events, string Dump, int CoinsSeenInFlight);

    private static Run Play(ulong seed, bool freeFlight, int frames)
    {
        var prefs = new PrefStore();
        AutoplayStores.StrongCannon(prefs);
        var log = new EventLog();
        GameHost? game = null;
        // The coin template is made afresh with the screen (a lost run goes back to the menu).
        void SetCoins() => game!.Components.Levels.BlockSmall!.GetComponent<BlockController>()!.coins!.GetComponent<Rigidbody2D>()!.FreeFlight = freeFlight;
        game = new GameHost(seed: seed, autoplay: true, prefs: prefs, audio: log, afterBuild: _ => { if (game is not null) SetCoins(); });
        SetCoins();
        log.Frame = () => game.Services.Clock.Frame;
        game.Services.ContactListener = log;

        // Once a game second, the exact bits of every body: a difference in the last bit of a
        // resting coin can heal before the end, so the end alone would not show it.
        var seconds = new List<string>();
        var seen = 0;
        for (var frame = 0; frame < frames; frame += 60)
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
        return new Run(seconds, log.Events, dump, seen);
    }

    /// <summary>
    /// 60,000 frames (about 1,000 s, some thirty levels) of the strong cannon on two seeds: which
    /// collider hears of a contact first decides what happens (a bullet is spent on the first
    /// block it is told of, a coin's sound cuts the explosion sounds before it), so the events
    /// and the sounds they make are compared one by one, not only the bodies.
    /// </summary>
    [Theory]
    [InlineData(42ul)]
    [InlineData(7ul)]
    public async Task Coins_in_free_flight_play_the_same_game_as_coins_left_to_the_solver(ulong seed)
    {
        const int frames = 60_000;
        var solverRun = Task.Run(() => Play(seed, freeFlight: false, frames));
        var freeRun = Task.Run(() => Play(seed, freeFlight: true, frames));
        var solver = await solverRun;
        var free = await freeRun;

        Assert.Equal(0, solver.CoinsSeenInFlight);
        Assert.True(free.CoinsSeenInFlight > 1000, $"coins seen in flight {free.CoinsSeenInFlight} times: the run proves nothing");
        Assert.Contains(solver.Events, e => e.What.StartsWith("Trigger Coin/", StringComparison.Ordinal));
        for (var i = 0; i < Math.Min(solver.Events.Count, free.Events.Count); i++)
            Assert.True(solver.Events[i] == free.Events[i], $"event {i}, frame {solver.Events[i].Frame}: the solver's {solver.Events[i]}, free flight's {free.Events[i]}");
        Assert.Equal(solver.Events.Count, free.Events.Count);
        for (var i = 0; i < solver.Seconds.Count; i++)
            Assert.True(solver.Seconds[i] == free.Seconds[i], $"the bodies differ at {solver.Seconds[i][..9]}");
        Assert.Contains("\"LevelCounter\"", free.Dump);
        Assert.True(solver.Dump == free.Dump, "the game with coins in free flight ended elsewhere than the game without");
    }
}
