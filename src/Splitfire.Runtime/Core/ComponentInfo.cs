namespace Splitfire.Runtime.Core;

/// <summary>
/// What one component class declares itself, written at compile time by the component table
/// generator (src/Splitfire.ComponentTables) and registered when its assembly loads. Its bases
/// have their own; <see cref="ComponentTable"/> joins them.
/// </summary>
public sealed class ComponentInfo(Type type)
{
    public Type Type { get; } = type;

    /// <summary>The per-frame steps this class overrides.</summary>
    public FrameSteps Steps { get; init; }

    /// <summary>Its instance methods without parameters or result, by name: what a delayed call can name.</summary>
    public (string Name, Action<Component> Call)[] Calls { get; init; } = [];

    /// <summary>Its public fields the state dump writes, in declaration order.</summary>
    public DumpField[] DumpFields { get; init; } = [];

    /// <summary>Redirects a fresh copy's fields that can point into the copied tree, and copies its lists.</summary>
    public Action<Component, CloneMap>? Remap { get; init; }
}

/// <summary>How the state dump writes a field.</summary>
public enum DumpKind { Bool, Integer, Float, Double, Text, Enum, Vector2, Vector3, Vector4, Color, NullableColor, AssetName, List }

/// <summary>
/// One dumped field: its name, its kind and how to read it. Integers read as <see cref="long"/>,
/// enums and assets as their names, lists as their count (null for no list).
/// </summary>
public sealed record DumpField(string Name, DumpKind Kind, Func<Component, object?> Read);
