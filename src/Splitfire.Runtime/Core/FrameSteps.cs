using System.Collections.Concurrent;
using System.Reflection;

namespace Splitfire.Runtime.Core;

/// <summary>Which per-frame steps a component type has its own code for, looked up once per type.</summary>
[Flags]
internal enum FrameSteps
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
}

internal static class FrameStepsOf
{
    private static readonly ConcurrentDictionary<Type, FrameSteps> Cache = new();

    public static FrameSteps Of(Type type) => Cache.GetOrAdd(type, static t =>
        (Overrides(t, nameof(Component.Update)) ? FrameSteps.Update : FrameSteps.None) |
        (Overrides(t, nameof(Component.LateUpdate)) ? FrameSteps.LateUpdate : FrameSteps.None));

    private static bool Overrides(Type t, string name)
    {
        for (var cur = t; cur is not null && cur != typeof(Component); cur = cur.BaseType)
            foreach (var m in cur.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (m.Name == name && m.GetParameters().Length == 0 && m.GetBaseDefinition().DeclaringType == typeof(Component))
                    return true;
        return false;
    }
}
