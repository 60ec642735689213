using System.Numerics;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Ui;

namespace Splitfire.Runtime.Rendering;

/// <summary>
/// Short touches of motion and light laid over what the scene draws, that are nothing of the
/// game: a flash and a squash of a sprite, a pop of a text or an interface box, a burst of a ring
/// and shards at a point of the world, and a picture flying from the world into an interface box.
/// The game asks for them as things happen; the renderer draws them from the game time it reads
/// (so a pause holds them). No object, component or field of the scene changes: the state the
/// game plays and dumps is the same with them as without. Every call comes from the main loop.
/// </summary>
public sealed class Flourishes
{
    /// <summary>A sprite's or text's or box's look for a while: a flash, a squash (sprites), a pop (texts and boxes).</summary>
    private struct Look
    {
        public double FlashStart, SquashStart, PopStart;
        public float FlashSeconds, FlashStrength, SquashSeconds, SquashAmount, PopSeconds, PopAmount;
    }

    /// <summary>A ring and shards thrown out from a point of the world.</summary>
    public readonly record struct Burst(Vector2 At, float Radius, Color Color, double Start, float Seconds);

    /// <summary>A picture flying from a point of the world to the centre of an interface box, where it arrives at the box's size.</summary>
    public readonly record struct Flight(Sprite Sprite, Color Color, Vector2 From, float FromSize, UiRect To, double Start, float Seconds);

    /// <summary>Entries are swept for ones that are over once there are more than this.</summary>
    private const int SweepAbove = 48;

    private readonly Dictionary<Component, Look> _looks = new();
    private readonly List<Component> _over = new();
    private readonly List<Burst> _bursts = new();
    private readonly List<Flight> _flights = new();

    /// <summary>Off: every request is ignored (what the game plays must be the same either way, which the tests compare).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Drawn under world drawables of this order and above (the bursts go under the balls' numbers).</summary>
    public int BurstOrder { get; set; } = int.MaxValue;

    public IReadOnlyList<Burst> Bursts => _bursts;
    public IReadOnlyList<Flight> Flights => _flights;

    /// <summary>Whether there is anything to draw at all (the renderer skips every look-up when not).</summary>
    public bool Any => _looks.Count > 0 || _bursts.Count > 0 || _flights.Count > 0;

    /// <summary>The sprite is drawn brighter, by <paramref name="strength"/> of white at first, fading out over <paramref name="seconds"/>.</summary>
    public void Flash(SpriteRenderer sprite, double now, float seconds, float strength)
    {
        if (!Enabled) return;
        ref var l = ref LookOf(sprite, now);
        (l.FlashStart, l.FlashSeconds, l.FlashStrength) = (now, seconds, strength);
    }

    /// <summary>The sprite is drawn wider and flatter by <paramref name="amount"/> at first, springing back over <paramref name="seconds"/>.</summary>
    public void Squash(SpriteRenderer sprite, double now, float seconds, float amount)
    {
        if (!Enabled) return;
        ref var l = ref LookOf(sprite, now);
        (l.SquashStart, l.SquashSeconds, l.SquashAmount) = (now, seconds, amount);
    }

    /// <summary>
    /// A world text or an interface box (with all it carries) is drawn larger by
    /// <paramref name="amount"/> from <paramref name="start"/> (which may lie ahead), easing back over <paramref name="seconds"/>.
    /// </summary>
    public void Pop(Component target, double start, float seconds, float amount)
    {
        if (!Enabled) return;
        ref var l = ref LookOf(target, start);
        (l.PopStart, l.PopSeconds, l.PopAmount) = (start, seconds, amount);
    }

    public void Add(Burst burst)
    {
        if (!Enabled) return;
        Sweep(burst.Start);
        _bursts.Add(burst);
    }

    public void Add(Flight flight)
    {
        if (!Enabled) return;
        Sweep(flight.Start);
        _flights.Add(flight);
    }

    /// <summary>How bright a sprite is flashed now (0 to 1) and how its width and height are scaled.</summary>
    public (float Flash, float ScaleX, float ScaleY) SpriteLook(Component sprite, double now)
    {
        if (_looks.Count == 0 || !_looks.TryGetValue(sprite, out var l)) return (0f, 1f, 1f);
        var flash = Progress(now, l.FlashStart, l.FlashSeconds) is { } f ? l.FlashStrength * (1f - f) * (1f - f) : 0f;
        var squash = Progress(now, l.SquashStart, l.SquashSeconds) is { } s ? l.SquashAmount * MathF.Exp(-4f * s) * MathF.Cos(3f * MathF.PI * s) : 0f;
        return (flash, 1f + squash, 1f - squash);
    }

    /// <summary>How much larger a text or box is drawn now (1: as it is).</summary>
    public float PopScale(Component target, double now)
    {
        if (_looks.Count == 0 || !_looks.TryGetValue(target, out var l)) return 1f;
        return Progress(now, l.PopStart, l.PopSeconds) is { } t ? 1f + l.PopAmount * (1f - t) * (1f - t) * (1f - t) : 1f;
    }

    /// <summary>How far an effect of <paramref name="seconds"/> from <paramref name="start"/> has run (0 to 1), or null before it starts and once it is over.</summary>
    public static float? Progress(double now, double start, float seconds)
    {
        if (seconds <= 0 || now < start) return null;
        var t = (float)((now - start) / seconds);
        return t >= 1f ? null : t;
    }

    private ref Look LookOf(Component target, double now)
    {
        Sweep(now);
        return ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_looks, target, out _);
    }

    /// <summary>Drops what is over (or whose target is gone) once the lists grow, so nothing piles up over a long game.</summary>
    private void Sweep(double now)
    {
        if (_looks.Count > SweepAbove)
        {
            _over.Clear();
            foreach (var (c, l) in _looks)
                if (c.IsDestroyed || (now >= l.FlashStart + l.FlashSeconds && now >= l.SquashStart + l.SquashSeconds && now >= l.PopStart + l.PopSeconds))
                    _over.Add(c);
            foreach (var c in _over) _looks.Remove(c);
        }
        if (_bursts.Count > SweepAbove)
            for (var i = _bursts.Count - 1; i >= 0; i--)
                if (now >= _bursts[i].Start + _bursts[i].Seconds) _bursts.RemoveAt(i);
        if (_flights.Count > SweepAbove)
            for (var i = _flights.Count - 1; i >= 0; i--)
                if (now >= _flights[i].Start + _flights[i].Seconds) _flights.RemoveAt(i);
    }
}
