using System.Numerics;

namespace Splitfire.Runtime.Core;

/// <summary>
/// A named object of the game screen: tag, layer, active flag, ordered children and components.
/// An object whose <see cref="Scene"/> is null is a template: it is never updated or drawn,
/// only copied by <see cref="Scene.Instantiate(GameObject, Vector3)"/>.
/// </summary>
public sealed class GameObject
{
    private readonly List<GameObject> _children = new();
    private readonly List<Component> _components = new();
    private int _layer;
    private bool _activeSelf = true;
    private bool _activeInHierarchy = true;

    public GameObject(string name)
    {
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    public Transform Transform { get; }

    public Scene? Scene
    {
        get => _scene;
        internal set
        {
            _scene = value;
            if (value is not null && Id == 0) Id = value.NextObjectId();
        }
    }

    private Scene? _scene;

    /// <summary>Numbered from 1 in the order objects joined their screen, kept for the object's life; 0 for a template.</summary>
    public int Id { get; private set; }

    public GameObject? Parent { get; private set; }

    public ListView<GameObject> Children => _childrenView ??= new(_children);

    public ListView<Component> Components => _componentsView ??= new(_components);

    // Made when first asked for: most objects are never walked from outside.
    private ListView<GameObject>? _childrenView;
    private ListView<Component>? _componentsView;

    public bool IsTemplate => Scene is null;

    /// <summary>Set at the end of the frame in which the object was destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool DestroyPending { get; set; }

    /// <summary>A root made by <see cref="Scene.CreateOverlay"/>: kept above every other root.</summary>
    public bool IsOverlay { get; internal set; }

    /// <summary>Collision layer, 0 to 30 (Aether has 31 categories). A change refilters the colliders at once.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 30) throw new ArgumentOutOfRangeException(nameof(value), "layers run from 0 to 30");
            if (_layer == value) return;
            _layer = value;
            Scene?.Physics.LayerChanged(this);
        }
    }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and under active parents; kept up to date on every activation or parent change.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        // Bodies and fixtures follow activation at the next physics step's sync.
        RefreshActiveInHierarchy();
    }

    private void RefreshActiveInHierarchy()
    {
        var active = _activeSelf && (Parent is null || Parent._activeInHierarchy);
        if (active == _activeInHierarchy) return;
        _activeInHierarchy = active;
        if (Scene is { } scene) scene.ActivityEpoch++;
        foreach (var child in _children) child.RefreshActiveInHierarchy();
    }

    /// <summary>
    /// Screen rectangles (<see cref="Ui.UiRect"/>) on this object and below it: the walks that look
    /// for what takes a press skip a subtree without one (a coin, a bullet). Never fewer than there are.
    /// </summary>
    public int UiInTree { get; private set; }

    private void CountUi(int delta)
    {
        for (var go = this; go is not null; go = go.Parent) go.UiInTree += delta;
    }

    public void SetParent(GameObject? parent, bool keepWorldPosition = false)
    {
        var world = Transform.Position;
        if (UiInTree != 0) Parent?.CountUi(-UiInTree);
        Parent?._children.Remove(this);
        if (parent is null && Parent is not null && Scene is not null) Scene.AddRoot(this);
        if (parent is not null && Parent is null && Scene is not null) Scene.RemoveRoot(this);
        Parent = parent;
        parent?._children.Add(this);
        if (UiInTree != 0) parent?.CountUi(UiInTree);
        RefreshActiveInHierarchy();
        if (keepWorldPosition) Transform.Position = world;
    }

    internal void DetachFromParent()
    {
        if (UiInTree != 0) Parent?.CountUi(-UiInTree);
        Parent?._children.Remove(this);
        Parent = null;
        RefreshActiveInHierarchy();
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        component.GameObject = this;
        _components.Add(component);
        if (component is Ui.UiRect) CountUi(1);
        Scene?.Register(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t) return t;
        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t) results.Add(t);
    }

    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>The first descendant (depth first) with the name, or null.</summary>
    public GameObject? FindChild(string name)
    {
        foreach (var child in _children)
        {
            if (child.Name == name) return child;
            var deeper = child.FindChild(name);
            if (deeper is not null) return deeper;
        }
        return null;
    }

    /// <summary>Slash-separated names from the root, for dumps and messages.</summary>
    public string Path => Parent is null ? Name : Parent.Path + "/" + Name;

    public override string ToString() => Path;
}
