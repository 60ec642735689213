using Splitfire.Runtime.Hosting.Automation;

namespace Splitfire.Runtime.Input;

/// <summary>The four ways the focus ring moves.</summary>
public enum MenuDirection { Up, Down, Left, Right }

/// <summary>
/// What the keyboard and the gamepad mean wherever there is something to press without a mouse
/// (the game's panels and the house adverts alike): the arrows, the d-pad and the left stick
/// move; Tab moves on (Shift+Tab back); Enter, Space and the pad's A press; Esc and the pad's B
/// go back. One table, so a player finds the same keys on every screen.
/// </summary>
public static class MenuKeys
{
    /// <summary>How far the left stick must lean before it counts as a direction.</summary>
    public const float StickLean = 0.5f;

    /// <summary>Esc or the pad's B, pressed this frame.</summary>
    public static bool Back(PointerInput input) => input.WasKeyPressed(KeyNames.Escape) || input.WasPadPressed(GamepadButtons.B);

    /// <summary>Enter, Space or the pad's A, pressed this frame.</summary>
    public static bool Press(PointerInput input) =>
        input.WasKeyPressed(KeyNames.Enter) || input.WasKeyPressed(KeyNames.Space) || input.WasPadPressed(GamepadButtons.A);

    /// <summary>Enter, Space or the pad's A, held down now (a pressed control keeps its pressed look meanwhile).</summary>
    public static bool PressHeld(PointerInput input) =>
        input.IsKeyDown(KeyNames.Enter) || input.IsKeyDown(KeyNames.Space) || input.Gamepad.IsDown(GamepadButtons.A);

    /// <summary>Tab pressed this frame: <see cref="FocusMove.Next"/>, or <see cref="FocusMove.Previous"/> with Shift; null without Tab.</summary>
    public static Ui.FocusMove? Tab(PointerInput input) =>
        !input.WasKeyPressed(KeyNames.Tab) ? null : input.IsKeyDown(KeyNames.Shift) ? Ui.FocusMove.Previous : Ui.FocusMove.Next;

    /// <summary>A direction held now: its arrow key, its d-pad button or the left stick leaning that way.</summary>
    public static bool Held(PointerInput input, MenuDirection direction)
    {
        var (key, button) = Of(direction);
        return input.IsKeyDown(key) || input.Gamepad.IsDown(button) || Leans(input.Gamepad, direction);
    }

    private static bool Leans(GamepadState pad, MenuDirection direction) => direction switch
    {
        MenuDirection.Up => pad.StickY < -StickLean,
        MenuDirection.Down => pad.StickY > StickLean,
        MenuDirection.Left => pad.StickX < -StickLean,
        _ => pad.StickX > StickLean,
    };

    /// <summary>A move this frame: Tab, an arrow key or a d-pad button pressed, or the left stick leaning.</summary>
    public static bool AnyMove(PointerInput input)
    {
        if (input.WasKeyPressed(KeyNames.Tab)) return true;
        foreach (var direction in Directions)
        {
            var (key, button) = Of(direction);
            if (input.WasKeyPressed(key) || input.WasPadPressed(button) || Leans(input.Gamepad, direction)) return true;
        }
        return false;
    }

    private static readonly MenuDirection[] Directions = [MenuDirection.Up, MenuDirection.Down, MenuDirection.Left, MenuDirection.Right];

    private static (string Key, GamepadButtons Button) Of(MenuDirection direction) => direction switch
    {
        MenuDirection.Up => (KeyNames.Up, GamepadButtons.DPadUp),
        MenuDirection.Down => (KeyNames.Down, GamepadButtons.DPadDown),
        MenuDirection.Left => (KeyNames.Left, GamepadButtons.DPadLeft),
        _ => (KeyNames.Right, GamepadButtons.DPadRight),
    };
}
