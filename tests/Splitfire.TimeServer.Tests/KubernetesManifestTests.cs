/*
 * Each test renders the manifests to YAML objects and passes them to Check, which first compares
 * fields between objects and then starts the server as a child process. The static checks come
 * first because they parse the container's arguments, and the live part reuses that list with only
 * the listen address changed. The kubectl test also reduces both renders to a Summary and compares
 * them. Files are read from the repository, while the server's assembly is loaded from the test's
 * output folder.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using Splitfire.Deploy;
using Splitfire.Testing;
using YamlDotNet.RepresentationModel;
using static Splitfire.Deploy.Manifests;
using Splitfire.TimeServer.Standalone;

namespace Splitfire.TimeServer.Tests;

/// <summary>
/// deploy/timeserver/k8s rendered as a cluster would get it, checked against the server itself:
/// the container's arguments start the real server, and the probes' paths and ports are ones it
/// answers. No cluster runs here (no container engine either), so nothing is applied.
/// </summary>
public sealed partial class KubernetesManifestTests
{
    private static readonly string Dir = Path.Combine(Repository.Root, "deploy", "timeserver", "k8s");
    private static readonly TimeSpan HangGuard = Patience.Limit;

    [Fact]
    public Task The_manifests_rendered_with_a_yaml_library_are_sound_and_their_probes_are_answered() => Check(Render(Dir, useKubectl: false));

    [KubectlFact]
    public async Task The_manifests_rendered_by_kubectl_are_sound_and_match_the_yaml_librarys_render()
    {
        var kubectl = Render(Dir, useKubectl: true);
        await Check(kubectl);
        Assert.Equal(Summary(Render(Dir, useKubectl: false)), Summary(kubectl));
    }

    /// <summary>
    /// Reduces a render to one line per object: kind, namespace, name and container images. Sorting
    /// ordinally makes the order in which a renderer emits objects irrelevant, so two renders can
    /// differ in other fields and still compare equal.
    /// </summary>
    private static List<string> Summary(List<YamlMappingNode> objects) =>
        objects.Select(o => $"{Text(o, "kind")}/{Text(o, "metadata", "namespace")}/{Text(o, "metadata", "name")} {string.Join(",", Containers(o).Select(c => Text(c, "image")))}")
            .Order(StringComparer.Ordinal).ToList();

    private static async Task Check(List<YamlMappingNode> objects)
    {
        var deployment = One(objects, "Deployment");
        var pod = (YamlMappingNode)Node(deployment, "spec", "template", "spec")!;
        // Single makes a second container in the pod fail here; the checks below assume that one
        // container holds the arguments, ports and probes.
        var container = Containers(deployment).Single();
        var podLabels = (YamlMappingNode)Node(deployment, "spec", "template", "metadata", "labels")!;

        // Locked down: non-root, read-only root file system, no capabilities, no service account token.
        Assert.Equal("true", Text(pod, "securityContext", "runAsNonRoot"));
        Assert.Equal("false", Text(pod, "automountServiceAccountToken"));
        Assert.Equal("true", Text(container, "securityContext", "readOnlyRootFilesystem"));
        Assert.Equal("false", Text(container, "securityContext", "allowPrivilegeEscalation"));
        Assert.Equal(["ALL"], Seq(container, "securityContext", "capabilities", "drop").Select(n => n.ToString()));
        foreach (var kind in new[] { "requests", "limits" })
        foreach (var resource in new[] { "cpu", "memory" })
            Assert.NotNull(Text(container, "resources", kind, resource));
        Assert.Matches(Digest(), Text(container, "image")!);

        // The container's arguments are ones the server takes; they say where it listens and how long it drains.
        var args = Seq(container, "args").Select(a => a.ToString()).ToList();
        // The flag and its value are expected as two separate list items, so the value is the item
        // after the flag.
        var urls = args[args.IndexOf("--urls") + 1];
        var listenPort = int.Parse(urls[(urls.LastIndexOf(':') + 1)..]);
        var drain = args.Contains("--drain-seconds") ? double.Parse(args[args.IndexOf("--drain-seconds") + 1]) : Drain.DefaultPeriod.TotalSeconds;
        // Kubernetes waits 30 seconds when the field is absent, so the same default is used here.
        var grace = double.Parse(Text(pod, "terminationGracePeriodSeconds") ?? "30");
        // The process must outlast the drain, then the in-flight grace, with one second to spare.
        // With a drain of 20 s and an in-flight grace of 5 s, 26 would pass and 25 would fail.
        Assert.True(grace >= drain + TimeServerOptions.InFlightGrace.TotalSeconds + 1,
            $"a termination grace of {grace} s cuts the drain of {drain} s and the in-flight grace short");

        // A manifest may give a port as a number or by name; a name is resolved through the
        // container's ports list, and an unknown or duplicate name makes Single throw.
        int PortOf(string? port) => int.TryParse(port, out var n) ? n
            : int.Parse(Text(Seq(container, "ports").Single(p => Text(p, "name") == port), "containerPort")!);
        // The order matters: index 0 is taken as the readiness probe below.
        var probes = new[] { "readinessProbe", "livenessProbe" }.Select(p => (Path: Text(container, p, "httpGet", "path")!, Port: PortOf(Text(container, p, "httpGet", "port")))).ToList();
        Assert.All(probes, p => Assert.Equal(listenPort, p.Port));
        Assert.Equal(TimeServerApp.HealthPath, probes[0].Path); // readiness turns 503 while draining
        // Compared as text without PortOf, so the annotation has to be the number itself, not a
        // port name.
        Assert.Equal(listenPort.ToString(), Text(deployment, "spec", "template", "metadata", "annotations", "prometheus.io/port"));

        // The Service, the budget and the autoscaler reach these pods.
        var service = One(objects, "Service");
        Assert.True(Selects((YamlMappingNode)Node(service, "spec", "selector")!, podLabels), "the Service selects the pods");
        Assert.Equal(listenPort, PortOf(Text(Seq(service, "spec", "ports").Single(), "targetPort")));
        Assert.True(Selects((YamlMappingNode)Node(One(objects, "PodDisruptionBudget"), "spec", "selector", "matchLabels")!, podLabels), "the budget selects the pods");
        var hpa = One(objects, "HorizontalPodAutoscaler");
        Assert.Equal(Text(deployment, "metadata", "name"), Text(hpa, "spec", "scaleTargetRef", "name"));
        Assert.Equal("cpu", Text(Seq(hpa, "spec", "metrics").Single(), "resource", "name"));
        Assert.True(int.Parse(Text(hpa, "spec", "minReplicas")!) >= 2, "a rolling update or a lost zone leaves a replica");

        // The Ingress serves the time over TLS, from the Service.
        var ingress = One(objects, "Ingress");
        var host = Text(Seq(ingress, "spec", "rules").Single(), "host");
        Assert.Contains(host, Seq(Seq(ingress, "spec", "tls").Single(), "hosts").Select(h => h.ToString()));
        var path = Seq(Seq(ingress, "spec", "rules").Single(), "http", "paths").Single();
        Assert.Equal(TimeServerApp.TimePath, Text(path, "path"));
        Assert.Equal(Text(service, "metadata", "name"), Text(path, "backend", "service", "name"));
        // A Namespace object is cluster-scoped and carries no namespace of its own, hence the
        // exception.
        Assert.All(objects.Where(o => Text(o, "kind") != "Namespace"), o => Assert.Equal("splitfire", Text(o, "metadata", "namespace")));

        // The real server, started with the container's arguments (on a free loopback port), answers every probe and the scrape.
        var port = FreePort();
        // Replaces only the address. listenPort was parsed earlier and keeps the manifest's port,
        // so the live requests below use the probes' paths but this port.
        args[args.IndexOf("--urls") + 1] = $"http://127.0.0.1:{port}";
        // The dotnet command line sets DOTNET_HOST_PATH to its own executable, which keeps the
        // child on the same installation; otherwise dotnet is looked up on the PATH.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Splitfire.TimeServer.Standalone.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        using var server = Process.Start(start)!;
        // Reading starts at once so that a full error pipe cannot block the server, and the text
        // is at hand if startup fails.
        var stderr = server.StandardError.ReadToEndAsync();
        try
        {
            string? line;
            // A null line means the output was closed before the server reported listening.
            // Waiting for that line keeps the first request from arriving too early.
            do line = await server.StandardOutput.ReadLineAsync().WaitAsync(HangGuard);
            while (line is not null && !line.Contains("Now listening on", StringComparison.Ordinal));
            if (line is null) Assert.Fail("the server did not start with the container's arguments: " + await stderr.WaitAsync(HangGuard));
            using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}"), Timeout = HangGuard };
            foreach (var probe in probes.Select(p => p.Path).Append(Text(deployment, "spec", "template", "metadata", "annotations", "prometheus.io/path")!))
            {
                using var response = await http.GetAsync(probe);
                Assert.True(response.StatusCode == HttpStatusCode.OK, $"{probe} answers {(int)response.StatusCode}");
            }
        }
        finally
        {
            server.Kill();
        }
    }

    /// <summary>
    /// Each selector pair must be among the labels, while extra labels are ignored: app=a matches
    /// labels app=a, tier=b, but not the other way round. The count check is needed because All is
    /// true for an empty selector.
    /// </summary>
    private static bool Selects(YamlMappingNode selector, YamlMappingNode labels) =>
        selector.Children.Count > 0 && selector.Children.All(kv => labels.Children.TryGetValue(kv.Key, out var v) && v.ToString() == kv.Value.ToString());

    /// <summary>
    /// Binding to port 0 lets the system pick a port; disposing the listener on return releases it
    /// for the server to bind.
    /// </summary>
    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    /// <summary>
    /// The image must end in a full lower-case sha256 digest, so a reference with only a tag fails.
    /// </summary>
    [GeneratedRegex("@sha256:[0-9a-f]{64}$")]
    private static partial Regex Digest();
}
