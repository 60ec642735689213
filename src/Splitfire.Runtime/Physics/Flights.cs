using nkast.Aether.Physics2D.Dynamics;
using Splitfire.Runtime.Core;

namespace Splitfire.Runtime.Physics;

/// <summary>
/// The step of the bodies allowed to fly free (<see cref="FreeFlight"/>): each takes it on its own
/// while the step cannot bring it near anything it could touch; the others go back to Aether
/// first, where the step left off.
/// </summary>
internal sealed class Flights
{
    private readonly World _world;
    private readonly FilteredBroadPhase _broadPhase;
    private readonly List<Rigidbody2D> _returning = new();

    public Flights(World world, FilteredBroadPhase broadPhase)
    {
        _world = world;
        _broadPhase = broadPhase;
    }

    /// <summary>
    /// Before Aether's step. Leaving moves no proxy (the body only falls asleep in Aether);
    /// returning does, so the returns come after all the tests, which then read one set of fat boxes.
    /// </summary>
    public void Step(List<Rigidbody2D> bodies)
    {
        const float h = GameClock.FixedDeltaTime;
        _broadPhase.ForgetObstacles();
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.Body is not { } b || rb.IsDestroyed) continue;
            if (!rb.FreeFlight || rb.IsKinematic || rb.IsBullet)
            {
                // Code took the permission back (or made the body kinematic or continuous) mid-flight.
                if (rb.InFlight) _returning.Add(rb);
                continue;
            }
            if (!rb.InFlight && !FreeFlight.MayLeave(b)) continue;
            rb.PushSettings();
            var from = rb.InFlight ? rb.Flight : FreeFlight.StateOf(b);
            if (FreeFlight.Advance(b, from, rb.StepForce(PhysicsWorld.Gravity), rb.PendingTorque, h, out var to)
                && FreeFlight.Clear(b, from, to, _broadPhase, h))
            {
                if (!rb.InFlight)
                {
                    rb.InFlight = true;
                    FreeFlight.Leave(b, _broadPhase);
                }
                FreeFlight.MoveShadows(b, from, to, _broadPhase);
                rb.Flight = to;
            }
            else if (rb.InFlight)
            {
                rb.Flight = from;
                _returning.Add(rb);
            }
        }
        for (var i = 0; i < _returning.Count; i++) End(_returning[i]);
        // The returned bodies' contacts are made now, as if they had been there all along.
        if (_returning.Count > 0) AetherInternals.FindNewContacts(_world.ContactManager);
        _returning.Clear();
    }

    /// <summary>Hands a body in flight back to Aether, where its flight has brought it.</summary>
    public void End(Rigidbody2D rb)
    {
        FreeFlight.Return(rb.Body!, rb.Flight, _broadPhase);
        rb.InFlight = false;
    }
}
