/*
 * Checks how the game clock turns frame times into game time, real time and physics steps of 0.02
 * s. Game time is capped at 0.1 s a frame and multiplied by the time scale, and physics, waits and
 * delayed calls follow it; real time and the frame count go on regardless. The tests set a frame
 * time, run whole frames through the host and compare the clock with hand-worked totals.
 */
using System.Collections;
using System.Numerics;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Physics;
using Splitfire.Runtime.Tests.Support;

namespace Splitfire.Runtime.Tests.Core;

public class GameClockTests
{
    /// <summary>Frame time, frames run, physics steps expected.</summary>
    public static readonly TheoryData<double, int, int> Steps = new()
    {
        { 0.02, 10, 10 },
        { 1.0 / 60, 1, 0 },
        { 1.0 / 60, 3, 2 }, // 0.05 s holds two steps, not one
        { 1.0 / 60, 60, 50 },
        { 1.0 / 144, 144, 50 },
        { 1.0 / 165, 33, 10 }, // 0.2 s in 165 Hz frames: the tenth step needs the slack
        { 0.05, 2, 5 },
        { 10.0, 1, 5 }, // a stall counts for 0.1 s at most
    };

    /// <summary>
    /// The expected count is the capped game time divided by 0.02, with the remainder carried
    /// between frames. Two frames of 0.05 s hold 0.1 s and so five steps, although neither frame is
    /// a whole number of steps.
    /// </summary>
    [Theory]
    [MemberData(nameof(Steps))]
    public void Physics_steps_follow_the_accumulated_game_time(double frameTime, int frames, int steps)
    {
        var host = TestGame.Host(_ => { }, frameTime);
        host.Frames(frames);
        Assert.Equal(steps, host.Scene.Physics.Steps);
    }

    [Fact]
    public void A_huge_frame_is_capped_for_the_game_but_not_for_real_time()
    {
        var host = TestGame.Host(_ => { }, frameTime: 3.0);
        host.Frame();
        var clock = host.Services.Clock;
        Assert.Equal(0.1f, clock.DeltaTime);
        Assert.Equal(0.1, clock.Time, 1e-6);
        Assert.Equal(3f, clock.UnscaledDeltaTime);
        Assert.Equal(3.0, clock.RealTime, 1e-9);

        // Frame times that are not a number or are negative count as no time, yet each still
        // counts as a frame: Time stays at 0.1 while Frame reaches 3.
        host.FrameTime = double.NaN;
        host.Frame();
        host.FrameTime = -1;
        host.Frame();
        Assert.Equal(0f, clock.DeltaTime);
        Assert.Equal(0.1, clock.Time, 1e-6);
        Assert.Equal(3, clock.Frame);
    }

    [Fact]
    public void Time_scale_zero_freezes_physics_waits_and_calls_while_real_time_and_frames_go_on()
    {
        var marks = new List<string>();
        var frames = 0;
        Rigidbody2D? body = null;
        var host = TestGame.Host(s =>
        {
            body = TestGame.Ball(s, "Faller", Vector2.Zero).GetComponent<Rigidbody2D>();
            s.CreateObject("Timer").AddComponent(new Probe
            {
                OnStart = p =>
                {
                    p.StartRoutine(WaitThenMark(p, marks));
                    p.StartRoutine(EveryFrame());
                    p.Invoke(nameof(Probe.Ping), 0.1f);
                },
                OnPing = p => marks.Add($"call@{p.Scene.Clock.Frame}"),
            });
        });
        var clock = host.Services.Clock;
        // Time must already have passed before the freeze, so that there is a position, a step
        // count and running timers to hold still.
        host.Frame(); // bodies exist, timers started at game time 0.02
        var fallen = body!.Transform.Position;
        var steps = host.Scene.Physics.Steps;

        clock.TimeScale = 0f;
        host.Frames(50);

        Assert.Equal(steps, host.Scene.Physics.Steps);
        Assert.Equal(fallen, body.Transform.Position);
        Assert.Empty(marks);
        Assert.Equal(51, frames); // a next-frame wait still passes with the frames
        Assert.Equal(0f, clock.DeltaTime);
        Assert.Equal(0.02f, clock.UnscaledDeltaTime);
        Assert.Equal(0.02, clock.Time, 1e-6);
        // 51 frames of 0.02 s make 1.02 s of real time, while game time has stood at 0.02 since
        // the first frame.
        Assert.Equal(1.02, clock.RealTime, 1e-6);

        clock.TimeScale = 1f;
        // The timers began at 0.02 and are due at 0.12. Frames 52 to 55 bring game time only to
        // 0.10, and frame 56 reaches 0.12.
        host.Frames(4);
        Assert.Empty(marks);
        host.Frame(); // 0.1 s of game time after they began
        // Both fall due in the same frame, and the order shows that routines go on before delayed
        // calls are made.
        Assert.Equal(["wait@56", "call@56"], marks);
        Assert.True(body.Transform.Position.Y < fallen.Y);

        IEnumerator EveryFrame()
        {
            // Never ends by itself; it counts once when started and once for each later frame,
            // which gives 51 after 1 + 50 frames.
            while (true)
            {
                frames++;
                yield return null;
            }
        }
    }

    private static IEnumerator WaitThenMark(Probe p, List<string> marks)
    {
        // Waits in game time, so the recorded frame number shows how long the freeze held it back.
        yield return new Wait(0.1f);
        marks.Add($"wait@{p.Scene.Clock.Frame}");
    }
}
