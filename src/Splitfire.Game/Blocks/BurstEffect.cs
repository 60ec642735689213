using System.Numerics;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Rendering;

namespace Splitfire.Game.Blocks;

/// <summary>An explosion flash: grows and fades over its short life (its copy is destroyed by whoever made it).</summary>
public sealed class BurstEffect : Component
{
    public float Duration = 0.3f;
    private float _age;
    private SpriteRenderer? _sprite;
    private Vector3 _baseScale;

    protected override void Start()
    {
        _sprite = GetComponent<SpriteRenderer>();
        _baseScale = Transform.LocalScale;
    }

    protected override void Update()
    {
        _age += Scene.Clock.DeltaTime;
        var t = Math.Clamp(_age / Duration, 0f, 1f);
        Transform.LocalScale = _baseScale * (0.6f + 0.9f * t);
        if (_sprite is not null) _sprite.Color = _sprite.Color with { A = 1f - t };
    }
}
