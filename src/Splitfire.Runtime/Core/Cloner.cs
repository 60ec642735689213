namespace Splitfire.Runtime.Core;

/// <summary>
/// Deep copy of an object tree: components and their field values, with every reference that
/// points inside the copied tree (objects, components, transforms, lists of them) redirected to
/// the copy. Lists are copied so copies never share a mutable list; other references are shared.
/// Which fields need a second look comes from each class's component table.
/// </summary>
internal static class Cloner
{
    /// <param name="spare">
    /// A map left by an earlier copy, used and handed back empty: a screen that spawns bullets and
    /// coins all the time then makes no new map for each. A copy made from inside another (a
    /// component's <c>OnCloned</c> instantiating) finds none and makes its own.
    /// </param>
    public static GameObject Clone(GameObject source, ref CloneMap? spare)
    {
        var map = spare ?? new CloneMap();
        spare = null;
        var copy = CopyTree(source, null, map);
        FixReferences(source, map);
        map.Clear();
        spare = map;
        return copy;
    }

    private static GameObject CopyTree(GameObject src, GameObject? parent, CloneMap map)
    {
        var dst = new GameObject(src.Name) { Tag = src.Tag };
        dst.Layer = src.Layer;
        if (!src.ActiveSelf) dst.SetActive(false);
        dst.Transform.LocalPosition = src.Transform.LocalPosition;
        dst.Transform.LocalRotation = src.Transform.LocalRotation;
        dst.Transform.LocalScale = src.Transform.LocalScale;
        if (parent is not null) dst.SetParent(parent);
        map.Add(src, dst);
        map.Add(src.Transform, dst.Transform);
        foreach (var c in src.Components)
        {
            var cc = c.ShallowCopy();
            map.Add(c, cc);
            dst.AddComponent(cc);
        }
        foreach (var child in src.Children) CopyTree(child, dst, map);
        return dst;
    }

    private static void FixReferences(GameObject src, CloneMap map)
    {
        foreach (var c in src.Components)
        {
            var copy = (Component)map[c];
            foreach (var remap in ComponentTable.Of(c.GetType()).Remaps) remap(copy, map);
            copy.OnCloned();
        }
        foreach (var child in src.Children) FixReferences(child, map);
    }
}
