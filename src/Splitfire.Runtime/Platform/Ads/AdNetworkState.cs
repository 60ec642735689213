using System.Text.Json;

namespace Splitfire.Runtime.Platform.Ads;

/// <summary>The state of one advert object, as a state dump shows it.</summary>
public enum AdState { Idle, Loading, Loaded, Failed, Shown, Destroyed }

/// <summary>The latest advert of a kind: its unit, its state and, for a banner, whether it is on screen.</summary>
public sealed record AdSlotState(string Unit, AdState State, bool Visible);

/// <summary>What the network is doing: the full-screen advert showing (if any) and the latest advert of each kind.</summary>
public sealed record AdNetworkState(AdKind? Showing, string? ShowingUnit, double ShowingSeconds, AdSlotState? Banner, AdSlotState? Interstitial, AdSlotState? Rewarded)
{
    /// <summary>Writes the state as one JSON object (for the automation state dump).</summary>
    public void Write(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        if (Showing is { } kind)
        {
            w.WriteString("showing", kind.ToString());
            w.WriteString("showingUnit", ShowingUnit);
            w.WriteNumber("showingSeconds", Math.Round(ShowingSeconds, 3));
        }
        else w.WriteNull("showing");
        Slot("banner", Banner);
        Slot("interstitial", Interstitial);
        Slot("rewarded", Rewarded);
        w.WriteEndObject();

        void Slot(string name, AdSlotState? slot)
        {
            if (slot is null) { w.WriteNull(name); return; }
            w.WriteStartObject(name);
            w.WriteString("unit", slot.Unit);
            w.WriteString("state", slot.State.ToString());
            w.WriteBoolean("loaded", slot.State == AdState.Loaded);
            if (name == "banner") w.WriteBoolean("visible", slot.Visible);
            w.WriteEndObject();
        }
    }
}
