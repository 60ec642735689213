/*
 * Supplies two fixtures for screen tests: a preference store backing kept in memory, and the game
 * screen built on a headless host with recording devices. Wrap a MemoryPersistence in a PrefStore
 * and pass that as prefs to follow a value from the game to its saved form. A TestScreen assembles
 * the services first, then hands them to the host together with the callback that builds the scene
 * and fills Components.
 */
using Splitfire.Game.Ads;
using Splitfire.Game.Blocks;
using Splitfire.Game.Core;
using Splitfire.Game.Screen;
using Splitfire.Game.Tests.Support;
using Splitfire.Game.Ui;
using Splitfire.Runtime.Audio;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Hosting;
using Splitfire.Runtime.Platform;
using Splitfire.Runtime.Randomness;

namespace Splitfire.Game.Tests.Ui;

/// <summary>A store whose durable side is a dictionary, so a test can see what a save made durable.</summary>
public sealed class MemoryPersistence : IPrefPersistence
{
    public Dictionary<string, PrefEntry> Durable { get; } = new();
    public int Commits { get; private set; }

    /// <summary>
    /// Returns a new list, so a later commit does not change what a caller has loaded.
    /// </summary>
    public IReadOnlyList<PrefEntry> LoadAll() => Durable.Values.ToList();

    /// <summary>
    /// The order decides the result: clearing comes first so that the upserts survive it, and
    /// deletes come last, so a key in both collections ends up absent. Commits grows on each call,
    /// even one that changes nothing.
    /// </summary>
    public void Commit(bool deleteAllFirst, IReadOnlyCollection<PrefEntry> upserts, IReadOnlyCollection<string> deletes)
    {
        if (deleteAllFirst) Durable.Clear();
        foreach (var e in upserts) Durable[e.Key] = e;
        foreach (var k in deletes) Durable.Remove(k);
        Commits++;
    }

    /// <summary>
    /// Leaves Durable as it is, so a test can still read it after the store is disposed.
    /// </summary>
    public void Dispose() { }
}

/// <summary>The game screen on the headless host with the choices the shared host does not offer: platform and overlay.</summary>
public sealed class TestScreen
{
    /// <summary>
    /// The seed counts only when no random source is given; with one, it is ignored.
    /// </summary>
    public TestScreen(RuntimePlatform platform = RuntimePlatform.Other, bool showFps = false, PrefStore? prefs = null, IRandom? random = null, ulong seed = 7, BuildSettings? build = null)
    {
        Device = new RecordingDevice { Platform = platform };
        Audio = new SilentAudio { Record = true };
        Services = new Services
        {
            Random = random ?? new SeededRandom(seed),
            Prefs = prefs ?? new PrefStore(),
            Device = Device,
            Audio = Audio,
            Log = new DevLog(_ => { }) { Captured = new List<string>() },
            Layers = SplitfireGame.CreateLayers(),
        };
        var options = new GameOptions { ShowFps = showFps, Build = build ?? BuildSettings.Current };
        Host = new HeadlessHost(Services, scene => Components = GameScreen.Build(scene, options));
    }

    public HeadlessHost Host { get; }
    public Services Services { get; }
    public RecordingDevice Device { get; }
    public SilentAudio Audio { get; }
    /// <summary>
    /// Null until the host has called the scene builder passed to it in the constructor.
    /// </summary>
    public ScreenComponents Components { get; private set; } = null!;
    public Scene Scene => Host.Scene;
}
