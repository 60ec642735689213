using System.Collections;
using System.Numerics;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Input;
using Splitfire.Runtime.Tests.Support;

namespace Splitfire.Runtime.Tests.Core;

public class FrameOrderTests
{
    /// <summary>
    /// A screen with something in every step of the first frame: a press on a touch area, a
    /// trigger contact in the first physics step, a component starting, a routine and a delayed
    /// call falling due, an after-update and a destroy.
    /// </summary>
    private static void OrderScreen(Scene scene, List<string> log)
    {
        TestGame.AddCamera(scene);

        var pad = scene.CreateObject("Pad");
        pad.AddComponent(new TouchArea { Size = new Vector2(2, 2) });
        pad.AddComponent(new PointerProbe { OnEvent = what => log.Add("input:" + what) });

        // A floating ball inside a trigger zone, away from the pad: the contact begins in the first step.
        TestGame.Box(scene, "Zone", new Vector2(0, -3), new Vector2(2, 2), tag: "Zone", trigger: true);
        var ball = TestGame.Ball(scene, "Ball", new Vector2(0, -3), gravityScale: 0f);
        ball.AddComponent(new Probe { OnContact = (p, other) => log.Add($"contact:{other.Tag}@step{p.Scene.Physics.Steps}") });

        var victim = scene.CreateObject("Victim");
        victim.AddComponent(new Probe { OnDestroyed = _ => log.Add("destroy") });

        scene.CreateObject("Actor").AddComponent(new Probe
        {
            OnAwake = p =>
            {
                p.StartRoutine(NextFrame(log));
                p.Invoke(nameof(Probe.Ping), 0f);
            },
            OnPing = _ => log.Add("invoke"),
            OnStart = _ => log.Add("start"),
            OnUpdate = p =>
            {
                log.Add("update");
                if (p.Updates == 1) p.Destroy(victim);
            },
            OnLateUpdate = _ => log.Add("late"),
        });
    }

    private static IEnumerator NextFrame(List<string> log)
    {
        yield return null;
        log.Add("routine");
    }

    [Fact]
    public void One_frame_runs_starts_input_physics_updates_routines_calls_late_updates_then_destroys()
    {
        var log = new List<string>();
        var host = TestGame.Host(s => OrderScreen(s, log), frameTime: 0.04); // two physics steps
        host.PointerDown(new Vector2(540, 960));

        host.Frame();

        // Start steps come first; the contact of step 1 is heard before step 2 runs.
        Assert.Equal(["start", "input:down", "contact:Zone@step1", "update", "routine", "invoke", "late", "destroy"], log);
        Assert.Equal(2, host.Scene.Physics.Steps);

        log.Clear();
        host.Frame();
        Assert.Equal(["input:drag", "update", "late"], log);
    }

    public enum MadeIn { ContactOfFirstStep, Update, Routine, LateUpdate }

    /// <summary>
    /// Something made during a frame (a piece split off in a contact handler, a bullet fired by a
    /// routine, a child born at the frame-end check) is started before anything reaches it: a
    /// contact or trigger in a later step, the pointer, its routine or its delayed call. Its start
    /// step sets it up (a piece records its value there), so a hit that came first would meet it
    /// half made.
    /// </summary>
    [Theory]
    [InlineData(MadeIn.ContactOfFirstStep)]
    [InlineData(MadeIn.Update)]
    [InlineData(MadeIn.Routine)]
    [InlineData(MadeIn.LateUpdate)]
    public void Something_made_in_a_frame_starts_before_any_contact_pointer_routine_or_call_reaches_it(MadeIn where)
    {
        var log = new List<string>();
        Probe? newcomer = null;
        void Make(Scene scene)
        {
            if (newcomer is not null) return;
            // A floating ball in a trigger zone under the pointer: its first step touches the zone.
            var go = TestGame.Ball(scene, "Newcomer", new Vector2(2, 0), gravityScale: 0f);
            go.AddComponent(new TouchArea { Size = new Vector2(1, 1) });
            go.AddComponent(new PointerProbe { OnEvent = what => log.Add("input:" + what) });
            newcomer = go.AddComponent(new Probe
            {
                OnStart = _ => log.Add("start"),
                OnContact = (p, other) => log.Add("contact"),
                OnPing = _ => log.Add("call"),
            });
            // Its maker gives it work at once: a routine to go on next frame and a call for this frame.
            newcomer.StartRoutine(Own());
            newcomer.Invoke(nameof(Probe.Ping), 0f);
        }
        IEnumerator Own()
        {
            yield return null;
            log.Add("routine");
        }
        IEnumerator Maker(Scene scene)
        {
            yield return null;
            Make(scene);
        }

        var host = TestGame.Host(scene =>
        {
            TestGame.AddCamera(scene);
            TestGame.Box(scene, "Zone", new Vector2(2, 0), new Vector2(1, 1), tag: "Zone", trigger: true);
            // A ball touching a zone in the first step, for the contact handler that makes the newcomer.
            TestGame.Box(scene, "Trap", new Vector2(-2, -3), new Vector2(1, 1), tag: "Trap", trigger: true);
            TestGame.Ball(scene, "Maker", new Vector2(-2, -3), gravityScale: 0f).AddComponent(new Probe
            {
                OnAwake = p => { if (where == MadeIn.Routine) p.StartRoutine(Maker(scene)); },
                OnContact = (_, _) => { if (where == MadeIn.ContactOfFirstStep) Make(scene); },
                OnUpdate = _ => { if (where == MadeIn.Update) Make(scene); },
                OnLateUpdate = _ => { if (where == MadeIn.LateUpdate) Make(scene); },
            });
        }, frameTime: 0.04); // two physics steps a frame
        host.Frame();
        host.PointerDown(new Vector2(540 + 2 * 192, 960)); // world (2, 0), where the newcomer is
        host.Frames(2);

        Assert.NotNull(newcomer);
        Assert.Equal("start", log[0]);
        Assert.Contains("contact", log);
        Assert.Contains("input:down", log);
        Assert.Contains("routine", log);
        Assert.Contains("call", log);
    }
}
