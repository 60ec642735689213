using Splitfire.Runtime.Core;

namespace Splitfire.Runtime.Rendering;

/// <summary>
/// The order in which the world's sprites and texts are drawn, back to front: by order, tree
/// order among equals, with every <see cref="SortingGroup"/> drawn as one unit at its own order
/// (its members sorted the same way among themselves). Inactive objects and their children, and
/// disabled or empty drawables, are left out. The lists are reused from frame to frame.
/// </summary>
public sealed class WorldDrawOrder
{
    /// <summary>
    /// Drawables ordered below this are the scenery everything else stands in front of (a skin's
    /// sky, its decorations, the ground): the desktop shows them alone in the window's bars.
    /// </summary>
    public const int SceneryBelow = 0;

    /// <summary>How many drawables at the start of the last collected order are scenery (a top-level order below <see cref="SceneryBelow"/>).</summary>
    public int SceneryCount { get; private set; }

    private readonly record struct Entry(int Order, int Sequence, Component? Drawable, List<Entry>? Group);

    private static readonly Comparison<Entry> ByOrder = static (a, b) =>
        a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Sequence.CompareTo(b.Sequence);

    private readonly List<Entry> _top = new();
    private readonly List<List<Entry>> _pool = new();
    private readonly List<Component> _result = new();
    private int _poolUsed;
    private int _sequence;

    /// <summary>The scene's drawables in drawing order; valid until the next call.</summary>
    public IReadOnlyList<Component> Collect(Scene scene)
    {
        _top.Clear();
        _result.Clear();
        _poolUsed = 0;
        _sequence = 0;
        SceneryCount = 0;
        foreach (var root in scene.Roots) Gather(root, _top, entering: false);
        Flatten(_top, top: true);
        return _result;
    }

    private void Gather(GameObject go, List<Entry> into, bool entering)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        if (!entering && go.GetComponent<SortingGroup>() is { Enabled: true } group)
        {
            var members = Rent();
            Gather(go, members, entering: true);
            into.Add(new Entry(group.Order, _sequence++, null, members));
            return;
        }
        foreach (var c in go.Components)
        {
            if (!c.Enabled) continue;
            if (c is SpriteRenderer { Sprite: not null } sr) into.Add(new Entry(sr.Order, _sequence++, sr, null));
            else if (c is WorldText { Text.Length: > 0 } wt) into.Add(new Entry(wt.Order, _sequence++, wt, null));
        }
        foreach (var child in go.Children) Gather(child, into, entering: false);
    }

    private void Flatten(List<Entry> entries, bool top)
    {
        entries.Sort(ByOrder);
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.Group is { } members) Flatten(members, top: false);
            else _result.Add(e.Drawable!);
            if (top && e.Order < SceneryBelow) SceneryCount = _result.Count;
        }
    }

    private List<Entry> Rent()
    {
        if (_poolUsed == _pool.Count) _pool.Add(new List<Entry>());
        var list = _pool[_poolUsed++];
        list.Clear();
        return list;
    }
}
