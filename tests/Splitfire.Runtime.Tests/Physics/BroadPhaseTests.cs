/*
 * Plays one seeded scene in two worlds, one with Aether's own broad phase and one with
 * FilteredBroadPhase, and compares the outcomes. Play builds the scene, runs 400 steps and returns
 * the contact events, the final state of the falling bodies and the number of pairs the broad
 * phase offered. The test wants the same events in the same order and the same state, from fewer
 * than half the pairs. That holds only while Play is deterministic: seed, creation order and tags
 * must not differ between the two calls.
 */
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Splitfire.Runtime.Physics;
using Splitfire.Runtime.Randomness;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Splitfire.Runtime.Tests.Physics;

public class BroadPhaseTests
{
    /// <summary>
    /// Falling circles and boxes on three layers, each with a solid and a sensor fixture, a pair of
    /// fixtures in a collision group, ground and walls, a kinematic body and a static one moved by
    /// code every step: everything the game's world holds.
    /// </summary>
    private static (List<string> Events, List<string> State, int PairsOffered) Play(World world)
    {
        var events = new List<string>();
        var offered = 0;
        var cm = world.ContactManager;
        var addPair = cm.OnBroadphaseCollision;
        // Counts each pair, then hands it to the handler that was there before. Without that call
        // no contact would be made.
        cm.OnBroadphaseCollision = (a, b) => { offered++; addPair(a, b); };
        string Name(Contact c) => $"{c.FixtureA.Tag}/{c.FixtureB.Tag}";
        cm.BeginContact = c => { events.Add("begin " + Name(c)); return true; };
        cm.EndContact = c => events.Add("end " + Name(c));

        var random = new SeededRandom(9);
        var id = 0;
        void Tag(Fixture f, int layer, int mask)
        {
            // Tags follow creation order: the ground is 0, the walls 1 and 2, the first body's
            // solid 3 and its sensor 4. An event such as "begin 0/3" therefore means the same pair
            // in both worlds.
            f.Tag = id++;
            f.CollisionCategories = (Category)(1 << layer);
            f.CollidesWith = (Category)mask;
        }
        var ground = world.CreateBody(new AVec(0, -5), 0, BodyType.Static);
        Tag(ground.CreateRectangle(20, 1, 1, AVec.Zero), 0, -1);
        foreach (var x in new[] { -6f, 6f })
            Tag(world.CreateBody(new AVec(x, 0), 0, BodyType.Static).CreateRectangle(1, 12, 1, AVec.Zero), 0, -1);
        var bodies = new List<Body>();
        for (var i = 0; i < 40; i++)
        {
            var layer = 1 + i % 3;
            var b = world.CreateBody(new AVec(random.Range(-5f, 5f), random.Range(-3f, 8f)), 0, BodyType.Dynamic);
            var solid = i % 2 == 0 ? b.CreateCircle(0.25f, 1) : b.CreateRectangle(0.4f, 0.3f, 1, AVec.Zero);
            // Layer 1 meets only the ground; 2 meets 2 and the ground; 3 meets everything.
            Tag(solid, layer, layer == 1 ? 1 : layer == 2 ? 0b101 : -1);
            var sensor = b.CreateCircle(0.5f, 0);
            sensor.IsSensor = true;
            // Both masks must agree for a pair to meet. The sensors of layers 1 and 2 accept
            // layers 0 and 4 (0b10001), and so can meet the moving sensor on layer 4.
            Tag(sensor, layer, layer == 3 ? 0b1011 : 0b10001);
            // A shared group overrides the masks: the first three solids never meet each other,
            // and the next three always do, even bodies 3 and 4 on layers 1 and 2.
            if (i < 6) solid.CollisionGroup = (short)(i < 3 ? -1 : 1);
            b.LinearVelocity = new AVec(random.Range(-3f, 3f), random.Range(-1f, 1f));
            bodies.Add(b);
        }
        var mover = world.CreateBody(new AVec(-5, -4), 0, BodyType.Static);
        var moverSensor = mover.CreateRectangle(1, 1, 0, AVec.Zero);
        moverSensor.IsSensor = true;
        Tag(moverSensor, 4, -1);
        var platform = world.CreateBody(new AVec(0, -2), 0, BodyType.Kinematic);
        Tag(platform.CreateRectangle(2, 0.2f, 1, AVec.Zero), 3, -1);
        platform.LinearVelocity = new AVec(1, 0);

        for (var step = 0; step < 400; step++)
        {
            // Moves 0.025 a step, from x = -5 to 4.975 at the last step.
            mover.SetTransform(new AVec(-5 + step * 0.025f, -4), 0);
            world.Step(0.02f);
        }
        // Raw bits show a difference in the last place that printed or rounded floats could hide.
        var state = bodies.Select(b => $"{BitConverter.SingleToInt32Bits(b.Position.X)} {BitConverter.SingleToInt32Bits(b.Position.Y)} {BitConverter.SingleToInt32Bits(b.Rotation)}").ToList();
        return (events, state, offered);
    }

    [Fact]
    public void The_filtered_broad_phase_makes_the_same_contacts_in_the_same_order_as_Aethers_own()
    {
        var own = Play(new World(new AVec(0, -9.8f)));
        var filtered = Play(new World(new FilteredBroadPhase()) { Gravity = new AVec(0, -9.8f) });

        Assert.True(own.Events.Count > 200, $"only {own.Events.Count} contact events: the scene shows nothing");
        Assert.Equal(own.Events, filtered.Events);
        Assert.Equal(own.State, filtered.State);
        // And it does leave out what the contact manager would refuse.
        Assert.True(filtered.PairsOffered < own.PairsOffered / 2, $"{filtered.PairsOffered} pairs offered against {own.PairsOffered}");
    }
}
