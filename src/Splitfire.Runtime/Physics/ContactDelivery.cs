using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Splitfire.Runtime.Core;

namespace Splitfire.Runtime.Physics;

/// <summary>
/// The contacts Aether tells of inside a step, kept and handed to the components after it, so no
/// handler ever runs while the world is locked: in the order of the colliders' ages, each to both
/// sides, and only while it still concerns them.
/// </summary>
internal sealed class ContactDelivery
{
    private readonly Scene _scene;
    private readonly LayerMatrix _layers;
    private readonly List<ContactEvent> _events = new();
    private readonly List<Component> _handlers = new();
    private readonly HashSet<(Fixture A, Fixture B)> _untold = new();
    /// <summary>Counts the events told since the list was last empty: their order within one pair.</summary>
    private int _eventIndex;

    public ContactDelivery(Scene scene, LayerMatrix layers)
    {
        _scene = scene;
        _layers = layers;
    }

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

    public void Began(Contact contact) => _events.Add(new ContactEvent(contact.FixtureA, contact.FixtureB, true, _eventIndex++));

    public void Ended(Contact contact) => _events.Add(new ContactEvent(contact.FixtureA, contact.FixtureB, false, _eventIndex++));

    public void Deliver()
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

    public void Clear()
    {
        _events.Clear();
        _untold.Clear();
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

    private Action<Component> DeliverPending => _deliverHandler ??= h =>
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
            _scene.Services.Guard(DeliverPending, h, h);
        }
        _handlers.Clear();
    }
}
