using System.Numerics;
using Splitfire.Runtime.Core;

namespace Splitfire.Game.Blocks;

/// <summary>
/// Keeps the main camera's rest position from the screen load and counts the landing shakes that
/// are running. Whenever the last one ends (stopped on time or its block destroyed) the camera
/// goes back exactly to rest, so quick kills and overlapping landings cannot make the view drift.
/// </summary>
public sealed class CameraRig : Component
{
    public Vector3 RestPosition;
    public int RunningShakes;

    protected override void Awake() => RestPosition = Transform.Position;

    public static CameraRig? Of(Scene scene) => scene.MainCamera is { IsDestroyed: false } cam ? cam.GetComponent<CameraRig>() : null;

    public void ShakeStarted() => RunningShakes++;

    public void ShakeEnded()
    {
        RunningShakes = Math.Max(0, RunningShakes - 1);
        Settle();
    }

    /// <summary>Puts the camera at rest when no landing shake is running.</summary>
    public void Settle()
    {
        if (RunningShakes == 0) Transform.Position = RestPosition;
    }
}
