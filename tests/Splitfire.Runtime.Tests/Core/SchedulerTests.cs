/*
 * Checks on which frame routines and delayed calls resume, and what ends them. Each test attaches
 * a Probe whose callbacks start the work, then steps a headless host a known number of frames and
 * compares the recorded frame numbers or log entries. Frames count from 1, and work started in
 * frame 1 with a wait of n frames resumes in frame 1 + n. The iterator helpers write into lists
 * owned by the test, so a result shows both how often and when a step ran.
 */
using System.Collections;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Hosting;
using Splitfire.Runtime.Tests.Support;

namespace Splitfire.Runtime.Tests.Core;

/// <summary>Timed routines and delayed calls on game time: when they resume, and when they die.</summary>
public class SchedulerTests
{
    /// <summary>Frame time, wait in seconds, frames after the starting frame in which the wait ends.</summary>
    public static readonly TheoryData<double, float, int> Boundaries = new()
    {
        // The wait ends in the frame whose game time reaches it exactly, despite float rounding.
        { 0.1, 0.3f, 3 },
        { 0.1, 0.7f, 7 },
        { 0.01, 0.05f, 5 },
        { 0.02, 0.1f, 5 },
        { 1.0 / 60, 0.5f, 30 },
        { 0.05, 1f, 20 },
        { 0.001, 0.017f, 17 },
        // Inside a frame: the first frame past it.
        { 0.1, 0.25f, 3 },
        { 1.0 / 60, 0.02f, 2 },
    };

    /// <summary>Starts the work in the first frame's per-frame step and sweeps frame by frame, noting where it ran.</summary>
    private static (HeadlessHost Host, List<long> Frames) Sweep(double frameTime, Action<Probe, List<long>> begin)
    {
        // Shared by the probe's callback and the caller, so the returned list fills as the caller
        // steps the host.
        var frames = new List<long>();
        var host = TestGame.Host(s => s.CreateObject("Timer").AddComponent(new Probe
        {
            OnUpdate = p => { if (p.Updates == 1) begin(p, frames); },
        }), frameTime);
        return (host, frames);
    }

    private static IEnumerator WaitThenMark(object? wait, Probe p, List<long> frames)
    {
        // The mark comes only after the wait, so an empty list means the routine is still waiting.
        yield return wait;
        frames.Add(p.Scene.Clock.Frame);
    }

    [Theory]
    [MemberData(nameof(Boundaries))]
    public void A_routine_wait_ends_in_the_frame_that_reaches_it(double frameTime, float seconds, int framesAfter)
    {
        var (host, frames) = Sweep(frameTime, (p, f) => p.StartRoutine(WaitThenMark(new Wait(seconds), p, f)));
        host.Frames(framesAfter); // frames 1 .. framesAfter: one short of the end
        Assert.Empty(frames);
        host.Frame();
        // With 0.1 s frames and a 0.3 s wait, the routine starts in frame 1, frames 2 and 3 are
        // too early, and frame 4 marks 1 + 3 = 4.
        Assert.Equal([1 + framesAfter], frames);
    }

    [Theory]
    [MemberData(nameof(Boundaries))]
    public void A_delayed_call_runs_in_the_frame_that_reaches_its_delay(double frameTime, float seconds, int framesAfter)
    {
        var (host, frames) = Sweep(frameTime, (p, f) =>
        {
            // The handler is set before the call is queued; the call is made by method name and
            // reaches this list through it.
            p.OnPing = q => f.Add(q.Scene.Clock.Frame);
            p.Invoke(nameof(Probe.Ping), seconds);
        });
        host.Frames(framesAfter);
        Assert.Empty(frames);
        host.Frame();
        Assert.Equal([1 + framesAfter], frames);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_zero_or_negative_wait_lasts_exactly_one_frame(float? seconds)
    {
        // The null case yields a bare null, so a plain yield and waits of zero or less are held to
        // the same one-frame result.
        object? wait = seconds is { } s ? new Wait(s) : null;
        var frames = new List<long>();
        var host = TestGame.Host(s => s.CreateObject("Ticker").AddComponent(new Probe
        {
            OnUpdate = p => { if (p.Updates == 1) p.StartRoutine(Forever(wait, p, frames)); },
        }), frameTime: 0.1);

        host.Frames(5);

        // Started in frame 1 (its first step runs there), then once in every later frame.
        Assert.Equal([1, 2, 3, 4, 5], frames);
    }

    private static IEnumerator Forever(object? wait, Probe p, List<long> frames)
    {
        while (true)
        {
            // Marking before the yield records the starting frame as well, because the first step
            // runs inside StartRoutine.
            frames.Add(p.Scene.Clock.Frame);
            yield return wait;
        }
    }

    [Fact]
    public void A_delayed_call_with_no_delay_runs_after_this_frames_updates()
    {
        var log = new List<string>();
        var host = TestGame.Host(s => s.CreateObject("Caller").AddComponent(new Probe
        {
            OnUpdate = p => { log.Add("update"); if (p.Updates == 1) p.Invoke(nameof(Probe.Ping), 0f); },
            OnPing = _ => log.Add("ping"),
            OnLateUpdate = _ => log.Add("late"),
        }));
        host.Frame();
        // Pins the order within one frame: the call queued during the update runs after it, yet
        // before the late update, and does not slip to the next frame.
        Assert.Equal(["update", "ping", "late"], log);
    }

    [Fact]
    public void A_routine_runs_its_first_step_at_once()
    {
        var steps = new List<string>();
        RoutineHandle? handle = null, ended = null;
        var host = TestGame.Host(s => s.CreateObject("Starter").AddComponent(new Probe
        {
            OnStart = p =>
            {
                // Both this routine and the line after it write to the same list, so "first"
                // before "returned" proves that the step ran inside the call.
                handle = p.StartRoutine(Steps(steps));
                steps.Add("returned");
                // Gets a list of its own, so its "first" does not mix with the steps being
                // compared.
                ended = p.StartRoutine(Steps(new List<string>(), yields: false));
            },
        }));

        host.Frame();

        Assert.Equal(["first", "returned"], steps);
        Assert.True(handle!.IsRunning);
        Assert.False(ended!.IsRunning); // ended in its first step, never queued
        // Counts the waiting routine alone; the one that ended in its first step must leave
        // nothing behind.
        Assert.Equal(1, host.Scene.Scheduler.RunningRoutines);
        host.Frame();
        Assert.Equal(["first", "returned", "second"], steps);
        Assert.False(handle.IsRunning);
    }

    private static IEnumerator Steps(List<string> steps, bool yields = true)
    {
        steps.Add("first");
        if (!yields) yield break;
        yield return null;
        steps.Add("second");
    }

    [Fact]
    public void Stopping_an_ended_routine_does_nothing_and_stopping_a_running_one_ends_it()
    {
        var ticks = new List<long>();
        var endedSteps = new List<string>();
        RoutineHandle? ended = null, ticking = null, stopped = null;
        var host = TestGame.Host(s => s.CreateObject("Owner").AddComponent(new Probe
        {
            OnStart = p =>
            {
                // Has a single yield, so it ends in frame 2 and is already over when the test
                // stops it after frame 3.
                ended = p.StartRoutine(Steps(endedSteps));
                ticking = p.StartRoutine(Forever(null, p, ticks));
                stopped = p.StartRoutine(Forever(null, p, new List<long>()));
            },
        }));
        host.Frames(3);
        Assert.False(ended!.IsRunning);

        var owner = host.Scene.Find("Owner")!.GetComponent<Probe>()!;
        owner.StopRoutine(ended);
        // Stopping twice, and stopping null below, must not throw or disturb the other routines;
        // the unbroken ticks of the second routine show that.
        owner.StopRoutine(ended);
        owner.StopRoutine(null);
        owner.StopRoutine(stopped);
        host.Frames(2);

        Assert.Equal([1, 2, 3, 4, 5], ticks);
        Assert.True(ticking!.IsRunning);
        Assert.False(stopped!.IsRunning);
        Assert.Equal(1, host.Scene.Scheduler.RunningRoutines);
    }

    [Fact]
    public void A_routine_may_stop_itself_inside_its_step()
    {
        RoutineHandle? self = null;
        var after = false;
        var host = TestGame.Host(s => s.CreateObject("Owner").AddComponent(new Probe
        {
            OnStart = p => self = p.StartRoutine(StopsItself()),
        }));
        host.Frames(3);
        Assert.False(self!.IsRunning);
        Assert.False(after);

        IEnumerator StopsItself()
        {
            yield return null;
            // Stopping does not unwind the iterator: this step carries on to its next yield, and
            // the scheduler must then not resume it, so the flag below stays false.
            self!.Stop();
            yield return null;
            after = true;
        }
    }

    [Fact]
    public void A_kept_wait_is_read_at_each_yield()
    {
        var frames = new List<long>();
        var host = TestGame.Host(s => s.CreateObject("Owner").AddComponent(new Probe
        {
            OnStart = p => p.StartRoutine(Changing(p)),
        }), frameTime: 0.1);
        // Each wait counts from the frame that yielded it: 1 + 2 = 3, 3 + 1 = 4, 4 + 3 = 7. Ten
        // frames leave room for a late or repeated mark to show.
        host.Frames(10);
        // Started in frame 1: 0.2 s, then 0.1 s, then 0.3 s.
        Assert.Equal([3, 4, 7], frames);

        IEnumerator Changing(Probe p)
        {
            // One object is yielded three times with changed seconds; a scheduler that held on to
            // the first duration would mark frames 3, 5 and 7.
            var wait = new Wait(0.2f);
            yield return wait;
            frames.Add(p.Scene.Clock.Frame);
            wait.Seconds = 0.1f;
            yield return wait;
            frames.Add(p.Scene.Clock.Frame);
            wait.Seconds = 0.3f;
            yield return wait;
            frames.Add(p.Scene.Clock.Frame);
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.3f)]
    public void Routines_and_delayed_calls_die_with_their_object(float destroyDelay)
    {
        var ticks = new List<long>();
        var pinged = false;
        RoutineHandle? handle = null;
        var host = TestGame.Host(s => s.CreateObject("Doomed").AddComponent(new Probe
        {
            OnStart = p =>
            {
                handle = p.StartRoutine(Forever(null, p, ticks));
                // Due in frame 6 (0.5 s after frame 1), later than either destruction, so a call
                // that outlived its object would fire within the ten extra frames.
                p.Invoke(nameof(Probe.Ping), 0.5f);
                p.Destroy(p.GameObject, destroyDelay);
            },
            OnPing = _ => pinged = true,
        }), frameTime: 0.1);

        var destroyFrame = destroyDelay == 0f ? 1 : 4; // the frame that reaches 0.3 s after frame 1
        host.Frames(destroyFrame);
        // Alive through the frame of its destruction, its routine included.
        Assert.Equal(ticks.Count, destroyFrame);
        Assert.False(handle!.IsRunning);
        // The call must leave the queue together with the object, not merely be skipped when its
        // time comes.
        Assert.Equal(0, host.Scene.Scheduler.PendingCalls);

        host.Frames(10);
        // The count has not grown over ten more frames, so the routine's last step was in the
        // destroy frame.
        Assert.Equal(destroyFrame, ticks.Count);
        Assert.False(pinged);
    }
}
