using Splitfire.Desktop.Rendering;
using Splitfire.Game;
using Splitfire.Game.Core;
using Splitfire.Game.Screen;
using Splitfire.Runtime.Audio;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Hosting;
using Splitfire.Runtime.Platform;
using Splitfire.Runtime.Platform.Ads;
using Splitfire.Testing;
using Splitfire.Runtime.Rendering;

namespace Splitfire.Screens.Tour;

/// <summary>What a state of the tour starts from: the saved state, the platform, the time server's clock.</summary>
public sealed record TourSetup
{
    /// <summary>A returning player: first level cleared (footer and shop buttons open), no rating prompt, some coins and a record.</summary>
    public static TourSetup Returning => new()
    {
        Prefs = p =>
        {
            p.SetInt(PrefKeys.IsFirst, 1);
            p.SetFloat(PrefKeys.FireSpeed, 300f);
            p.SetFloat(PrefKeys.FireRate, 0.3f);
            p.SetFloat(PrefKeys.FirePower, 1f);
            p.SetFloat(PrefKeys.CoinRate, 20f);
            p.SetInt(PrefKeys.Tutorial, 1);
            p.SetInt(PrefKeys.RateStatus, 1);
            p.SetInt(PrefKeys.LevelCounter, 12);
            p.SetInt(PrefKeys.Score, 123_456);
            p.SetInt(PrefKeys.HighScore, 4321);
        },
    };

    /// <summary>The very first start: an empty store.</summary>
    public static TourSetup FirstStart => new();

    public Action<PrefStore>? Prefs { get; init; }
    public RuntimePlatform Platform { get; init; } = RuntimePlatform.Other;
    /// <summary>The time the time server answers; null for no time server.</summary>
    public DateTimeOffset? ServerTime { get; init; }
    public ulong Seed { get; init; } = 5;
    /// <summary>How the host builds the screen: the frame-time overlay, the build's store pages.</summary>
    public GameOptions Options { get; init; } = new();
    /// <summary>False: no interstitial ever fills, so a level end is seen without the advert over it.</summary>
    public bool Interstitials { get; init; } = true;
    /// <summary>The network's test units ("Test Ad" on the banner); false: the adverts a player sees, with the banner's PLAY button.</summary>
    public bool TestAds { get; init; } = true;
    /// <summary>The window the game is played in; the view is its largest 9:16 box, the rest bars.</summary>
    public (int Width, int Height) Window { get; init; } = (TourGame.Width, TourGame.Height);
    /// <summary>The window is other than the 1080 × 1920 view alone, so its shot shows the bars.</summary>
    public bool Letterboxed => Window != (TourGame.Width, TourGame.Height);

    public TourSetup Then(Action<PrefStore> more)
    {
        var first = Prefs;
        return this with { Prefs = p => { first?.Invoke(p); more(p); } };
    }
}

/// <summary>
/// The real game screen on the headless host at the 1080 × 1920 reference size, with the
/// simulated advert network stepped with the frames (loads take 0.1 s), a seeded random whose
/// next draws a state can choose, a store in memory and, when asked, a time server that answers
/// at once. Dispose discards the screen, so the game's static slots read empty for the next one.
/// </summary>
public sealed class TourGame : IDisposable
{
    public const int Width = 1080, Height = 1920;

    private readonly SteppedAdWorker _adWorker = new();

    public TourGame(TourSetup setup)
    {
        Setup = setup;
        View = Letterbox.Fit(setup.Window.Width, setup.Window.Height);
        Random = new ScriptedRandom(setup.Seed);
        var prefs = new PrefStore();
        setup.Prefs?.Invoke(prefs);
        Services = new Services
        {
            Random = Random,
            Prefs = prefs,
            Device = new RecordingDevice { Platform = setup.Platform },
            Audio = new SilentAudio(),
            Log = new DevLog(_ => { }),
            Screen = new ScreenInfo { Width = View.Width, Height = View.Height },
            Layers = SplitfireGame.CreateLayers(),
        };
        Network = new SimulatedAdNetwork(new SimulatedAdSettings(1.0, 0.1, TestMode: setup.TestAds), _adWorker);
        if (!setup.Interstitials) Network.ScriptFills(AdKind.Interstitial, Enumerable.Repeat(false, 16).ToArray());
        Network.Register(Services);
        if (setup.ServerTime is { } now) Services.With<ITimeClient>(new FixedTimeClient(now));
        Host = new HeadlessHost(Services, scene => C = GameScreen.Build(scene, setup.Options));
    }

    public TourSetup Setup { get; }
    /// <summary>Where the view lies in the window, in the window's pixels.</summary>
    public Letterbox View { get; }
    public HeadlessHost Host { get; }
    public Services Services { get; }
    public ScriptedRandom Random { get; }
    public SimulatedAdNetwork Network { get; }
    public ScreenComponents C { get; private set; } = null!;
    public Scene Scene => Host.Scene;

    /// <summary>The longest wait for a time answer: far more than a fixed answer crossing the pool needs.</summary>
    private static readonly TimeSpan AnswerLimit = TimeSpan.FromMinutes(1);

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            _adWorker.Advance(HeadlessHost.DefaultFrameTime);
            Host.Frame();
            // The time server's answer comes back on the thread pool: wait for it before the next
            // frame (not a fixed pause, which a loaded machine outlasts), so each state is taken
            // with the answer in, however busy the machine.
            var time = C.Time;
            if (time.IsExchanging && !SpinWait.SpinUntil(() => time.IsAnswerWaiting, AnswerLimit))
                throw new InvalidOperationException($"the time exchange had no answer after {AnswerLimit.TotalSeconds:0} s");
        }
    }

    /// <summary>Frames for the given seconds, of game time or, while an advert holds the game, of real time.</summary>
    public void Run(double seconds) => Frames((int)Math.Round(seconds / HeadlessHost.DefaultFrameTime));

    /// <summary>A press and release at the centre of an active control, through the game's pointer.</summary>
    public void Click(string name)
    {
        var go = Scene.Find(name) ?? throw new InvalidOperationException($"no active object named '{name}' to click");
        var rect = go.GetComponent<Splitfire.Runtime.Ui.UiRect>() ?? throw new InvalidOperationException($"'{name}' is not an interface element");
        Host.PointerDown(rect.Center * Scene.Screen.UiScale);
        Frames(1);
        Host.PointerUp();
        Frames(1);
    }

    /// <summary>A quick tap of a key, as a person gives it: down in one frame, up in the next.</summary>
    public void Key(string name)
    {
        Services.Input.SetKey(name, true);
        Frames(1);
        Services.Input.SetKey(name, false);
        Frames(1);
    }

    public void Dispose() => Host.Loop.Unload();
}
