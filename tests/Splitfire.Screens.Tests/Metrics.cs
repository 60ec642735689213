using Splitfire.Desktop.Rendering;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Splitfire.Screens.Tests;

/// <summary>The renderer's font metrics, loaded once; a layout cannot be judged without them.</summary>
internal static class Metrics
{
    private static readonly Lazy<TextMetrics> Loaded = new(() =>
        TextMetrics.Load(out var problem) ?? throw new InvalidOperationException($"the layout is measured with the game's fonts: {problem}"));

    public static TextMetrics Fonts => Loaded.Value;
}
