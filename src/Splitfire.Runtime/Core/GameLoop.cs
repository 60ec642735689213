using Splitfire.Runtime.Platform;

namespace Splitfire.Runtime.Core;

/// <summary>
/// Runs the frames of the one game screen, in this order:
/// 0. work posted from other threads;
/// 1. input (press, drag, release);
/// 2. fixed physics steps of 0.02 s while the accumulated scaled time holds one, each followed by its contact events;
/// 3. every active component's per-frame step;
/// 4. timed routines resume, then due delayed calls run;
/// 5. every active component's after-update step;
/// 6. pending destroys; a requested reload happens here;
/// 7. drawing, by the host.
/// Start steps of objects that have not started run before each of 0, 1, every physics step, 3,
/// the routines and the delayed calls, so nothing reaches a component before its start step.
/// While a frame gate (<see cref="IFrameGate"/>: a full-screen advert) holds the frame, none of
/// this runs: the game does not advance, and the gate alone gets the real frame time and the pointer.
/// </summary>
public sealed class GameLoop
{
    private readonly Action<Scene> _buildScreen;
    private double _accumulator;
    private bool _inFrame;
    private bool _gated;
    private bool _pointerWasDown;
    private readonly List<IFrameDriver> _drivers = new();

    public GameLoop(Services services, Action<Scene> buildScreen)
    {
        Services = services;
        _buildScreen = buildScreen;
        Scene = NewScene();
    }

    public Services Services { get; }

    public Scene Scene { get; private set; }

    public MainThread MainThread { get; } = new();

    /// <summary>The game asked to end (its quit control); hosts end as on a window close, saving first.</summary>
    public bool QuitRequested { get; private set; }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>Times the screen has been (re)loaded, the first load included.</summary>
    public int Loads { get; private set; } = 1;

    /// <summary>Raised after each reload with the fresh scene.</summary>
    public event Action<Scene>? Reloaded;

    /// <summary>Frames run so far, those that only the overlay got included (the game clock does not count those).</summary>
    public long FrameCount { get; private set; }

    /// <summary>Adds a driver asked before every frame (see <see cref="IFrameDriver"/>).</summary>
    public void AddDriver(IFrameDriver driver)
    {
        if (!_drivers.Contains(driver)) _drivers.Add(driver);
    }

    private Scene NewScene()
    {
        var scene = new Scene(Services) { Loop = this };
        scene.MakeCurrent();
        scene.Load(_buildScreen);
        foreach (var gate in Services.FrameGates) gate.ScreenLoaded(scene);
        return scene;
    }

    /// <summary>Runs one frame of <paramref name="realSeconds"/> of real time.</summary>
    public void Frame(double realSeconds)
    {
        Scene.MakeCurrent();
        for (var i = 0; i < _drivers.Count; i++) _drivers[i].BeforeFrame(this, realSeconds);
        FrameCount++;
        if (GatedFrame(realSeconds)) return;
        var clock = Services.Clock;
        clock.BeginFrame(realSeconds);
        var scene = Scene;
        _inFrame = true;
        try { RunSteps(scene, clock); }
        finally { _inFrame = false; }

        if (scene.ReloadRequested) Reload();
    }

    private void RunSteps(Scene scene, GameClock clock)
    {
        // Start steps run before every part of the frame that can reach a component: whatever an
        // earlier part made (a child born at the frame-end check or in a contact, a bullet fired
        // by a routine) is set up before a contact, the pointer, a routine or a call meets it.
        // A pass with nothing new to start costs a comparison.
        scene.RunStarts();
        MainThread.Drain(Services.Log);
        scene.RunStarts();
        Services.Input.Process(scene);

        _accumulator += clock.DeltaTime;
        // A whole number of steps, with a little slack for the float frame times: 33 frames of 1/165 s
        // (0.2 s) give 10 steps, not 9.
        while (_accumulator >= GameClock.FixedDeltaTime - 1e-6)
        {
            _accumulator -= GameClock.FixedDeltaTime;
            scene.RunStarts();
            scene.Physics.Step();
        }
        if (_accumulator < 0) _accumulator = 0;

        scene.RunStarts();
        scene.RunUpdates();
        scene.RunStarts();
        scene.Scheduler.RunRoutines();
        scene.RunStarts();
        scene.Scheduler.RunDelayedCalls();
        scene.RunLateUpdates();
        scene.ProcessDestroys();
        Services.Input.EndFrame();
        _pointerWasDown = Services.Input.IsDown;
    }

    /// <summary>The frame gate holding the frame now, if any (the first of <see cref="Services.FrameGates"/> that holds it).</summary>
    public IFrameGate? HoldingGate
    {
        get
        {
            var gates = Services.FrameGates;
            for (var i = 0; i < gates.Count; i++)
                if (gates[i].HoldsFrame) return gates[i];
            return null;
        }
    }

    /// <summary>Gives the frame to a gate that holds it; true if one did.</summary>
    private bool GatedFrame(double realSeconds)
    {
        var gate = HoldingGate;
        var input = Services.Input;
        if (gate is null)
        {
            // A finger held while the gate let go presses nothing in the game until lifted.
            if (_gated) { _gated = false; input.Reset(); }
            return false;
        }
        if (!_gated)
        {
            _gated = true;
            // The gate takes the pointer: whatever in the game held it hears a release first,
            // made far off screen so that it clicks no control; a finger held on from the game
            // presses nothing under the gate until lifted.
            var (position, down) = (input.Position, input.IsDown);
            input.Set(new System.Numerics.Vector2(-1e6f), false);
            input.Process(Scene);
            input.Set(position, down);
            if (down && _pointerWasDown) input.Reset();
        }
        input.ProcessWithin(Scene, gate.PointerRoot);
        gate.HeldFrame(realSeconds);
        input.EndFrame();
        return true;
    }

    /// <summary>
    /// Discards every object and builds the screen afresh from the saved state. Asked for inside a
    /// frame (by a component), it happens at the end of that frame, after the pending destroys.
    /// </summary>
    public void Reload()
    {
        if (_inFrame)
        {
            Scene.RequestReload();
            return;
        }
        Scene.MakeCurrent();
        Scene.Discard();
        _accumulator = 0;
        Services.Input.Reset();
        Loads++;
        Scene = NewScene();
        Reloaded?.Invoke(Scene);
    }

    /// <summary>Discards the screen for good: every component reads as destroyed, so static slots read as empty.</summary>
    public void Unload()
    {
        if (Scene.IsDiscarded) return;
        Scene.MakeCurrent();
        Scene.Discard();
    }

    /// <summary>Saves the store; hosts call it on every orderly exit.</summary>
    public void Shutdown()
    {
        try { Services.Prefs.Save(); }
        catch (Exception ex) { Services.Log.Error($"shutdown: save failed: {ex.Message}"); }
    }
}
