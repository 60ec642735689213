using Splitfire.Game;
using Splitfire.Game.Core;
using Splitfire.Game.Economy;
using Splitfire.Game.Screen;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Hosting;
using Splitfire.Runtime.Platform;
using Splitfire.Runtime.Platform.Ads;
using Splitfire.Runtime.Randomness;

namespace Splitfire.Balance.Play;

/// <summary>
/// One game of the lab from a first start, on the headless host with the real game: fixed 1/60 s
/// frames, the simulated advert network on frame time, a time server on play time, a store in
/// memory, and a <see cref="PlayObserver"/> after every frame. The same seed, options and
/// settings play the same game, every time.
/// </summary>
public sealed class LabGame : IDisposable
{
    /// <summary>The moment the first screen load asks the time server for, in every run.</summary>
    public static readonly DateTimeOffset StartMoment = new(2025, 6, 6, 19, 0, 0, TimeSpan.Zero);

    public const int FramesPerMinute = 3600;
    private const double FrameTime = HeadlessHost.DefaultFrameTime;

    private readonly SteppedAdWorker _adWorker = new();
    private readonly SimulatedAdNetwork _ads;
    private AdShowing? _lastAdvert;
    private readonly PlayObserver _observer;
    private readonly TimeExchanges _exchanges;
    private ScreenComponents? _screen;

    public LabGame(string policy, GameOptions options, ulong seed, RunSettings settings)
    {
        Record = new RunRecord { Policy = policy, Seed = seed, Minutes = settings.Minutes };
        Prefs = new PrefStore();
        if (settings.AwayMinutes > 0)
            Prefs.SetString(PrefKeys.LastDate, TimeText.Format(StartMoment.AddMinutes(-settings.AwayMinutes)));
        var log = new DevLog(_ => { }, LogLevel.Error);
        var time = new PlayTimeClient(StartMoment);
        Services = new Services
        {
            Random = new SeededRandom(seed),
            Prefs = Prefs,
            Log = log,
            Layers = SplitfireGame.CreateLayers(),
            ContainComponentErrors = true,
        };
        _ads = new SimulatedAdNetwork(new SimulatedAdSettings(settings.AdsFillRate, settings.AdsLatency), _adWorker,
            new SeededRandom(seed ^ 0xAD5_0F_F11), log).Register(Services);
        Services.With<ITimeClient>(time);
        Host = new HeadlessHost(Services, scene => _screen = GameScreen.Build(scene, options), FrameTime);
        _observer = new PlayObserver(Prefs, Record, settings.SampleMinutes);
        _exchanges = new TimeExchanges(time, (long)Math.Max(1, Math.Round(settings.TimeLatency / FrameTime)));
        _observer.AfterFrame(0, _screen);
        _exchanges.AfterFrame(0, _screen?.Time);
    }

    public RunRecord Record { get; }
    public PrefStore Prefs { get; }
    public Services Services { get; }
    public HeadlessHost Host { get; }
    public ScreenComponents Screen => _screen!;
    public long Frames { get; private set; }
    /// <summary>
    /// Minutes of play so far, to the millionth (frames are 0.0003 minutes apart): the tables print
    /// six decimals, so a report read back from them works out the same figures.
    /// </summary>
    public double Minute => Math.Round((double)Frames / FramesPerMinute, 6);

    /// <summary>Plays one frame and looks at it.</summary>
    public void Frame()
    {
        _exchanges.BeforeFrame(Frames + 1, Frames * FrameTime);
        Host.Frame();
        _adWorker.Advance(FrameTime);
        Frames++;
        _observer.AfterFrame(Minute, _screen);
        _exchanges.AfterFrame(Frames, _screen?.Time);
        // A full-screen advert is one impression from the frame it first shows.
        var advert = _ads.Current;
        if (advert is not null && !ReferenceEquals(advert, _lastAdvert))
            Record.Adverts.Add(new AdvertShown(Minute, advert.Kind == AdKind.Rewarded ? AdvertKinds.Rewarded : AdvertKinds.Interstitial));
        _lastAdvert = advert;
    }

    public void Play(int frames)
    {
        for (var i = 0; i < frames; i++) Frame();
    }

    /// <summary>Closes the record: the last state, an offer still open, the faults counted.</summary>
    public RunRecord Finish()
    {
        _observer.Finish(Minute);
        Record.Faults = Services.ComponentErrors;
        return Record;
    }

    public void Dispose() => Host.Loop.Unload();

    /// <summary>Answers each exchange with the time server a fixed number of frames after the game began it.</summary>
    private sealed class TimeExchanges(PlayTimeClient client, long latencyFrames)
    {
        private readonly List<(TimeMenager Owner, long Due)> _due = new();
        private TimeMenager? _watched;
        private bool _wasExchanging;

        public void AfterFrame(long frame, TimeMenager? time)
        {
            if (!ReferenceEquals(time, _watched)) { _watched = time; _wasExchanging = false; }
            var exchanging = Component.IsAlive(time) && time!.IsExchanging;
            if (exchanging && !_wasExchanging) _due.Add((time!, frame + latencyFrames));
            _wasExchanging = exchanging;
        }

        public void BeforeFrame(long frame, double playedSeconds)
        {
            for (var i = 0; i < _due.Count; i++)
            {
                var (owner, due) = _due[i];
                if (!Component.IsAlive(owner)) { _due.RemoveAt(i--); continue; }
                if (due > frame) continue;
                _due.RemoveAt(i--);
                // The request crosses the thread pool, which a loaded machine can keep waiting for
                // seconds; a run that went on without its answer would no longer be its seed's run.
                if (!client.AnswerOne(playedSeconds, TimeSpan.FromMinutes(2)))
                    throw new InvalidOperationException("the game began a time exchange, but its request never reached the time server");
                // The answer crosses back through the pool task that asked; the game must hold it
                // before this frame runs, or it takes it a frame later on a busy machine.
                if (!SpinWait.SpinUntil(() => owner.IsAnswerWaiting, TimeSpan.FromMinutes(2)))
                    throw new InvalidOperationException("the time server answered, but the answer never reached the game");
            }
        }
    }
}
