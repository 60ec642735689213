using System.Numerics;
using Splitfire.Game;
using Splitfire.Game.Screen;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Hosting;
using Splitfire.Runtime.Physics;
using Splitfire.Runtime.Platform;
using Splitfire.Runtime.Randomness;

namespace Splitfire.Harness;

/// <summary>
/// The real game screen on the headless host over a given store, as the runs drive it. Frames
/// that throw are counted rather than ending the run. Each has its own screen, so several can
/// run in one process, on one thread or on several.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    private readonly Stack<GameObject> _walk = new();
    private readonly List<Rigidbody2D> _bodies = new();

    public HeadlessGame(PrefStore prefs, ulong seed, DevLog log, bool autoplay = true, Action<Services>? configure = null)
    {
        Services = new Services
        {
            Random = new SeededRandom(seed),
            Prefs = prefs,
            Log = log,
            Layers = SplitfireGame.CreateLayers(),
        };
        configure?.Invoke(Services);
        var options = new GameOptions { Autoplay = autoplay };
        Host = new HeadlessHost(Services, scene => Components = GameScreen.Build(scene, options));
    }

    public HeadlessHost Host { get; }
    public Services Services { get; }
    public ScreenComponents Components { get; private set; } = null!;
    public Scene Scene => Host.Scene;

    /// <summary>Exceptions thrown out of frames so far.</summary>
    public List<Exception> Exceptions { get; } = new();

    /// <summary>
    /// After each frame, wait for the answer of a time exchange under way before the next, so the
    /// game takes it on the frame after it asked whatever the machine's load (the request crosses
    /// the thread pool and a socket): the offers a run gets are its seed's, not the scheduler's.
    /// </summary>
    public bool AwaitTimeAnswers { get; init; }

    /// <summary>The longest wait for one answer: far more than any loopback exchange needs, even on a loaded machine.</summary>
    public static readonly TimeSpan AnswerLimit = TimeSpan.FromMinutes(2);

    /// <summary>Exchanges whose answer did not come within <see cref="AnswerLimit"/>; the frames went on without it.</summary>
    public int AnswersLate { get; private set; }

    /// <summary>Runs frames, catching what a frame throws. Returns false once a frame has thrown.</summary>
    public bool Frames(int n)
    {
        var ok = true;
        for (var i = 0; i < n; i++)
        {
            try { Host.Frame(); }
            catch (Exception ex)
            {
                Exceptions.Add(ex);
                ok = false;
            }
            if (AwaitTimeAnswers) AwaitTimeAnswer();
        }
        return ok;
    }

    private void AwaitTimeAnswer()
    {
        var time = Components.Time;
        if (!Component.IsAlive(time) || !time.IsExchanging || time.IsAnswerWaiting) return;
        if (!SpinWait.SpinUntil(() => time.IsAnswerWaiting, AnswerLimit)) AnswersLate++;
    }

    /// <summary>
    /// Every object whose position, rotation or scale, or whose body's velocity, is not a finite
    /// number: what would reach (or has come out of) the physics world. Returns the count and
    /// the first offender's description.
    /// </summary>
    public (int Count, string? First) NonFinite()
    {
        var count = 0;
        string? first = null;
        _walk.Clear();
        foreach (var r in Scene.Roots) _walk.Push(r);
        while (_walk.Count > 0)
        {
            var go = _walk.Pop();
            if (go.IsDestroyed) continue;
            var t = go.Transform;
            var why = Finite(t.Position) ? null : $"position {t.Position}";
            if (why is null && !float.IsFinite(t.Rotation)) why = $"rotation {t.Rotation}";
            if (why is null && !Finite(t.LocalScale)) why = $"scale {t.LocalScale}";
            if (why is null)
            {
                _bodies.Clear();
                go.GetComponents(_bodies);
                foreach (var rb in _bodies)
                {
                    var v = rb.Velocity;
                    if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(rb.AngularVelocity))
                        why = $"velocity {v} / {rb.AngularVelocity}";
                }
            }
            if (why is not null)
            {
                count++;
                first ??= $"{go.Path}: {why}";
            }
            foreach (var c in go.Children) _walk.Push(c);
        }
        return (count, first);
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>Ends the screen for good, so the game's static slots read as empty.</summary>
    public void Dispose()
    {
        try { Host.Loop.Unload(); }
        catch (Exception ex) { Exceptions.Add(ex); }
    }
}
