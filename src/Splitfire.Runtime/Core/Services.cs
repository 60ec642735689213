using Splitfire.Runtime.Audio;
using Splitfire.Runtime.Input;
using Splitfire.Runtime.Physics;
using Splitfire.Runtime.Platform;
using Splitfire.Runtime.Randomness;
using Splitfire.Runtime.Rendering;

namespace Splitfire.Runtime.Core;

/// <summary>What lives across screen loads: clock, randomness, saved state, device, audio, input, log.</summary>
public sealed class Services
{
    public GameClock Clock { get; init; } = new();
    public IRandom Random { get; init; } = new SeededRandom(1);
    public PrefStore Prefs { get; init; } = new();
    public IDevice Device { get; init; } = new RecordingDevice();
    public IAudioBackend Audio { get; init; } = new SilentAudio();

    /// <summary>Audio calls and vibrations since the last state dump (the dump reads and clears it).</summary>
    public FeedbackJournal Journal { get; } = new();

    private IAudioBackend? _gameAudio;
    private IDevice? _gameDevice;

    /// <summary>The audio and the device as the game reaches them (<see cref="Scene.Audio"/>, <see cref="Scene.Device"/>): the host's, noted in <see cref="Journal"/>.</summary>
    internal IAudioBackend GameAudio => _gameAudio ??= new JournaledAudio(Audio, Journal, Clock);

    internal IDevice GameDevice => _gameDevice ??= new JournaledDevice(Device, Journal);
    public DevLog Log { get; init; } = new();
    public ScreenInfo Screen { get; init; } = new();
    public PointerInput Input { get; init; } = new();
    public LayerMatrix Layers { get; init; } = new();

    /// <summary>Told of every contact event the physics delivers (see <see cref="IContactListener"/>); none in play.</summary>
    public IContactListener? ContactListener { get; set; }

    /// <summary>
    /// When set, an exception thrown by a component's lifecycle hook (creation, start, frame steps,
    /// destroyed), a routine, a delayed call, a contact or pointer handler or a click is logged and
    /// counted instead of ending the frame: the desktop game goes on after a
    /// fault in one component. Tests leave it off so a fault fails the test.
    /// </summary>
    public bool ContainComponentErrors { get; set; }

    /// <summary>Faults contained so far (see <see cref="ContainComponentErrors"/>).</summary>
    public long ComponentErrors { get; private set; }

    /// <summary>Runs one piece of game code under the containment policy.</summary>
    public void Guard<TArg>(Action<TArg> action, TArg arg, Component? where)
    {
        if (!ContainComponentErrors)
        {
            action(arg);
            return;
        }
        try { action(arg); }
        catch (Exception ex)
        {
            ComponentErrors++;
            Log.Error($"{where?.GetType().Name ?? "game"} on '{where?.GameObject?.Path}' failed: {ex}");
        }
    }

    /// <summary>Layers that can take the frame from the game (full-screen adverts), asked in order.</summary>
    public List<IFrameGate> FrameGates { get; } = new();

    /// <summary>Game-specific services (time client, advert network, …) by type.</summary>
    public Dictionary<Type, object> Extra { get; } = new();

    public T? Get<T>() where T : class => Extra.TryGetValue(typeof(T), out var v) ? (T)v : null;

    public Services With<T>(T service) where T : class
    {
        Extra[typeof(T)] = service;
        return this;
    }
}
