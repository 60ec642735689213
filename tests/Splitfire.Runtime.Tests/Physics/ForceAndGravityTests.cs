/*
 * Checks the arithmetic of forces, gravity scale and mass on a single ball with nothing to touch.
 * Floating builds the scene and runs one frame, so each test starts with a live body that has
 * already taken one step. The tests then add forces or switch the body between kinematic and
 * dynamic, run frames and compare its velocity with the value worked out by hand.
 */
using System.Numerics;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Physics;
using Splitfire.Runtime.Tests.Support;

namespace Splitfire.Runtime.Tests.Physics;

public class ForceAndGravityTests
{
    private static (Splitfire.Runtime.Hosting.HeadlessHost Host, Rigidbody2D Body) Floating(float mass, float gravityScale = 0f, Action<Probe>? onUpdate = null)
    {
        Rigidbody2D? body = null;
        var host = TestGame.Host(s =>
        {
            var go = TestGame.Ball(s, "Body", Vector2.Zero, gravityScale: gravityScale, mass: mass);
            body = go.GetComponent<Rigidbody2D>();
            if (onUpdate is not null) go.AddComponent(new Probe { OnUpdate = onUpdate });
        });
        host.Frame(); // the body exists and has taken one step
        return (host, body!);
    }

    [Theory]
    [InlineData(10f, 0f, 1f)]
    [InlineData(10f, 0f, 2.5f)]
    [InlineData(-3f, 7f, 0.5f)]
    [InlineData(0f, 100f, 4f)]
    public void A_force_changes_the_velocity_by_force_times_step_over_mass_in_one_step(float fx, float fy, float mass)
    {
        var force = new Vector2(fx, fy);
        var (host, body) = Floating(mass);
        var before = body.Velocity;

        body.AddForce(force);
        host.Frame();
        var after = body.Velocity;
        // For force 10 and mass 2.5 this gives 10 * 0.02 / 2.5 = 0.08.
        var expected = before + force * GameClock.FixedDeltaTime / mass;
        Assert.Equal(expected.X, after.X, 4);
        Assert.Equal(expected.Y, after.Y, 4);

        // It acted through that step only.
        host.Frame();
        Assert.Equal(after.X, body.Velocity.X, 5);
        Assert.Equal(after.Y, body.Velocity.Y, 5);
    }

    [Fact]
    public void Forces_added_in_a_frame_without_a_step_act_in_the_next_step()
    {
        var (host, body) = Floating(2f);
        // The first frame brings only half a step's time, so nothing moves; the second completes
        // the step. Both forces must wait and add up: 8 * 0.02 / 2 = 0.08.
        host.FrameTime = 0.01; // half a step per frame
        body.AddForce(new Vector2(4, 0));
        body.AddForce(new Vector2(4, 0));
        host.Frame();
        Assert.Equal(0f, body.Velocity.X);
        host.Frame();
        Assert.Equal(8f * 0.02f / 2f, body.Velocity.X, 4);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.6f, 2f)]
    [InlineData(2f, 0.5f)]
    [InlineData(-1f, 3f)]
    public void Gravity_scale_sets_the_fall_whatever_the_mass(float gravityScale, float mass)
    {
        var (host, body) = Floating(mass, gravityScale);
        host.Frames(9);
        // Ten steps: one taken in Floating and nine here. The mass is left out because gravity
        // accelerates light and heavy bodies alike.
        Assert.Equal(PhysicsWorld.Gravity.Y * gravityScale * 10 * GameClock.FixedDeltaTime, body.Velocity.Y, 3);
        Assert.Equal(0f, body.Velocity.X);
    }

    [Fact]
    public void Zero_gravity_scale_floats_in_place()
    {
        var (host, body) = Floating(3f, gravityScale: 0f);
        host.Frames(100);
        Assert.Equal(Vector2.Zero, body.Velocity);
        Assert.Equal(Vector3.Zero, body.Transform.Position);
    }

    [Fact]
    public void A_kinematic_body_ignores_gravity_and_falls_with_its_mass_once_dynamic_again()
    {
        var (host, body) = Floating(2f, gravityScale: 1f);
        body.IsKinematic = true;
        // The step in Floating has already given the body some falling speed, and a kinematic body
        // would go on gliding at it.
        body.Velocity = Vector2.Zero;
        host.Frames(5);
        Assert.Equal(Vector2.Zero, body.Velocity);

        body.IsKinematic = false;
        host.Frame();
        // Exactly one step of gravity: the time spent kinematic must not be made up for.
        Assert.Equal(PhysicsWorld.Gravity.Y * GameClock.FixedDeltaTime, body.Velocity.Y, 4);
        body.AddForce(new Vector2(2, 0));
        host.Frame();
        Assert.Equal(2f * 0.02f / 2f, body.Velocity.X, 4); // the mass came back with the switch
    }
}
