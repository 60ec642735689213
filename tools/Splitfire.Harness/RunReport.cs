/*
 * Collects a run's named figures and failures, then prints them as one text block. A run calls
 * Figure and Fail as it goes, and a single Fail is enough to turn Passed false for good. Main then
 * calls Print and takes the exit code from Passed.
 */
using System.Globalization;

namespace Splitfire.Harness;

/// <summary>What one run found: its figures in the order they were measured, and every broken promise.</summary>
public sealed class RunReport
{
    /// <summary>
    /// Limits the failure texts held and printed, not the number counted.
    /// </summary>
    private const int KeptFailures = 40;
    private readonly List<(string Name, string Value)> _figures = new();
    private readonly List<string> _failures = new();

    public RunReport(string name) => Name = name;

    public string Name { get; }

    public IReadOnlyList<(string Name, string Value)> Figures => _figures;

    /// <summary>The first failures, in the order found (the count holds them all).</summary>
    public IReadOnlyList<string> Failures => _failures;

    public int FailureCount { get; private set; }

    public bool Passed => FailureCount == 0;

    /// <summary>
    /// Takes the interpolated string unformatted so that the invariant culture applies to its
    /// numbers. A plain string doesn't convert to this type, so callers holding one wrap it as
    /// $"{line}".
    /// </summary>
    public void Figure(string name, FormattableString value) => Set(name, value.ToString(CultureInfo.InvariantCulture));

    public void Figure(string name, long value) => Set(name, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// Setting a name again replaces its value but keeps its first position in the printout.
    /// </summary>
    private void Set(string name, string value)
    {
        var i = _figures.FindIndex(f => f.Name == name);
        if (i >= 0) _figures[i] = (name, value);
        else _figures.Add((name, value));
    }

    /// <summary>
    /// An unknown name gives null, because Find then returns a default tuple.
    /// </summary>
    public string? this[string name] => _figures.Find(f => f.Name == name).Value;

    public void Fail(string what)
    {
        FailureCount++;
        if (_failures.Count < KeptFailures) _failures.Add(what);
    }

    public void Print(TextWriter w)
    {
        w.WriteLine($"== {Name}: {(Passed ? "passed" : $"FAILED ({FailureCount} failure{(FailureCount == 1 ? "" : "s")})")}");
        // Max throws on an empty list, hence the zero.
        var width = _figures.Count == 0 ? 0 : _figures.Max(f => f.Name.Length);
        foreach (var (name, value) in _figures) w.WriteLine($"  {name.PadRight(width)}  {value}");
        foreach (var f in _failures) w.WriteLine($"  FAIL {f}");
        // With 43 failures, 40 are listed and this line says 3 more.
        if (FailureCount > _failures.Count) w.WriteLine($"  … and {FailureCount - _failures.Count} more");
    }

    public override string ToString()
    {
        var w = new StringWriter(CultureInfo.InvariantCulture);
        Print(w);
        return w.ToString();
    }
}
