namespace Splitfire.Runtime.Physics;

/// <summary>What kind of contact event a collider hears.</summary>
public enum ContactEventKind
{
    /// <summary>A trigger contact began (either side a trigger).</summary>
    Trigger,
    /// <summary>Two solid colliders began to touch.</summary>
    CollisionBegin,
    /// <summary>Two solid colliders stopped touching.</summary>
    CollisionEnd,
}

/// <summary>
/// Told of every contact event as it is delivered, before the handlers of the side that hears
/// it run: both sides of a contact are told, in the order they hear it. For checks that two ways
/// of stepping the world deliver the same events in the same order.
/// </summary>
public interface IContactListener
{
    void Delivering(Collider2D self, Collider2D other, ContactEventKind kind);
}
