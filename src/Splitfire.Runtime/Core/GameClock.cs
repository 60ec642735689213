namespace Splitfire.Runtime.Core;

/// <summary>
/// The game clock. <see cref="DeltaTime"/> is the scaled, capped frame time that gameplay uses;
/// <see cref="UnscaledDeltaTime"/> is the real frame time (the frame-time overlay reads it).
/// </summary>
public sealed class GameClock
{
    /// <summary>Physics runs in steps of this many seconds of game time.</summary>
    public const float FixedDeltaTime = 0.02f;

    /// <summary>
    /// Game time is a sum of float frame times and waits are floats, so a wait that ends exactly on
    /// a frame boundary (0.3 s at 0.1 s frames) can miss it by a rounding error and end a frame late.
    /// Waits and delayed calls count as due this much early: far less than any frame.
    /// </summary>
    internal const double DueSlack = 1e-5;

    /// <summary>A frame never counts for more than this much real time, so a stall cannot explode the simulation.</summary>
    public float MaxFrameTime { get; set; } = 0.1f;

    /// <summary>0 freezes physics, movement, waits and delayed calls; 1 is normal speed.</summary>
    public float TimeScale { get; set; } = 1f;

    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game time in seconds since the clock began (scaled).</summary>
    public double Time { get; private set; }

    /// <summary>Real time in seconds since the clock began.</summary>
    public double RealTime { get; private set; }

    public long Frame { get; private set; }

    internal void BeginFrame(double realSeconds)
    {
        if (double.IsNaN(realSeconds) || realSeconds < 0) realSeconds = 0;
        UnscaledDeltaTime = (float)realSeconds;
        RealTime += realSeconds;
        var capped = Math.Min(realSeconds, MaxFrameTime);
        var scale = float.IsFinite(TimeScale) && TimeScale > 0 ? TimeScale : 0f;
        DeltaTime = (float)(capped * scale);
        Time += DeltaTime;
        Frame++;
    }
}
