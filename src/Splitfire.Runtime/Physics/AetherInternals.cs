using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Dynamics;

namespace Splitfire.Runtime.Physics;

/// <summary>
/// The private members of Aether.Physics2D 2.2.0 that the physics reaches past the public API,
/// all in one place. Each is bound by its name in Aether's source, so a newer Aether that renames
/// or removes one throws <see cref="MissingMemberException"/> at the first call; AetherInternalsTests
/// calls every one, so that shows up as a failed test naming the member, not as a game that stops
/// on its first coin. The version pin in Directory.Packages.props says the same.
/// </summary>
internal static class AetherInternals
{
    /// <summary>
    /// The pair pass of a step's start. Aether's <c>SetTransform</c> runs a whole broad-phase pass
    /// for every body it moves; the moves made between two steps (bullets in their lanes, the
    /// cannon's colliders) are made without it and followed by this one pass before the step,
    /// which makes the same contacts.
    /// </summary>
    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "FindNewContacts")]
    internal static extern void FindNewContacts(ContactManager manager);

    /// <summary>A body's inverse mass, as Aether's solver multiplies forces by it (free flight does the same arithmetic).</summary>
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_invMass")]
    internal static extern ref float InvMass(Body body);

    /// <summary>A body's inverse rotational inertia, as the solver multiplies torques by it.</summary>
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_invI")]
    internal static extern ref float InvI(Body body);

    /// <summary>How long a body has been still, Aether's clock for putting it to sleep; a flight carries it on and hands it back.</summary>
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_sleepTime")]
    internal static extern ref float SleepTime(Body body);

    /// <summary>Drops a body's contacts without moving its proxies (which would change the ids that order every other pair).</summary>
    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "DestroyContacts")]
    internal static extern void DestroyContacts(Body body);
}
