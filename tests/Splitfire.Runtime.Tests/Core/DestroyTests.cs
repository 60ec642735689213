/*
 * Covers when a destroy takes effect and what it removes. A destroy call just queues the object;
 * at the end of the frame it leaves the scene together with its descendants, components and
 * physics bodies. Probe callbacks record what still runs in between, and the later tests call
 * Scene.Destroy between frames and then run one frame to have it carried out.
 */
using System.Numerics;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Tests.Support;

namespace Splitfire.Runtime.Tests.Core;

public class DestroyTests
{
    [Fact]
    public void A_destroyed_object_lives_to_the_end_of_its_frame_then_is_gone()
    {
        var seen = new List<string>();
        var destroyedCalls = 0;
        GameObject? victim = null;
        var host = TestGame.Host(s =>
        {
            // The killer updates first, so the victim's own steps run after the destroy call.
            s.CreateObject("Killer").AddComponent(new Probe
            {
                OnUpdate = p =>
                {
                    if (p.Updates != 2) return;
                    p.Destroy(victim!);
                    p.Destroy(victim!); // twice in one frame is one destroy
                },
                OnLateUpdate = p => { if (p.Updates == 2) seen.Add($"late sees destroyed={victim!.IsDestroyed}"); },
            });
            victim = TestGame.Ball(s, "Victim", new Vector2(0, 0), gravityScale: 0f);
            victim.AddComponent(new Probe
            {
                OnUpdate = p => seen.Add($"victim update {p.Updates}"),
                OnLateUpdate = p => seen.Add($"victim late {p.Updates}"),
                OnDestroyed = _ => destroyedCalls++,
            });
        });

        host.Frames(2);

        // Frame 2 still gives the victim its update and its late update. The killer's line stands
        // between them because the killer was created first and so runs first in both passes.
        Assert.Equal(["victim update 1", "victim late 1", "victim update 2", "late sees destroyed=False", "victim late 2"], seen);
        Assert.True(victim!.IsDestroyed);
        Assert.False(Component.IsAlive(victim.GetComponent<Probe>()));
        // The two destroy calls in one frame must lead to a single destroyed step.
        Assert.Equal(1, destroyedCalls);
        Assert.Null(host.Scene.Find("Victim"));
        Assert.DoesNotContain(victim, host.Scene.Roots);
        Assert.DoesNotContain(host.Scene.Components, c => c.GameObject == victim);
        Assert.Equal(0, host.Scene.Physics.BodyCount);

        host.Frames(2);
        // Still the five entries of the first two frames: a destroyed object gets no further
        // steps.
        Assert.Equal(5, seen.Count);
    }

    [Fact]
    public void Destroying_a_parent_takes_every_descendant_and_a_destroyed_child_leaves_its_parent()
    {
        GameObject? root = null, keep = null, drop = null, grandchild = null;
        var host = TestGame.Host(s =>
        {
            root = s.CreateObject("Root");
            keep = s.CreateObject("Keep", root);
            drop = s.CreateObject("Drop", root);
            grandchild = s.CreateObject("Grandchild", drop);
            // Drop has two children, so a removal that follows just the first child would leave
            // this one behind and show in the object count.
            s.CreateObject("Second", drop).AddComponent<Probe>();
            grandchild.AddComponent<Probe>();
        });

        host.Scene.Destroy(drop!);
        // The call above only queues the destroy; this frame's end carries it out.
        host.Frame();
        Assert.True(drop!.IsDestroyed);
        Assert.True(grandchild!.IsDestroyed);
        Assert.Equal([keep!], root!.Children);
        // Root and Keep remain of the five objects; Drop, Grandchild and Second are gone.
        Assert.Equal(2, host.Scene.CountObjects());

        host.Scene.Destroy(root);
        host.Frame();
        Assert.True(keep!.IsDestroyed);
        Assert.Empty(host.Scene.Roots);
        Assert.Empty(host.Scene.Components);
    }

    [Fact]
    public void Destroys_over_several_frames_leave_the_scene_list_holding_exactly_the_survivors_in_order()
    {
        // The list is dropped from the lowest destroyed slot on, so every survivor moved down must
        // know its new slot: the last one, moved by the first destroy, is destroyed next.
        var objects = new List<GameObject>();
        var host = TestGame.Host(s =>
        {
            for (var i = 0; i < 6; i++) objects.Add(s.CreateObject($"o{i}"));
            foreach (var go in objects) go.AddComponent(new Probe());
        });
        host.Frames(1);
        // Reads the live component list in its own order and narrows it to probes, so one name
        // stands for one object.
        string[] Names() => host.Scene.Components.Where(c => c is Probe).Select(c => c.GameObject.Name).ToArray();

        // Counting probes only, o5 sits in slot 5 until o4 goes and then moves to slot 4.
        // Destroying it next works only if it was told so. Removing o0 last moves the three
        // survivors down together.
        foreach (var (victim, left) in new[]
        {
            ("o4", new[] { "o0", "o1", "o2", "o3", "o5" }),
            ("o5", new[] { "o0", "o1", "o2", "o3" }),
            ("o0", new[] { "o1", "o2", "o3" }),
        })
        {
            host.Scene.Destroy(objects.Single(o => o.Name == victim));
            host.Frames(1);
            Assert.Equal(left, Names());
            Assert.DoesNotContain(host.Scene.Components, c => c.IsDestroyed);
        }
    }
}
