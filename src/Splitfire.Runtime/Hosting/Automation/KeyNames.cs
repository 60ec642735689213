namespace Splitfire.Runtime.Hosting.Automation;

/// <summary>
/// Names of the keys hosts report through <see cref="Input.PointerInput.SetKey"/>, and of the
/// host events delivered the same way. Scripts use the same names (<c>key Escape</c>).
/// </summary>
public static class KeyNames
{
    public const string Escape = "Escape";
    public const string Space = "Space";
    public const string Left = "Left";
    public const string Right = "Right";
    public const string A = "A";
    public const string D = "D";
    public const string F11 = "F11";
    public const string Up = "Up";
    public const string Down = "Down";
    public const string Tab = "Tab";
    public const string Enter = "Enter";
    /// <summary>Either shift key (held with Tab it moves the focus back).</summary>
    public const string Shift = "Shift";

    /// <summary>
    /// Not a key: "pressed" for one frame when the window loses focus, so the game can pause
    /// with <c>Input.WasKeyPressed(KeyNames.FocusLost)</c>; scripts can send it too.
    /// </summary>
    public const string FocusLost = "FocusLost";

    /// <summary>
    /// Not a key: held while the window is in the background (from a focus loss until the focus
    /// comes back); scripts can hold it too.
    /// </summary>
    public const string Unfocused = "Unfocused";

    /// <summary>Every name a host reports, in a stable order.</summary>
    public static IReadOnlyList<string> All { get; } = new[] { Escape, Space, Left, Right, A, D, F11, Up, Down, Tab, Enter, Shift, FocusLost, Unfocused };

    /// <summary>The known name spelled as given, ignoring case; null for an unknown name.</summary>
    public static string? Canonical(string name)
    {
        foreach (var k in All)
            if (string.Equals(k, name, StringComparison.OrdinalIgnoreCase)) return k;
        return null;
    }
}
