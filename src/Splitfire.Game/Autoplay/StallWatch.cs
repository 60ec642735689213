using System.Globalization;
using System.Text;
using Splitfire.Game.Core;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Input;

namespace Splitfire.Game.Autoplay;

/// <summary>
/// Notices when the bot's game stops moving: no change of coins, level points, level or of what
/// is on screen for the bot's stall limit. Then it writes what it sees to the log and offers the
/// ways out one by one, a few seconds apart, going round them again if need be. The search ends
/// when coins, points or the level change, or when the screen loads afresh (the bot went home and
/// starts over); a new screen alone is only what the bot's own presses did (the pause panel it
/// opened). It gives up when a search has gone on for the limit, or when three limits have passed
/// without coins, points or a level changing however often the bot started over.
/// </summary>
internal sealed class StallWatch
{
    /// <summary>Seconds between two ways out, so each has time to work.</summary>
    private const double TryEvery = 3;

    private readonly Autoplayer _bot;
    private readonly HashSet<string> _tried = new(StringComparer.Ordinal);
    private (int Coins, int Level, int Points, string Screen) _last;
    private int _loads = -1;
    private double _since;
    private double _progressAt;
    private double _searchStart;
    private double _nextTry;

    public StallWatch(Autoplayer bot) => _bot = bot;

    /// <summary>Looking for a way out: the bot presses what <see cref="NextWayOut"/> says instead of playing.</summary>
    public bool Unsticking { get; private set; }

    /// <summary>What the bot saw when it gave up.</summary>
    public string Report { get; private set; } = "";

    /// <summary>True once the bot should give up.</summary>
    public bool Check(GameLoop loop)
    {
        var gc = _bot.Game;
        var now = (loop.Services.Prefs.GetInt(PrefKeys.Score), loop.Services.Prefs.GetInt(PrefKeys.LevelCounter),
            gc is not null && Component.IsAlive(gc) ? gc.ScoreContainer : 0, ScreenName());
        var moved = now.Item1 != _last.Item1 || now.Item2 != _last.Item2 || now.Item3 != _last.Item3;
        var reloaded = loop.Loads != _loads;
        var changed = now != _last;
        _last = now;
        _loads = loop.Loads;
        if (moved) _progressAt = _bot.Time;
        if (Unsticking ? moved || reloaded : changed || reloaded)
        {
            _since = _bot.Time;
            if (Unsticking) _bot.Log.Info($"autoplay: moving again on {now.Item4}");
            Unsticking = false;
            _tried.Clear();
            return false;
        }
        var idle = _bot.Time - _since;
        if (!Unsticking && idle >= _bot.StallSeconds)
        {
            Unsticking = true;
            _searchStart = _bot.Time;
            _nextTry = _bot.Time;
            _bot.Stats.Stalls++;
            _bot.Log.Warn($"autoplay: nothing has moved for {idle:0} s; {Describe(loop)}; trying the ways out");
        }
        var fruitless = _bot.Time - _progressAt;
        if (!(Unsticking && _bot.Time - _searchStart >= _bot.StallSeconds) && fruitless < 3 * _bot.StallSeconds) return false;
        Report = $"nothing has moved for {idle:0} s of play (no coins, points or level for {fruitless:0} s); {Describe(loop)}";
        _bot.Log.Error($"autoplay: giving up: {Report}");
        return true;
    }

    /// <summary>The next way out on screen not yet tried in this stall, when it is time for one.</summary>
    public string? NextWayOut()
    {
        if (_bot.Time < _nextTry) return null;
        foreach (var pass in new[] { 0, 1 })
        {
            foreach (var name in ControlNames.WaysOut)
                if (!_tried.Contains(name) && _bot.Visible(name)) return name;
            if (pass == 0) _tried.Clear(); // every way out in view was tried: go round again
        }
        _nextTry = _bot.Time + TryEvery;
        return null;
    }

    /// <summary>The bot pressed a way out: it gets its few seconds to work before the next is tried.</summary>
    public void Pressed(string name)
    {
        if (!Unsticking) return;
        _tried.Add(name);
        _nextTry = _bot.Time + TryEvery;
        _bot.Log.Info($"autoplay: tried {name}");
    }

    /// <summary>What identifies the screen: the first watched control in view, or the overlay, or play.</summary>
    private string ScreenName()
    {
        if (_bot.OverlayShowing) return "a full-screen advert";
        foreach (var name in ControlNames.WaysOut)
            if (name != ControlNames.Pause && _bot.Visible(name)) return name;
        return "play";
    }

    private string Describe(GameLoop loop)
    {
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"screen: {ScreenName()}; controls in view: ");
        var all = new Dictionary<string, System.Numerics.Vector2>();
        PressableControls.Collect(loop, all);
        sb.Append(all.Count == 0 ? "none" : string.Join(", ", all.Keys));
        if (loop.HoldingGate is { } gate) sb.Append("; held by: ").Append(gate);
        if (_bot.Game is { } gc && Component.IsAlive(gc))
            sb.Append(CultureInfo.InvariantCulture, $"; run: playing {gc.isPlaying}, game over {gc.isGameover}, level end {gc.isGameEnd}, second chance {gc.isSecondOpen}, points {gc.ScoreContainer}");
        sb.Append(CultureInfo.InvariantCulture, $"; time scale {loop.Services.Clock.TimeScale}, level {loop.Services.Prefs.GetInt(PrefKeys.LevelCounter)}, coins {loop.Services.Prefs.GetInt(PrefKeys.Score)}");
        return sb.ToString();
    }
}
