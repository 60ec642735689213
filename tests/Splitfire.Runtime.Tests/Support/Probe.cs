using Splitfire.Runtime.Core;
using Splitfire.Runtime.Physics;

namespace Splitfire.Runtime.Tests.Support;

/// <summary>
/// A test component: each lifecycle hook and contact hook runs an optional action, and contact
/// hooks also write "enter:Tag", "exit:Tag" or "trigger:Tag" (the other side's tag) to <see cref="Contacts"/>.
/// </summary>
internal sealed class Probe : Component
{
    public Action<Probe>? OnAwake;
    public Action<Probe>? OnStart;
    public Action<Probe>? OnUpdate;
    public Action<Probe>? OnLateUpdate;
    public Action<Probe>? OnDestroyed;
    public Action<Probe, Collider2D>? OnContact;
    /// <summary>Run by <see cref="Ping"/>, the method tests schedule by name.</summary>
    public Action<Probe>? OnPing;
    public readonly List<string> Contacts = new();
    public int Updates;

    public void Ping() => OnPing?.Invoke(this);

    protected internal override void Awake() => OnAwake?.Invoke(this);
    protected internal override void Start() => OnStart?.Invoke(this);

    protected internal override void Update()
    {
        Updates++;
        OnUpdate?.Invoke(this);
    }

    protected internal override void LateUpdate() => OnLateUpdate?.Invoke(this);
    protected internal override void OnDestroy() => OnDestroyed?.Invoke(this);

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Contacts.Add("enter:" + collision.Tag);
        OnContact?.Invoke(this, collision.Collider);
    }

    protected internal override void OnCollisionExit(Collision collision) => Contacts.Add("exit:" + collision.Tag);

    protected internal override void OnTriggerEnter(Collider2D other)
    {
        Contacts.Add("trigger:" + other.Tag);
        OnContact?.Invoke(this, other);
    }
}
