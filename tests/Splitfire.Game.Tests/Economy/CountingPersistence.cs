using Splitfire.Runtime.Platform;

namespace Splitfire.Game.Tests.Economy;

/// <summary>A store's durable side that only counts its commits, to see which operations save.</summary>
internal sealed class CountingPersistence : IPrefPersistence
{
    public int Commits { get; private set; }

    public IReadOnlyList<PrefEntry> LoadAll() => [];

    public void Commit(bool deleteAllFirst, IReadOnlyCollection<PrefEntry> upserts, IReadOnlyCollection<string> deletes) => Commits++;

    public void Dispose() { }
}
