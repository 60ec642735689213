using System.Numerics;
using Splitfire.Runtime.Audio;
using Splitfire.Runtime.Input;
using Splitfire.Runtime.Physics;
using Splitfire.Runtime.Platform;
using Splitfire.Runtime.Randomness;
using Splitfire.Runtime.Rendering;

namespace Splitfire.Runtime.Core;

/// <summary>
/// The loaded game screen: its root objects, the live components in creation order, and the
/// services the components use. Additions and destructions are buffered and applied at known
/// points of the frame (see <see cref="GameLoop"/>).
/// </summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();
    private CloneMap? _spareCloneMap;
    private ListView<GameObject>? _rootsView;
    private ListView<Component>? _componentsView;
    // The last this many roots are overlays (see CreateOverlay): every other root goes in below them.
    private int _overlays;
    private readonly List<Component> _components = new();
    /// <summary>The lowest slot of <see cref="_components"/> that may hold a destroyed component.</summary>
    private int _firstDeadSlot = int.MaxValue;
    private readonly List<Component> _toStart = new();
    private readonly List<GameObject> _pendingDestroy = new();
    // Only components whose type has its own per-frame or after-update step, in creation order:
    // the rest would be visited every frame to do nothing.
    private readonly List<Component> _updaters = new();
    private readonly List<Component> _lateUpdaters = new();
    private Component?[] _slots = [];
    private int _startsWaiting = -1;
    private int _startsEpoch;
    private bool _loading;

    public Scene(Services services)
    {
        Services = services;
        Physics = new PhysicsWorld(this, services.Layers);
        Scheduler = new Scheduler(this);
    }

    public Services Services { get; }

    [ThreadStatic] private static Scene? _current;
    private static int _slotCount;

    /// <summary>
    /// The scene whose game code this thread runs. The loop makes its scene current as it loads
    /// the screen and at the start of every frame and leaves it so, so code called between frames
    /// (a test, a host) reaches the game this thread ran last. Each thread has its own: games run
    /// on different threads never see each other's slots (<see cref="SceneSlot{T}"/>).
    /// </summary>
    public static Scene? Current => _current;

    internal void MakeCurrent() => _current = this;

    internal static int NextSlotIndex() => Interlocked.Increment(ref _slotCount) - 1;

    internal T? GetSlot<T>(int index) where T : Component => index < _slots.Length ? (T?)_slots[index] : null;

    internal void SetSlot(int index, Component? value)
    {
        if (index >= _slots.Length)
        {
            if (value is null) return;
            Array.Resize(ref _slots, Math.Max(index + 1, Volatile.Read(ref _slotCount)));
        }
        _slots[index] = value;
    }

    /// <summary>The loop running this scene: its main-thread queue hands work in from other threads.</summary>
    public GameLoop? Loop { get; internal set; }

    public MainThread? MainThread => Loop?.MainThread;
    public GameClock Clock => Services.Clock;
    public IRandom Random => Services.Random;
    public PrefStore Prefs => Services.Prefs;
    public IDevice Device => Services.GameDevice;
    public IAudioBackend Audio => Services.GameAudio;
    public DevLog Log => Services.Log;
    public ScreenInfo Screen => Services.Screen;
    public PointerInput Input => Services.Input;

    public PhysicsWorld Physics { get; }
    public Scheduler Scheduler { get; }

    /// <summary>The camera the world is drawn through; set by the screen.</summary>
    public Camera? MainCamera { get; set; }

    /// <summary>Flashes, pops, bursts and flights the renderer lays over the screen; nothing of the game's state.</summary>
    public Flourishes Flourishes { get; } = new();

    public ListView<GameObject> Roots => _rootsView ??= new(_roots);

    /// <summary>Live components in creation order.</summary>
    public ListView<Component> Components => _componentsView ??= new(_components);

    /// <summary>Set when the screen asked to be loaded afresh; the loop reloads at the end of the frame.</summary>
    public bool ReloadRequested { get; private set; }

    public bool IsDiscarded { get; private set; }

    public void RequestReload() => ReloadRequested = true;

    private int _objectIds;

    internal int NextObjectId() => ++_objectIds;

    /// <summary>Creates an object in the scene, under a parent or as a root.</summary>
    public GameObject CreateObject(string name, GameObject? parent = null)
    {
        var go = new GameObject(name) { Scene = this };
        if (parent is null) InsertRoot(go);
        else go.SetParent(parent);
        return go;
    }

    /// <summary>
    /// Creates a root that stays above every other root, whenever those are made: drawn after
    /// them and first under the pointer, as a full-screen advert sits over the whole game.
    /// </summary>
    public GameObject CreateOverlay(string name)
    {
        var go = new GameObject(name) { Scene = this, IsOverlay = true };
        _roots.Add(go);
        _overlays++;
        return go;
    }

    private void InsertRoot(GameObject go)
    {
        if (go.IsOverlay) { _roots.Add(go); _overlays++; }
        else _roots.Insert(_roots.Count - _overlays, go);
    }

    private void RemoveRootAt(GameObject go)
    {
        if (_roots.Remove(go) && go.IsOverlay) _overlays--;
    }

    /// <summary>Creates a template: an object outside every scene, copied by <see cref="Instantiate(GameObject, Vector3)"/>.</summary>
    public static GameObject CreateTemplate(string name) => new(name);

    internal void AddRoot(GameObject go) { if (!_roots.Contains(go)) InsertRoot(go); }

    internal void RemoveRoot(GameObject go) => RemoveRootAt(go);

    /// <summary>Bumped whenever an object's activity in the hierarchy or a component's enabled flag changes.</summary>
    internal int ActivityEpoch;

    private void Track(Component c)
    {
        c.SceneSlot = _components.Count;
        if (c.IsDestroyed) _firstDeadSlot = Math.Min(_firstDeadSlot, c.SceneSlot);
        _components.Add(c);
        _toStart.Add(c);
        var steps = ComponentTable.Of(c.GetType()).Steps;
        if ((steps & FrameSteps.Update) != 0) _updaters.Add(c);
        if ((steps & FrameSteps.LateUpdate) != 0) _lateUpdaters.Add(c);
        Physics.ComponentAdded(c);
    }

    internal void Register(Component c)
    {
        Track(c);
        // Copies made during play get their creation step at once; at load it waits for the whole screen.
        if (!_loading) Lifecycle.Run(Services, c, Hook.Awake);
    }

    /// <summary>Builds the screen: the builder constructs objects and sets values, then every creation step runs in order.</summary>
    internal void Load(Action<Scene> build)
    {
        _loading = true;
        try { build(this); }
        finally { _loading = false; }
        for (var i = 0; i < _components.Count; i++) Lifecycle.Run(Services, _components[i], Hook.Awake);
    }

    public GameObject Instantiate(GameObject template) => Instantiate(template, template.Transform.LocalPosition, template.Transform.LocalRotation);

    public GameObject Instantiate(GameObject template, Vector3 position) => Instantiate(template, position, 0f);

    public GameObject Instantiate(GameObject template, Vector3 position, float rotation, GameObject? parent = null)
    {
        var copy = Cloner.Clone(template, ref _spareCloneMap);
        copy.Transform.LocalPosition = position;
        copy.Transform.LocalRotation = rotation;
        if (parent is null) InsertRoot(copy);
        else copy.SetParent(parent);
        // Wake the copy only once every component of the tree knows its scene.
        Track(copy);
        Wake(copy);
        return copy;
    }

    private void Track(GameObject go)
    {
        go.Scene = this;
        foreach (var c in go.Components) Track(c);
        foreach (var child in go.Children) Track(child);
    }

    private void Wake(GameObject go)
    {
        foreach (var c in go.Components) Lifecycle.Run(Services, c, Hook.Awake);
        foreach (var child in go.Children) Wake(child);
    }

    /// <summary>Destroys an object at the end of this frame, or after a delay of game time.</summary>
    public void Destroy(GameObject go, float delaySeconds = 0f)
    {
        if (go.IsDestroyed || go.Scene != this) return;
        if (delaySeconds > 0f)
        {
            Scheduler.DestroyLater(go, delaySeconds);
            return;
        }
        if (go.DestroyPending) return;
        go.DestroyPending = true;
        _pendingDestroy.Add(go);
    }

    /// <summary>All active objects with the tag, in tree order.</summary>
    public void FindWithTag(string tag, List<GameObject> results)
    {
        foreach (var root in _roots) CollectTagged(root, tag, results);
    }

    private static void CollectTagged(GameObject go, string tag, List<GameObject> results)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        if (go.Tag == tag) results.Add(go);
        foreach (var child in go.Children) CollectTagged(child, tag, results);
    }

    /// <summary>The first object with the name, active ones first, searched depth first.</summary>
    public GameObject? Find(string name, bool activeOnly = true)
    {
        foreach (var root in _roots)
        {
            var hit = FindIn(root, name, activeOnly);
            if (hit is not null) return hit;
        }
        return null;
    }

    private static GameObject? FindIn(GameObject go, string name, bool activeOnly)
    {
        if (go.IsDestroyed || (activeOnly && !go.ActiveSelf)) return null;
        if (go.Name == name) return go;
        foreach (var child in go.Children)
        {
            var hit = FindIn(child, name, activeOnly);
            if (hit is not null) return hit;
        }
        return null;
    }

    public T? FindComponent<T>() where T : Component
    {
        foreach (var c in _components)
            if (c is T t && !t.IsDestroyed) return t;
        return null;
    }

    internal void RunStarts()
    {
        // A component waits for its start step until its object is active (and its frame comes).
        // When only waiting ones are left and nothing became active or enabled since, none can start.
        if (_toStart.Count == _startsWaiting && _startsEpoch == ActivityEpoch) return;
        // Nothing became active or enabled since the last pass, so only components added since
        // can start: the ones left waiting (hidden panels, templates) keep their place unread.
        var onlyNew = _startsEpoch == ActivityEpoch && _startsWaiting >= 0 && _startsWaiting <= _toStart.Count;
        var epoch = ActivityEpoch;
        var n = _toStart.Count;
        var kept = onlyNew ? _startsWaiting : 0;
        for (var i = kept; i < n; i++)
        {
            var c = _toStart[i];
            if (c.IsDestroyed || c.Started) continue;
            if (!c.GameObject.ActiveInHierarchy || !c.Enabled) { _toStart[kept++] = c; continue; }
            Lifecycle.Run(Services, c, Hook.Start);
        }
        _startsWaiting = kept;
        _startsEpoch = epoch;
        // Components added while starting stay queued for the next pass.
        var added = _toStart.Count - n;
        for (var i = 0; i < added; i++) _toStart[kept++] = _toStart[n + i];
        _toStart.RemoveRange(kept, _toStart.Count - kept);
    }

    internal void RunUpdates()
    {
        var n = _updaters.Count;
        for (var i = 0; i < n; i++) Lifecycle.Run(Services, _updaters[i], Hook.Update);
    }

    internal void RunLateUpdates()
    {
        var n = _lateUpdaters.Count;
        for (var i = 0; i < n; i++) Lifecycle.Run(Services, _lateUpdaters[i], Hook.LateUpdate);
    }

    internal void ProcessDestroys()
    {
        if (_pendingDestroy.Count == 0) return;
        for (var i = 0; i < _pendingDestroy.Count; i++) DestroyTree(_pendingDestroy[i]);
        _pendingDestroy.Clear();
        DropDestroyedComponents();
        RemoveDestroyed(_updaters);
        RemoveDestroyed(_lateUpdaters);
        Scheduler.DropDestroyed();
    }

    /// <summary>
    /// The scene's list of every component, dropped from the lowest slot destroyed since the last
    /// pass on: the screen's own objects (thousands of interface components, made at load) sit
    /// before what play makes and destroys, and are not read again every frame.
    /// </summary>
    private void DropDestroyedComponents()
    {
        var items = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_components);
        var kept = Math.Min(_firstDeadSlot, items.Length);
        _firstDeadSlot = int.MaxValue;
        while (kept < items.Length && !items[kept].IsDestroyed) kept++;
        for (var i = kept + 1; i < items.Length; i++)
        {
            var c = items[i];
            if (c.IsDestroyed) continue;
            c.SceneSlot = kept;
            items[kept++] = c;
        }
        if (kept < items.Length) _components.RemoveRange(kept, items.Length - kept);
    }

    /// <summary>
    /// Drops destroyed components in place, keeping the order of the rest: something is destroyed
    /// most frames in play (bullets, coins, effects), so a plain loop, not a predicate called per component.
    /// </summary>
    private static void RemoveDestroyed(List<Component> list)
    {
        var items = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
        var kept = 0;
        while (kept < items.Length && !items[kept].IsDestroyed) kept++;
        for (var i = kept + 1; i < items.Length; i++)
            if (!items[i].IsDestroyed) items[kept++] = items[i];
        if (kept < items.Length) list.RemoveRange(kept, items.Length - kept);
    }

    private void DestroyTree(GameObject go, bool parentDying = false)
    {
        if (go.IsDestroyed) return;
        foreach (var child in go.Children) DestroyTree(child, parentDying: true);
        go.IsDestroyed = true;
        foreach (var c in go.Components)
        {
            if (c.SceneSlot >= 0 && c.SceneSlot < _firstDeadSlot) _firstDeadSlot = c.SceneSlot;
            Lifecycle.Run(Services, c, Hook.OnDestroy);
            Physics.ComponentRemoved(c);
        }
        // Children of a dying object stay in its list; only the top of the destroyed tree leaves its parent.
        if (go.Parent is null) RemoveRootAt(go);
        else if (!parentDying) go.DetachFromParent();
    }

    /// <summary>Discards every object: used when the screen is reloaded.</summary>
    internal void Discard()
    {
        IsDiscarded = true;
        foreach (var root in _roots.ToArray()) DestroyTree(root);
        _roots.Clear();
        _overlays = 0;
        _components.Clear();
        _firstDeadSlot = int.MaxValue;
        _updaters.Clear();
        _lateUpdaters.Clear();
        _toStart.Clear();
        _startsWaiting = -1;
        _pendingDestroy.Clear();
        Scheduler.Clear();
        Physics.Dispose();
    }

    /// <summary>Number of live objects in the scene, children included.</summary>
    public int CountObjects()
    {
        var n = 0;
        foreach (var r in _roots) n += Count(r);
        return n;
        static int Count(GameObject g) { var k = 1; foreach (var c in g.Children) k += Count(c); return k; }
    }
}
