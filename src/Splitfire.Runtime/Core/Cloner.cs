using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Splitfire.Runtime.Core;

/// <summary>
/// Deep copy of an object tree: components and their field values, with every reference that
/// points inside the copied tree (objects, components, transforms, lists of them) redirected to
/// the copy. Lists are copied so copies never share a mutable list; other references are shared.
/// </summary>
internal static class Cloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();
    private static readonly ConcurrentDictionary<Type, Func<object, Dictionary<object, object>, object>> ListCopiers = new();

    public static GameObject Clone(GameObject source)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(source, null, map);
        FixReferences(source, map);
        return copy;
    }

    private static GameObject CopyTree(GameObject src, GameObject? parent, Dictionary<object, object> map)
    {
        var dst = new GameObject(src.Name) { Tag = src.Tag };
        dst.Layer = src.Layer;
        if (!src.ActiveSelf) dst.SetActive(false);
        dst.Transform.LocalPosition = src.Transform.LocalPosition;
        dst.Transform.LocalRotation = src.Transform.LocalRotation;
        dst.Transform.LocalScale = src.Transform.LocalScale;
        if (parent is not null) dst.SetParent(parent);
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        foreach (var c in src.Components)
        {
            var cc = c.ShallowCopy();
            map[c] = cc;
            dst.AddComponent(cc);
        }
        foreach (var child in src.Children) CopyTree(child, dst, map);
        return dst;
    }

    private static void FixReferences(GameObject src, Dictionary<object, object> map)
    {
        foreach (var c in src.Components)
        {
            var copy = (Component)map[c];
            foreach (var f in FieldsOf(c.GetType()))
            {
                var value = f.GetValue(copy);
                if (value is null) continue;
                var remapped = Remap(value, map);
                if (!ReferenceEquals(remapped, value)) f.SetValue(copy, remapped);
            }
            copy.OnCloned();
        }
        foreach (var child in src.Children) FixReferences(child, map);
    }

    private static object Remap(object value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case GameObject or Component or Transform:
                return map.TryGetValue(value, out var m) ? m : value;
            case Array array:
                var arr = (Array)array.Clone();
                for (var i = 0; i < arr.Length; i++)
                {
                    var e = arr.GetValue(i);
                    if (e is not null && (e is GameObject or Component or Transform)) arr.SetValue(Remap(e, map), i);
                }
                return arr;
            case IList when value.GetType() is { IsGenericType: true } type && type.GetGenericTypeDefinition() == typeof(List<>):
                return ListCopier(type)(value, map);
            default:
                return value;
        }
    }

    /// <summary>A copier for one list type, made once: no reflection and no boxing per element (a block's colour list).</summary>
    private static Func<object, Dictionary<object, object>, object> ListCopier(Type listType) => ListCopiers.GetOrAdd(listType, static t =>
    {
        var element = t.GetGenericArguments()[0];
        var copy = typeof(Cloner).GetMethod(nameof(CopyList), BindingFlags.Static | BindingFlags.NonPublic)!.MakeGenericMethod(element);
        return copy.CreateDelegate<Func<object, Dictionary<object, object>, object>>();
    });

    private static object CopyList<T>(object value, Dictionary<object, object> map)
    {
        var list = (List<T>)value;
        var fresh = new List<T>(list.Count);
        // Elements of a value type or of a type no tree member can be are copied as they are.
        if (typeof(T).IsValueType || typeof(T) == typeof(string))
        {
            fresh.AddRange(list);
            return fresh;
        }
        foreach (var e in list) fresh.Add(e is GameObject or Component or Transform ? (T)Remap(e, map) : e);
        return fresh;
    }

    /// <summary>
    /// MemberwiseClone has copied every field already; only references that can point into the
    /// copied tree, and lists that must not be shared, need a second look. Value types and
    /// strings never do, which keeps copying a bullet cheap.
    /// </summary>
    private static bool MayNeedRemap(Type t) =>
        !t.IsValueType && t != typeof(string) && !typeof(Delegate).IsAssignableFrom(t) &&
        (t == typeof(object) || typeof(GameObject).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t) ||
         t == typeof(Transform) || t.IsArray || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) ||
         t.IsInterface || t.IsAbstract);

    private static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var cur = t; cur is not null && cur != typeof(Component); cur = cur.BaseType)
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (MayNeedRemap(f.FieldType)) fields.Add(f);
        return fields.ToArray();
    });
}
