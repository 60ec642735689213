/*
 * Checks what happens when component code throws, with Services.ContainComponentErrors on and off.
 * When it is on, the error is logged and counted and the remaining components carry on; when it is
 * off, the exception reaches whoever drives the host. Faulty and Healthy cover errors in updates
 * and routines, while FaultyScreen builds one scene per hook name for errors in creation and
 * destruction. Both theories run that same scene, so the two modes are compared on identical
 * faults.
 */
using System.Collections;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Hosting;
using Splitfire.Runtime.Platform;
using Splitfire.Runtime.Tests.Support;

namespace Splitfire.Runtime.Tests.Core;

public class ContainmentTests
{
    internal sealed class Faulty : Component
    {
        public int Updates;

        /// <summary>
        /// The routine yields once before throwing, so its error comes from the scheduler resuming
        /// it and not from this Start call.
        /// </summary>
        protected internal override void Start() => StartRoutine(Routine());

        protected internal override void Update()
        {
            // Counted before the throw, so the failing second update is included and the total
            // shows whether later updates still arrive.
            Updates++;
            if (Updates == 2) throw new InvalidOperationException("boom in update");
        }

        private IEnumerator Routine()
        {
            yield return null;
            throw new InvalidOperationException("boom in routine");
        }
    }

    internal sealed class Healthy : Component
    {
        public int Updates;
        protected internal override void Update() => Updates++;
    }

    [Fact]
    public void A_fault_in_one_component_is_logged_and_the_rest_of_the_game_goes_on()
    {
        var lines = new List<string>();
        var services = new Services { Log = new DevLog(lines.Add), ContainComponentErrors = true };
        Faulty faulty = null!;
        Healthy healthy = null!;
        var host = new HeadlessHost(services, s =>
        {
            faulty = s.CreateObject("faulty").AddComponent<Faulty>();
            healthy = s.CreateObject("healthy").AddComponent<Healthy>();
        });
        host.Frames(5);
        Assert.Equal(5, healthy.Updates);
        // Five updates in five frames: the component that threw in frame 2 is not switched off and
        // still gets frames 3 to 5.
        Assert.Equal(5, faulty.Updates);
        // One error from Update and one from the routine. A routine resumed again after its throw,
        // or an error counted twice, would raise this number.
        Assert.Equal(2, services.ComponentErrors);
        Assert.Contains(lines, l => l.Contains("boom in update") && l.Contains("faulty"));
        Assert.Contains(lines, l => l.Contains("boom in routine"));
        // A routine that threw is finished for the scheduler and must not stay among the running
        // ones.
        Assert.Equal(0, host.Scene.Scheduler.RunningRoutines);
    }

    [Fact]
    public void Without_containment_a_fault_reaches_the_caller()
    {
        // ContainComponentErrors is left unset here, which makes letting errors through the
        // default.
        var host = new HeadlessHost(new Services { Log = new DevLog(_ => { }) }, s => s.CreateObject("faulty").AddComponent<Faulty>());
        // The first frame must pass: Updates is then 1 and the routine has got no further than its
        // yield.
        host.Frame();
        Assert.Throws<InvalidOperationException>(() => host.Frame());
    }

    /// <summary>
    /// Screens whose creation or destroyed step throws: at load, in a copy made during play, and in
    /// the first of two objects destroyed in one frame. Each also holds a healthy witness that must
    /// still get its own step.
    /// </summary>
    public static TheoryData<string> FaultyHooks => new() { "awake at load", "awake of a copy", "destroyed" };

    /// <summary>
    /// Returns the scene builder for one hook name. The scene is the same for the three names; the
    /// name decides which single throw is reached, which is why the contained run expects exactly
    /// one error.
    /// </summary>
    private static Action<Scene> FaultyScreen(string hook, List<string> seen) => s =>
    {
        // Built for every hook but instantiated for "awake of a copy" alone. Adding the throwing
        // probe to a template does not wake it, or the other two hooks would count an extra error.
        var template = Scene.CreateTemplate("copy");
        template.AddComponent(new Probe { OnAwake = _ => throw new InvalidOperationException("boom in awake") });
        // Placed after the throwing probe, so it wakes only if the copy goes on to its next
        // component once the first has failed.
        template.AddComponent(new Probe { OnAwake = _ => seen.Add("copy's second woke") });
        GameObject? first = null, second = null;
        // Created before the witness, so that an error in its creation step at load comes ahead of
        // the witness's own.
        s.CreateObject("maker").AddComponent(new Probe
        {
            OnAwake = _ => { if (hook == "awake at load") throw new InvalidOperationException("boom in awake"); },
            OnUpdate = p =>
            {
                if (p.Updates != 2) return;
                if (hook == "awake of a copy") p.Instantiate(template);
                // The lambda captures the variables and not their values, so both are set by the
                // second update although they are assigned further down. First is queued ahead of
                // second, so the throw comes while second is still waiting.
                if (hook == "destroyed") { p.Destroy(first!); p.Destroy(second!); }
            },
        });
        s.CreateObject("witness").AddComponent(new Probe { OnAwake = _ => seen.Add("witness woke"), OnUpdate = p => { if (p.Updates == 3) seen.Add("witness frame 3"); } });
        first = s.CreateObject("first");
        first.AddComponent(new Probe { OnDestroyed = _ => throw new InvalidOperationException("boom in destroyed") });
        // A ball brings a physics body, which lets the test see that cleanup after the throw
        // reaches physics too; zero gravity keeps it in place.
        second = TestGame.Ball(s, "second", System.Numerics.Vector2.Zero, gravityScale: 0f);
        second.AddComponent(new Probe { OnDestroyed = _ => seen.Add("second destroyed") });
    };

    [Theory, MemberData(nameof(FaultyHooks))]
    public void A_throwing_creation_or_destroyed_step_is_contained_like_a_frame_step(string hook)
    {
        var lines = new List<string>();
        var seen = new List<string>();
        var services = new Services { Log = new DevLog(lines.Add), ContainComponentErrors = true };
        var host = new HeadlessHost(services, FaultyScreen(hook, seen), TestGame.StepFrame);
        // Three frames are needed: the copy and the destroys happen in frame 2, and frame 3 shows
        // that the game still runs afterwards.
        host.Frames(3);

        Assert.Equal(1, services.ComponentErrors);
        Assert.Contains(lines, l => l.Contains("boom in"));
        Assert.Contains("witness woke", seen);
        Assert.Contains("witness frame 3", seen);
        if (hook == "awake of a copy")
        {
            Assert.Contains("copy's second woke", seen);
            // The copy stays in the scene although one of its components failed to wake.
            Assert.NotNull(host.Scene.Find("copy"));
        }
        if (hook == "destroyed")
        {
            // The rest of the destroy list was done: the second object is gone, its body with it.
            Assert.Contains("second destroyed", seen);
            Assert.Null(host.Scene.Find("first"));
            Assert.Null(host.Scene.Find("second"));
            // The second object's ball is the one body in this scene, so zero means it was removed
            // despite the earlier throw.
            Assert.Equal(0, host.Scene.Physics.BodyCount);
            Assert.DoesNotContain(host.Scene.Components, c => c.IsDestroyed);
        }
    }

    [Theory, MemberData(nameof(FaultyHooks))]
    public void Without_containment_a_throwing_creation_or_destroyed_step_reaches_the_caller(string hook)
    {
        var seen = new List<string>();
        var services = new Services { Log = new DevLog(_ => { }) };
        Assert.Throws<InvalidOperationException>(() =>
        {
            // The host is built inside the assertion because the "awake at load" error can surface
            // while the scene is being loaded, before any frame is asked for.
            var host = new HeadlessHost(services, FaultyScreen(hook, seen), TestGame.StepFrame);
            host.Frames(3);
        });
    }
}
