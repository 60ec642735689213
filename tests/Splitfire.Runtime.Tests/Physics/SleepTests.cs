/*
 * Steps small headless physics scenes to check when a resting body falls asleep, that it then
 * stays put, and what wakes it. Scene builds a ball, the ground and a "wheel" and runs them until
 * the ball has settled; Reach then brings the wheel to the ball and counts frames until the ball's
 * Probe records the contact. Expected frames are not hard-coded: the same scene runs once with
 * CanSleep off, and the sleeping run must match it. Each call to Scene builds its own host, so
 * runs do not influence one another.
 */
using System.Numerics;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Hosting;
using Splitfire.Runtime.Physics;
using Splitfire.Runtime.Tests.Support;

namespace Splitfire.Runtime.Tests.Physics;

public class SleepTests
{
    /// <summary>
    /// Scene turns off collisions between layer 0 and this layer, so a wheel that starts here goes
    /// unheard until Reach moves it to Seen.
    /// </summary>
    private const int Hidden = 3;
    private const int Seen = 2;

    /// <summary>
    /// A ball resting on the ground with a collection trigger around it (as a coin), and a
    /// "wheel": a solid circle without a rigid body, so a static body that follows its transform.
    /// </summary>
    private static (HeadlessHost Host, Rigidbody2D Ball, Probe Probe, GameObject Wheel) Scene(bool canSleep, float wheelX, int wheelLayer = Seen, bool wheelTrigger = false)
    {
        Rigidbody2D? ball = null;
        Probe? probe = null;
        GameObject? wheel = null;
        var layers = new LayerMatrix();
        layers.SetCollision(0, Hidden, false);
        var host = TestGame.Host(s =>
        {
            TestGame.Box(s, "Ground", new Vector2(0, -1), new Vector2(8, 0.5f), tag: "Ground");
            var go = TestGame.Ball(s, "Ball", new Vector2(0, -0.49f), tag: "Ball");
            go.AddComponent(new CircleCollider2D { Radius = 0.5f, IsTrigger = true });
            ball = go.GetComponent<Rigidbody2D>()!;
            // Drag damps what motion is left after the landing, so the ball is still within the
            // 100 frames run below.
            ball.Drag = 5f;
            ball.AngularDrag = 5f;
            ball.CanSleep = canSleep;
            probe = go.AddComponent<Probe>();
            wheel = s.CreateObject("Wheel");
            wheel.Tag = "Whell";
            wheel.Layer = wheelLayer;
            wheel.Transform.LocalPosition = new Vector3(wheelX, -0.55f, 0);
            wheel.AddComponent(new CircleCollider2D { Radius = 0.2f, IsTrigger = wheelTrigger });
        }, layers: layers);
        host.Frames(100); // 2 s: landed, still, and (when it may) asleep
        return (host, ball!, probe!, wheel!);
    }

    /// <summary>Frames until the ball's trigger hears the wheel, for a way the wheel reaches it.</summary>
    private static (long Frame, bool SleptBefore) Reach(bool canSleep, string way)
    {
        // The two circles touch when their centres are about 0.5 + 0.2 = 0.7 apart. A wheel at 0.5
        // already overlaps, so only its layer keeps it unheard; one at 0.8 is just outside; one at
        // 3 needs about 2.3 / 0.02 = 115 frames, well inside the 200 allowed.
        var (host, ball, probe, wheel) = way switch
        {
            "switches onto a layer the ball meets" => Scene(canSleep, 0.5f, Hidden),
            "a trigger switches onto a layer the ball meets" => Scene(canSleep, 0.5f, Hidden, wheelTrigger: true),
            "glides in from close by" => Scene(canSleep, 0.8f), // its box already overlaps the ball's
            _ => Scene(canSleep, 3f),
        };
        var slept = ball.IsSleeping;
        for (var frame = 1; frame <= 200; frame++)
        {
            // The change is made before the frame is run, so that frame's own physics can already
            // report it.
            if (way.Contains("switches")) { if (frame == 5) wheel.Layer = Seen; }
            else wheel.Transform.Position -= new Vector3(0.02f, 0, 0);
            host.Frames(1);
            if (probe.Contacts.Contains("trigger:Whell")) return (frame, slept);
        }
        return (-1, slept);
    }

    [Theory]
    [InlineData("glides in from afar")]
    [InlineData("glides in from close by")]
    [InlineData("switches onto a layer the ball meets")]
    [InlineData("a trigger switches onto a layer the ball meets")]
    public void A_sleeping_body_hears_a_collider_that_follows_its_transform_in_the_same_frame_as_an_awake_one(string way)
    {
        var awake = Reach(canSleep: false, way);
        var asleep = Reach(canSleep: true, way);

        Assert.False(awake.SleptBefore);
        Assert.True(asleep.SleptBefore);
        // Reach returns -1 when nothing was heard, and two runs of -1 would compare equal below,
        // so an arrival has to be proved first.
        Assert.True(awake.Frame > 0, "the wheel never reached the ball");
        Assert.Equal(awake.Frame, asleep.Frame);
    }

    [Fact]
    public void Only_a_body_that_may_sleep_sleeps_and_it_stays_exactly_where_it_came_to_rest()
    {
        var (host, ball, _, _) = Scene(canSleep: true, 3f);
        var (otherHost, other, _, _) = Scene(canSleep: false, 3f);
        Assert.True(ball.IsSleeping);
        Assert.False(other.IsSleeping);

        var at = ball.Transform.Position;
        for (var i = 0; i < 200; i++)
        {
            host.Frames(1);
            otherHost.Frames(1);
            Assert.True(ball.IsSleeping, $"awake again at frame {i}");
        }
        // Compared without a tolerance: even a tiny drift over the 200 frames fails.
        Assert.Equal(at, ball.Transform.Position);
        Assert.Equal(Vector2.Zero, ball.Velocity);
        Assert.False(other.IsSleeping);
    }

    [Fact]
    public void Code_that_moves_or_pushes_a_sleeping_body_wakes_it()
    {
        var (host, ball, probe, _) = Scene(canSleep: true, 3f);
        Assert.True(ball.IsSleeping);
        // The first landing happened inside Scene; its entries must go, or they could satisfy the
        // check for a new landing.
        probe.Contacts.Clear();

        ball.Transform.Position += new Vector3(0, 1f, 0);
        host.Frames(1);
        Assert.False(ball.IsSleeping);
        host.Frames(150);
        Assert.Contains("enter:Ground", probe.Contacts); // it fell back and landed
        Assert.True(ball.IsSleeping);

        var x = ball.Transform.Position.X;
        // The ball is asleep again here, so the force must both wake it and still move it.
        ball.AddForce(new Vector2(200f, 0f));
        host.Frames(10);
        Assert.True(ball.Transform.Position.X > x + 0.1f);
    }
}
