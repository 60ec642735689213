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
    public void One_frame_runs_input_physics_starts_updates_routines_calls_late_updates_then_destroys()
    {
        var log = new List<string>();
        var host = TestGame.Host(s => OrderScreen(s, log), frameTime: 0.04); // two physics steps
        host.PointerDown(new Vector2(540, 960));

        host.Frame();

        // The contact of step 1 is heard before step 2 runs.
        Assert.Equal(["input:down", "contact:Zone@step1", "start", "update", "routine", "invoke", "late", "destroy"], log);
        Assert.Equal(2, host.Scene.Physics.Steps);

        log.Clear();
        host.Frame();
        Assert.Equal(["input:drag", "update", "late"], log);
    }
}
