using Splitfire.Runtime.Core;

namespace Splitfire.Runtime.Ui;

/// <summary>
/// A control: a press and release on its box calls its click actions, which the screen wires
/// to the game's operations. A button that is not interactable ignores the pointer and is drawn dimmed.
/// </summary>
public sealed class UiButton : Component
{
    public bool Interactable = true;
    public readonly List<Action> OnClick = new();
    /// <summary>Set while the pointer that pressed it is down; the renderer draws it pressed.</summary>
    public bool Pressed;
    /// <summary>The control the keyboard focus goes to first when its panel shows (the panel's main action or its safe choice).</summary>
    public bool FocusFirst;
    /// <summary>The keyboard focus passes over it: it takes presses but can do nothing now (a shop's arrow at the end of its list), and looks it.</summary>
    public bool SkipFocus;

    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        // Copy first: a click may reload the screen or rewire controls.
        foreach (var action in OnClick.ToArray())
        {
            if (GameObject.Scene is { } scene) scene.Services.Guard(static a => a(), action, this);
            else action();
        }
    }
}
