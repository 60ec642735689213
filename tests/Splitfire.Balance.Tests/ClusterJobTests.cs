/*
 * Checks the sweep and merge job manifests against each other and against the lab's own
 * command-line parser. CommandAndMount checks one job's container and volume, then yields its
 * argument line and mount path. The test swaps the shell's index expression for sample shard
 * numbers, parses each resulting line through Parse, and collects the output folders. Those
 * folders then take the place of the merge's glob, so the merge line is parsed with the paths the
 * sweep would produce.
 */
using Splitfire.Deploy;
using YamlDotNet.RepresentationModel;
using static Splitfire.Deploy.Manifests;

namespace Splitfire.Balance.Tests;

/// <summary>
/// deploy/balance: the Indexed Job's pods and the merge step run command lines the lab takes, every
/// index plays its own shard of one sweep into the shared volume, and the merge reads them all.
/// No cluster runs here, so the manifests are read, not applied.
/// </summary>
public sealed class ClusterJobTests
{
    private const string Program = "exec dotnet /app/Splitfire.Balance.dll ";
    /// <summary>
    /// Kubernetes counts completion indexes from 0 while shards here count from 1, so index 0 plays
    /// shard 1. The text must match the manifest exactly, because the test replaces it literally.
    /// </summary>
    private const string Index = "$((JOB_COMPLETION_INDEX + 1))";
    private static readonly string Dir = Path.Combine(Repository.Root, "deploy", "balance");

    [Fact]
    public void Every_index_of_the_sweep_plays_its_own_shard_into_the_volume_that_the_merge_reads()
    {
        var sweep = Documents(File.ReadAllText(Path.Combine(Dir, "sweep-job.yaml"))).Single();
        var merge = Documents(File.ReadAllText(Path.Combine(Dir, "merge-job.yaml"))).Single();
        var claim = Text(Documents(File.ReadAllText(Path.Combine(Dir, "results-pvc.yaml"))).Single(), "metadata", "name");

        Assert.Equal("Indexed", Text(sweep, "spec", "completionMode"));
        var completions = int.Parse(Text(sweep, "spec", "completions")!);
        var (sweepLine, sweepMount) = CommandAndMount(sweep, claim);
        var (mergeLine, mergeMount) = CommandAndMount(merge, claim);
        Assert.Equal(sweepMount, mergeMount);

        var outs = new List<string>();
        // First, middle and last shard stand for the range: 8 completions would give 1, 4 and 8.
        foreach (var k in new[] { 1, completions / 2, completions })
        {
            var options = Parse(sweepLine.Replace(Index, k.ToString()));
            Assert.Equal(new Shard(k, completions), options.Shard);
            Assert.StartsWith(sweepMount + "/", options.Out);
            outs.Add(options.Out);
        }
        Assert.Equal(outs.Count, outs.Distinct().Count());

        // The merge's glob names exactly the shards' folders, and its command line is one the lab takes.
        var mergeArgs = mergeLine.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("merge", mergeArgs[0]);
        var glob = mergeArgs[^1];
        Assert.EndsWith("*", glob);
        Assert.All(outs, o => Assert.StartsWith(glob.TrimEnd('*'), o));
        Assert.DoesNotContain(mergeArgs[1], outs.Select(o => o));
        MergeOptions? parsed = null;
        // No shell runs here to expand the glob, so the collected folders replace the last
        // argument.
        var result = LabCommandLine.Build(_ => 0, m => { parsed = m; return 0; }).Parse([.. mergeArgs[..^1], .. outs]);
        Assert.Empty(result.Errors.Select(e => e.Message));
        result.Invoke();
        Assert.Equal(outs, parsed!.Parts);
    }

    /// <summary>
    /// Returns the arguments after the program prefix, and where the claim's volume is mounted;
    /// Single makes a second container, argument or volume fail the test.
    /// </summary>
    private static (string Line, string Mount) CommandAndMount(YamlMappingNode job, string? claim)
    {
        var container = Containers(job).Single();
        // A tag alone fails: the image must end in a sha256 digest.
        Assert.Matches("@sha256:[0-9a-f]{64}$", Text(container, "image")!);
        Assert.Equal("false", Text(container, "securityContext", "allowPrivilegeEscalation"));
        Assert.Equal("true", Text(job, "spec", "template", "spec", "securityContext", "runAsNonRoot"));
        Assert.Equal(["/bin/sh", "-c"], Seq(container, "command").Select(n => n.ToString()));
        var line = Seq(container, "args").Single().ToString();
        Assert.StartsWith(Program, line);
        var volume = Seq(job, "spec", "template", "spec", "volumes").Single();
        Assert.Equal(claim, Text(volume, "persistentVolumeClaim", "claimName"));
        var mount = Seq(container, "volumeMounts").Single(m => Text(m, "name") == Text(volume, "name"));
        return (line[Program.Length..], Text(mount, "mountPath")!);
    }

    private static LabOptions Parse(string line)
    {
        // Filled only when Invoke runs the sweep handler, so parse errors are asserted first; a
        // merge line would leave it null.
        LabOptions? parsed = null;
        var result = LabCommandLine.Build(o => { parsed = o; return 0; }, _ => 0).Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        Assert.Empty(result.Errors.Select(e => e.Message));
        result.Invoke();
        return parsed!;
    }
}
