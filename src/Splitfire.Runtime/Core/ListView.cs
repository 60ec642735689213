using System.Collections;

namespace Splitfire.Runtime.Core;

/// <summary>
/// A read-only view of a list that a <c>foreach</c> walks without allocating: objects' children
/// and components are walked every frame by several games at once, and an interface-typed list
/// would box its enumerator each time. Changing the list while walking it still throws.
/// </summary>
public readonly struct ListView<T>(List<T> items) : IReadOnlyList<T>
{
    public int Count => items.Count;

    public T this[int index] => items[index];

    public List<T>.Enumerator GetEnumerator() => items.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => items.GetEnumerator();
}
