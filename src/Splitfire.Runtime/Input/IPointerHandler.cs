using System.Numerics;

namespace Splitfire.Runtime.Input;

/// <summary>Pointer position in viewport pixels (origin top-left) with the world point under it.</summary>
public readonly record struct PointerEvent(Vector2 ScreenPosition, Vector2 WorldPosition);

/// <summary>Implemented by components on an object with a <see cref="TouchArea"/>.</summary>
public interface IPointerHandler
{
    void OnPointerDown(PointerEvent e);
    /// <summary>Every frame while the pointer that pressed stays down, moved or not.</summary>
    void OnPointerDrag(PointerEvent e);
    void OnPointerUp(PointerEvent e);
}
