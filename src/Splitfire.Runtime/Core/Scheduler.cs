using System.Collections;

namespace Splitfire.Runtime.Core;

/// <summary>
/// Delayed calls by method name and timed routines, both on game time, both dying with the
/// component that owns them. Runs at step 4 of the frame: routines first, then due calls.
/// </summary>
public sealed class Scheduler
{
    private readonly Scene _scene;
    private readonly List<DelayedCall> _calls = new();
    private readonly List<DelayedCall> _due = new();
    private readonly List<RoutineHandle> _routines = new();
    private readonly List<(GameObject Target, double At)> _destroys = new();
    private long _sequence;

    private readonly Action<RoutineHandle> _advance;

    internal Scheduler(Scene scene)
    {
        _scene = scene;
        _advance = h =>
        {
            try { Advance(h); }
            catch { h.Routine = null; throw; } // a routine that threw is over
        };
    }

    private struct DelayedCall
    {
        public Component Owner;
        public string Name;
        public Action<Component> Method;
        public double Due;
        public long Sequence;
    }

    public int PendingCalls => _calls.Count;

    /// <summary>
    /// Adds the pending delayed calls (by due time, then order of arranging) and the running
    /// routines (in the order they started), each with its owner, its method's name and the game
    /// time it is due; a routine waiting a frame is due at its frame instead (<see cref="ScheduledWork.Due"/> null).
    /// </summary>
    public void Pending(List<ScheduledWork> into)
    {
        var calls = _calls.Where(c => !c.Owner.IsDestroyed).OrderBy(c => c.Due).ThenBy(c => c.Sequence);
        foreach (var c in calls) into.Add(new ScheduledWork(c.Owner, ScheduledKind.DelayedCall, c.Name, Math.Round(c.Due + GameClock.DueSlack, 6), null));
        foreach (var h in _routines)
        {
            if (h.Routine is not { } r || h.Owner.IsDestroyed) continue;
            var due = double.IsNegativeInfinity(h.ResumeAt) ? (double?)null : Math.Round(h.ResumeAt + GameClock.DueSlack, 6);
            into.Add(new ScheduledWork(h.Owner, ScheduledKind.Routine, RoutineName(r), due, h.ResumeFrame));
        }
    }

    /// <summary>A routine's method name: the compiler names an iterator's class "&lt;Method&gt;d__N".</summary>
    private static string RoutineName(IEnumerator routine)
    {
        var n = routine.GetType().Name;
        var close = n.IndexOf('>');
        return n.StartsWith('<') && close > 1 ? n[1..close] : n;
    }

    public int RunningRoutines => _routines.Count;

    internal void Invoke(Component owner, string methodName, float delaySeconds)
    {
        var method = ComponentTable.Of(owner.GetType()).Call(methodName);
        _calls.Add(new DelayedCall
        {
            Owner = owner,
            Name = methodName,
            Method = method,
            Due = _scene.Clock.Time + Math.Max(0f, delaySeconds) - GameClock.DueSlack,
            Sequence = _sequence++,
        });
    }

    internal void DestroyLater(GameObject target, float delaySeconds) => _destroys.Add((target, _scene.Clock.Time + delaySeconds - GameClock.DueSlack));

    internal RoutineHandle Start(Component owner, IEnumerator routine)
    {
        var handle = new RoutineHandle { Routine = routine, Owner = owner };
        // The first step runs at once, as the caller's own code.
        Advance(handle);
        if (handle.Routine is not null) _routines.Add(handle);
        return handle;
    }

    private void Advance(RoutineHandle h)
    {
        var routine = h.Routine!;
        if (!routine.MoveNext())
        {
            h.Routine = null;
            return;
        }
        if (h.Routine is null) return; // stopped from inside its own step
        var clock = _scene.Clock;
        switch (routine.Current)
        {
            case Wait w when w.Seconds > 0f:
                h.ResumeAt = clock.Time + w.Seconds - GameClock.DueSlack;
                h.ResumeFrame = clock.Frame + 1;
                break;
            default:
                h.ResumeAt = double.NegativeInfinity;
                h.ResumeFrame = clock.Frame + 1;
                break;
        }
    }

    internal void RunRoutines()
    {
        var clock = _scene.Clock;
        var n = _routines.Count;
        for (var i = 0; i < n; i++)
        {
            var h = _routines[i];
            if (h.Routine is null) continue;
            if (h.Owner.IsDestroyed) { h.Routine = null; continue; }
            if (clock.Frame < h.ResumeFrame || clock.Time < h.ResumeAt) continue;
            _scene.Services.Guard(_advance, h, h.Owner);
        }
        _routines.RemoveAll(static h => h.Routine is null);
    }

    internal void RunDelayedCalls()
    {
        var now = _scene.Clock.Time;
        _due.Clear();
        var kept = 0;
        for (var i = 0; i < _calls.Count; i++)
        {
            var call = _calls[i];
            if (call.Owner.IsDestroyed) continue;
            if (call.Due <= now) _due.Add(call);
            else _calls[kept++] = call;
        }
        _calls.RemoveRange(kept, _calls.Count - kept);
        if (_due.Count > 1) _due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Sequence.CompareTo(b.Sequence));
        for (var i = 0; i < _due.Count; i++)
        {
            var call = _due[i];
            if (!call.Owner.IsDestroyed) _scene.Services.Guard(call.Method, call.Owner, call.Owner);
        }
        _due.Clear();

        if (_destroys.Count > 0)
        {
            for (var i = _destroys.Count - 1; i >= 0; i--)
            {
                var (target, at) = _destroys[i];
                if (at > now) continue;
                _destroys.RemoveAt(i);
                _scene.Destroy(target);
            }
        }
    }

    /// <summary>
    /// Ends the routines and delayed calls of components destroyed this frame, so their handles
    /// read as ended and nothing of theirs is pending once the frame is over.
    /// </summary>
    internal void DropDestroyed()
    {
        for (var i = 0; i < _routines.Count; i++)
            if (_routines[i].Owner.IsDestroyed) _routines[i].Routine = null;
        _routines.RemoveAll(static h => h.Routine is null);
        _calls.RemoveAll(static c => c.Owner.IsDestroyed);
        _destroys.RemoveAll(static d => d.Target.IsDestroyed);
    }

    internal void Clear()
    {
        _calls.Clear();
        foreach (var r in _routines) r.Routine = null;
        _routines.Clear();
        _destroys.Clear();
    }
}
