/*
 * Throws a one-off burst of paper strips. Start creates them as child objects with random
 * position, speed and flutter, Update advances that motion by the scene clock, and Place copies it
 * to the rects and images. Y grows downwards, so the negative launch speeds go up.
 */
using Splitfire.Game.Art;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Rendering;
using Splitfire.Runtime.Ui;

namespace Splitfire.Game.Ui;

/// <summary>
/// Confetti over the interface: paper strips shot up from a point of the 1080 × 1920 reference
/// space, falling with a flutter (their width flips as they turn) and fading near the end.
/// </summary>
public sealed class Confetti : Component
{
    public int Pieces = 70;
    public float OriginX = 540f;
    public float OriginY = 760f;
    public float Lifetime = 4f;
    public Color[] Colors = GameArt.ConfettiColors.ToArray();

    internal struct Piece
    {
        public UiRect Rect;
        public UiImage Image;
        /// <summary>
        /// X is the strip's horizontal centre; Width keeps the full width, since Place overwrites
        /// the rect's own with the flipped one.
        /// </summary>
        public float X, Y, Vx, Vy, Width, Phase, Spin;
    }

    private Piece[] _pieces = Array.Empty<Piece>();
    private float _age;

    protected override void Start()
    {
        var random = Scene.Random;
        _pieces = new Piece[Pieces];
        for (var i = 0; i < Pieces; i++)
        {
            var go = Scene.CreateObject("ConfettiPiece", GameObject);
            var w = random.Range(14f, 24f);
            var rect = go.AddComponent(new UiRect { Width = w, Height = w * 1.7f });
            var image = go.AddComponent(new UiImage { Color = Colors[random.Range(0, Colors.Length)], CornerRadius = 4f });
            _pieces[i] = new Piece
            {
                Rect = rect,
                Image = image,
                X = OriginX + random.Range(-120f, 120f),
                Y = OriginY + random.Range(-30f, 30f),
                Vx = random.Range(-650f, 650f),
                Vy = random.Range(-1700f, -700f),
                Width = w,
                Phase = random.Range(0f, 6.28f),
                Spin = random.Range(5f, 12f),
            };
        }
        Place();
    }

    protected override void Update()
    {
        var dt = Scene.Clock.DeltaTime;
        _age += dt;
        // The floor at 0 keeps a frame longer than 0.625 s from reversing the speeds.
        var drag = MathF.Max(0f, 1f - 1.6f * dt);
        for (var i = 0; i < _pieces.Length; i++)
        {
            ref var p = ref _pieces[i];
            p.Vy += 1500f * dt;
            p.Vx *= drag;
            // Only the fall is capped, at 420 units a second; the upward launch passes through the
            // Min untouched.
            p.Vy = MathF.Min(p.Vy * drag, 420f);
            p.X += (p.Vx + 60f * MathF.Sin(p.Phase * 0.7f)) * dt;
            p.Y += p.Vy * dt;
            p.Phase += p.Spin * dt;
        }
        Place();
    }

    private void Place()
    {
        // Opaque until one second before Lifetime: with 4 s, alpha is 1 at age 3, 0.5 at 3.5 and 0
        // from 4 on.
        var fade = Math.Clamp((Lifetime - _age) / 1f, 0f, 1f);
        for (var i = 0; i < _pieces.Length; i++)
        {
            ref var p = ref _pieces[i];
            // At least 15 % of the width stays, so a 20-unit strip seen edge-on is still 3 wide.
            var w = p.Width * MathF.Max(0.15f, MathF.Abs(MathF.Cos(p.Phase)));
            p.Rect.Width = w;
            p.Rect.X = p.X - w / 2;
            p.Rect.Y = p.Y;
            p.Image.Color = p.Image.Color with { A = fade };
        }
    }
}
