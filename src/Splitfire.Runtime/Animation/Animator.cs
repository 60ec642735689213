using Splitfire.Runtime.Core;

namespace Splitfire.Runtime.Animation;

/// <summary>
/// One state of an <see cref="Animator"/>: a tween over <see cref="Duration"/> seconds of game time
/// (times the animator's speed) that <see cref="Apply"/> writes onto the object at progress 0 to 1.
/// A looping state wraps; a non-looping one holds its end and then runs <see cref="OnEnd"/>.
/// </summary>
public sealed class AnimationState
{
    public AnimationState(string name, float duration, Action<GameObject, float> apply, bool loop = false)
    {
        Name = name;
        Duration = duration;
        Apply = apply;
        Loop = loop;
    }

    public string Name { get; }
    public float Duration { get; }
    public Action<GameObject, float> Apply { get; }
    public bool Loop { get; }
    /// <summary>The animation event at the end, if any: usually a component's method.</summary>
    public Action<GameObject>? OnEnd { get; init; }
}

/// <summary>
/// A small state machine of tweens: bool and trigger parameters select states, a playback speed
/// scales them. The screen defines the states; the game only sets parameters.
/// </summary>
public sealed class Animator : Component
{
    public float Speed = 1f;
    public readonly List<AnimationState> States = new();
    /// <summary>Trigger name → state it starts.</summary>
    public readonly Dictionary<string, string> TriggerStates = new();
    /// <summary>"param=true" or "param=false" → state it starts when the bool changes to that value.</summary>
    public readonly Dictionary<string, string> BoolStates = new();

    private Dictionary<string, bool> _bools = new();
    private AnimationState? _current;
    private float _time;
    private bool _ended;

    public string? CurrentState => _current?.Name;

    /// <summary>Triggers fired since the screen loaded, in order (the dump and tests read them).</summary>
    public List<string> FiredTriggers { get; private set; } = new();

    protected internal override void OnCloned()
    {
        _bools = new Dictionary<string, bool>(_bools);
        FiredTriggers = new List<string>();
        _current = null;
    }

    public void SetTrigger(string name)
    {
        FiredTriggers.Add(name);
        if (TriggerStates.TryGetValue(name, out var state)) Play(state);
    }

    public void SetBool(string name, bool value)
    {
        var had = _bools.TryGetValue(name, out var old);
        _bools[name] = value;
        if (had && old == value) return;
        if (BoolStates.TryGetValue(name + "=" + (value ? "true" : "false"), out var state)) Play(state);
    }

    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    /// <summary>The bool parameters set so far, by name.</summary>
    public IReadOnlyDictionary<string, bool> Bools => _bools;

    public void Play(string stateName)
    {
        foreach (var s in States)
        {
            if (s.Name != stateName) continue;
            _current = s;
            _time = 0f;
            _ended = false;
            s.Apply(GameObject, 0f);
            return;
        }
    }

    protected internal override void Update()
    {
        if (_current is not { } s || _ended) return;
        _time += Scene.Clock.DeltaTime * Speed;
        if (s.Duration <= 0f)
        {
            Finish(s);
            return;
        }
        if (s.Loop)
        {
            s.Apply(GameObject, _time / s.Duration % 1f);
            return;
        }
        if (_time >= s.Duration) Finish(s);
        else s.Apply(GameObject, _time / s.Duration);
    }

    private void Finish(AnimationState s)
    {
        s.Apply(GameObject, 1f);
        _ended = true;
        s.OnEnd?.Invoke(GameObject);
    }
}
