/*
 * Splits the findings of a layout check into faults and intended exceptions. Judge passes each
 * distinct finding to Match, which looks for the first entry of the same kind whose two path
 * patterns fit, and Like does the pattern matching. A finding without an entry is a fault, so an
 * exception has to be written down with its reason.
 */
namespace Splitfire.Screens.Layout;

/// <summary>
/// Where the layout covers or reaches out on purpose: each entry names the kind of finding, the
/// two elements (by path pattern, "*" for any run of characters) and why it is meant so.
/// </summary>
public static class AllowedLayout
{
    public sealed record Entry(FindingKind Kind, string Path, string? Other, string Why);

    private const string Settings = "The settings bar drops down over the menu from its button and hides what it covers until it is closed again";
    private const string Pointer = "A footer page's pointer reaches out of the page's lower edge down to the page's own tab";
    private const string Stars = "The level end's stars fill the record plate's place and lie under the plate, which covers them whole, when a record is set";
    private const string Video = "The rewarded video's moving picture is a small playfield: its world, cannon, bullets and ball are drawn over one another";
    private const string Overlay = "The frame-time overlay is a line over the whole game, 20 pixels from the left and 300 from the top of the view (whatever the window's size), where the game's behaviour places it";
    private const string Arrow = "The first-clear prompt's arrow points out of the prompt at the upgrade cards below it";
    private const string InUse = "The tick that marks the skin in use is a badge on the corner of the skin's picture, which fills the frame";

    /// <summary>
    /// An entry excuses only its own kind: the overlay may overlap anything, but an overlay
    /// reaching off the screen is still a fault. Order counts only where two entries fit one
    /// finding, as the first gives the reason.
    /// </summary>
    public static readonly IReadOnlyList<Entry> Entries = new Entry[]
    {
        new(FindingKind.Overlap, "Canvas/MainPanel/SettingsBar*", "Canvas/MainPanel/GameTitle*", Settings),
        new(FindingKind.Overlap, "Canvas/MainPanel/SettingsBar*", "Canvas/MainPanel/RecordCard*", Settings),
        new(FindingKind.Overlap, "Canvas/MainPanel/SettingsBar*", "Canvas/MainPanel/TopButtonAnim*", Settings),
        new(FindingKind.Overlap, "Adverts/FullScreen/AdFullScreen/AdCard/AdVideo/*", "Adverts/FullScreen/AdFullScreen/AdCard/AdVideo/*", Video),
        new(FindingKind.OutOfCard, "*PagePointer", "*Page", Pointer),
        new(FindingKind.Overlap, "Canvas/GameEndPanel/GameEndCard/GameEndStar*", "Canvas/GameEndPanel/GameEndCard/RecordBar2*", Stars),
        new(FindingKind.OutOfCard, "Canvas/TutorialPanel/TutorialArrow", "Canvas/TutorialPanel", Arrow),
        new(FindingKind.Overlap, LayoutCheck.ImmediatePath, "*", Overlay),
        new(FindingKind.Overlap, "Canvas/TutorialPanel/TutorialArrow", "Canvas/GameEndPanel/GameEndFooter/UpgradesPage*", Arrow),
        new(FindingKind.Overlap, "*/BackgroundShopFrame/BackgroundShopPreview*", "*/BackgroundShopFrame/BackgroundShopInUseBadge*", InUse),
    };

    public sealed record Verdict(IReadOnlyList<Finding> Faults, IReadOnlyList<(Finding Finding, string Why)> Allowed);

    public static Verdict Judge(IEnumerable<Finding> findings)
    {
        var faults = new List<Finding>();
        var allowed = new List<(Finding, string)>();
        foreach (var f in findings.Distinct())
        {
            if (Match(f) is { } entry) allowed.Add((f, entry.Why));
            else faults.Add(f);
        }
        return new Verdict(faults, allowed);
    }

    /// <summary>
    /// The pair is tried both ways round, because an overlap names its elements in drawing order,
    /// which need not be the entry's order.
    /// </summary>
    public static Entry? Match(Finding f) => Entries.FirstOrDefault(e => e.Kind == f.Kind &&
        ((Like(f.Path, e.Path) && Like(f.Other, e.Other)) || (Like(f.Other, e.Path) && Like(f.Path, e.Other))));

    private static bool Like(string? value, string? pattern)
    {
        // A missing second element matches only a missing pattern, so "*" does not cover a finding
        // that names one element.
        if (pattern is null || value is null) return pattern is null && value is null;
        var parts = pattern.Split('*');
        if (!value.StartsWith(parts[0], StringComparison.Ordinal)) return false;
        var at = parts[0].Length;
        for (var i = 1; i < parts.Length; i++)
        {
            // The last piece must fit in what is left, not reuse matched characters: "ab*ba"
            // rejects "aba", where one character remains and two are needed. After a trailing "*"
            // the piece is empty and anything fits.
            if (i == parts.Length - 1) return value.Length - at >= parts[i].Length && value.EndsWith(parts[i], StringComparison.Ordinal);
            // Taking the earliest place for a middle piece leaves the most room for the later
            // ones, so no other place need be tried.
            var next = value.IndexOf(parts[i], at, StringComparison.Ordinal);
            if (next < 0) return false;
            at = next + parts[i].Length;
        }
        // Reached only by a pattern without "*", which must equal the whole value.
        return at == value.Length;
    }
}
