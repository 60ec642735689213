using System.Numerics;
using System.Text.Json;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Rendering;
using Splitfire.Runtime.Ui;

namespace Splitfire.Desktop.Tests.Support;

/// <summary>A state dump written by a script's <c>dump</c> step, read for what the screenshot beside it should show.</summary>
public sealed class StateFile
{
    private readonly JsonElement _root;
    private readonly Dictionary<string, JsonElement> _objects = new();

    public StateFile(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        _root = doc.RootElement.Clone();
        foreach (var o in _root.GetProperty("objects").EnumerateArray())
            _objects.TryAdd(o.GetProperty("path").GetString()!, o);
        Texts = _objects.Where(kv => kv.Value.TryGetProperty("text", out _))
            .ToDictionary(kv => kv.Key, kv => kv.Value.GetProperty("text").GetString() ?? "");
    }

    public double Time => _root.GetProperty("time").GetDouble();

    /// <summary>The text every text element shows, by object path.</summary>
    public IReadOnlyDictionary<string, string> Texts { get; }

    public bool IsActive(string path) => _objects.TryGetValue(path, out var o) && o.GetProperty("activeInHierarchy").GetBoolean();

    /// <summary>The panels directly under the canvas that are showing, for failure messages.</summary>
    public string ShowingPanels => string.Join(", ", _objects.Where(kv => kv.Key.Count(c => c == '/') == 1 && kv.Key.StartsWith("Canvas/", StringComparison.Ordinal) && IsActive(kv.Key)).Select(kv => kv.Key[7..]));

    public JsonElement Adverts => _root.GetProperty("adverts");

    /// <summary>A saved entry's value as the dump has it, or null when the key is not saved.</summary>
    public JsonElement? Saved(string key)
    {
        foreach (var e in _root.GetProperty("prefs").EnumerateArray())
            if (e.GetProperty("key").GetString() == key) return e.GetProperty("value");
        return null;
    }

    /// <summary>Every saved entry as "key=value", for failure messages.</summary>
    public string SavedEntries => string.Join(", ", _root.GetProperty("prefs").EnumerateArray().Select(e => $"{e.GetProperty("key").GetString()}={e.GetProperty("value")}"));

    /// <summary>Live objects with the tag.</summary>
    public int CountTagged(string tag) =>
        _objects.Values.Count(o => o.GetProperty("tag").GetString() == tag && o.GetProperty("activeInHierarchy").GetBoolean());

    /// <summary>The full-screen advert showing ("Interstitial", "Rewarded") or null.</summary>
    public string? ShowingAdvert => Adverts.ValueKind == JsonValueKind.Object && Adverts.GetProperty("showing").ValueKind == JsonValueKind.String ? Adverts.GetProperty("showing").GetString() : null;

    public double ShowingSeconds => Adverts.TryGetProperty("showingSeconds", out var s) ? s.GetDouble() : 0;

    public bool BannerVisible => Adverts.ValueKind == JsonValueKind.Object && Adverts.GetProperty("banner").GetProperty("visible").GetBoolean();

    /// <summary>A field of the first component of that type on the object.</summary>
    public JsonElement Field(string path, string component, string field)
    {
        foreach (var c in _objects[path].GetProperty("components").EnumerateArray())
            if (c.GetProperty("type").GetString() == component) return c.GetProperty("fields").GetProperty(field);
        throw new KeyNotFoundException($"{path} has no {component}");
    }

    public static Color ColourOf(JsonElement rgba) =>
        new(rgba[0].GetSingle(), rgba[1].GetSingle(), rgba[2].GetSingle(), rgba[3].GetSingle());

    /// <summary>Every live block on the screen: its viewport pixel (through the main camera) and its tint.</summary>
    public IReadOnlyList<(Vector2 Pixel, float Radius, Color Colour)> Blocks(int width, int height)
    {
        var camera = _objects["Main Camera"];
        var cam = camera.GetProperty("position");
        var size = Field("Main Camera", "Camera", "OrthographicSize").GetSingle();
        var perUnit = height / (2 * size);
        var blocks = new List<(Vector2, float, Color)>();
        foreach (var o in _root.GetProperty("objects").EnumerateArray())
        {
            if (o.GetProperty("tag").GetString() != "Enemy" || !o.GetProperty("activeInHierarchy").GetBoolean()) continue;
            var path = o.GetProperty("path").GetString()!;
            Color colour;
            try { colour = ColourOf(Field(path, "SpriteRenderer", "Color")); }
            catch (KeyNotFoundException) { continue; }
            var p = o.GetProperty("position");
            var x = width / 2f + (p[0].GetSingle() - cam[0].GetSingle()) * perUnit;
            var y = height / 2f - (p[1].GetSingle() - cam[1].GetSingle()) * perUnit;
            // The ball's sprite is one unit across at scale 1.
            blocks.Add((new Vector2(x, y), 0.5f * o.GetProperty("scale")[0].GetSingle() * perUnit, colour));
        }
        return blocks;
    }

    /// <summary>
    /// Moves the interface elements of a headless copy of the screen to where the dump has them
    /// (slides, scales, alphas), so their boxes are the ones the window drew.
    /// </summary>
    public void PlaceInterface(Scene scene)
    {
        foreach (var (path, o) in _objects)
        {
            var go = FindByPath(scene, path);
            if (go?.GetComponent<UiRect>() is not { } rect) continue;
            foreach (var c in o.GetProperty("components").EnumerateArray())
            {
                if (c.GetProperty("type").GetString() != nameof(UiRect)) continue;
                var f = c.GetProperty("fields");
                rect.X = f.GetProperty("X").GetSingle();
                rect.Y = f.GetProperty("Y").GetSingle();
                rect.Width = f.GetProperty("Width").GetSingle();
                rect.Height = f.GetProperty("Height").GetSingle();
                rect.Offset = new Vector2(f.GetProperty("Offset")[0].GetSingle(), f.GetProperty("Offset")[1].GetSingle());
                rect.Scale = f.GetProperty("Scale").GetSingle();
                rect.Alpha = f.GetProperty("Alpha").GetSingle();
            }
        }
    }

    public static GameObject? FindByPath(Scene scene, string path)
    {
        var parts = path.Split('/');
        var node = scene.Roots.FirstOrDefault(r => r.Name == parts[0]);
        for (var i = 1; node is not null && i < parts.Length; i++)
            node = node.Children.FirstOrDefault(c => c.Name == parts[i]);
        return node;
    }
}
