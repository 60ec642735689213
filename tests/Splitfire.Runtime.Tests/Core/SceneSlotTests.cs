/*
 * Checks that a value kept in a SceneSlot belongs to one game, although code reads it like an
 * ordinary static. Keeper writes itself to the slot in Awake and notes what it reads in each
 * Update, so running two hosts in turn on one thread shows whether their values mix. A reload and
 * a thread without a game cover the cases where the slot must be empty.
 */
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Tests.Support;

namespace Splitfire.Runtime.Tests.Core;

public class SceneSlotTests
{
    internal sealed class Keeper : Component
    {
        /// <summary>
        /// Static in form only: both accessors go through the slot, so the result depends on which
        /// game the calling thread is running or ran last.
        /// </summary>
        public static Keeper? Instance { get => SceneSlot<Keeper>.Value; set => SceneSlot<Keeper>.Value = value; }
        public readonly List<Keeper?> Seen = new();
        protected internal override void Awake() => Instance = this;
        protected internal override void Update() => Seen.Add(Instance);
    }

    [Fact]
    public void Each_screen_reads_its_own_slot_whichever_ran_last_on_the_thread()
    {
        Keeper a = null!, b = null!;
        var first = TestGame.Host(s => a = s.CreateObject("a").AddComponent<Keeper>());
        var second = TestGame.Host(s => b = s.CreateObject("b").AddComponent<Keeper>());
        first.Frame();
        second.Frame();
        first.Frame();
        // The first host ran on either side of the second, so a's second entry shows that its slot
        // was put back after b's game had used the thread.
        Assert.Equal([a, a], a.Seen);
        Assert.Equal([b], b.Seen);
        // Between frames the slot is the one of the game this thread ran last.
        Assert.Same(a, Keeper.Instance);
        // A reload starts with empty slots, filled by the fresh screen.
        var old = b;
        // Reloading runs the build callback again, which assigns a new Keeper to b; the old one is
        // kept aside to show that it is no longer alive.
        second.Loop.Reload();
        Assert.NotSame(old, b);
        Assert.Same(b, Keeper.Instance);
        Assert.False(Component.IsAlive(old));
    }

    [Fact]
    public void A_thread_that_runs_no_game_reads_empty_slots_and_its_writes_go_nowhere()
    {
        var host = TestGame.Host(s => s.CreateObject("a").AddComponent<Keeper>());
        // Starts as a real Keeper, so the null found later can only come from the read on the
        // other thread.
        Keeper? seen = host.Scene.Components.OfType<Keeper>().Single();
        var thread = new Thread(() =>
        {
            seen = Keeper.Instance;
            // If this write reached the host's slot, the last assertion on the test thread would
            // find null.
            Keeper.Instance = null;
        });
        thread.Start();
        thread.Join();
        Assert.Null(seen);
        Assert.NotNull(Keeper.Instance);
    }
}
