/*
 * Builds the game screen on a HeadlessHost for the tests. The constructor fills Services first,
 * then hands the host a callback that builds the scene and stores its Components. The callback
 * runs again on a reload, so Components must be read afresh afterwards, while Services and its
 * prefs carry over.
 */
using Splitfire.Game.Screen;
using Splitfire.Runtime.Audio;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Hosting;
using Splitfire.Runtime.Platform;
using Splitfire.Runtime.Platform.Ads;
using Splitfire.Runtime.Randomness;

namespace Splitfire.Game.Tests.Support;

/// <summary>The real game screen on the headless host, with a seeded or scripted random, a store in memory and, optionally, an advert network.</summary>
public sealed class GameHost
{
    public GameHost(ulong seed = 7, PrefStore? prefs = null, IRandom? random = null, bool autoplay = false, Action<Scene>? afterBuild = null, IAdNetwork? ads = null, RuntimePlatform platform = RuntimePlatform.Other, Game.Autoplay.AutoplayPolicy? policy = null, IAudioBackend? audio = null)
    {
        Device = new RecordingDevice { Platform = platform };
        // When a test passes its own audio backend, the game plays through that one and this
        // recorder's log stays empty.
        Audio = new SilentAudio { Record = true };
        Log = new DevLog(_ => { }) { Captured = new List<string>() };
        Services = new Services
        {
            Random = random ?? new SeededRandom(seed),
            Prefs = prefs ?? new PrefStore(),
            Device = Device,
            Audio = audio ?? Audio,
            Log = Log,
            Layers = SplitfireGame.CreateLayers(),
        };
        // A simulated network registers itself and any other is added as it is; with null there is
        // none. This comes before the host, whose construction builds the screen.
        if (ads is SimulatedAdNetwork simulated) simulated.Register(Services);
        else if (ads is not null) Services.With(ads);
        var options = new GameOptions { Autoplay = autoplay, AutoplayPolicy = policy, AutoplaySeed = seed };
        Host = new HeadlessHost(Services, scene =>
        {
            Components = GameScreen.Build(scene, options);
            afterBuild?.Invoke(scene);
        });
    }

    public HeadlessHost Host { get; }
    public Services Services { get; }
    public RecordingDevice Device { get; }
    public SilentAudio Audio { get; }
    public DevLog Log { get; }
    /// <summary>
    /// Set by the build callback during construction, so tests never see the initial null.
    /// </summary>
    public ScreenComponents Components { get; private set; } = null!;
    public Scene Scene => Host.Scene;
    public PrefStore Prefs => Services.Prefs;

    public void Frames(int n) => Host.Frames(n);

    public void Run(double seconds) => Host.Run(seconds);

    public void RunUntil(Func<bool> condition, double maxSeconds) => Host.RunUntil(condition, maxSeconds);
}
