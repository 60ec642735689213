using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.RegularExpressions;
using Splitfire.Runtime.Platform;

namespace Splitfire.Desktop.Platform;

/// <summary>
/// What a bug report needs to know about a run, as the log file's first lines and the crash
/// report give it: the version, the system and the options the game was started with.
/// </summary>
public static partial class RunFacts
{
    /// <summary>How much of one option a report shows: a path or an address fits, a pasted file does not.</summary>
    public const int OptionLength = 1000;

    public static string Version => $"Splitfire {AppVersion.Full} ({(RuntimeFeature.IsDynamicCodeSupported ? "JIT" : "Native AOT")})";

    public static string SystemDescription =>
        $"{RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}), .NET {Environment.Version}, {Environment.ProcessorCount} cores";

    /// <summary>
    /// The options as one line: control characters escaped (an option cannot start a line of its
    /// own in a report), each cut after <see cref="OptionLength"/> characters, quoted when it has
    /// spaces or is empty, and a password in an address left out.
    /// </summary>
    public static string Options(IReadOnlyList<string> args)
    {
        if (args.Count == 0) return "(none)";
        var sb = new StringBuilder();
        foreach (var a in args)
        {
            if (sb.Length > 0) sb.Append(' ');
            var shown = LogText.Value(UserInfo().Replace(a, "://***@"), OptionLength);
            if (shown.Length > 0 && !shown.Any(c => char.IsWhiteSpace(c) || c == '"')) sb.Append(shown);
            else sb.Append('"').Append(shown.Replace("\"", "\\\"")).Append('"');
        }
        return sb.ToString();
    }

    /// <summary>The log file's first lines.</summary>
    public static IReadOnlyList<string> Header(IReadOnlyList<string> args, string dataFolder) =>
    [
        Version,
        $"system: {SystemDescription}",
        $"options: {Options(args)}",
        $"data folder: {LogText.Value(dataFolder, OptionLength)}",
    ];

    // user:password@ in an address such as --time-server https://user:secret@host/
    [GeneratedRegex(@"://[^/@\s]*@", RegexOptions.CultureInvariant)]
    private static partial Regex UserInfo();
}
