namespace Splitfire.Runtime.Core;

/// <summary>
/// The originals of a copied object tree mapped to their copies. Components' generated remap
/// code asks it for each field that can point into the tree.
/// </summary>
public sealed class CloneMap
{
    private readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);

    internal void Add(object original, object copy) => _map[original] = copy;

    internal void Clear() => _map.Clear();

    internal object this[object original] => _map[original];

    /// <summary>The copy of an object, component or transform of the tree; anything else as it is, arrays copied.</summary>
    public T? Remap<T>(T? value) where T : class => value is null ? null : (T)Remap((object)value);

    /// <summary>A fresh list for the copy, its tree members redirected.</summary>
    public List<T>? CopyList<T>(List<T>? list)
    {
        if (list is null) return null;
        var fresh = new List<T>(list.Count);
        // Elements of a value type or of a type no tree member can be are copied as they are.
        if (typeof(T).IsValueType || typeof(T) == typeof(string))
        {
            fresh.AddRange(list);
            return fresh;
        }
        foreach (var e in list) fresh.Add(e is GameObject or Component or Transform ? (T)Remap((object)e) : e);
        return fresh;
    }

    private object Remap(object value)
    {
        switch (value)
        {
            case GameObject or Component or Transform:
                return _map.TryGetValue(value, out var m) ? m : value;
            case Array array:
                var arr = (Array)array.Clone();
                for (var i = 0; i < arr.Length; i++)
                {
                    var e = arr.GetValue(i);
                    if (e is GameObject or Component or Transform) arr.SetValue(Remap(e), i);
                }
                return arr;
            default:
                // A list behind a field of an interface or object type is shared, as any other reference:
                // only a field declared as a List is known to own its list.
                return value;
        }
    }
}
