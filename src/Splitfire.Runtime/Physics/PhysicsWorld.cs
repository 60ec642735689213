using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Splitfire.Runtime.Core;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Splitfire.Runtime.Physics;

/// <summary>
/// The adapter over Aether.Physics2D, one fixed step at a time: the components synced into
/// Aether (<see cref="ComponentSync"/>), the free flights stepped (<see cref="Flights"/>), gravity
/// pushed, Aether's step, the coincident circles nudged (<see cref="CoincidentCircles"/>), the
/// places synced back, and the contacts Aether told of inside the step delivered
/// (<see cref="ContactDelivery"/>), so no handler ever runs while the world is locked.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    public static readonly Vector2 Gravity = new(0f, -9.81f);

    private readonly Scene _scene;
    private readonly LayerMatrix _layers;
    private readonly World _world;
    private readonly ComponentSync _sync;
    private readonly Flights _flights;
    private readonly ContactDelivery _contacts;
    private readonly CoincidentCircles _coincident = new();

    internal PhysicsWorld(Scene scene, LayerMatrix layers)
    {
        _scene = scene;
        _layers = layers;
        var broadPhase = new FilteredBroadPhase();
        _world = new World(broadPhase) { Gravity = new AVec(0f, 0f) };
        _flights = new Flights(_world, broadPhase);
        _sync = new ComponentSync(_world, broadPhase, layers, _flights);
        _contacts = new ContactDelivery(scene, layers);
        _world.ContactManager.BeginContact = OnBeginContact;
        _world.ContactManager.EndContact = _contacts.Ended;
        _world.ContactManager.ContactFilter = ComponentSync.WakeOnNewPair;
    }

    public LayerMatrix Layers => _layers;

    public int BodyCount => _world.BodyList.Count;

    /// <summary>Steps taken since the screen loaded.</summary>
    public long Steps { get; private set; }

    private bool OnBeginContact(Contact contact)
    {
        _contacts.Began(contact);
        _coincident.Note(contact);
        return true;
    }

    internal void ComponentAdded(Component c) => _sync.Added(c);

    internal void ComponentRemoved(Component c) => _sync.Removed(c);

    /// <summary>Refilters the object's colliders at once.</summary>
    internal void LayerChanged(GameObject go) => _sync.LayerChanged(go);

    /// <summary>One fixed step of 0.02 s of game time, with its events delivered afterwards.</summary>
    internal void Step()
    {
        _sync.BeforeStep();
        var bodies = _sync.Bodies;
        _flights.Step(bodies);
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.Body is { Enabled: true } && !rb.InFlight) rb.PushToBody(Gravity);
        }

        _world.Step(GameClock.FixedDeltaTime);
        Steps++;
        _coincident.Nudge();
        _sync.AfterStep(_scene.Log);
        _contacts.Deliver();
    }

    public void Dispose()
    {
        _world.Clear();
        _sync.Clear();
        _contacts.Clear();
        _coincident.Clear();
    }
}
