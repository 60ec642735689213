namespace Splitfire.Harness;

/// <summary>
/// A fault a run can plant in what it judges (<c>--plant NAME</c>), to show that the run fails
/// when the promise it checks is broken. A run that passes with one of its plants in place is a
/// broken run.
/// </summary>
public sealed record Plant(string Name, string What)
{
    /// <summary>The plant of that name among <paramref name="plants"/>; null for none.</summary>
    /// <exception cref="FormatException">No plant has that name.</exception>
    public static Plant? Find(IReadOnlyList<Plant> plants, string? name)
    {
        if (name is null) return null;
        return plants.FirstOrDefault(p => p.Name == name)
            ?? throw new FormatException($"no plant '{name}'; --plant list names them ({string.Join(", ", plants.Select(p => p.Name))})");
    }

    /// <summary>Says on the report that this run was made to fail.</summary>
    public void Mark(RunReport report) => report.Figure("planted fault", $"{Name}: {What}");
}
