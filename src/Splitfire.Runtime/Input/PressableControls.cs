using System.Numerics;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Rendering;
using Splitfire.Runtime.Ui;

namespace Splitfire.Runtime.Input;

/// <summary>
/// The controls a person could press right now, by name: buttons that are active, enabled and
/// interactable, mostly opaque, with their centre on screen and not covered there by another
/// element that takes presses (the same test the pointer's routing makes) nor drawn over by an
/// overlay (an advert banner). While a frame gate holds
/// the frame (a full-screen advert), only the controls under the gate's pointer root count, as only
/// they get the pointer. Centres are in 1080 × 1920 reference units.
/// </summary>
public static class PressableControls
{
    /// <summary>Drawn this faintly or fainter, a control is fading in or out: a person would not press it yet.</summary>
    public const float MinAlpha = 0.5f;

    /// <summary>The centre of the pressable control with the name; false when none can be pressed now.</summary>
    public static bool TryFind(GameLoop loop, string name, out Vector2 center)
    {
        center = default;
        var (scene, within) = (loop.Scene, Within(loop));
        foreach (var root in Roots(loop))
            if (FindIn(scene, within, root, name, ref center)) return true;
        return false;
    }

    /// <summary>
    /// Every pressable control, in tree order; <paramref name="names"/> limits the search to those
    /// names. The first control of a name wins.
    /// </summary>
    public static void Collect(GameLoop loop, Dictionary<string, Vector2> into, IReadOnlySet<string>? names = null)
    {
        into.Clear();
        var scene = loop.Scene;
        var found = Found;
        found.Clear();
        foreach (var root in Roots(loop)) CollectIn(root, found, names);
        if (found.Count == 0) return;
        // One walk finds what is topmost at every candidate's centre, where asking for each in
        // turn walked the whole screen (every coin and bullet in play) once per control.
        var count = found.Count;
        if (Centers.Length < count)
        {
            Centers = new Vector2[count * 2];
            Topmost = new PointerInput.Topmost[count * 2];
        }
        for (var i = 0; i < count; i++) Centers[i] = found[i].Center;
        var tops = Topmost.AsSpan(0, count);
        tops.Clear();
        PointerInput.TopmostUi(Roots(loop), Centers.AsSpan(0, count), tops);
        for (var i = 0; i < count; i++)
        {
            var (name, button, center) = found[i];
            if (into.ContainsKey(name)) continue;
            if (tops[i].Found && ReferenceEquals(tops[i].Button, button) && !Hidden(scene, center, button.GameObject))
                into[name] = center;
        }
        // The scratch outlives the game on this thread: hold no buttons, or a finished game stays alive.
        tops.Clear();
        found.Clear();
    }

    // The bot's scan runs on the game's own thread; games side by side each have theirs.
    [ThreadStatic] private static List<(string Name, UiButton Button, Vector2 Center)>? _found;
    [ThreadStatic] private static Vector2[]? _centers;
    [ThreadStatic] private static PointerInput.Topmost[]? _topmost;
    private static List<(string Name, UiButton Button, Vector2 Center)> Found => _found ??= new();
    private static Vector2[] Centers { get => _centers ??= new Vector2[16]; set => _centers = value; }
    private static PointerInput.Topmost[] Topmost { get => _topmost ??= new PointerInput.Topmost[16]; set => _topmost = value; }

    /// <summary>True when a person could press the button now (see the class summary); its centre in reference units.</summary>
    /// <param name="within">The objects that get the pointer (a frame gate's root); null for the whole screen.</param>
    public static bool IsPressable(Scene scene, UiButton button, out Vector2 center, GameObject? within = null)
    {
        if (!Placed(button, out center)) return false;
        var top = within is null ? PointerInput.TopmostUi(scene, center, out var b) : PointerInput.TopmostUi(within, center, out b);
        return top && ReferenceEquals(b, button) && !Hidden(scene, center, button.GameObject);
    }

    /// <summary>Everything but what covers it: active, enabled, interactable, mostly opaque, its centre on screen.</summary>
    private static bool Placed(UiButton button, out Vector2 center)
    {
        center = default;
        if (button.IsDestroyed || !button.Enabled || !button.Interactable || !button.GameObject.ActiveInHierarchy) return false;
        if (button.GetComponent<UiRect>() is not { Enabled: true } rect) return false;
        if (rect.AbsoluteAlpha() < MinAlpha) return false;
        var (x, y, w, h) = rect.Absolute();
        if (w < 1 || h < 1) return false;
        center = new Vector2(x + w / 2, y + h / 2);
        return !(center.X < 0 || center.X > ScreenInfo.ReferenceWidth || center.Y < 0 || center.Y > ScreenInfo.ReferenceHeight);
    }

    /// <summary>
    /// Drawn over by an overlay that takes no presses (an advert banner lets them through to the
    /// game below): a press would reach the control, but a person could not see it there.
    /// </summary>
    private static bool Hidden(Scene scene, Vector2 center, GameObject control)
    {
        foreach (var root in scene.Roots)
            if (root.IsOverlay && !IsWithin(control, root) && DrawnAt(root, center)) return true;
        return false;
    }

    private static bool DrawnAt(GameObject go, Vector2 center)
    {
        if (!go.ActiveSelf || go.IsDestroyed || go.UiInTree == 0) return false;
        if (go.GetComponent<UiRect>() is { Enabled: true } rect && rect.Contains(center) &&
            go.GetComponent<UiImage>() is { Enabled: true } image && image.Color.A * rect.AbsoluteAlpha() >= MinAlpha)
            return true;
        foreach (var child in go.Children)
            if (DrawnAt(child, center)) return true;
        return false;
    }

    private static bool IsWithin(GameObject go, GameObject root)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
            if (ReferenceEquals(t.GameObject, root)) return true;
        return false;
    }

    /// <summary>The gate's pointer root while a gate holds the frame, else null (the whole screen).</summary>
    private static GameObject? Within(GameLoop loop) => loop.HoldingGate?.PointerRoot;

    private static IEnumerable<GameObject> Roots(GameLoop loop)
    {
        if (loop.HoldingGate is { } gate) return gate.PointerRoot is { } root ? [root] : [];
        return loop.Scene.Roots;
    }

    private static bool FindIn(Scene scene, GameObject? within, GameObject go, string name, ref Vector2 center)
    {
        if (!go.ActiveSelf || go.IsDestroyed || go.UiInTree == 0) return false;
        if (go.Name == name && go.GetComponent<UiButton>() is { } b && IsPressable(scene, b, out var c, within))
        {
            center = c;
            return true;
        }
        foreach (var child in go.Children)
            if (FindIn(scene, within, child, name, ref center)) return true;
        return false;
    }

    /// <summary>The buttons placed to be pressed, in tree order; what covers them is looked at afterwards.</summary>
    private static void CollectIn(GameObject go, List<(string Name, UiButton Button, Vector2 Center)> found, IReadOnlySet<string>? names)
    {
        if (!go.ActiveSelf || go.IsDestroyed || go.UiInTree == 0) return;
        if ((names is null || names.Contains(go.Name)) && go.GetComponent<UiButton>() is { } b && Placed(b, out var c))
            found.Add((go.Name, b, c));
        foreach (var child in go.Children) CollectIn(child, found, names);
    }
}
