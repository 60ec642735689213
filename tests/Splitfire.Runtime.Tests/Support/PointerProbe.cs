using Splitfire.Runtime.Core;
using Splitfire.Runtime.Input;

namespace Splitfire.Runtime.Tests.Support;

/// <summary>Writes "down", "drag" and "up" (with the frame number) as the pointer reaches its touch area.</summary>
internal sealed class PointerProbe : Component, IPointerHandler
{
    public readonly List<string> Seen = new();
    public Action<string>? OnEvent;

    public void OnPointerDown(PointerEvent e) => Record("down");
    public void OnPointerDrag(PointerEvent e) => Record("drag");
    public void OnPointerUp(PointerEvent e) => Record("up");

    private void Record(string what)
    {
        Seen.Add($"{what}@{Scene.Clock.Frame}");
        OnEvent?.Invoke(what);
    }
}
