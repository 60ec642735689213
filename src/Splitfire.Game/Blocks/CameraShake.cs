using System.Numerics;
using Splitfire.Runtime.Core;

namespace Splitfire.Game.Blocks;

/// <summary>
/// A general-purpose shake for whatever object carries it (usually a camera): <see cref="SetShake"/>
/// jolts it every frame for 0.05 s, then it returns to where it rested before its first frame.
/// The game's own code never asks for it; a screen's controls may.
/// </summary>
public sealed class CameraShake : Component
{
    /// <summary>This screen's CameraShake (each game in the process has its own; see <see cref="SceneSlot{T}"/>).</summary>
    public static CameraShake? shake
    {
        get => SceneSlot<CameraShake>.Value;
        set => SceneSlot<CameraShake>.Value = value;
    }

    /// <summary>Shake amplitude in world units.</summary>
    public float a = 0.1f;
    /// <summary>The rest position, relative to the parent.</summary>
    public Vector3 normalPosition;
    public bool isShake;

    protected override void Awake() => shake = this;

    protected override void Start() => normalPosition = Transform.LocalPosition;

    protected override void Update()
    {
        if (!isShake) return;
        Transform.LocalPosition += Scene.Random.InsideUnitSphere() * a;
    }

    public void SetShake()
    {
        isShake = true;
        Invoke(nameof(CancelShake), 0.05f);
    }

    public void CancelShake()
    {
        isShake = false;
        Transform.LocalPosition = normalPosition;
    }
}
