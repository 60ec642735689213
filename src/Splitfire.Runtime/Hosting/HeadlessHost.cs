using System.Numerics;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Ui;

namespace Splitfire.Runtime.Hosting;

/// <summary>
/// Runs the game with no window: fixed frame time, pointer injected in viewport pixels,
/// silent audio, seeded random. Tests, bots and benchmarks use it.
/// </summary>
public sealed class HeadlessHost
{
    public const double DefaultFrameTime = 1.0 / 60.0;

    public HeadlessHost(Services services, Action<Scene> buildScreen, double frameTime = DefaultFrameTime)
    {
        FrameTime = frameTime;
        Loop = new GameLoop(services, buildScreen);
    }

    public GameLoop Loop { get; }
    public Scene Scene => Loop.Scene;
    public Services Services => Loop.Services;
    public double FrameTime { get; set; }

    public void Frame() => Loop.Frame(FrameTime);

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) Frame();
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of game time have passed (at time scale 0 it runs the real-time equivalent).</summary>
    public void Run(double seconds)
    {
        var clock = Services.Clock;
        var target = clock.Time + seconds;
        var guard = (long)Math.Ceiling(seconds / FrameTime) + 2;
        while (clock.Time < target - 1e-9 && guard-- > 0) Frame();
    }

    public void RunUntil(Func<bool> condition, double maxSeconds)
    {
        var frames = (long)(maxSeconds / FrameTime);
        for (long i = 0; i < frames && !condition(); i++) Frame();
    }

    public void PointerDown(Vector2 viewportPixels) => Services.Input.Set(viewportPixels, true);

    public void PointerMove(Vector2 viewportPixels) => Services.Input.Move(viewportPixels);

    public void PointerUp() => Services.Input.Set(Services.Input.Position, false);

    /// <summary>Presses and releases at the centre of an active interface element, over two frames.</summary>
    public void Click(string objectName)
    {
        var go = Scene.Find(objectName) ?? throw new InvalidOperationException($"no active object named '{objectName}'");
        var rect = go.GetComponent<UiRect>() ?? throw new InvalidOperationException($"'{objectName}' is not an interface element");
        var pixel = rect.Center * Scene.Screen.UiScale;
        PointerDown(pixel);
        Frame();
        PointerUp();
        Frame();
    }
}
