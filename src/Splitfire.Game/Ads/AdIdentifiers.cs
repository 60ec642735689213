using System.Reflection;
using Splitfire.Runtime.Platform;
using Splitfire.Runtime.Platform.Ads;

namespace Splitfire.Game.Ads;

/// <summary>
/// The advert identifiers, set at build time (MSBuild properties in the game's project, carried
/// as assembly metadata): an application identifier per platform, a unit per platform for each
/// kind of advert, and the network's test units. A missing setting reads as empty text.
/// </summary>
public sealed class AdIdentifiers
{
    private readonly IReadOnlyDictionary<string, string> _values;

    public AdIdentifiers(IReadOnlyDictionary<string, string> values) => _values = values;

    /// <summary>The identifiers this build of the game carries.</summary>
    public static AdIdentifiers Build { get; } = new(ReadMetadata(typeof(AdIdentifiers).Assembly));

    private static Dictionary<string, string> ReadMetadata(Assembly assembly)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var a in assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
            if (a.Key.StartsWith("Ads.", StringComparison.Ordinal)) values[a.Key] = a.Value ?? "";
        return values;
    }

    private string Get(string key) => _values.TryGetValue(key, out var v) ? v : "";

    private static string? PlatformKey(RuntimePlatform platform) => platform switch
    {
        RuntimePlatform.IPhone => "IPhone",
        RuntimePlatform.Android => "Android",
        _ => null,
    };

    /// <summary>The application identifier of the platform; empty on any other platform.</summary>
    public string AppId(RuntimePlatform platform) => PlatformKey(platform) is { } p ? Get($"Ads.AppId.{p}") : "";

    /// <summary>The unit of a kind for the platform, or the network's test unit in test mode; empty on any other platform.</summary>
    public string Unit(AdKind kind, RuntimePlatform platform, bool testMode)
    {
        if (PlatformKey(platform) is not { } p) return "";
        return testMode ? Get($"Ads.Test.{kind}") : Get($"Ads.{kind}.{p}");
    }
}
