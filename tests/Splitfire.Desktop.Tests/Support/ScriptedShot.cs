using System.Numerics;
using Microsoft.Data.Sqlite;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Rendering;
using Xunit.Sdk;

namespace Splitfire.Desktop.Tests.Support;

/// <summary>A screenshot taken by a script in the window, the state dump written right after it, and the screen's layout placed as the dump has it.</summary>
public sealed class ScriptedShot
{
    public const int Width = 540, Height = 960;
    public const float UiScale = Width / 1080f;

    /// <summary>Where the screenshots are copied for a person to look at, when set.</summary>
    public const string KeepVariable = "SPLITFIRE_SHOTS_DIR";

    private ScriptedShot(Picture picture, StateFile state, Scene layout)
    {
        Picture = picture;
        State = state;
        Layout = layout;
    }

    public Picture Picture { get; }
    public StateFile State { get; }

    /// <summary>A headless copy of the screen with its interface moved to where the window had it.</summary>
    public Scene Layout { get; }

    /// <summary>
    /// Runs <paramref name="steps"/> in a 540 × 960 window with its saved state in <c>data</c> under
    /// <paramref name="dir"/>, then takes the screenshot and the dump and quits.
    /// </summary>
    public static ScriptedShot Take(TempDir dir, string name, ulong seed, string steps, params string[] options)
    {
        var shot = dir.File(name + ".png");
        var dump = dir.File(name + ".json");
        var script = dir.File(name + ".txt");
        File.WriteAllText(script, $"{steps.TrimEnd()}\nscreenshot {shot}\ndump {dump}\nquit\n");
        var args = new List<string> { "--script", script, "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", dir.File("data") };
        args.AddRange(options);
        var run = GameProcess.Run(dir.Path, window: true, args.ToArray());
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");
        if (Environment.GetEnvironmentVariable(KeepVariable) is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            File.Copy(shot, Path.Combine(keep, name + ".png"), overwrite: true);
        }
        var picture = new Picture(shot);
        Assert.Equal((Width, Height), (picture.Width, picture.Height));
        var state = new StateFile(dump);
        var layout = new ExpectedView(Width, Height, seed, frames: 1).Scene;
        state.PlaceInterface(layout);
        return new ScriptedShot(picture, state, layout);
    }

    public GameObject Element(string path) =>
        StateFile.FindByPath(Layout, path) ?? throw new XunitException($"the layout has no {path}");

    /// <summary>A picture with more than a handful of colours: something was drawn, not a cleared or frozen frame.</summary>
    public void AssertNotFlat(int atLeast = 200)
    {
        var colours = Picture.DistinctColours();
        Assert.True(colours >= atLeast, $"a nearly flat picture: {colours} colours");
    }

    /// <summary>The window shows the element's own colour at its clearest point.</summary>
    public void AssertShows(Spot spot, int tolerance = 12, float minClearance = 6)
    {
        Assert.True(spot.Clearance >= minClearance, $"no clear point on {spot}: the test's choice of element is wrong");
        var (x, y) = spot.Pixel(UiScale);
        Assert.True(Picture.Distance(x, y, spot.Colour) <= tolerance,
            $"{spot} should be {spot.Colour.ToBytes()} but the screenshot has {Picture.Describe(x, y)}; showing: {State.ShowingPanels}");
    }

    public void AssertShows(string path, int tolerance = 12) =>
        AssertShows(ClearSpot.Of(Element(path), State.Texts), tolerance);

    /// <summary>A text element shows its text: enough pixels of its colour inside its box.</summary>
    public void AssertTextDrawn(string path, int minPixels)
    {
        var colour = StateFile.ColourOf(State.Field(path, "UiText", "Color"));
        var box = RefBox.Of(Element(path).GetComponent<Splitfire.Runtime.Ui.UiRect>()!);
        var count = CountNear(new Vector2(box.X, box.Y) * UiScale, new Vector2(box.X + box.W, box.Y + box.H) * UiScale, colour, 40);
        Assert.True(count >= minPixels,
            $"{path} (\"{State.Texts.GetValueOrDefault(path)}\") should be drawn in {colour.ToBytes()}: only {count} such pixels in its box");
    }

    /// <summary>Pixels within <paramref name="tolerance"/> of the colour in a viewport box.</summary>
    public int CountNear(Vector2 from, Vector2 to, Color colour, int tolerance)
    {
        var count = 0;
        for (var y = Math.Max(0, (int)from.Y); y < Math.Min(Picture.Height, (int)MathF.Ceiling(to.Y)); y++)
        for (var x = Math.Max(0, (int)from.X); x < Math.Min(Picture.Width, (int)MathF.Ceiling(to.X)); x++)
            if (Picture.Distance(x, y, colour) <= tolerance) count++;
        return count;
    }
}

/// <summary>Writes a saved state before the game starts, the way the game stores it (SQLite <c>prefs.db</c>).</summary>
public static class SavedState
{
    /// <summary>The keys the game writes at its first start; "isFirst" present means the game seeds nothing itself.</summary>
    public static readonly (string Key, string Kind, object Value)[] FirstStart =
    {
        ("isFirst", "int", 1L),
        ("FireSpeed", "float", 300.0),
        ("FireRate", "float", 0.3),
        ("FirePower", "float", 1.0),
        ("CoinRate", "float", 20.0),
        ("LevelCounter", "int", 1L),
        ("Score", "int", 200L),
    };

    public static void Write(string dataDir, IEnumerable<(string Key, string Kind, object Value)> entries)
    {
        Directory.CreateDirectory(dataDir);
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(dataDir, "prefs.db"), Pooling = false }.ToString());
        db.Open();
        using (var create = db.CreateCommand())
        {
            create.CommandText = "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, kind TEXT NOT NULL CHECK (kind IN ('int','float','text')), value)";
            create.ExecuteNonQuery();
        }
        foreach (var (key, kind, value) in entries)
        {
            using var put = db.CreateCommand();
            put.CommandText = "INSERT OR REPLACE INTO prefs (key, kind, value) VALUES ($key, $kind, $value)";
            put.Parameters.AddWithValue("$key", key);
            put.Parameters.AddWithValue("$kind", kind);
            put.Parameters.AddWithValue("$value", value);
            put.ExecuteNonQuery();
        }
    }
}
