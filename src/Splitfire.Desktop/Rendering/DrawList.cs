using System.Numerics;

namespace Splitfire.Desktop.Rendering;

/// <summary>
/// A frame of the view as the drawing calls it makes, in order, with what else decides its
/// pixels (the render texture it goes into, the letterbox bars taken from it). The renderer
/// records a frame first and draws it only when it differs from the one on screen, so a screen
/// that stands still (the menu, a panel) costs no drawing at all.
/// </summary>
public sealed class DrawList
{
    private DrawCommand[] _items = new DrawCommand[256];

    public int Count { get; private set; }

    public ref readonly DrawCommand this[int index] => ref _items[index];

    /// <summary>The render texture drawn into (its id and size).</summary>
    public (uint Id, int Width, int Height) Target { get; private set; }

    /// <summary>Where the bars are taken for and what lies over them; compared only when the bars are wanted.</summary>
    public (bool Wanted, Letterbox Fit, int WindowWidth, int WindowHeight, Vector4 Veil) Backdrop { get; set; }

    /// <summary>Empties the list for a new frame into the given render texture.</summary>
    public void Begin(uint targetId, int width, int height)
    {
        Count = 0;
        Target = (targetId, width, height);
        Backdrop = default;
    }

    public void Add(in DrawCommand command)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count++] = command;
    }

    /// <summary>Whether drawing this frame would give exactly the pixels <paramref name="other"/> gave.</summary>
    public bool SameAs(DrawList other)
    {
        if (Count != other.Count || Target != other.Target) return false;
        if (Backdrop.Wanted != other.Backdrop.Wanted || (Backdrop.Wanted && Backdrop != other.Backdrop)) return false;
        return _items.AsSpan(0, Count).SequenceEqual(other._items.AsSpan(0, Count));
    }
}
