using Splitfire.Runtime.Core;

namespace Splitfire.Runtime.Input;

/// <summary>
/// Something in the game that moves the pointer itself (keys or a gamepad steering it): asked at
/// step 1 of every frame, after the host reported its input and before the pointer is routed, so
/// what it sets is pressed, dragged and released in that same frame.
/// </summary>
public interface IPointerSource
{
    void BeforeRouting(Scene scene, PointerInput input);
}
