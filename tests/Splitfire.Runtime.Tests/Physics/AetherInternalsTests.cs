using nkast.Aether.Physics2D.Dynamics;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Physics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Splitfire.Runtime.Tests.Physics;

/// <summary>
/// The private members of Aether the physics reaches (<see cref="AetherInternals"/>) still exist
/// under their names and still mean what the physics takes them for. A newer Aether that moved
/// one fails here, naming it, instead of in the middle of a game.
/// </summary>
public class AetherInternalsTests
{
    [Fact]
    public void The_pair_pass_makes_the_contacts_of_fixtures_that_overlap()
    {
        var world = new World { Gravity = AVec.Zero };
        var a = world.CreateCircle(0.5f, 1f, new AVec(0f, 0f), BodyType.Dynamic);
        world.CreateCircle(0.5f, 1f, new AVec(0.4f, 0f), BodyType.Dynamic);
        Assert.Null(a.ContactList);
        Reach("ContactManager.FindNewContacts()", () => AetherInternals.FindNewContacts(world.ContactManager));
        Assert.NotNull(a.ContactList);

        Reach("Body.DestroyContacts()", () => AetherInternals.DestroyContacts(a));
        Assert.Null(a.ContactList);
    }

    [Fact]
    public void The_inverse_mass_inertia_and_sleep_clock_are_the_solvers_own()
    {
        var world = new World { Gravity = AVec.Zero };
        var body = world.CreateCircle(0.5f, 2f, AVec.Zero, BodyType.Dynamic);
        body.Mass = 4f;
        Reach("Body._invMass", () => Assert.Equal(0.25f, AetherInternals.InvMass(body), 6));
        Reach("Body._invI", () => Assert.Equal(1f / body.Inertia, AetherInternals.InvI(body), 6));

        // A body at rest counts the step towards its sleep; written, the clock is what the next step goes on from.
        world.Step(GameClock.FixedDeltaTime);
        Reach("Body._sleepTime", () => Assert.Equal(GameClock.FixedDeltaTime, AetherInternals.SleepTime(body), 6));
        AetherInternals.SleepTime(body) = 10f;
        world.Step(GameClock.FixedDeltaTime);
        Assert.False(body.Awake);
    }

    private static void Reach(string member, Action use)
    {
        try
        {
            use();
        }
        catch (MissingMemberException ex)
        {
            Assert.Fail($"Aether.Physics2D {typeof(World).Assembly.GetName().Version} has no {member} any more ({ex.Message}); " +
                        "free flight and the pair pass depend on it: see the note at its pin in Directory.Packages.props");
        }
    }
}
