/*
 * Checks what a scene reload discards and when it takes effect, on a headless game stepped frame
 * by frame. SlotHost gives both tests the same small screen through a builder that runs again on
 * each load, so objects of one load can be compared with those of the next. One test reloads
 * between frames, the other from inside a Probe's update, where the load count shows when the
 * reload was carried out.
 */
using System.Collections;
using System.Numerics;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Hosting;
using Splitfire.Runtime.Tests.Support;

namespace Splitfire.Runtime.Tests.Core;

public class ReloadTests
{
    /// <summary>A game-style static slot: set by the component's creation step, never cleared.</summary>
    internal sealed class Slotted : Component
    {
        public static Slotted? Instance;
        protected internal override void Awake() => Instance = this;
    }

    /// <summary>The screen puts the slotted object in only on its first load, as a screen that changes with saved state would.</summary>
    private static HeadlessHost SlotHost(Action<Probe>? onUpdate = null)
    {
        // Captured by the builder, so it outlives each scene and tells the first load from later
        // ones.
        var loads = 0;
        return TestGame.Host(s =>
        {
            loads++;
            var root = s.CreateObject("Root");
            s.CreateObject("Child", root).AddComponent(new Probe { OnUpdate = onUpdate });
            TestGame.Ball(s, "Ball", Vector2.Zero, gravityScale: 0f);
            if (loads == 1) s.CreateObject("Slot").AddComponent<Slotted>();
        });
    }

    [Fact]
    public void Reload_discards_every_object_and_a_static_slot_from_the_earlier_load_reads_as_empty()
    {
        var host = SlotHost();
        host.Frames(3);
        var old = host.Scene;
        var oldObjects = old.Roots.SelectMany(r => new[] { r }.Concat(r.Children)).ToList();
        var oldComponents = old.Components.ToList();
        var routine = oldComponents.OfType<Probe>().Single().StartRoutine(Forever());
        Assert.True(Component.IsAlive(Slotted.Instance));

        host.Loop.Reload();

        Assert.All(oldObjects, o => Assert.True(o.IsDestroyed));
        Assert.All(oldComponents, c => Assert.False(Component.IsAlive(c)));
        Assert.NotNull(Slotted.Instance); // never cleared, but it counts as empty
        Assert.False(Component.IsAlive(Slotted.Instance));
        Assert.False(routine.IsRunning);
        Assert.NotSame(old, host.Scene);
        // No "Slot" root here: the builder's counter is at 2 by now, so nothing refills the static
        // field either.
        Assert.Equal(["Root", "Ball"], host.Scene.Roots.Select(r => r.Name));
        Assert.Equal(2, host.Loop.Loads);

        host.Frames(3);
        Assert.Equal(1, host.Scene.Physics.BodyCount);
        // The fresh probe counts from zero; a survivor of the first load would show 6 or add a
        // second probe.
        Assert.Equal(3, host.Scene.Components.OfType<Probe>().Single().Updates);
    }

    private static IEnumerator Forever()
    {
        while (true) yield return null;
    }

    [Fact]
    public void A_reload_asked_for_inside_a_frame_happens_at_its_end()
    {
        HeadlessHost? host = null;
        host = SlotHost(p =>
        {
            // Updates restarts with each screen, so this passes in frames 2 and 4. The first calls
            // Reload directly, the second goes through the scene; the third load matches neither
            // branch, so the count stays at 3.
            if (p.Updates != 2) return;
            if (host!.Loop.Loads == 1) host.Loop.Reload();
            else if (host.Loop.Loads == 2) p.Scene.RequestReload();
        });
        host.Frames(2);
        Assert.Equal(2, host.Loop.Loads);
        host.Frames(2);
        Assert.Equal(3, host.Loop.Loads);
        host.Frames(3);
        Assert.Equal(3, host.Loop.Loads);
    }
}
