using System.Diagnostics;
using Splitfire.Testing;

namespace Splitfire.Desktop.Tests.Support;

/// <summary>
/// Whether this machine lets a test mount a small tmpfs of its own: <c>unshare</c> into a new user
/// and mount namespace (no privileges needed where user namespaces are allowed), then a tmpfs and a
/// read-only bind mount, the two kinds the disk tests use. Tried once per test run.
/// </summary>
public static class PrivateMount
{
    private static readonly Lazy<string?> Probe = new(Try, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Why private mounts cannot be had here, or null when they can.</summary>
    public static string? Unavailable => Probe.Value;

    /// <summary>The arguments that run <c>sh -c script</c> in a private user and mount namespace.</summary>
    public static string[] Unshare(string script) =>
        ["--user", "--map-root-user", "--mount", "--propagation", "private", "sh", "-c", script];

    private static string? Try()
    {
        if (!OperatingSystem.IsLinux()) return "private mounts need Linux";
        var dir = Directory.CreateTempSubdirectory("splitfire-mount-probe-");
        try
        {
            var script = """
                mount -t tmpfs -o size=64k tmpfs "$1" || exit 97
                mkdir "$1/ro" && mount --bind -o ro "$1/ro" "$1/ro" || exit 98
                """;
            var psi = new ProcessStartInfo("unshare", [.. Unshare(script), "probe", dir.FullName]);
            ProcessResult run;
            try { run = ChildProcess.RunToEnd(psi, Patience.Limit); }
            catch (System.ComponentModel.Win32Exception) { return "no unshare(1) on this machine (util-linux), so no private tmpfs can be mounted"; }
            var said = run.Stderr.Trim();
            return run.ExitCode switch
            {
                0 => null,
                97 => $"a tmpfs cannot be mounted in a private namespace here: {said}",
                98 => $"a read-only bind mount cannot be made in a private namespace here: {said}",
                _ => $"unshare refused a private user and mount namespace (exit {run.ExitCode}): {said}",
            };
        }
        finally { dir.Delete(recursive: true); }
    }
}

/// <summary>A test that needs a private tmpfs: skipped, with the reason, where <see cref="PrivateMount"/> cannot have one.</summary>
public sealed class PrivateMountFactAttribute : FactAttribute
{
    public PrivateMountFactAttribute()
    {
        if (PrivateMount.Unavailable is { } reason) Skip = reason;
    }
}
