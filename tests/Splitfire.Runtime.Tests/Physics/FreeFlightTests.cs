using System.Numerics;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Hosting;
using Splitfire.Runtime.Physics;
using Splitfire.Runtime.Tests.Support;

namespace Splitfire.Runtime.Tests.Physics;

/// <summary>
/// A body allowed to fly free must move, touch and sleep exactly as the same body left to the
/// solver: each scene is played twice, and every frame's position, rotation, velocities, sleep
/// and contacts must have the same bits.
/// </summary>
public class FreeFlightTests
{
    private const int Frames = 260;
    private const int Scenery = 1;

    private sealed class Run
    {
        public readonly List<string> Trace = new();
        public int FramesInFlight;
    }

    /// <summary>
    /// A coin-like ball thrown up from the ground, with a wall to its right, a ceiling trigger
    /// high above and a "cannon": a trigger without a rigid body that follows its transform.
    /// </summary>
    private static Run Play(string scenario, bool freeFlight)
    {
        GameObject? ball = null;
        GameObject? cannon = null;
        Probe? probe = null;
        var host = TestGame.Host(s =>
        {
            TestGame.Box(s, "Ground", new Vector2(0, -3.5f), new Vector2(20, 1), tag: "Ground", layer: Scenery);
            var wall = TestGame.Box(s, "Wall", new Vector2(4f, 0), new Vector2(1, 20), tag: "Wall", layer: Scenery);
            wall.GetComponent<BoxCollider2D>()!.Bounciness = 0.2f;
            TestGame.Box(s, "Ceiling", new Vector2(0, 30f), new Vector2(20, 1), tag: "Ceiling", trigger: true);
            cannon = TestGame.Box(s, "Cannon", new Vector2(-6f, -2.5f), new Vector2(0.7f, 0.9f), tag: "Player", trigger: true);
            ball = TestGame.Ball(s, "Coin", new Vector2(0, -2.8f), radius: 0.15f, mass: 0.1f);
            // The collection trigger, which hears the cannon but not the ground and walls.
            ball.AddComponent(new CircleCollider2D { Radius = 0.3f, IsTrigger = true, ExcludeLayers = 1 << Scenery });
            var rb = ball.GetComponent<Rigidbody2D>()!;
            rb.Drag = 0.2f;
            rb.CanSleep = true;
            rb.FreeFlight = freeFlight;
            rb.AddForce(scenario == "bounces off the wall" ? new Vector2(20f, 45f) : new Vector2(-6f, 60f));
            probe = ball.AddComponent<Probe>();
            probe.OnContact = (p, other) =>
            {
                // A landing slows the coin, as the game's coins do.
                if (other.Tag != "Ground" || p.GetComponent<Rigidbody2D>() is not { } body) return;
                body.Drag += 10f;
                body.AngularDrag += 10f;
                body.GravityScale -= 1f;
            };
        });
        var run = new Run();
        var rb = ball!.GetComponent<Rigidbody2D>()!;
        for (var frame = 1; frame <= Frames; frame++)
        {
            Script(scenario, frame, ball, rb, cannon!, freeFlight);
            host.Frames(1);
            if (rb.InFlight) run.FramesInFlight++;
            var p = ball.Transform.Position;
            var v = rb.Velocity;
            run.Trace.Add($"{frame}: {Bits(p.X)} {Bits(p.Y)} {Bits(ball.Transform.Rotation)} {Bits(v.X)} {Bits(v.Y)} {Bits(rb.AngularVelocity)} " +
                          $"sleep={rb.IsSleeping} {string.Join(",", probe!.Contacts)}");
        }
        return run;
    }

    private static void Script(string scenario, int frame, GameObject ball, Rigidbody2D rb, GameObject cannon, bool freeFlight)
    {
        switch (scenario)
        {
            case "is moved, pushed and spun by code in the air":
                if (frame == 20) ball.Transform.Position += new Vector3(0.5f, 0.25f, 0);
                if (frame == 30) rb.AddForce(new Vector2(8f, 5f));
                if (frame == 40) rb.AngularVelocity = 400f;
                if (frame == 45) rb.Velocity = new Vector2(-1f, 2f);
                break;
            case "meets a trigger put in its way":
                // The cannon jumps under the falling coin, as a dragged cannon can.
                if (frame == 100) cannon.Transform.Position = ball.Transform.Position - new Vector3(0, 1.2f, 0);
                break;
            case "rests after its flight until a trigger glides in":
                // The coin sleeps where it landed; when the cannon's pass wakes it depends on the
                // fat boxes its flight left in the broad phase.
                if (frame >= 170) cannon.Transform.Position += new Vector3(0.05f, 0, 0);
                break;
            case "is held back from free flight in the air and let go again":
                if (frame == 25) rb.FreeFlight = false;
                if (frame == 40) rb.FreeFlight = freeFlight;
                break;
            case "gains a collider in the air":
                if (frame == 30) ball.AddComponent(new CircleCollider2D { Radius = 0.4f, IsTrigger = true, ExcludeLayers = 1 << Scenery });
                break;
            case "is switched off in the air and on again":
                if (frame == 25) ball.SetActive(false);
                if (frame == 35) ball.SetActive(true);
                break;
            case "loses its colliders in the air and falls asleep":
                if (frame == 30)
                {
                    // As a collected coin: no colliders, no gravity, its drag brings it to rest.
                    foreach (var c in ball.Components)
                        if (c is Collider2D col) col.Enabled = false;
                    rb.GravityScale = 0f;
                    rb.Drag = 10f;
                }
                break;
        }
    }

    private static string Bits(float f) => BitConverter.SingleToInt32Bits(f).ToString("x8");

    [Theory]
    [InlineData("lands and comes to rest")]
    [InlineData("bounces off the wall")]
    [InlineData("is moved, pushed and spun by code in the air")]
    [InlineData("meets a trigger put in its way")]
    [InlineData("rests after its flight until a trigger glides in")]
    [InlineData("is switched off in the air and on again")]
    [InlineData("is held back from free flight in the air and let go again")]
    [InlineData("gains a collider in the air")]
    [InlineData("loses its colliders in the air and falls asleep")]
    public void A_body_in_free_flight_moves_touches_and_sleeps_as_the_solver_would_move_it(string scenario)
    {
        var solver = Play(scenario, freeFlight: false);
        var free = Play(scenario, freeFlight: true);

        Assert.Equal(0, solver.FramesInFlight);
        Assert.True(free.FramesInFlight > 20, $"only {free.FramesInFlight} frames in free flight: the scene proves nothing");
        for (var i = 0; i < Frames; i++) Assert.Equal(solver.Trace[i], free.Trace[i]);
    }

    /// <summary>Two balls that meet each other, both allowed to fly free, thrown at each other in the open.</summary>
    private static (List<string> Trace, int FramesInFlight) Collide(bool freeFlight)
    {
        var balls = new GameObject[2];
        var host = TestGame.Host(s =>
        {
            for (var i = 0; i < 2; i++)
            {
                balls[i] = TestGame.Ball(s, i == 0 ? "Left" : "Right", new Vector2(i == 0 ? -3f : 3f, 5f), radius: 0.3f, tag: i == 0 ? "Left" : "Right", gravityScale: 0f);
                var rb = balls[i].GetComponent<Rigidbody2D>()!;
                rb.FreeFlight = freeFlight;
                rb.AddForce(new Vector2(i == 0 ? 150f : -150f, 0f));
                balls[i].AddComponent<Probe>();
            }
        });
        var trace = new List<string>();
        var inFlight = 0;
        for (var frame = 1; frame <= 120; frame++)
        {
            host.Frames(1);
            if (balls[0].GetComponent<Rigidbody2D>()!.InFlight) inFlight++;
            trace.Add(string.Join(" | ", balls.Select(b => $"{Bits(b.Transform.Position.X)} {Bits(b.GetComponent<Rigidbody2D>()!.Velocity.X)} {string.Join(",", b.GetComponent<Probe>()!.Contacts)}")));
        }
        return (trace, inFlight);
    }

    [Fact]
    public void Two_bodies_in_free_flight_that_meet_each_other_collide_as_in_the_solver()
    {
        var solver = Collide(freeFlight: false);
        var free = Collide(freeFlight: true);

        Assert.Contains("enter:Right", solver.Trace[^1]);
        Assert.True(free.FramesInFlight > 20, $"only {free.FramesInFlight} frames in free flight");
        for (var i = 0; i < solver.Trace.Count; i++) Assert.Equal(solver.Trace[i], free.Trace[i]);
    }

    [Fact]
    public void The_scenes_end_as_they_should()
    {
        // The comparisons above mean something only if the scenes do what their names say.
        Assert.Contains("enter:Wall", Play("bounces off the wall", true).Trace[^1]);
        Assert.Contains("trigger:Player", Play("meets a trigger put in its way", true).Trace[^1]);
        Assert.Contains("sleep=True", Play("lands and comes to rest", true).Trace[^1]);
        var glide = Play("rests after its flight until a trigger glides in", true).Trace;
        Assert.Contains("sleep=True", glide[165]);
        Assert.Contains("trigger:Player", glide[^1]);
        Assert.Contains("sleep=True", Play("loses its colliders in the air and falls asleep", true).Trace[^1]);
    }
}
