/*
 * Implements the advert objects as small state machines that share the network's worker, log and
 * full-screen slot. Load asks the network for an outcome and a latency, and the worker later calls
 * Complete, which settles the state and lets the rewarded kind raise its events. Full-screen kinds
 * must also win the network's single slot before they count as shown, while a banner is simply
 * visible whenever it is loaded and wanted. State is locked per advert because completions arrive
 * from the worker while the game polls and shows.
 */
namespace Splitfire.Runtime.Platform.Ads;

public sealed partial class SimulatedAdNetwork
{
    // The advert objects: each loads on the network's worker and reports back to it.

    private abstract class SimAd : IAd
    {
        /// <summary>
        /// Guards the state and the generation together. It is never held at the same time as the
        /// network's own gate, so the two cannot deadlock; keep calls into the network outside it.
        /// </summary>
        private readonly object _lock = new();
        /// <summary>
        /// Numbers the loads so that a late completion can be recognised. If Load runs twice, the
        /// first completion carries 1 while the field holds 2, and it is dropped.
        /// </summary>
        private int _generation;
        private AdState _state = AdState.Idle;

        protected SimAd(SimulatedAdNetwork network, AdKind kind, string unitId)
        {
            Network = network;
            Kind = kind;
            UnitId = unitId;
        }

        public SimulatedAdNetwork Network { get; }
        public AdKind Kind { get; }
        public string UnitId { get; }

        public AdState State { get { lock (_lock) return _state; } }

        public void Load(AdRequest request)
        {
            int generation;
            lock (_lock)
            {
                if (_state == AdState.Destroyed) return;
                generation = ++_generation;
                _state = AdState.Loading;
            }
            // The outcome and the delay are fixed here, when the load starts; changing the fill
            // rate or latency afterwards affects later loads only.
            var (filled, latency) = Network.BeginLoad(Kind);
            Network._worker.After(TimeSpan.FromSeconds(latency), () => Complete(generation, filled));
        }

        private void Complete(int generation, bool filled)
        {
            lock (_lock)
            {
                if (generation != _generation || _state != AdState.Loading) return;
                _state = filled ? AdState.Loaded : AdState.Failed;
            }
            Network._log.Debug($"ads: {Kind} '{UnitId}' {(filled ? "loaded" : "failed to load")}");
            // Runs after the lock is released, with the new state already set: a handler for a
            // filled load can see IsLoaded as true, and a slow one does not block other callers.
            OnCompleted(filled);
        }

        protected virtual void OnCompleted(bool filled) { }

        public bool IsLoaded() => State == AdState.Loaded;

        /// <summary>Loaded → shown, once; false if it was not loaded.</summary>
        protected bool TakeForShow()
        {
            lock (_lock)
            {
                if (_state != AdState.Loaded) return false;
                _state = AdState.Shown;
                return true;
            }
        }

        /// <summary>
        /// Undoes TakeForShow when the screen is occupied. The check for Shown keeps it from
        /// overwriting a Load or Destroy that came in between.
        /// </summary>
        protected void PutBack()
        {
            lock (_lock) if (_state == AdState.Shown) _state = AdState.Loaded;
        }

        public void Destroy()
        {
            lock (_lock)
            {
                // Final, since Load returns early in this state; raising the generation also makes
                // a pending completion stale.
                _state = AdState.Destroyed;
                _generation++;
            }
        }
    }

    private abstract class FullScreenAd : SimAd
    {
        protected FullScreenAd(SimulatedAdNetwork network, AdKind kind, string unitId) : base(network, kind, unitId) { }

        public void Show()
        {
            if (!TakeForShow())
            {
                Network._log.Debug($"ads: {Kind} '{UnitId}' is not loaded; show ignored");
                return;
            }
            // The advert is taken before the slot is claimed, so a refusal must hand it back, or
            // the load would be used up without being seen.
            if (!Network.TryBegin(this)) { PutBack(); return; }
            OnShown();
        }

        protected virtual void OnShown() { }
    }

    private sealed class InterstitialAd : FullScreenAd, IInterstitialAd
    {
        public InterstitialAd(SimulatedAdNetwork network, string unitId) : base(network, AdKind.Interstitial, unitId) { }
    }

    private sealed class BannerAd : SimAd, IBannerAd
    {
        private volatile bool _wanted = true;

        public BannerAd(SimulatedAdNetwork network, string unitId, AdSize size, AdPosition position) : base(network, AdKind.Banner, unitId)
        {
            Size = size;
            Position = position;
            Showing = new BannerShowing(unitId, size, position, network.IsTestUnit(unitId));
        }

        public AdSize Size { get; }
        public AdPosition Position { get; }

        /// <summary>One per banner object: the presenter knows a new banner from the one it shows.</summary>
        public BannerShowing Showing { get; }

        /// <summary>
        /// Worked out on each read, so Show before the load finishes needs no follow-up. Showing a
        /// banner does not use up its load, so it can be hidden and shown repeatedly; loading again
        /// hides it until that load fills.
        /// </summary>
        public bool IsVisible => _wanted && State == AdState.Loaded;

        public void Show() => _wanted = true;

        public void Hide() => _wanted = false;
    }

    private sealed class RewardedAd : FullScreenAd, IRewardedAd
    {
        public RewardedAd(SimulatedAdNetwork network, string unitId) : base(network, AdKind.Rewarded, unitId) { }

        public event EventHandler<EventArgs>? OnAdLoaded;
        public event EventHandler<AdErrorEventArgs>? OnAdFailedToLoad;
        public event EventHandler<EventArgs>? OnAdOpening;
        public event EventHandler<AdRewardEventArgs>? OnUserEarnedReward;
        public event EventHandler<EventArgs>? OnAdClosed;

        protected override void OnCompleted(bool filled)
        {
            if (filled) OnAdLoaded?.Invoke(this, EventArgs.Empty);
            else OnAdFailedToLoad?.Invoke(this, new AdErrorEventArgs("No fill."));
        }

        /// <summary>
        /// Handed to the worker, so handlers are raised by it and not directly by Show.
        /// </summary>
        protected override void OnShown() => Network._worker.After(TimeSpan.Zero, () => OnAdOpening?.Invoke(this, EventArgs.Empty));

        /// <summary>
        /// The reward, if earned, is raised before the close, so a close handler can rely on having
        /// seen it.
        /// </summary>
        public void RaiseEnd(bool rewarded)
        {
            if (rewarded) OnUserEarnedReward?.Invoke(this, new AdRewardEventArgs("reward", 1));
            OnAdClosed?.Invoke(this, EventArgs.Empty);
        }
    }
}
