using System.Numerics;
using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Splitfire.Runtime.Core;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Splitfire.Runtime.Physics;

/// <summary>
/// The adapter over Aether.Physics2D. Before each fixed step it builds and updates bodies and
/// fixtures from the components; after the step it copies positions back and delivers the
/// contact events that Aether reported inside the step, so no handler ever runs while the
/// world is locked.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    public static readonly Vector2 Gravity = new(0f, -9.81f);

    private readonly Scene _scene;
    private readonly LayerMatrix _layers;
    private readonly World _world;
    private readonly FilteredBroadPhase _broadPhase = new();
    private readonly List<Rigidbody2D> _bodies = new();
    private readonly List<Collider2D> _colliders = new();
    private readonly List<ContactEvent> _events = new();
    private readonly List<Component> _handlers = new();
    private readonly List<(Fixture A, Fixture B)> _coincident = new();
    private readonly HashSet<(Fixture A, Fixture B)> _untold = new();
    private bool _listsDirty;
    private bool _moved;
    private readonly List<Body> _movedFollowers = new();
    private readonly List<Rigidbody2D> _returning = new();

    /// <summary>
    /// Aether's <c>SetTransform</c> runs a whole broad-phase pass for every body it moves; the
    /// moves made between two steps (bullets in their lanes, the cannon's colliders) are made
    /// without it and followed by one pass before the step, which makes the same contacts.
    /// </summary>
    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "FindNewContacts")]
    private static extern void FindNewContacts(ContactManager manager);

    private readonly struct ContactEvent
    {
        public ContactEvent(Fixture a, Fixture b, bool begin, int index)
        {
            A = a;
            B = b;
            Begin = begin;
            // The older collider of the pair, then the younger, then the order Aether told of them.
            var sa = (a.Tag as Collider2D)?.Sequence ?? 0;
            var sb = (b.Tag as Collider2D)?.Sequence ?? 0;
            Pair = ((long)Math.Min(sa, sb) << 32) | (uint)Math.Max(sa, sb);
            Index = index;
        }

        public readonly Fixture A;
        public readonly Fixture B;
        public readonly bool Begin;
        public readonly long Pair;
        public readonly int Index;
    }

    /// <summary>
    /// A step's events in the order of the colliders they concern, not in Aether's: Aether tells
    /// of contacts in the order of its contact list, newest first, and when a contact was made
    /// depends on more than the play (a coin in free flight makes its contacts on its return, not
    /// when its fat box first met the ground's). The handlers' effects (a bullet spent on the first
    /// block it is told of, a coin's sound cutting an explosion's) follow the order they hear in,
    /// so it must be the play's own.
    /// </summary>
    private sealed class DeliveryOrder : IComparer<ContactEvent>
    {
        public static readonly DeliveryOrder Instance = new();

        public int Compare(ContactEvent x, ContactEvent y) => x.Pair != y.Pair ? x.Pair.CompareTo(y.Pair) : x.Index.CompareTo(y.Index);
    }

    private int _colliderSequence;
    /// <summary>Counts the events told since the list was last empty: their order within one pair.</summary>
    private int _eventIndex;

    internal PhysicsWorld(Scene scene, LayerMatrix layers)
    {
        _scene = scene;
        _layers = layers;
        _world = new World(_broadPhase) { Gravity = new AVec(0f, 0f) };
        _world.ContactManager.BeginContact = OnBeginContact;
        _world.ContactManager.EndContact = OnEndContact;
        _world.ContactManager.ContactFilter = WakeOnNewPair;
    }

    public LayerMatrix Layers => _layers;

    public int BodyCount => _world.BodyList.Count;

    /// <summary>Steps taken since the screen loaded.</summary>
    public long Steps { get; private set; }

    private bool OnBeginContact(Contact contact)
    {
        _events.Add(new ContactEvent(contact.FixtureA, contact.FixtureB, true, _eventIndex++));
        if (!contact.FixtureA.IsSensor && !contact.FixtureB.IsSensor && contact.FixtureA.Shape is CircleShape && contact.FixtureB.Shape is CircleShape
            && Coincident(contact.FixtureA, contact.FixtureB))
            _coincident.Add((contact.FixtureA, contact.FixtureB));
        return true;
    }

    /// <summary>Circle centres this close give Aether no contact normal to push them apart along.</summary>
    private const float CoincidentDistance = 1e-5f;

    /// <summary>How far a coincident circle is moved so that the solver can separate the pair.</summary>
    private const float CoincidentNudge = 1e-3f;

    private static bool Coincident(Fixture a, Fixture b)
    {
        var pa = a.Body.GetWorldPoint(((CircleShape)a.Shape).Position);
        var pb = b.Body.GetWorldPoint(((CircleShape)b.Shape).Position);
        var dx = pa.X - pb.X;
        var dy = pa.Y - pb.Y;
        return dx * dx + dy * dy < CoincidentDistance * CoincidentDistance;
    }

    /// <summary>
    /// Two circles with one centre (two pieces made at one point) have no normal between them:
    /// Aether stops them moving apart along its fallback axis and never pushes them out, so
    /// they stay welded for good. Moving one a millimetre after the step gives the next step
    /// a normal, and the solver parts them.
    /// </summary>
    private void NudgeCoincident()
    {
        for (var i = 0; i < _coincident.Count; i++)
        {
            var (a, b) = _coincident[i];
            if (a.Body is not { World: not null } ba || b.Body is not { World: not null } bb || !Coincident(a, b)) continue;
            var moved = bb.BodyType == BodyType.Dynamic ? bb : ba;
            var p = moved.Position;
            moved.SetTransform(new AVec(p.X + CoincidentNudge, p.Y), moved.Rotation);
        }
        _coincident.Clear();
    }

    /// <summary>
    /// Aether wakes a sleeping body for a new solid pair only, and a collider that follows its
    /// transform (a static body moved by code) wakes nothing: a new pair of any kind wakes both
    /// sides, so a trigger reaching a resting body is heard as if it had stayed awake.
    /// </summary>
    private static bool WakeOnNewPair(Fixture a, Fixture b)
    {
        if (!a.Body.Awake) a.Body.Awake = true;
        if (!b.Body.Awake) b.Body.Awake = true;
        return true;
    }

    /// <summary>The pair pass for this frame's moves, then every sleeping body a moved follower overlaps wakes.</summary>
    private void FinishMoves()
    {
        FindNewContacts(_world.ContactManager);
        _moved = false;
        for (var i = 0; i < _movedFollowers.Count; i++)
            for (var ce = _movedFollowers[i].ContactList; ce != null; ce = ce.Next)
                if (!ce.Other.Awake) ce.Other.Awake = true;
        _movedFollowers.Clear();
    }

    private void OnEndContact(Contact contact) => _events.Add(new ContactEvent(contact.FixtureA, contact.FixtureB, false, _eventIndex++));

    internal void ComponentAdded(Component c)
    {
        if (c is Rigidbody2D rb) _bodies.Add(rb);
        else if (c is Collider2D col)
        {
            col.Sequence = ++_colliderSequence;
            _colliders.Add(col);
        }
    }

    internal void ComponentRemoved(Component c)
    {
        if (c is Rigidbody2D rb)
        {
            if (rb.Body is { } b && b.World is not null) _world.Remove(b);
            rb.Body = null;
            rb.InFlight = false;
            _listsDirty = true;
        }
        else if (c is Collider2D col)
        {
            RemoveFixture(col);
            if (col.OwnBody is { } own && own.World is not null) _world.Remove(own);
            col.OwnBody = null;
            _listsDirty = true;
        }
    }

    /// <summary>Refilters the object's colliders at once.</summary>
    internal void LayerChanged(GameObject go)
    {
        foreach (var c in go.Components)
            if (c is Collider2D col && col.Fixture is { } f) ApplyFilter(col, f);
    }

    private void ApplyFilter(Collider2D col, Fixture f)
    {
        var layer = col.GameObject.Layer;
        f.CollisionCategories = (Category)(1 << layer);
        f.CollidesWith = (Category)((int)_layers.MaskFor(layer) & ~col.ExcludeLayers);
        col.AppliedLayer = layer;
        col.AppliedExclude = col.ExcludeLayers;
        _broadPhase.LayersMayHaveChanged();
    }

    /// <summary>One fixed step of 0.02 s of game time, with its events delivered afterwards.</summary>
    internal void Step()
    {
        if (_listsDirty)
        {
            _bodies.RemoveAll(static b => b.IsDestroyed);
            _colliders.RemoveAll(static c => c.IsDestroyed);
            _listsDirty = false;
        }
        SyncBodies();
        SyncColliders();
        if (_moved) FinishMoves();
        StepFlights();
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.Body is { Enabled: true } && !rb.InFlight) rb.PushToBody(Gravity);
        }

        _world.Step(GameClock.FixedDeltaTime);
        Steps++;
        if (_coincident.Count > 0) NudgeCoincident();

        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            rb.ClearPending();
            if (rb.InFlight)
            {
                rb.Transform.SetFromPhysics(rb.Flight.C.X, rb.Flight.C.Y, rb.Flight.A * (180f / MathF.PI));
                rb.SyncedVersion = rb.Transform.Version;
                continue;
            }
            if (rb.Body is not { Enabled: true } b || b.BodyType == BodyType.Static) continue;
            var p = b.Position;
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y))
            {
                // Never let a NaN leave the solver: put the body back where code last placed it.
                _scene.Log.Warn($"physics: non-finite position on '{rb.GameObject.Path}', reset");
                var t = rb.Transform.Position;
                b.SetTransform(new AVec(t.X, t.Y), 0f);
                b.LinearVelocity = AVec.Zero;
                b.AngularVelocity = 0f;
                continue;
            }
            rb.Transform.SetFromPhysics(p.X, p.Y, b.Rotation * (180f / MathF.PI));
            rb.SyncedVersion = rb.Transform.Version;
        }
        DeliverEvents();
    }

    /// <summary>
    /// Bodies allowed to fly free take this step on their own while it cannot bring them near
    /// anything they could touch; the others go back to Aether first, where the step left off.
    /// Leaving moves no proxy (the body only falls asleep in Aether); returning does, so the
    /// returns come after all the tests, which then read one set of fat boxes.
    /// </summary>
    private void StepFlights()
    {
        const float h = GameClock.FixedDeltaTime;
        _broadPhase.ForgetObstacles();
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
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
            if (FreeFlight.Advance(b, from, rb.StepForce(Gravity), rb.PendingTorque, h, out var to)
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
        for (var i = 0; i < _returning.Count; i++) EndFlight(_returning[i]);
        // The returned bodies' contacts are made now, as if they had been there all along.
        if (_returning.Count > 0) FindNewContacts(_world.ContactManager);
        _returning.Clear();
    }

    private void EndFlight(Rigidbody2D rb)
    {
        FreeFlight.Return(rb.Body!, rb.Flight, _broadPhase);
        rb.InFlight = false;
    }

    private void SyncBodies()
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.IsDestroyed) continue;
            var live = rb.GameObject.ActiveInHierarchy && rb.Enabled;
            if (rb.Body is null)
            {
                if (!live) continue;
                var pos = rb.Transform.Position;
                var body = _world.CreateBody(new AVec(pos.X, pos.Y), rb.Transform.Rotation * (MathF.PI / 180f), rb.IsKinematic ? BodyType.Kinematic : BodyType.Dynamic);
                body.Tag = rb;
                body.SleepingAllowed = rb.CanSleep;
                rb.Body = body;
                rb.SyncedVersion = rb.Transform.Version;
                rb.RestoreState();
                continue;
            }
            var b = rb.Body;
            if (rb.InFlight)
            {
                if (!live)
                {
                    // Out of play: Aether keeps where it was, for when it comes back.
                    EndFlight(rb);
                    b.Enabled = false;
                    continue;
                }
                if (rb.SyncedVersion != rb.Transform.Version)
                {
                    // Put somewhere by code: it flies on from there (and is handed back if that is
                    // near something), its fat boxes moved as Aether moves them for a body put somewhere.
                    rb.Flight.C = new AVec(rb.Transform.Position.X, rb.Transform.Position.Y);
                    rb.Flight.A = rb.Transform.Rotation * (MathF.PI / 180f);
                    FreeFlight.MoveShadows(b, rb.Flight, rb.Flight, _broadPhase);
                    rb.SyncedVersion = rb.Transform.Version;
                }
                continue;
            }
            if (b.Enabled != live) b.Enabled = live;
            if (!live) continue;
            if (rb.SyncedVersion != rb.Transform.Version)
            {
                var pos = rb.Transform.Position;
                var np = new AVec(pos.X, pos.Y);
                b.SetTransformIgnoreContacts(ref np, rb.Transform.Rotation * (MathF.PI / 180f));
                b.Awake = true; // a body put somewhere by code is in play again
                _moved = true;
                rb.SyncedVersion = rb.Transform.Version;
            }
        }
    }

    private void SyncColliders()
    {
        for (var i = 0; i < _colliders.Count; i++)
        {
            var col = _colliders[i];
            if (col.IsDestroyed) continue;
            if (!col.RigidbodyLooked)
            {
                col.Rigidbody = col.GameObject.GetComponent<Rigidbody2D>();
                col.RigidbodyLooked = true;
            }
            var live = col.Enabled && col.GameObject.ActiveInHierarchy;
            Body? body;
            if (col.Rigidbody is { } rb)
            {
                body = rb.Body;
                if (body is null || !live)
                {
                    RemoveFixture(col);
                    continue;
                }
            }
            else
            {
                if (!live)
                {
                    RemoveFixture(col);
                    if (col.OwnBody is { Enabled: true } ob) ob.Enabled = false;
                    continue;
                }
                var pos = col.Transform.Position;
                var rot = col.Transform.Rotation * (MathF.PI / 180f);
                if (col.OwnBody is null)
                {
                    col.OwnBody = _world.CreateBody(new AVec(pos.X, pos.Y), rot, BodyType.Static);
                    col.OwnBody.Tag = col;
                }
                body = col.OwnBody;
                if (!body.Enabled) body.Enabled = true;
                var bp = body.Position;
                if (bp.X != pos.X || bp.Y != pos.Y || body.Rotation != rot)
                {
                    var np = new AVec(pos.X, pos.Y);
                    body.SetTransformIgnoreContacts(ref np, rot);
                    _movedFollowers.Add(body);
                    _moved = true;
                }
            }

            var scale = Collider2D.Scale2(col.Transform);
            if (col.Fixture is { } existing && col.AppliedScale != scale && col.Resize(existing, scale))
            {
                // Resized in place: the contacts it has (a block resting on the ground) carry on.
                col.AppliedScale = scale;
                col.Rigidbody?.MassDirty();
            }
            if (col.Fixture is null || col.AppliedScale != scale)
            {
                // A fixture joins a body where Aether last had it: one in free flight is given back first.
                if (col.Rigidbody is { InFlight: true } flyer) EndFlight(flyer);
                RemoveFixture(col);
                var f = col.CreateFixture(body, scale);
                f.Tag = col;
                f.Friction = col.Friction;
                f.Restitution = col.Bounciness;
                f.IsSensor = col.IsTrigger;
                ApplyFilter(col, f);
                col.Fixture = f;
                col.AppliedScale = scale;
                col.Rigidbody?.MassDirty();
            }
            else
            {
                var f = col.Fixture;
                if (f.IsSensor != col.IsTrigger) f.IsSensor = col.IsTrigger;
                if (col.AppliedLayer != col.GameObject.Layer || col.AppliedExclude != col.ExcludeLayers) ApplyFilter(col, f);
            }
        }
    }

    private static void RemoveFixture(Collider2D col)
    {
        if (col.Fixture is not { } f) return;
        if (f.Body is { World: not null } b) b.Remove(f);
        col.Fixture = null;
        // Aether recomputes the mass from the fixtures that remain (1 when none): set ours again.
        col.Rigidbody?.MassDirty();
    }

    private void DeliverEvents()
    {
        // Handlers may add events (a removal ends contacts); those wait for the next delivery.
        var n = _events.Count;
        if (n > 1) _events.Sort(0, n, DeliveryOrder.Instance);
        for (var i = 0; i < n; i++)
        {
            var e = _events[i];
            if (e.A.Tag is not Collider2D a || e.B.Tag is not Collider2D b) continue;
            if (!Deliverable(a) || !Deliverable(b)) continue;
            var sensor = e.A.IsSensor || e.B.IsSensor;
            if (sensor && !e.Begin) continue;
            // A pair an earlier handler moved onto layers that do not meet (the cannon going out of
            // reach as a second chance opens) no longer begins to touch, nor, later, ends.
            if (e.Begin && !_layers.Collides(a.GameObject.Layer, b.GameObject.Layer))
            {
                if (!sensor) _untold.Add((e.A, e.B));
                continue;
            }
            if (_untold.Count > 0 && _untold.Remove((e.A, e.B)) && !e.Begin) continue;
            var kind = sensor ? ContactEventKind.Trigger : e.Begin ? ContactEventKind.CollisionBegin : ContactEventKind.CollisionEnd;
            // Both sides hear of the contact, even when the first side's handler ends it (a
            // bullet destroying itself on a block); later contacts of the step then are not delivered.
            Send(a, b, kind);
            if (!a.IsDestroyed && !b.IsDestroyed) Send(b, a, kind);
        }
        _events.RemoveRange(0, n);
        if (_events.Count == 0) _eventIndex = 0;
    }

    /// <summary>
    /// Whether a contact reported in the step still concerns this collider. One switched off, or on
    /// an object made inactive or destroyed, by the handler of an earlier contact hears nothing
    /// more: a coin collected in the step of its first landing must not land afterwards. An object
    /// whose destroy waits for the end of the frame is still there and still hears its contacts
    /// (a dying block takes the other bullets of its last volley instead of letting them through).
    /// </summary>
    private static bool Deliverable(Collider2D c)
    {
        var go = c.GameObject;
        return c.Enabled && !c.IsDestroyed && !go.IsDestroyed && go.ActiveInHierarchy;
    }

    private Collider2D? _pendingOther;
    private ContactEventKind _pendingKind;
    private Action<Component>? _deliverHandler;

    private Action<Component> _deliver => _deliverHandler ??= h =>
    {
        var other = _pendingOther!;
        switch (_pendingKind)
        {
            case ContactEventKind.Trigger: h.OnTriggerEnter(other); break;
            case ContactEventKind.CollisionBegin: h.OnCollisionEnter(new Collision(other)); break;
            default: h.OnCollisionExit(new Collision(other)); break;
        }
    };

    private void Send(Collider2D self, Collider2D other, ContactEventKind kind)
    {
        var go = self.GameObject;
        if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        _scene.Services.ContactListener?.Delivering(self, other, kind);
        _handlers.Clear();
        _handlers.AddRange(go.Components);
        for (var i = 0; i < _handlers.Count; i++)
        {
            var h = _handlers[i];
            if (!h.Enabled || h.IsDestroyed) continue;
            _pendingOther = other;
            _pendingKind = kind;
            _scene.Services.Guard(_deliver, h, h);
        }
        _handlers.Clear();
    }

    public void Dispose()
    {
        _world.Clear();
        _bodies.Clear();
        _colliders.Clear();
        _events.Clear();
        _coincident.Clear();
        _untold.Clear();
    }
}
