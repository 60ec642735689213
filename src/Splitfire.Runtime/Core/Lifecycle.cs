namespace Splitfire.Runtime.Core;

/// <summary>The lifecycle hooks the scene calls, in the order a component meets them.</summary>
internal enum Hook
{
    Awake,
    Start,
    Update,
    LateUpdate,
    OnDestroy,
}

/// <summary>
/// The one place a component's lifecycle hooks are called. It keeps the once-only flags (woken,
/// started, destroyed) and runs every hook under the same fault guard, so a creation or
/// destroyed step that throws is contained like a frame step in the desktop game and fatal in
/// tests (see <see cref="Services.ContainComponentErrors"/>).
/// </summary>
internal static class Lifecycle
{
    private static readonly Action<Component>[] Hooks =
    [
        static c => c.Awake(),
        static c => c.Start(),
        static c => c.Update(),
        static c => c.LateUpdate(),
        static c => c.OnDestroy(),
    ];

    /// <summary>Runs <paramref name="hook"/> if it is due: creation and start once each, frame steps only after the start while active, the destroyed step once.</summary>
    public static void Run(Services services, Component c, Hook hook)
    {
        switch (hook)
        {
            case Hook.Awake:
                // A component destroyed before its turn (by an earlier creation step) never wakes.
                if (c.Awoken || c.IsDestroyed) return;
                c.Awoken = true;
                break;
            case Hook.Start:
                if (c.Started) return;
                c.Started = true;
                break;
            case Hook.Update or Hook.LateUpdate:
                if (!c.Started || !c.IsActiveAndEnabled) return;
                break;
            case Hook.OnDestroy:
                if (!c.MarkDestroyed()) return;
                break;
        }
        services.Guard(Hooks[(int)hook], c, c);
    }
}
