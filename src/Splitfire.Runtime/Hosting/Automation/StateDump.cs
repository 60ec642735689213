using System.Numerics;
using System.Text.Encodings.Web;
using System.Text.Json;
using Splitfire.Runtime.Animation;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Physics;
using Splitfire.Runtime.Platform;
using Splitfire.Runtime.Platform.Ads;
using Splitfire.Runtime.Rendering;
using Splitfire.Runtime.Ui;

namespace Splitfire.Runtime.Hosting.Automation;

/// <summary>
/// Writes the state of the game as JSON: the frame (the game clock's and the loop's, advert frames
/// included), game time, time scale and physics steps; every object of the scene in tree order
/// (stable id, path, name, own and hierarchy active flags, tag, layer, position, rotation, scale)
/// with each component's class name, its public fields of simple types (pictures and sounds by
/// name) and the counts of its public lists, a rigid body's velocity and angular velocity, an
/// animator's state and bool parameters, and the delayed calls and routines the component has
/// pending (method name, game time due); the text of every text element and the interactable flag
/// of every button; every saved entry with its kind; the state of the simulated advert network;
/// the audio calls and vibrations since the previous dump. A filter (<see cref="DumpFilter"/>)
/// keeps only the objects under a path or with a tag. The output is byte-for-byte the same for
/// the same state: tree and declaration order, invariant number formats with round-trip floats,
/// "\n" line ends.
/// </summary>
public static class StateDump
{
    private static readonly JsonWriterOptions Options = new()
    {
        Indented = true,
        NewLine = "\n",
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static void Write(GameLoop loop, string path, DumpFilter? filter = null)
    {
        var bytes = Capture(loop.Scene, loop.Services.Prefs, filter);
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>The dump of the scene's state; reading it clears the journal of audio calls and vibrations.</summary>
    public static byte[] Capture(Scene scene, PrefStore prefs, DumpFilter? filter = null)
    {
        var scheduled = new Dictionary<Component, List<ScheduledWork>>(ReferenceEqualityComparer.Instance);
        var work = new List<ScheduledWork>();
        scene.Scheduler.Pending(work);
        foreach (var item in work)
        {
            if (!scheduled.TryGetValue(item.Owner, out var list)) scheduled[item.Owner] = list = new List<ScheduledWork>();
            list.Add(item);
        }
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, Options))
        {
            var clock = scene.Clock;
            w.WriteStartObject();
            w.WriteNumber("frame", clock.Frame);
            w.WriteNumber("loopFrame", scene.Loop?.FrameCount ?? clock.Frame);
            WriteNumber(w, "time", clock.Time);
            WriteNumber(w, "timeScale", clock.TimeScale);
            w.WriteNumber("physicsSteps", scene.Physics.Steps);
            if (filter is null) w.WriteNull("filter");
            else w.WriteString("filter", filter.ToString());
            w.WriteStartArray("objects");
            foreach (var root in scene.Roots) WriteObject(w, root, filter, scheduled);
            w.WriteEndArray();
            w.WriteStartArray("prefs");
            foreach (var e in prefs.Entries()) WritePref(w, e);
            // Saved keys whose values could not be read: present, reading as defaults.
            foreach (var key in prefs.UnreadableKeys)
            {
                w.WriteStartObject();
                w.WriteString("key", key);
                w.WriteString("kind", "unreadable");
                w.WriteNull("value");
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WritePropertyName("adverts");
            if (scene.Services.Get<IAdNetwork>() is SimulatedAdNetwork ads) ads.WriteState(w);
            else w.WriteNullValue();
            WriteFeedback(w, scene.Services.Journal);
            w.WriteEndObject();
        }
        stream.WriteByte((byte)'\n');
        return stream.ToArray();
    }

    public static string CaptureText(Scene scene, PrefStore prefs, DumpFilter? filter = null) => System.Text.Encoding.UTF8.GetString(Capture(scene, prefs, filter));

    private static void WriteObject(Utf8JsonWriter w, GameObject go, DumpFilter? filter, Dictionary<Component, List<ScheduledWork>> scheduled)
    {
        if (filter is not null && !filter.Keeps(go))
        {
            foreach (var child in go.Children) WriteObject(w, child, filter, scheduled);
            return;
        }
        w.WriteStartObject();
        w.WriteNumber("id", go.Id);
        w.WriteString("path", go.Path);
        w.WriteString("name", go.Name);
        w.WriteBoolean("active", go.ActiveSelf);
        w.WriteBoolean("activeInHierarchy", go.ActiveInHierarchy);
        w.WriteString("tag", go.Tag);
        w.WriteNumber("layer", go.Layer);
        WriteVector(w, "position", go.Transform.Position);
        WriteNumber(w, "rotation", go.Transform.Rotation);
        WriteVector(w, "scale", go.Transform.LocalScale);
        string? text = null;
        bool? interactable = null;
        foreach (var c in go.Components)
        {
            if (c is UiText t) text ??= t.Text;
            else if (c is WorldText wt) text ??= wt.Text;
            else if (c is UiButton b) interactable ??= b.Interactable;
        }
        if (text is not null) w.WriteString("text", text);
        if (interactable is { } i) w.WriteBoolean("interactable", i);
        w.WriteStartArray("components");
        foreach (var c in go.Components) WriteComponent(w, c, scheduled.GetValueOrDefault(c));
        w.WriteEndArray();
        w.WriteEndObject();
        // A flat list in tree order: each object stands alone with its path, children after their parent.
        foreach (var child in go.Children) WriteObject(w, child, filter, scheduled);
    }

    private static void WriteComponent(Utf8JsonWriter w, Component c, List<ScheduledWork>? scheduled)
    {
        w.WriteStartObject();
        w.WriteString("type", c.GetType().Name);
        w.WriteBoolean("enabled", c.Enabled);
        // The fields and their kinds come from the component table, base class first, then declaration order.
        var plan = ComponentTable.Of(c.GetType()).DumpFields;
        w.WriteStartObject("fields");
        foreach (var p in plan)
            if (p.Kind != DumpKind.List) WriteField(w, p, p.Read(c));
        w.WriteEndObject();
        w.WriteStartObject("lists");
        foreach (var p in plan)
        {
            if (p.Kind != DumpKind.List) continue;
            if (p.Read(c) is int count) w.WriteNumber(p.Name, count);
            else w.WriteNull(p.Name);
        }
        w.WriteEndObject();
        switch (c)
        {
            case Rigidbody2D body:
                var v = body.Velocity;
                WriteFloats(w, "velocity", v.X, v.Y);
                WriteNumber(w, "angularVelocity", body.AngularVelocity);
                break;
            case Animator animator:
                if (animator.CurrentState is { } state) w.WriteString("state", state);
                else w.WriteNull("state");
                w.WriteStartObject("parameters");
                foreach (var (name, on) in animator.Bools.OrderBy(kv => kv.Key, StringComparer.Ordinal)) w.WriteBoolean(name, on);
                w.WriteEndObject();
                break;
        }
        if (scheduled is { Count: > 0 })
        {
            w.WriteStartArray("scheduled");
            foreach (var s in scheduled)
            {
                w.WriteStartObject();
                w.WriteString(s.Kind == ScheduledKind.DelayedCall ? "call" : "routine", s.Name);
                if (s.Due is { } due) WriteNumber(w, "due", due);
                else w.WriteNull("due");
                if (s.Frame is { } frame) w.WriteNumber("frame", frame);
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        w.WriteEndObject();
    }

    /// <summary>The audio calls and vibrations since the previous dump: counts by call, then the latest calls in order.</summary>
    private static void WriteFeedback(Utf8JsonWriter w, FeedbackJournal journal)
    {
        var (counts, last, calls, vibrations) = journal.Take();
        w.WriteStartObject("audio");
        w.WriteNumber("calls", calls);
        w.WriteStartObject("counts");
        foreach (var (call, n) in counts) w.WriteNumber(call, n);
        w.WriteEndObject();
        w.WriteStartArray("latest");
        foreach (var e in last)
        {
            w.WriteStartObject();
            w.WriteNumber("frame", e.Frame);
            w.WriteString("action", e.Action);
            w.WriteString("clip", e.Clip);
            w.WriteString("source", e.Source);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
        w.WriteNumber("vibrations", vibrations);
    }

    private static void WriteField(Utf8JsonWriter w, DumpField p, object? v)
    {
        var name = p.Name;
        switch (p.Kind)
        {
            case DumpKind.Bool: w.WriteBoolean(name, (bool)v!); break;
            case DumpKind.Integer: w.WriteNumber(name, (long)v!); break;
            case DumpKind.Float: WriteNumber(w, name, (float)v!); break;
            case DumpKind.Double: WriteNumber(w, name, (double)v!); break;
            case DumpKind.Text or DumpKind.Enum or DumpKind.AssetName:
                if (v is null) w.WriteNull(name);
                else w.WriteString(name, (string)v);
                break;
            case DumpKind.Vector2: { var x = (Vector2)v!; WriteFloats(w, name, x.X, x.Y); break; }
            case DumpKind.Vector3: WriteVector(w, name, (Vector3)v!); break;
            case DumpKind.Vector4: { var x = (Vector4)v!; WriteFloats(w, name, x.X, x.Y, x.Z, x.W); break; }
            case DumpKind.Color: { var x = (Color)v!; WriteFloats(w, name, x.R, x.G, x.B, x.A); break; }
            case DumpKind.NullableColor:
                if (v is Color col) WriteFloats(w, name, col.R, col.G, col.B, col.A);
                else w.WriteNull(name);
                break;
        }
    }

    private static void WritePref(Utf8JsonWriter w, PrefEntry e)
    {
        w.WriteStartObject();
        w.WriteString("key", e.Key);
        switch (e.Kind)
        {
            case PrefKind.Int: w.WriteString("kind", "int"); w.WriteNumber("value", e.Int); break;
            case PrefKind.Float: w.WriteString("kind", "float"); WriteNumber(w, "value", e.Float); break;
            default: w.WriteString("kind", "text"); w.WriteString("value", e.Text); break;
        }
        w.WriteEndObject();
    }

    private static void WriteVector(Utf8JsonWriter w, string name, Vector3 v) => WriteFloats(w, name, v.X, v.Y, v.Z);

    private static void WriteFloats(Utf8JsonWriter w, string name, params float[] values)
    {
        w.WriteStartArray(name);
        foreach (var v in values) WriteValue(w, v);
        w.WriteEndArray();
    }

    // JSON has no NaN or infinities: those are written as strings, so a broken value shows instead of failing the dump.
    private static void WriteNumber(Utf8JsonWriter w, string name, float v)
    {
        w.WritePropertyName(name);
        WriteValue(w, v);
    }

    private static void WriteNumber(Utf8JsonWriter w, string name, double v)
    {
        w.WritePropertyName(name);
        if (double.IsFinite(v)) w.WriteNumberValue(v);
        else w.WriteStringValue(v.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private static void WriteValue(Utf8JsonWriter w, float v)
    {
        if (float.IsFinite(v)) w.WriteNumberValue(v);
        else w.WriteStringValue(v.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
