using System.Collections.Concurrent;

namespace Splitfire.Runtime.Core;

/// <summary>
/// The compile-time tables of every component class, joined along each class's bases on first
/// use. Per-frame steps, delayed calls by name, the state dump and template copies read them, so
/// nothing on the frame path looks a member up by reflection (and Native AOT keeps what they name).
/// </summary>
public static class ComponentTable
{
    private static readonly ConcurrentDictionary<Type, ComponentInfo> Declared = new();
    private static readonly ConcurrentDictionary<Type, ComponentShape> Shapes = new();

    /// <summary>Called by each assembly's generated table when the assembly loads.</summary>
    public static void Register(ComponentInfo info) => Declared[info.Type] = info;

    internal static ComponentShape Of(Type type) => Shapes.GetOrAdd(type, static t => new ComponentShape(t, Chain(t)));

    /// <summary>The class and its bases up to <see cref="Component"/>, most derived first.</summary>
    private static List<ComponentInfo> Chain(Type type)
    {
        var chain = new List<ComponentInfo>();
        for (var cur = type; cur is not null && cur != typeof(object); cur = cur.BaseType)
        {
            if (!Declared.TryGetValue(cur, out var info))
                throw new InvalidOperationException(
                    $"{cur.FullName} has no component table: its project must reference src/Splitfire.ComponentTables as an analyzer");
            chain.Add(info);
        }
        return chain;
    }
}

/// <summary>A component class with its bases joined: what the scene, scheduler, cloner and dump use.</summary>
internal sealed class ComponentShape
{
    private readonly Dictionary<string, Action<Component>> _calls = new(StringComparer.Ordinal);

    public ComponentShape(Type type, List<ComponentInfo> chain)
    {
        Type = type;
        var dump = new List<DumpField>();
        var remaps = new List<Action<Component, CloneMap>>();
        // Base first, so a method redeclared lower down wins and the dump lists base fields first.
        for (var i = chain.Count - 1; i >= 0; i--)
        {
            var info = chain[i];
            Steps |= info.Steps;
            foreach (var (name, call) in info.Calls) _calls[name] = call;
            dump.AddRange(info.DumpFields);
            if (info.Remap is { } remap) remaps.Add(remap);
        }
        DumpFields = dump.ToArray();
        Remaps = remaps.ToArray();
    }

    public Type Type { get; }
    public FrameSteps Steps { get; }
    public DumpField[] DumpFields { get; }
    public Action<Component, CloneMap>[] Remaps { get; }

    public Action<Component> Call(string name) =>
        _calls.TryGetValue(name, out var call) ? call : throw new MissingMethodException(Type.Name, name);
}
