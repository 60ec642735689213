using Splitfire.Runtime.Core;
using Splitfire.Runtime.Tests.Support;

namespace Splitfire.Runtime.Tests.Core;

/// <summary>
/// Objects' children and components are walked and copied every frame, by several games at once:
/// doing so must not allocate, or every game pays for the collections the others cause.
/// </summary>
public class ListViewTests
{
    [Fact]
    public void Walking_and_copying_children_components_and_roots_allocates_nothing()
    {
        Scene scene = null!;
        TestGame.Host(s =>
        {
            scene = s;
            var parent = s.CreateObject("Parent");
            for (var i = 0; i < 4; i++) s.CreateObject("Child" + i, parent).AddComponent(new Probe());
            parent.AddComponent(new Probe());
        });
        var parent = scene.Find("Parent")!;
        var into = new List<Component>(16);

        var walked = 0;
        void Walk()
        {
            foreach (var child in parent.Children)
                foreach (var c in child.Components) walked += c.Enabled ? 1 : 0;
            foreach (var root in scene.Roots) walked += root.Children.Count;
            foreach (var c in scene.Components) walked += c.Enabled ? 1 : 0;
            into.Clear();
            into.AddRange(parent.Components);
            into.AddRange(scene.Components);
        }

        Walk(); // the first call makes the views and compiles the code
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) Walk();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(walked > 0);
        Assert.Equal(parent.Components.Count + scene.Components.Count, into.Count);
    }

    [Fact]
    public void A_view_follows_its_list_and_refuses_changes()
    {
        var list = new List<int> { 1, 2 };
        var view = new ListView<int>(list);
        list.Add(3);
        Assert.Equal([1, 2, 3], view.ToArray());
        Assert.Contains(3, view);
        ICollection<int> asCollection = view;
        Assert.True(asCollection.IsReadOnly);
        Assert.Throws<NotSupportedException>(() => asCollection.Add(4));
        Assert.Throws<InvalidOperationException>(() => { foreach (var _ in view) list.Add(0); });
    }
}
