/*
 * Picks a command from the arguments and returns its result as the process exit code. Both
 * commands walk the screen tour, which hands a callback one freshly built game per state and
 * disposes it afterwards, so work on a game must finish inside the callback.
 */
using Splitfire.Desktop.Rendering;
using Splitfire.Screens.Layout;
using Splitfire.Screens.Shots;
using Splitfire.Screens.Tour;

namespace Splitfire.Screens;

/// <summary>
/// <c>splitfire-screens shots OUTDIR</c>: every state of the screen tour drawn by the game's
/// renderer (one PNG each, as the game leaves it and with every text at its longest value) and a
/// contact sheet of each set. <c>splitfire-screens layout</c>: the layout check of every state.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args is ["layout"]) return Layout();
        if (args is ["shots", var dir]) return Shots(dir);
        Console.Error.WriteLine("usage: splitfire-screens shots OUTDIR | layout");
        return 1;
    }

    /// <summary>
    /// Returns 0 without faults, 3 with some and 1 when the text metrics fail to load; allowed
    /// findings are printed but not counted.
    /// </summary>
    private static int Layout()
    {
        if (TextMetrics.Load(out var problem) is not { } metrics)
        {
            Console.Error.WriteLine($"splitfire-screens: {problem}");
            return 1;
        }
        var check = new LayoutCheck(metrics);
        var faults = 0;
        ScreenTour.Walk((name, game) =>
        {
            var findings = AllowedLayout.Judge(check.Check(game.Scene));
            foreach (var f in findings.Faults) Console.WriteLine($"{name}: {f}");
            foreach (var (f, why) in findings.Allowed) Console.WriteLine($"{name}: allowed {f} ({why})");
            faults += findings.Faults.Count;
        });
        Console.WriteLine(faults == 0 ? "layout: no faults" : $"layout: {faults} fault(s)");
        return faults == 0 ? 0 : 3;
    }

    private static int Shots(string dir)
    {
        Directory.CreateDirectory(dir);
        var states = new List<string>();
        // This walk only counts: the renderer sizes its sheets on construction, and the tour adds
        // panel states it discovers after the named ones.
        ScreenTour.Walk((name, _) => states.Add(name));
        using var shots = new ShotRenderer(states.Count, sheets: 2);
        var n = 0;
        ScreenTour.Walk((name, game) =>
        {
            n++;
            // Null makes the renderer draw the bare 1080 × 1920 view, without bars.
            var window = game.Setup.Letterboxed ? game.Setup.Window : ((int, int)?)null;
            shots.Shot(game.Scene, name, Path.Combine(dir, $"{n:00}-{Slug(name)}.png"), window: window);
            // Overwrites the live scene's texts, so the unaltered shot has to come first.
            LongestValues.Apply(game.Scene);
            shots.Shot(game.Scene, name, Path.Combine(dir, "longest", $"{n:00}-{Slug(name)}.png"), sheet: 1, window: window);
        });
        shots.SaveSheet(Path.Combine(dir, "contact-sheet.png"));
        shots.SaveSheet(Path.Combine(dir, "contact-sheet-longest.png"), sheet: 1);
        Console.WriteLine($"wrote {n} screens, {Path.Combine(dir, "contact-sheet.png")} and contact-sheet-longest.png");
        return 0;
    }

    /// <summary>
    /// "menu, first start" becomes "menu--first-start", then "menu-first-start".
    /// </summary>
    private static string Slug(string name) =>
        new string(name.Select(c => char.IsLetterOrDigit(c) ? char.ToLowerInvariant(c) : '-').ToArray()).Trim('-').Replace("--", "-");
}
