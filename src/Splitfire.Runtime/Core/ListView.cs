using System.Collections;

namespace Splitfire.Runtime.Core;

/// <summary>
/// A read-only view of a list that a <c>foreach</c> walks without allocating: objects' children
/// and components are walked every frame by several games at once, and an interface-typed list
/// would box its enumerator each time. Copying it into a list (<c>AddRange</c>, <c>ToArray</c>)
/// goes through <see cref="CopyTo"/> and allocates nothing either. Changing the list while
/// walking it still throws. Made once per list by its owner.
/// </summary>
public sealed class ListView<T>(List<T> items) : IReadOnlyList<T>, ICollection<T>
{
    public int Count => items.Count;

    public T this[int index] => items[index];

    public List<T>.Enumerator GetEnumerator() => items.GetEnumerator();

    public bool Contains(T item) => items.Contains(item);

    public void CopyTo(T[] array, int arrayIndex) => items.CopyTo(array, arrayIndex);

    bool ICollection<T>.IsReadOnly => true;

    void ICollection<T>.Add(T item) => throw new NotSupportedException("the view is read-only");

    bool ICollection<T>.Remove(T item) => throw new NotSupportedException("the view is read-only");

    void ICollection<T>.Clear() => throw new NotSupportedException("the view is read-only");

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => items.GetEnumerator();
}
