using System.Globalization;
using System.Text.Json;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Randomness;

namespace Splitfire.Runtime.Platform.Ads;

/// <summary>How the simulated network behaves: share of loads it fills (0 to 1), seconds a load takes, test units.</summary>
public sealed record SimulatedAdSettings(double FillRate = 1.0, double LatencySeconds = 1.0, bool TestMode = false);

/// <summary>
/// An advert network with no network: loads finish after <see cref="LatencySeconds"/> and are
/// filled at <see cref="FillRate"/>, and completions and the rewarded video's events are raised on
/// a worker thread, as a real client does. A shown full-screen advert becomes <see cref="Current"/>
/// until whoever presents it ends it (<see cref="AdShowing.End"/>); the banner on screen is
/// <see cref="VisibleBanner"/>. What the adverts look like is not its business: registered with
/// <see cref="Register"/>, a <see cref="HouseAdPresenter"/> puts them on the screen.
/// </summary>
public sealed partial class SimulatedAdNetwork : IAdNetwork
{
    public const string TestBannerUnit = "house/test/banner";
    public const string TestInterstitialUnit = "house/test/interstitial";
    public const string TestRewardedUnit = "house/test/rewarded";

    private readonly object _gate = new();
    private readonly IAdWorker _worker;
    private readonly IRandom _random;
    private readonly DevLog _log;
    private readonly Queue<bool>[] _scriptedFills = { new(), new(), new() };
    private readonly int[] _created = new int[3];
    private readonly int[] _loads = new int[3];
    private readonly SimAd?[] _latest = new SimAd?[3];
    private double _fillRate;
    private double _latency;

    // The full-screen advert on screen: main loop only.
    private AdShowing? _showing;

    /// <param name="worker">Runs the background work: the host's choice of real time (<see cref="ThreadPoolAdWorker"/>) or stepped time (<see cref="SteppedAdWorker"/>).</param>
    public SimulatedAdNetwork(SimulatedAdSettings settings, IAdWorker worker, IRandom? random = null, DevLog? log = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        FillRate = settings.FillRate;
        LatencySeconds = settings.LatencySeconds;
        TestMode = settings.TestMode;
        _worker = worker ?? throw new ArgumentNullException(nameof(worker));
        _random = random ?? new SeededRandom(0x5EED_AD5);
        _log = log ?? new DevLog();
    }

    /// <summary>
    /// Registers the network as the game's advert client, with a house-advert presenter as the
    /// loop's frame gate, which shows its adverts on the screen.
    /// </summary>
    public SimulatedAdNetwork Register(Services services)
    {
        services.With<IAdNetwork>(this);
        Presenter = new HouseAdPresenter(this);
        services.FrameGates.Add(Presenter);
        return this;
    }

    /// <summary>The presenter <see cref="Register"/> made, if any.</summary>
    public HouseAdPresenter? Presenter { get; private set; }

    public bool TestMode { get; }

    public double FillRate
    {
        get { lock (_gate) return _fillRate; }
        set { lock (_gate) _fillRate = double.IsFinite(value) ? Math.Clamp(value, 0, 1) : 1; }
    }

    public double LatencySeconds
    {
        get { lock (_gate) return _latency; }
        set { lock (_gate) _latency = double.IsFinite(value) ? Math.Clamp(value, 0, 600) : 1; }
    }

    public string? AppId { get; private set; }

    public int Initializations { get; private set; }

    /// <summary>Outcomes for the next loads of a kind, in order (true: filled), before the fill rate decides again.</summary>
    public void ScriptFills(AdKind kind, params bool[] outcomes)
    {
        lock (_gate) foreach (var o in outcomes) _scriptedFills[(int)kind].Enqueue(o);
    }

    /// <summary>Advert objects created of a kind.</summary>
    public int Created(AdKind kind) { lock (_gate) return _created[(int)kind]; }

    /// <summary>Loads started of a kind.</summary>
    public int LoadsStarted(AdKind kind) { lock (_gate) return _loads[(int)kind]; }

    public void Initialize(string appId)
    {
        AppId = appId ?? "";
        Initializations++;
    }

    public IInterstitialAd CreateInterstitial(string unitId) => Track(new InterstitialAd(this, unitId ?? ""));

    public IBannerAd CreateBanner(string unitId, AdSize size, AdPosition position) => Track(new BannerAd(this, unitId ?? "", size, position));

    public IRewardedAd CreateRewarded(string unitId) => Track(new RewardedAd(this, unitId ?? ""));

    private T Track<T>(T ad) where T : SimAd
    {
        lock (_gate)
        {
            _created[(int)ad.Kind]++;
            _latest[(int)ad.Kind] = ad;
        }
        return ad;
    }

    /// <summary>Whether adverts of the unit are test adverts (and must say so).</summary>
    public bool IsTestUnit(string unit) => TestMode || unit is TestBannerUnit or TestInterstitialUnit or TestRewardedUnit;

    // ---- loading ----

    private (bool Filled, double Latency) BeginLoad(AdKind kind)
    {
        lock (_gate)
        {
            _loads[(int)kind]++;
            bool filled;
            var script = _scriptedFills[(int)kind];
            if (script.Count > 0) filled = script.Dequeue();
            else if (_fillRate >= 1) filled = true;
            else if (_fillRate <= 0) filled = false;
            else filled = _random.Range(0f, 1f) < _fillRate;
            return (filled, _latency);
        }
    }

    // ---- showing ----

    /// <summary>The full-screen advert on screen, until whoever presents it ends it.</summary>
    public AdShowing? Current => _showing;

    public bool IsShowing => _showing is not null;

    public AdKind? Showing => _showing?.Kind;

    /// <summary>Seconds the current full-screen advert has been on screen.</summary>
    public double ShowingSeconds => _showing?.Seconds ?? 0;

    private bool TryBegin(FullScreenAd ad)
    {
        if (_showing is not null)
        {
            _log.Debug($"ads: {ad.Kind} not shown, a {_showing.Kind} is showing");
            return false;
        }
        _showing = new AdShowing(ad.Kind, ad.UnitId, IsTestUnit(ad.UnitId), (showing, rewarded) => End(ad, showing, rewarded));
        return true;
    }

    private void End(FullScreenAd ad, AdShowing showing, bool rewarded)
    {
        if (_showing != showing) return;
        _showing = null;
        _log.Debug($"ads: {ad.Kind} closed{(rewarded ? " after the reward" : "")}");
        if (ad is RewardedAd video) _worker.After(TimeSpan.Zero, () => video.RaiseEnd(rewarded));
    }

    /// <summary>The banner on screen, or null: the latest banner, once it has loaded and while it is not hidden.</summary>
    public BannerShowing? VisibleBanner
    {
        get
        {
            BannerAd? banner;
            lock (_gate) banner = _latest[(int)AdKind.Banner] as BannerAd;
            return banner is { IsVisible: true } ? banner.Showing : null;
        }
    }

    // ---- state for the dump ----

    public AdNetworkState State()
    {
        SimAd? banner, interstitial, rewarded;
        lock (_gate)
        {
            banner = _latest[(int)AdKind.Banner];
            interstitial = _latest[(int)AdKind.Interstitial];
            rewarded = _latest[(int)AdKind.Rewarded];
        }
        return new AdNetworkState(_showing?.Kind, _showing?.UnitId, ShowingSeconds, Slot(banner), Slot(interstitial), Slot(rewarded));

        static AdSlotState? Slot(SimAd? ad) => ad is null ? null : new AdSlotState(ad.UnitId, ad.State, ad is BannerAd { IsVisible: true });
    }

    /// <summary>Writes <see cref="State"/> as one JSON object (for the automation state dump).</summary>
    public void WriteState(Utf8JsonWriter w) => State().Write(w);

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"simulated adverts (fill {FillRate:0.##}, latency {LatencySeconds:0.###} s{(TestMode ? ", test" : "")})");
}
