/*
 * Checks the content and the repeatability of a full state dump. A fixed script is played on a new
 * scene with known saved entries, and the resulting bytes are either compared with those of a
 * second run or parsed and examined field by field. The expected values therefore depend on both
 * the script and the setup before it. The dump step of the script language is tested as well, for
 * writing its file and for reporting a path it cannot write.
 */
using System.Globalization;
using System.Text.Json;
using Splitfire.Runtime.Hosting.Automation;
using Splitfire.Testing;

namespace Splitfire.Runtime.Tests.Automation;

public class StateDumpTests
{
    /// <summary>
    /// Changing a step here changes the frame count asserted below, and another click on OkButton
    /// would change its Count.
    /// </summary>
    private const string Session = "frames 5\nclick OkButton\npress Pad\ndrag 300 1500\nwait 0.3\nrelease\nkey Escape\nframes 2";

    private static byte[] DumpAfterSession(ulong seed)
    {
        // A new host each time lets a second session start from the same state as the first
        // instead of continuing it.
        var host = AutomationScene.Host(seed);
        host.Services.Prefs.SetInt("Score", 42);
        host.Services.Prefs.SetFloat("Volume", 0.7f);
        host.Services.Prefs.SetString("SkinData", "0:1;1:0");
        // One third has no finite decimal or binary form, so it shows whether enough digits are
        // written.
        host.Scene.Find("Pad")!.AddComponent(new DumpProbe { Ratio = 1 / 3f });
        AutomationScene.Run(host, Session);
        return StateDump.Capture(host.Scene, host.Services.Prefs);
    }

    [Fact]
    public void The_same_session_dumps_the_same_bytes_whatever_the_culture()
    {
        var first = DumpAfterSession(3);
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // German uses a decimal comma, so formatting 0.7 by the current culture would change
            // the bytes.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal(first, DumpAfterSession(3));
        }
        finally
        {
            // Restored even when the assertion fails, so that the culture does not leak into code
            // that runs afterwards.
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void The_dump_holds_objects_components_texts_buttons_and_saved_entries()
    {
        var root = JsonDocument.Parse(DumpAfterSession(3)).RootElement;
        // 5 + click 2 + press 1 + drag 1 + wait 18 + release 1 + key 2 + 2
        Assert.Equal(32, root.GetProperty("frame").GetInt64());
        var objects = root.GetProperty("objects").EnumerateArray().ToList();
        // A parent comes before its children, a subtree is finished before the next sibling
        // begins, and inactive objects are listed too.
        Assert.Equal(new[] { "Main Camera", "Canvas", "Canvas/MenuPanel", "Canvas/MenuPanel/OkButton", "Canvas/MenuPanel/OkButton/OkText", "Canvas/LockedButton", "Canvas/HiddenButton", "Pad" },
            objects.Select(o => o.GetProperty("path").GetString()));

        var hidden = objects.Single(o => o.GetProperty("name").GetString() == "HiddenButton");
        // The two flags are independent: HiddenButton is inactive and yet interactable.
        Assert.False(hidden.GetProperty("active").GetBoolean());
        Assert.True(hidden.GetProperty("interactable").GetBoolean());
        Assert.False(objects.Single(o => o.GetProperty("name").GetString() == "LockedButton").GetProperty("interactable").GetBoolean());
        Assert.Equal("OK •", objects.Single(o => o.GetProperty("name").GetString() == "OkText").GetProperty("text").GetString());

        var pad = objects.Single(o => o.GetProperty("name").GetString() == "Pad");
        Assert.Equal("12", pad.GetProperty("text").GetString());
        Assert.Equal(new[] { 1f, -3f, 0f }, pad.GetProperty("position").EnumerateArray().Select(v => v.GetSingle()));
        var probe = pad.GetProperty("components").EnumerateArray().Single(c => c.GetProperty("type").GetString() == "DumpProbe");
        var fields = probe.GetProperty("fields");
        Assert.Equal(
            new[] { "Flag", "Count", "Ratio", "Precise", "Label", "Missing", "State", "Dir", "Spot", "Tint", "Optional", "Broken" },
            fields.EnumerateObject().Select(p => p.Name));
        // Each number is read at its own precision, Ratio as a float and Precise as a double, and
        // must come back unchanged.
        Assert.Equal(1 / 3f, fields.GetProperty("Ratio").GetSingle());
        Assert.Equal(1.0 / 3.0, fields.GetProperty("Precise").GetDouble());
        Assert.Equal("Running", fields.GetProperty("State").GetString());
        // JSON has no number for NaN, so the value is written as a string.
        Assert.Equal("NaN", fields.GetProperty("Broken").GetString());
        Assert.Equal(JsonValueKind.Null, fields.GetProperty("Optional").ValueKind);
        Assert.Equal(new[] { 1f, 0.5f, 0f, 1f }, fields.GetProperty("Tint").EnumerateArray().Select(v => v.GetSingle()));
        var lists = probe.GetProperty("lists");
        // Collections are reduced to their element counts and kept apart from the plain fields.
        Assert.Equal((2, 4), (lists.GetProperty("Items").GetInt32(), lists.GetProperty("Slots").GetInt32()));

        var ok = objects.Single(o => o.GetProperty("name").GetString() == "OkButton");
        var okProbe = ok.GetProperty("components").EnumerateArray().First(c => c.GetProperty("type").GetString() == "DumpProbe");
        Assert.Equal(1, okProbe.GetProperty("fields").GetProperty("Count").GetInt32());

        // The entries were set as Score, Volume, SkinData but come out sorted by key. ToString on
        // a JSON number gives its raw text, so the float must be written as 0.7 and not as
        // 0.699999988.
        Assert.Equal(
            new[] { "Score int 42", "SkinData text 0:1;1:0", "Volume float 0.7" },
            root.GetProperty("prefs").EnumerateArray().Select(p =>
                $"{p.GetProperty("key").GetString()} {p.GetProperty("kind").GetString()} {p.GetProperty("value").ToString()}"));
    }

    [Fact]
    public void Dump_step_writes_the_file_and_reports_a_bad_path_with_its_line()
    {
        using var dir = new TempDir("splitfire-dump-");
        var host = AutomationScene.Host();
        // The folder sub does not exist yet, so the dump step has to create it.
        var path = Path.Combine(dir.Path, "sub", "state.json");
        AutomationScene.Run(host, $"frames 2\ndump {path}");
        Assert.Equal(2, JsonDocument.Parse(File.ReadAllBytes(path)).RootElement.GetProperty("frame").GetInt64());

        // An ordinary file stands where the next path needs a folder, which makes the write fail
        // without any change of permissions.
        File.WriteAllText(Path.Combine(dir.Path, "file"), "");
        var ex = Assert.Throws<ScriptException>(() => AutomationScene.Run(host, $"dump {Path.Combine(dir.Path, "file", "x.json")}"));
        Assert.Equal(1, ex.Line);
        Assert.Contains("cannot write the dump", ex.Message);
    }
}
