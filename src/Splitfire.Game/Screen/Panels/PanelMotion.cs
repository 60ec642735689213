using System.Numerics;
using Splitfire.Runtime.Animation;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Ui;

namespace Splitfire.Game.Screen.Panels;

/// <summary>How panels move: slides in and out from wherever they stand, and the easings they share.</summary>
public static class PanelMotion
{
    /// <summary>
    /// An animator that slides its object in ("isOpen") and out by <paramref name="closedOffset"/> ("isClose"),
    /// always from wherever it stands, so a close while closed does nothing visible. It starts closed.
    /// </summary>
    internal static Animator Slider(GameObject go, Vector2 closedOffset)
    {
        var rect = go.GetComponent<UiRect>()!;
        rect.Offset = closedOffset;
        var anim = go.AddComponent<Animator>();
        anim.States.Add(SlideState("Open", 0.35f, rect, Vector2.Zero));
        anim.States.Add(SlideState("Close", 0.25f, rect, closedOffset));
        anim.TriggerStates["isOpen"] = "Open";
        anim.TriggerStates["isClose"] = "Close";
        return anim;
    }

    /// <summary>
    /// An animator on a row whose left and right members slide out to their own sides ("isClose")
    /// and back in ("isOpen"), from wherever they stand. It starts closed.
    /// </summary>
    internal static Animator SplitSlider(GameObject row, UiRect left, UiRect right, float distance)
    {
        left.Offset = new Vector2(-distance, 0);
        right.Offset = new Vector2(distance, 0);
        var anim = row.AddComponent<Animator>();
        anim.States.Add(PairState("Open", 0.35f, left, right, Vector2.Zero, Vector2.Zero));
        anim.States.Add(PairState("Close", 0.25f, left, right, new Vector2(-distance, 0), new Vector2(distance, 0)));
        anim.TriggerStates["isOpen"] = "Open";
        anim.TriggerStates["isClose"] = "Close";
        return anim;
    }

    private static AnimationState PairState(string name, float seconds, UiRect a, UiRect b, Vector2 toA, Vector2 toB)
    {
        Vector2 fromA = a.Offset, fromB = b.Offset;
        return new AnimationState(name, seconds, (_, t) =>
        {
            if (t <= 0f) (fromA, fromB) = (a.Offset, b.Offset);
            var k = EaseOutCubic(t);
            a.Offset = StableMath.Lerp(fromA, toA, k);
            b.Offset = StableMath.Lerp(fromB, toB, k);
        });
    }

    private static AnimationState SlideState(string name, float seconds, UiRect rect, Vector2 target)
    {
        var from = rect.Offset;
        return new AnimationState(name, seconds, (_, t) =>
        {
            if (t <= 0f) from = rect.Offset;
            rect.Offset = StableMath.Lerp(from, target, EaseOutCubic(t));
        });
    }

    private static float EaseOutCubic(float t) => 1f - MathF.Pow(1f - t, 3);

    internal static float EaseOutBack(float t)
    {
        const float c1 = 1.70158f, c3 = c1 + 1f;
        return 1f + c3 * MathF.Pow(t - 1f, 3) + c1 * MathF.Pow(t - 1f, 2);
    }
}
