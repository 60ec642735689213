using Splitfire.Runtime.Core;
using Splitfire.Runtime.Rendering;

namespace Splitfire.Game.Core;

/// <summary>
/// Shows the cannon's protection after a second chance: while the cannon is on the layer balls
/// pass through and the run goes on, a glow pulses round it and the cannon blinks, faster in the
/// last second of the protection, so the player sees it coming to an end. Nothing shows while the
/// offer itself is open (its panel covers the field). Drawing only: the protection is the run
/// controller's.
/// </summary>
public sealed class ProtectionGlow : Component
{
    public GameController? Game;
    /// <summary>A child with a sprite, shown while the protection lasts.</summary>
    public GameObject? Glow;
    public int ShieldedLayer = 14;
    /// <summary>How long the protection lasts after a continue (the run controller's delayed "SetNormal").</summary>
    public float Protection = 5f;

    private readonly List<SpriteRenderer> _blinking = new();
    private float _since;

    /// <summary>True while the protection is shown.</summary>
    public bool Showing { get; private set; }

    protected override void LateUpdate()
    {
        var protecting = GameObject.Layer == ShieldedLayer && Game is { isSecondOpen: false, isPlaying: true };
        if (!protecting)
        {
            if (Showing) Stop();
            return;
        }
        if (!Showing) Begin();
        _since += Scene.Clock.DeltaTime;

        // The cannon blinks five times a second, twice as fast in the last second.
        var period = Protection - _since > 1f ? 0.2f : 0.1f;
        var on = _since % period < period * 0.55f;
        foreach (var sprite in _blinking) sprite.Color = sprite.Color with { A = on ? 1f : 0.35f };
        if (Glow?.GetComponent<SpriteRenderer>() is { } glow)
            glow.Color = glow.Color with { A = 0.6f + 0.3f * MathF.Sin(_since * MathF.Tau * 2f) };
    }

    private void Begin()
    {
        Showing = true;
        _since = 0f;
        Glow?.SetActive(true);
        _blinking.Clear();
        Collect(GameObject);
    }

    private void Stop()
    {
        Showing = false;
        Glow?.SetActive(false);
        foreach (var sprite in _blinking) sprite.Color = sprite.Color with { A = 1f };
        _blinking.Clear();
    }

    private void Collect(GameObject go)
    {
        if (go == Glow) return;
        foreach (var c in go.Components)
            if (c is SpriteRenderer sprite) _blinking.Add(sprite);
        foreach (var child in go.Children) Collect(child);
    }
}
