namespace Splitfire.Runtime.Core;

/// <summary>
/// One slot of type <typeparamref name="T"/> in the current scene (<see cref="Scene.Current"/>):
/// what a game's static "the one X of this screen" fields read and write through, so that each
/// game has its own even when several run in one process. With no current scene it reads empty
/// and ignores writes.
/// </summary>
public static class SceneSlot<T> where T : Component
{
    internal static readonly int Index = Scene.NextSlotIndex();

    public static T? Value
    {
        get => Scene.Current?.GetSlot<T>(Index);
        set => Scene.Current?.SetSlot(Index, value);
    }
}
