using System.Reflection;
using Splitfire.Runtime.Platform;

namespace Splitfire.Game;

/// <summary>
/// Addresses a release sets when it builds the game (MSBuild properties of the game's project,
/// carried as assembly metadata): the network time server's base address and the store pages of
/// the rating prompt. An unset one reads as empty text.
/// </summary>
public sealed record BuildSettings(string TimeServer, string StorePageIPhone, string StorePageAndroid)
{
    /// <summary>What this build of the game carries.</summary>
    public static BuildSettings Current { get; } = Read(typeof(BuildSettings).Assembly);

    /// <summary>The store page of a platform; empty where there is none (any platform but iPhone and Android).</summary>
    public string StorePage(RuntimePlatform platform) => platform switch
    {
        RuntimePlatform.IPhone => StorePageIPhone,
        RuntimePlatform.Android => StorePageAndroid,
        _ => "",
    };

    private static BuildSettings Read(Assembly assembly)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var a in assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
            if (a.Key.StartsWith("Build.", StringComparison.Ordinal)) values[a.Key] = a.Value?.Trim() ?? "";
        string Get(string key) => values.TryGetValue(key, out var v) ? v : "";
        return new BuildSettings(Get("Build.TimeServer"), Get("Build.StorePage.IPhone"), Get("Build.StorePage.Android"));
    }
}
