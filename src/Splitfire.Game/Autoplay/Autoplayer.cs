using System.Numerics;
using Splitfire.Game.Blocks;
using Splitfire.Game.Core;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Input;
using Splitfire.Runtime.Platform;
using Splitfire.Runtime.Randomness;

namespace Splitfire.Game.Autoplay;

/// <summary>
/// Plays the game unattended, as a person holding the device would: it looks at what is on
/// screen before every frame and moves the pointer. It presses only controls a person could
/// press (<see cref="PressableControls"/>), after they have been in view for a moment; it closes
/// full-screen adverts once their close control shows, watches or declines rewarded videos as
/// its <see cref="AutoplayPolicy"/> says, collects offline coins, buys what the policy chooses,
/// moves on at a level end, goes home after a game over and starts again; in play it holds the
/// cannon down and steers (<see cref="Steering"/>). Its state belongs to one game: it lives as
/// long as the loop it drives, across screen reloads.
/// <para>
/// When nothing moves (coins, level points, level, screen) for <see cref="StallSeconds"/>, it
/// says on the log what it sees and tries the ways out of <see cref="ControlNames.WaysOut"/>;
/// after twice that it gives up: <see cref="Stalled"/> is set and it lets go of the game.
/// </para>
/// </summary>
public sealed class Autoplayer : IFrameDriver
{
    /// <summary>Seconds between two looks at the whole screen (a person's glance, and cheap at full speed).</summary>
    private const double ScanInterval = 0.1;
    /// <summary>Seconds between two presses of the bot.</summary>
    private const double PressGap = 0.25;
    /// <summary>Seconds the bot waits for a video it asked for before it takes the other choice.</summary>
    private const double VideoPatience = 10;

    private readonly IRandom _random;
    private readonly Dictionary<string, Vector2> _visible = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (Vector2 Center, double Since)> _seen = new(StringComparer.Ordinal);
    private readonly List<string> _gone = new();
    private readonly Shopping _shopping;
    private readonly StallWatch _stall;

    private DevLog _log = new(_ => { });
    private Scene? _scene;
    private GameController? _game;
    private LevelController? _levels;
    private double _time;
    private double _nextScan;
    private double _lastPress = double.NegativeInfinity;
    private Vector2? _releaseAt;
    private Vector2 _put = new(float.NaN);
    private bool _holding;
    private bool _overlayShowing;
    private int _lastLevel = -1;
    private bool _wasGameOver;
    private bool _wasPlaying;
    private double _runStart;
    private BotScreen _screen = BotScreen.Between;
    private double _screenSince;

    // The open offers and what the bot decided about them.
    private bool? _secondChanceWatch;
    private bool _secondChanceAsked;
    private bool? _offlineWatch;
    private double _offlineAskedAt = double.NaN;
    private double _offlineShownAt = double.NaN;
    private bool _wantVideo;
    private double _videoAskedAt;
    private bool _wasOverlay;
    private bool _advertAfterRunEnd;

    public Autoplayer(AutoplayPolicy? policy = null, ulong seed = 1)
    {
        Policy = policy ?? AutoplayPolicies.Default;
        _random = new SeededRandom(seed);
        _shopping = new Shopping(this);
        _stall = new StallWatch(this);
    }

    public AutoplayPolicy Policy { get; }

    public AutoplayStats Stats { get; } = new();

    public Steering Steering { get; } = new();

    /// <summary>Seconds without progress before the bot looks for a way out; twice this and it gives up.</summary>
    public double StallSeconds { get; set; } = 120;

    /// <summary>Set when the bot gave up: nothing it tried moved the game on. <see cref="StallReport"/> says what it saw.</summary>
    public bool Stalled { get; private set; }

    public string? StallReport { get; private set; }

    /// <summary>Why the bot stopped driving because a person took over, or null while it drives.</summary>
    public string? HandedBackBecause { get; private set; }

    public bool IsDriving => HandedBackBecause is null && !Stalled;

    /// <summary>Seconds of play the bot has seen: game time, or real time while the game stands still.</summary>
    public double Time => _time;

    /// <summary>The bot of the loop's game, if one plays it.</summary>
    public static Autoplayer? Of(GameLoop loop) => loop.Services.Get<Autoplayer>();

    /// <summary>Makes a bot play the loop's game (once: a game has one bot). The bot's own draws come from <paramref name="seed"/>, so the game's random stays the game's.</summary>
    public static Autoplayer Attach(GameLoop loop, AutoplayPolicy? policy = null, ulong seed = 1)
    {
        if (Of(loop) is { } existing) return existing;
        var bot = new Autoplayer(policy, seed) { _log = loop.Services.Log };
        loop.Services.With(bot);
        loop.AddDriver(bot);
        loop.Services.Log.Info($"autoplay: {bot.Policy}");
        return bot;
    }

    /// <summary>A person took over (moved the mouse, pressed a key): the bot lets go of the pointer and plays no more.</summary>
    public void HandBack(GameLoop loop, string why)
    {
        if (!IsDriving) return;
        HandedBackBecause = why;
        // A pointer the person has set (the mouse moved) is theirs; one still where the bot left it is let go.
        var input = loop.Services.Input;
        if (input.IsDown && input.Position == _put) input.Set(_put, false);
        _log.Info($"autoplay: {why}; the game is yours");
    }

    public void BeforeFrame(GameLoop loop, double realSeconds)
    {
        if (!IsDriving) return;
        _log = loop.Services.Log;
        var input = loop.Services.Input;
        var clock = loop.Services.Clock;
        _overlayShowing = loop.HoldingGate is not null;
        var frozen = _overlayShowing || !(clock.TimeScale > 0);
        var step = frozen ? realSeconds : Math.Min(realSeconds, clock.MaxFrameTime) * clock.TimeScale;
        _time += step;
        Bind(loop.Scene);
        // Back from a video, or none came in time: the bot awaits no video any more.
        if ((_wasOverlay && !_overlayShowing) || (!_overlayShowing && _time - _videoAskedAt > VideoPatience)) _wantVideo = false;
        _wasOverlay = _overlayShowing;
        if (_overlayShowing && _game is not null && Component.IsAlive(_game) && _game.isGameover) _advertAfterRunEnd = true;

        // A press is always let go on the next frame, where it was made, so it clicks.
        if (_releaseAt is { } at)
        {
            Put(input, at, false);
            _releaseAt = null;
            return;
        }

        if (_time >= _nextScan) Scan(loop);
        Observe(loop);
        var screen = Screen(loop);
        Stats.Time.Add(screen, realSeconds);
        if (screen != _screen)
        {
            _log.Debug($"autoplay: {ScreenTime.Name(_screen)} for {_time - _screenSince:0.00} s, then {ScreenTime.Name(screen)}");
            _screen = screen;
            _screenSince = _time;
        }
        if (_stall.Check(loop))
        {
            Stalled = true;
            StallReport = _stall.Report;
            LetGo(input);
            return;
        }

        var press = _stall.Unsticking ? _stall.NextWayOut() : Decide(loop);
        if (press is not null && _time - _lastPress >= PressGap && PressableControls.TryFind(loop, press, out var center))
        {
            if (_holding) { LetGo(input); return; } // let go of the cannon first: a held pointer cannot press
            Press(loop, press, center);
            return;
        }
        if (press is null && Playing(loop) && !_stall.Unsticking)
        {
            Put(input, Steering.Aim(_game!, _levels!, loop.Services.Screen, (float)step), true);
            _holding = true;
            return;
        }
        LetGo(input);
    }

    /// <summary>The control the bot presses next, or null to wait (or, in play, to steer).</summary>
    private string? Decide(GameLoop loop)
    {
        if (_overlayShowing)
        {
            if (Ready(ControlNames.AdClose, Policy.AdvertDelay)) return ControlNames.AdClose;
            // A video the bot did not ask for (a late one, after its offer ran out) is skipped; one it asked for is watched.
            if (!_wantVideo && Ready(ControlNames.AdSkip, Policy.AdvertDelay)) return ControlNames.AdSkip;
            return null;
        }

        var delay = Policy.PanelDelay;
        if (Ready(ControlNames.CancelReset, delay)) return ControlNames.CancelReset;
        if (Ready(ControlNames.ContinueGame, delay)) return ControlNames.ContinueGame;

        if (Visible(ControlNames.CollectOffline))
        {
            _offlineWatch ??= Watch();
            if (double.IsNaN(_offlineShownAt)) _offlineShownAt = _time;
            if (_offlineWatch == true && double.IsNaN(_offlineAskedAt))
            {
                if (Ready(ControlNames.DoubleOffline, delay)) return ControlNames.DoubleOffline;
                // The video is still loading (its control greyed): one who means to watch waits a while for it.
                if (_time - _offlineShownAt < VideoPatience) return null;
            }
            if (_offlineWatch == true && _time - _offlineAskedAt < VideoPatience) return null;
            return Ready(ControlNames.CollectOffline, delay) ? ControlNames.CollectOffline : null;
        }
        _offlineWatch = null;
        _offlineAskedAt = double.NaN;
        _offlineShownAt = double.NaN;

        if (Ready(ControlNames.CloseRate, delay)) return ControlNames.CloseRate;
        if (Ready(ControlNames.TutorialOk, delay)) return ControlNames.TutorialOk;

        if (Visible(ControlNames.SkipSecondChance) || Visible(ControlNames.SecondChanceVideo))
        {
            _secondChanceWatch ??= Watch();
            if (_secondChanceWatch == true)
                return !_secondChanceAsked && Ready(ControlNames.SecondChanceVideo, delay) ? ControlNames.SecondChanceVideo : null;
            return Ready(ControlNames.SkipSecondChance, delay) ? ControlNames.SkipSecondChance : null;
        }
        _secondChanceWatch = null;
        _secondChanceAsked = false;

        if (Visible(ControlNames.GameOverHome))
        {
            // Once the run's interstitial has come and gone, the panel is read like any other.
            var wait = _advertAfterRunEnd ? delay : Policy.GameOverDelay;
            return Ready(ControlNames.GameOverHome, wait) ? ControlNames.GameOverHome : null;
        }
        if (_shopping.InShop(out var shopPress)) return shopPress;
        if (Visible(ControlNames.NextLevel))
        {
            if (_shopping.Next(loop, PurchasePlace.LevelEnd) is { } buy) return buy;
            return Ready(ControlNames.NextLevel, delay) ? ControlNames.NextLevel : null;
        }
        if (Visible(ControlNames.StartGame))
        {
            if (_shopping.Next(loop, PurchasePlace.Menu) is { } buy) return buy;
            return Ready(ControlNames.StartGame, delay) ? ControlNames.StartGame : null;
        }
        return null;
    }

    /// <summary>Keeps the books of a press: what it answered, what it counts as.</summary>
    private void Pressed(string name)
    {
        switch (name)
        {
            case ControlNames.AdClose: Stats.InterstitialsClosed++; break;
            case ControlNames.AdSkip: Stats.OffersDeclined++; break;
            case ControlNames.SkipSecondChance: Stats.OffersDeclined++; break;
            case ControlNames.CollectOffline when _offlineWatch == false: Stats.OffersDeclined++; break;
            case ControlNames.DoubleOffline:
                _offlineAskedAt = _time;
                AskedForVideo();
                break;
            case ControlNames.SecondChanceVideo:
                _secondChanceAsked = true;
                AskedForVideo();
                break;
            case ControlNames.NextLevel or ControlNames.StartGame or ControlNames.GameOverHome:
                _shopping.EndVisit(); // leaving the menu or a level end: this shopping visit is over
                break;
        }
    }

    private void AskedForVideo()
    {
        _wantVideo = true;
        _videoAskedAt = _time;
        Stats.VideosRequested++;
    }

    private bool Watch() => Policy.Videos switch
    {
        VideoChoice.Always => true,
        VideoChoice.Never => false,
        _ => _random.Range(0, 2) == 0,
    };

    /// <summary>What is on screen, as the bot last looked.</summary>
    private BotScreen Screen(GameLoop loop)
    {
        if (_overlayShowing) return Visible(ControlNames.AdSkip) ? BotScreen.Video : BotScreen.Interstitial;
        if (Playing(loop)) return BotScreen.Play;
        if (Visible(ControlNames.CollectOffline)) return BotScreen.OfflineOffer;
        if (Visible(ControlNames.SecondChanceVideo) || Visible(ControlNames.SkipSecondChance)) return BotScreen.SecondChance;
        if (Visible(ControlNames.ContinueGame)) return BotScreen.Paused;
        if (Visible(ControlNames.GameOverHome)) return BotScreen.GameOver;
        if (Visible(ControlNames.CloseSkins) || Visible(ControlNames.CloseCannons)) return BotScreen.Shop;
        if (Visible(ControlNames.NextLevel)) return BotScreen.LevelEnd;
        if (Visible(ControlNames.StartGame)) return BotScreen.Menu;
        if (Visible(ControlNames.CloseRate) || Visible(ControlNames.TutorialOk) || Visible(ControlNames.CancelReset)) return BotScreen.OtherPanel;
        return BotScreen.Between;
    }

    /// <summary>In play, with nothing on screen to answer: the bot holds the cannon down and steers.</summary>
    private bool Playing(GameLoop loop)
    {
        if (_overlayShowing || _game is null || _levels is null || !Component.IsAlive(_game)) return false;
        var gc = _game;
        if (!gc.isPlaying || gc.isGameEnd || gc.isGameover || gc.isSecondOpen || !(loop.Services.Clock.TimeScale > 0)) return false;
        return !Visible(ControlNames.CollectOffline) && !Visible(ControlNames.CloseRate) && !Visible(ControlNames.ContinueGame);
    }

    private void Press(GameLoop loop, string name, Vector2 center)
    {
        var pixel = center * loop.Services.Screen.UiScale;
        Put(loop.Services.Input, pixel, true);
        _releaseAt = pixel;
        _lastPress = _time;
        Stats.Presses++;
        Pressed(name);
        _stall.Pressed(name);
        _shopping.Pressed(loop, name);
        _seen.Remove(name); // pressed: the next press of it waits for it to be in view again
        _log.Debug($"autoplay: pressed {name}");
    }

    private void Put(PointerInput input, Vector2 pixel, bool down)
    {
        input.Set(pixel, down);
        _put = pixel;
    }

    private void LetGo(PointerInput input)
    {
        if (input.IsDown) Put(input, input.Position, false);
        _holding = false;
        Steering.Lifted();
    }

    /// <summary>Looks at the whole screen: which watched controls can be pressed, and since when.</summary>
    private void Scan(GameLoop loop)
    {
        _nextScan = _time + ScanInterval;
        PressableControls.Collect(loop, _visible, ControlNames.Watched);
        _gone.Clear();
        foreach (var name in _seen.Keys)
            if (!_visible.ContainsKey(name)) _gone.Add(name);
        foreach (var name in _gone) _seen.Remove(name);
        foreach (var (name, center) in _visible)
        {
            // A control that moves (a panel sliding in) counts as in view only once it stands still.
            if (_seen.TryGetValue(name, out var s) && Vector2.Distance(s.Center, center) < 2f) continue;
            _seen[name] = (center, _time);
        }
    }

    /// <summary>Counts what happened since the last frame: levels cleared, runs ended.</summary>
    private void Observe(GameLoop loop)
    {
        var level = loop.Services.Prefs.GetInt(PrefKeys.LevelCounter);
        if (_lastLevel >= 0 && level > _lastLevel) Stats.LevelsCleared += level - _lastLevel;
        _lastLevel = level;
        var over = _game is not null && Component.IsAlive(_game) && _game.isGameover;
        if (over && !_wasGameOver)
        {
            Stats.RunsEnded++;
            _log.Debug($"autoplay: run ended at level {level}, {_time - _runStart:0.0} s after it began");
        }
        if (_game is not null && Component.IsAlive(_game) && _game.isPlaying && !_wasPlaying) _runStart = _time;
        _wasPlaying = _game is not null && Component.IsAlive(_game) && _game.isPlaying;
        _wasGameOver = over;
    }

    private void Bind(Scene scene)
    {
        if (ReferenceEquals(scene, _scene)) return;
        _scene = scene;
        _game = scene.FindComponent<GameController>();
        _levels = scene.FindComponent<LevelController>();
        _visible.Clear();
        _seen.Clear();
        _nextScan = 0;
        _wasGameOver = false;
        _advertAfterRunEnd = false;
    }

    internal bool Visible(string name) => _visible.ContainsKey(name);

    /// <summary>The control is pressable and has stood still in view for <paramref name="seconds"/>.</summary>
    internal bool Ready(string name, double seconds) =>
        _visible.ContainsKey(name) && _seen.TryGetValue(name, out var s) && _time - s.Since >= seconds - 1e-9;

    internal GameController? Game => _game;

    internal DevLog Log => _log;

    internal bool OverlayShowing => _overlayShowing;
}
