/*
 * Drives short scenes through the headless host and checks which contact events colliders report,
 * and when. Each scene puts Probe components on the bodies: a probe logs what it hears as
 * "kind:tag" strings in Contacts and may run an OnContact callback. The tests step the host a
 * fixed number of frames, then compare the whole log, so an extra, repeated or missing event fails
 * as surely as a wrong one. The later two tests let the callback itself destroy, create, disable
 * or move objects, and check that the physics copes with that.
 */
using System.Numerics;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Physics;
using Splitfire.Runtime.Tests.Support;

namespace Splitfire.Runtime.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void Solids_hear_collision_begin_and_end_and_a_trigger_pair_hears_trigger_begin_with_the_other_tag()
    {
        // The two pairs stand 10 units apart, so neither can touch the other and each log holds
        // its own pair's events alone.
        Probe? ball = null, ground = null, diver = null, zone = null;
        var host = TestGame.Host(s =>
        {
            ground = TestGame.Box(s, "Ground", new Vector2(0, -1), new Vector2(4, 0.5f), tag: "Ground").AddComponent<Probe>();
            ball = TestGame.Ball(s, "Ball", new Vector2(0, 0), tag: "Ball").AddComponent<Probe>();
            zone = TestGame.Box(s, "Zone", new Vector2(10, -1), new Vector2(4, 0.5f), tag: "Zone", trigger: true).AddComponent<Probe>();
            diver = TestGame.Ball(s, "Diver", new Vector2(10, 0), tag: "Diver").AddComponent<Probe>();
        });

        host.Frames(60);

        Assert.Equal(["enter:Ground"], ball!.Contacts);
        Assert.Equal(["enter:Ball"], ground!.Contacts);
        Assert.Equal(-0.5f, ball.Transform.Position.Y, 1); // resting on the ground's top at -0.75
        // The diver has by now fallen out of the zone, whose bottom is at -1.25, so this exact
        // list also shows that leaving a trigger logs nothing.
        Assert.Equal(["trigger:Zone"], diver!.Contacts);
        Assert.Equal(["trigger:Diver"], zone!.Contacts);
        Assert.True(diver.Transform.Position.Y < -2f); // a trigger stops nothing

        // Throws the ball upwards so that the solid contact ends, which is what adds the exit
        // entry to both logs.
        ball.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(0, 8);
        host.Frames(5);
        Assert.Equal(["enter:Ground", "exit:Ground"], ball.Contacts);
        Assert.Equal(["enter:Ball", "exit:Ball"], ground.Contacts);
    }

    [Fact]
    public void Handlers_run_after_the_step_so_they_may_destroy_and_create_bodies()
    {
        var locked = new List<bool>();
        GameObject? shard = null;
        GameObject? copy = null;
        var host = TestGame.Host(s =>
        {
            shard = Scene.CreateTemplate("Shard");
            shard.AddComponent(new Rigidbody2D());
            shard.AddComponent(new CircleCollider2D { Radius = 0.1f });

            TestGame.Box(s, "Ground", new Vector2(0, -1), new Vector2(4, 0.5f), tag: "Ground");
            // The ball rests at 0.25 above a surface, so from -0.6 it reaches down to -0.85, past
            // the ground's top at -0.75, and the contact begins in the first step.
            var ball = TestGame.Ball(s, "Ball", new Vector2(0, -0.6f), tag: "Ball");
            ball.AddComponent(new Probe
            {
                OnContact = (p, other) =>
                {
                    locked.Add(p.GetComponent<Rigidbody2D>()!.Body!.World.IsLocked);
                    // Both objects of the pair are destroyed first and then still written to
                    // below: velocity, body type, layer and the collider's switch must all accept
                    // changes after Destroy in the same handler.
                    p.Destroy(other.GameObject);
                    p.Destroy(p.GameObject);
                    copy = p.Instantiate(shard!, new Vector3(3, 0, 0));
                    copy.Layer = 5;
                    // Set before the copy has a body, so the value has to be carried over when the
                    // body is made; the check that X passes 3 depends on it.
                    copy.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(1, 0);
                    p.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(0, 5);
                    p.GetComponent<Rigidbody2D>()!.IsKinematic = true;
                    p.GameObject.Layer = 3;
                    other.Enabled = false;
                },
            });
        });

        host.Frame();

        // One entry means the handler ran once, and false means the world was already out of its
        // step.
        Assert.Equal([false], locked);
        Assert.Null(host.Scene.Find("Ground"));
        Assert.Null(host.Scene.Find("Ball"));
        host.Frame();
        Assert.Equal(1, host.Scene.Physics.BodyCount); // only the copy, which now has its body
        Assert.True(copy!.Transform.Position.X > 3f);
    }

    private const int Apart = 14;

    private static LayerMatrix Isolated()
    {
        var m = new LayerMatrix();
        m.Isolate(Apart);
        return m;
    }

    // what the first contact handler to run does to the ball
    [Theory]
    [InlineData("switches its colliders off")]
    [InlineData("deactivates it")]
    [InlineData("moves it to a layer that meets nothing")]
    public void Contacts_queued_in_one_step_are_not_delivered_once_the_first_handler_has_put_the_collider_out_of_reach(string how)
    {
        Probe? ball = null;
        var host = TestGame.Host(s =>
        {
            // A step's contacts are told in the order their colliders were made: the zone's first.
            TestGame.Box(s, "Zone", new Vector2(0, -0.5f), new Vector2(2, 1), tag: "Zone", trigger: true);
            TestGame.Box(s, "Ground", new Vector2(0, -1), new Vector2(4, 0.5f), tag: "Ground");
            // Overlapping the ground and inside the zone from the start: both contacts begin in the first step.
            var go = TestGame.Ball(s, "Ball", new Vector2(0, -0.55f));
            // A second collider on the same ball gives it further contacts with the zone and the
            // ground, so more events are waiting when the first handler runs.
            go.AddComponent(new CircleCollider2D { Radius = 0.3f, IsTrigger = true });
            ball = go.AddComponent(new Probe
            {
                OnContact = (p, _) =>
                {
                    switch (how)
                    {
                        case "switches its colliders off":
                            // Both the solid circle and the trigger circle must go off, since
                            // either one left on could still deliver its queued contact.
                            foreach (var c in p.GameObject.Components)
                                if (c is Collider2D col) col.Enabled = false;
                            break;
                        case "deactivates it":
                            p.GameObject.SetActive(false);
                            break;
                        default:
                            p.GameObject.Layer = Apart;
                            break;
                    }
                },
            });
        }, layers: Isolated());

        host.Frames(3);

        // Three frames cover later steps too: neither a queued event nor a new one may follow the
        // first.
        Assert.Equal(["trigger:Zone"], ball!.Contacts);
    }
}
