using System.Collections;
using Splitfire.Runtime.Physics;

namespace Splitfire.Runtime.Core;

/// <summary>
/// Base of every behaviour on a <see cref="GameObject"/>. The lifecycle, in order:
/// <list type="number">
/// <item>construction (field defaults), then the screen's values are applied over them;</item>
/// <item><see cref="Awake"/>: the creation step, once, when the screen loads (in the screen's order)
/// or when a template copy is made;</item>
/// <item><see cref="Start"/>: once, before the object's first frame while active;</item>
/// <item><see cref="Update"/>: every frame while active and enabled;</item>
/// <item><see cref="LateUpdate"/>: every frame, after routines and delayed calls;</item>
/// <item><see cref="OnDestroy"/>: at the end of the frame in which the object was destroyed.</item>
/// </list>
/// Contact hooks run after the physics step that produced them, never inside it. The scene calls
/// every hook through <see cref="Lifecycle"/>, under the fault guard.
/// </summary>
public abstract class Component
{
    internal bool Awoken;
    internal bool Started;
    private bool _destroyed;
    /// <summary>Where the scene's list of every component holds this one (-1 outside it).</summary>
    internal int SceneSlot = -1;

    public GameObject GameObject { get; internal set; } = null!;

    public Transform Transform => GameObject.Transform;

    /// <summary>The scene this component lives in. Only templates have none.</summary>
    public Scene Scene => GameObject.Scene ?? throw new InvalidOperationException($"{GetType().Name} on template '{GameObject.Name}' has no scene");

    private bool _enabled = true;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (GameObject?.Scene is { } scene) scene.ActivityEpoch++;
        }
    }

    /// <summary>True once the object has been destroyed (or its screen discarded).</summary>
    public bool IsDestroyed => _destroyed || GameObject is null || GameObject.IsDestroyed;

    /// <summary>Marks the component destroyed; false if it already was.</summary>
    internal bool MarkDestroyed()
    {
        if (_destroyed) return false;
        _destroyed = true;
        return true;
    }

    /// <summary>True for a component that exists and has not been destroyed: the test static slots use.</summary>
    public static bool IsAlive(Component? c) => c is not null && !c.IsDestroyed;

    public bool IsActiveAndEnabled => Enabled && GameObject.ActiveInHierarchy && !IsDestroyed;

    protected internal virtual void Awake() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }
    protected internal virtual void OnTriggerEnter(Collider2D other) { }

    /// <summary>Runs on a fresh copy made from a template, after its references were remapped; resets working state.</summary>
    protected internal virtual void OnCloned() { }

    internal Component ShallowCopy()
    {
        var copy = (Component)MemberwiseClone();
        copy.Awoken = false;
        copy.Started = false;
        copy._destroyed = false;
        return copy;
    }

    /// <summary>Calls one of this component's own parameterless methods by name after a delay of game time.</summary>
    public void Invoke(string methodName, float delaySeconds) => Scene.Scheduler.Invoke(this, methodName, delaySeconds);

    /// <summary>Starts a timed routine; its first step runs at once.</summary>
    public RoutineHandle StartRoutine(IEnumerator routine) => Scene.Scheduler.Start(this, routine);

    /// <summary>Stops a routine; a null or ended handle does nothing.</summary>
    public void StopRoutine(RoutineHandle? handle) => handle?.Stop();

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    /// <summary>Deep-copies a template (or any object) into this component's scene.</summary>
    public GameObject Instantiate(GameObject template, System.Numerics.Vector3 position) => Scene.Instantiate(template, position);

    public GameObject Instantiate(GameObject template) => Scene.Instantiate(template);

    public void Destroy(GameObject target, float delaySeconds = 0f) => Scene.Destroy(target, delaySeconds);
}
