using System.Linq;
using Microsoft.CodeAnalysis;

namespace Splitfire.ComponentTables;

/// <summary>The runtime's and the base library's types the table sorts fields by.</summary>
internal sealed class KnownTypes
{
    private readonly INamedTypeSymbol? _gameObject, _transform, _color, _sprite, _audioClip, _vector2, _vector3, _vector4, _list, _readOnlyCollection, _collection;

    public KnownTypes(Compilation compilation, INamedTypeSymbol component)
    {
        Component = component;
        _gameObject = compilation.GetTypeByMetadataName("Splitfire.Runtime.Core.GameObject");
        _transform = compilation.GetTypeByMetadataName("Splitfire.Runtime.Core.Transform");
        _color = compilation.GetTypeByMetadataName("Splitfire.Runtime.Rendering.Color");
        _sprite = compilation.GetTypeByMetadataName("Splitfire.Runtime.Rendering.Sprite");
        _audioClip = compilation.GetTypeByMetadataName("Splitfire.Runtime.Audio.AudioClip");
        _vector2 = compilation.GetTypeByMetadataName("System.Numerics.Vector2");
        _vector3 = compilation.GetTypeByMetadataName("System.Numerics.Vector3");
        _vector4 = compilation.GetTypeByMetadataName("System.Numerics.Vector4");
        _list = compilation.GetTypeByMetadataName("System.Collections.Generic.List`1");
        _readOnlyCollection = compilation.GetTypeByMetadataName("System.Collections.Generic.IReadOnlyCollection`1");
        _collection = compilation.GetTypeByMetadataName("System.Collections.ICollection");
    }

    public INamedTypeSymbol Component { get; }

    /// <summary>
    /// How the state dump writes a public field of this type, or null when it leaves it out.
    /// <paramref name="countVia"/> says how a list's count is read: "Length", "ICollection" or the
    /// read-only collection interface to cast to.
    /// </summary>
    public string? DumpKindOf(ITypeSymbol t, out string? countVia)
    {
        countVia = null;
        switch (t.SpecialType)
        {
            case SpecialType.System_Boolean: return "Bool";
            case SpecialType.System_Single: return "Float";
            case SpecialType.System_Double: return "Double";
            case SpecialType.System_String: return "Text";
            case SpecialType.System_Int32 or SpecialType.System_Int64 or SpecialType.System_Int16 or SpecialType.System_Byte
                or SpecialType.System_UInt32 or SpecialType.System_UInt16 or SpecialType.System_SByte:
                return "Integer";
        }
        if (t.TypeKind == TypeKind.Enum) return "Enum";
        if (Is(t, _vector2)) return "Vector2";
        if (Is(t, _vector3)) return "Vector3";
        if (Is(t, _vector4)) return "Vector4";
        if (Is(t, _color)) return "Color";
        if (t is INamedTypeSymbol { OriginalDefinition.SpecialType: SpecialType.System_Nullable_T } n && Is(n.TypeArguments[0], _color)) return "NullableColor";
        // Pictures and sounds by name: which skin or clip is in use is part of the state.
        if (Is(t, _sprite) || Is(t, _audioClip)) return "AssetName";
        if (t is IArrayTypeSymbol) { countVia = "Length"; return "List"; }
        if (Is(t, _collection) || t.AllInterfaces.Any(i => Is(i, _collection))) { countVia = "ICollection"; return "List"; }
        var readOnly = (t is INamedTypeSymbol self && Is(self.OriginalDefinition, _readOnlyCollection) ? self : null)
            ?? t.AllInterfaces.FirstOrDefault(i => Is(i.OriginalDefinition, _readOnlyCollection));
        if (readOnly is not null) { countVia = readOnly.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat); return "List"; }
        return null;
    }

    /// <summary>
    /// A field a copy must look at again after the memberwise copy: references that can point
    /// inside the copied tree and lists that must not be shared. Value types and strings never do.
    /// </summary>
    public bool MayPointIntoTree(ITypeSymbol t)
    {
        if (t.IsValueType || t.SpecialType == SpecialType.System_String || t.TypeKind == TypeKind.Delegate) return false;
        if (t.TypeKind == TypeKind.TypeParameter) return false;
        return t.SpecialType == SpecialType.System_Object || DerivesOrIs(t, _gameObject) || DerivesOrIs(t, Component) || Is(t, _transform)
            || t is IArrayTypeSymbol || IsList(t, out _) || t.TypeKind == TypeKind.Interface || t.IsAbstract;
    }

    public bool IsList(ITypeSymbol t, out ITypeSymbol? element)
    {
        element = null;
        if (t is INamedTypeSymbol named && Is(named.OriginalDefinition, _list))
        {
            element = named.TypeArguments[0];
            return true;
        }
        return false;
    }

    private static bool Is(ITypeSymbol? t, INamedTypeSymbol? known) => known is not null && SymbolEqualityComparer.Default.Equals(t, known);

    private static bool DerivesOrIs(ITypeSymbol t, INamedTypeSymbol? known)
    {
        for (var cur = t; cur is not null; cur = cur.BaseType)
            if (Is(cur, known)) return true;
        return false;
    }
}
