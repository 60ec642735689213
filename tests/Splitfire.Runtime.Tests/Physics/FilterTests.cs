/*
 * Checks what decides whether two colliders meet: the layer matrix, an object's layer, a
 * collider's ExcludeLayers and its Enabled switch. Each test drops or holds a ball near a box,
 * changes one of these, often in the middle of the run, and reads from the ball's Probe what was
 * heard. Most changes are made between frames, so the tests also pin down how soon a change takes
 * effect. The last test covers a side effect of switching a collider off, on the mass of its body.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Physics;
using Splitfire.Runtime.Tests.Support;

namespace Splitfire.Runtime.Tests.Physics;

/// <summary>Which pairs touch: the layer matrix, layer changes and colliders switched off.</summary>
public class FilterTests
{
    private const int Blocks = 8;
    private const int Ghost = 14;

    /// <summary>
    /// Refuses only the pair of Ghost and Blocks; the other pairs keep the defaults of LayerMatrix.
    /// </summary>
    private static LayerMatrix Matrix()
    {
        var m = new LayerMatrix();
        m.SetCollision(Ghost, Blocks, false);
        return m;
    }

    /// <summary>Layer of the falling ball, whether the ground is a trigger, what the ball hears.</summary>
    public static readonly TheoryData<int, bool, string[]> Pairs = new()
    {
        { 0, false, ["enter:Ground"] },
        { Blocks, false, ["enter:Ground"] },
        { Ghost, false, [] },
        { 0, true, ["trigger:Ground"] },
        { Ghost, true, [] },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void The_layer_matrix_decides_which_pairs_touch(int ballLayer, bool groundTrigger, string[] heard)
    {
        Probe? ball = null;
        var host = TestGame.Host(s =>
        {
            TestGame.Box(s, "Ground", new Vector2(0, -1), new Vector2(4, 0.5f), tag: "Ground", trigger: groundTrigger, layer: Blocks);
            ball = TestGame.Ball(s, "Ball", Vector2.Zero, layer: ballLayer).AddComponent<Probe>();
        }, layers: Matrix());
        // One second of steps for a fall of half a unit, so an empty list means that the pair was
        // refused, not that the ball was still on its way.
        host.Frames(50);
        Assert.Equal(heard, ball!.Contacts);
    }

    [Fact]
    public void A_layer_change_refilters_at_once()
    {
        Probe? ball = null;
        var host = TestGame.Host(s =>
        {
            TestGame.Box(s, "Ground", new Vector2(0, -1), new Vector2(4, 0.5f), tag: "Ground", layer: Blocks);
            ball = TestGame.Ball(s, "Ball", new Vector2(0, -0.5f)).AddComponent<Probe>();
        }, layers: Matrix());
        host.Frames(20);
        Assert.Equal(-0.5f, ball!.Transform.Position.Y, 1);

        ball.GameObject.Layer = Ghost;
        // Read before the next frame runs, so the layer setter itself must have updated the live
        // fixture: its category becomes bit 14 and its mask loses bit 8.
        var fixture = ball.GetComponent<CircleCollider2D>()!.Fixture!;
        Assert.Equal((Category)(1 << Ghost), fixture.CollisionCategories);
        Assert.False(fixture.CollidesWith.HasFlag((Category)(1 << Blocks)));

        host.Frame();
        Assert.Equal(["enter:Ground", "exit:Ground"], ball.Contacts);
        host.Frames(30);
        Assert.True(ball.Transform.Position.Y < -1.5f); // fell through
    }

    [Fact]
    public void A_collider_that_excludes_a_layer_does_not_meet_it_while_the_others_on_its_object_do()
    {
        // A ball resting on the ground with a trigger around it that excludes the ground's layer:
        // the solid lands, the trigger hears nothing; let in again, it hears the ground at once.
        Probe? ball = null;
        CircleCollider2D? trigger = null;
        var host = TestGame.Host(s =>
        {
            TestGame.Box(s, "Ground", new Vector2(0, -1), new Vector2(4, 0.5f), tag: "Ground", layer: Blocks);
            var go = TestGame.Ball(s, "Ball", new Vector2(0, -0.45f));
            // ExcludeLayers is a bit mask, here 1 << 8 = 256, while Layer is a plain number. With
            // radius 0.8 around y = -0.45 the trigger reaches down to -1.25 and overlaps the
            // ground from the start, so only the exclusion keeps it silent.
            trigger = go.AddComponent(new CircleCollider2D { Radius = 0.8f, IsTrigger = true, ExcludeLayers = 1 << Blocks });
            ball = go.AddComponent<Probe>();
        }, layers: Matrix());
        host.Frames(20);
        Assert.Equal(["enter:Ground"], ball!.Contacts);
        Assert.Equal(-0.5f, ball.Transform.Position.Y, 1);

        trigger!.ExcludeLayers = 0;
        host.Frames(2); // the new pair is found at the end of one step and heard in the next
        Assert.Equal(["enter:Ground", "trigger:Ground"], ball.Contacts);
    }

    [Fact]
    public void A_collider_switched_off_touches_nothing_and_touches_again_when_switched_on()
    {
        Probe? ball = null;
        BoxCollider2D? zone = null;
        var host = TestGame.Host(s =>
        {
            zone = TestGame.Box(s, "Zone", Vector2.Zero, new Vector2(2, 2), tag: "Zone", trigger: true).GetComponent<BoxCollider2D>();
            // Without gravity the ball stays inside the zone, so new entries can come only from
            // the switching.
            ball = TestGame.Ball(s, "Ball", Vector2.Zero, gravityScale: 0f).AddComponent<Probe>();
        });
        var circle = ball!.GetComponent<CircleCollider2D>()!;
        host.Frame();
        Assert.Equal(["trigger:Zone"], ball.Contacts);

        // Switching off adds no entry, and switching on counts as a fresh contact. The zone is
        // toggled first and then the ball's own circle, taking the count from 1 to 2 to 3.
        zone!.Enabled = false;
        host.Frames(3);
        Assert.Single(ball.Contacts);
        zone.Enabled = true;
        host.Frame();
        Assert.Equal(2, ball.Contacts.Count);

        circle.Enabled = false;
        host.Frames(3);
        Assert.Equal(2, ball.Contacts.Count);
        circle.Enabled = true;
        host.Frame();
        Assert.Equal(3, ball.Contacts.Count);
    }

    [Fact]
    public void A_body_keeps_its_mass_while_its_collider_is_off()
    {
        Rigidbody2D? body = null;
        var host = TestGame.Host(s => body = TestGame.Ball(s, "Ball", Vector2.Zero, gravityScale: 0f, mass: 4f).GetComponent<Rigidbody2D>());
        host.Frame();
        body!.GetComponent<CircleCollider2D>()!.Enabled = false;
        host.Frame();

        body.AddForce(new Vector2(10, 0));
        host.Frame();
        // 10 * 0.02 / 4 = 0.05. Had the mass dropped to 1 with the collider off, the result would
        // be 0.2.
        Assert.Equal(10f * 0.02f / 4f, body.Velocity.X, 4);
    }
}
