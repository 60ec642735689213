using System.Numerics;
using Splitfire.Runtime.Core;

namespace Splitfire.Game.Blocks;

/// <summary>
/// Keeps the main camera's rest position from the screen load. Landing shakes move the camera
/// and put it back where they found it; when the last running shake ends (stopped or its block
/// destroyed) the camera returns exactly to rest, so overlapping landings cannot make the view drift.
/// </summary>
public sealed class CameraRig : Component
{
    public Vector3 RestPosition;
    public int RunningShakes;

    protected override void Awake() => RestPosition = Transform.Position;

    public static CameraRig? Of(Scene scene) => scene.MainCamera?.GetComponent<CameraRig>();

    public void ShakeStarted() => RunningShakes++;

    public void ShakeEnded()
    {
        RunningShakes = Math.Max(0, RunningShakes - 1);
        if (RunningShakes == 0) Transform.Position = RestPosition;
    }
}
