using System.Diagnostics;
using YamlDotNet.RepresentationModel;

using Splitfire.Testing;

namespace Splitfire.Deploy;

/// <summary>
/// Kubernetes manifests rendered from a kustomization: by <c>kubectl kustomize</c> where kubectl is
/// on PATH, else by reading the listed resources with a YAML library and applying the two
/// transformers our kustomizations use (namespace, images). No cluster is needed for either.
/// </summary>
public static class Manifests
{
    /// <summary>kubectl's path, or null when it is not installed.</summary>
    public static string? Kubectl { get; } = (Environment.GetEnvironmentVariable("PATH") ?? "")
        .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
        .Select(d => Path.Combine(d, "kubectl")).FirstOrDefault(File.Exists);

    /// <summary>The rendered objects, with kubectl when <paramref name="useKubectl"/> and it is installed.</summary>
    public static List<YamlMappingNode> Render(string dir, bool useKubectl)
    {
        if (useKubectl && Kubectl is not null)
        {
            var run = ChildProcess.RunToEnd(new ProcessStartInfo(Kubectl) { ArgumentList = { "kustomize", dir } }, Patience.Limit);
            if (run.ExitCode != 0) throw new InvalidOperationException($"kubectl kustomize {dir}: {run.Stderr}");
            return Documents(run.Stdout);
        }
        return RenderWithYaml(dir);
    }

    private static List<YamlMappingNode> RenderWithYaml(string dir)
    {
        var kustomization = Documents(File.ReadAllText(Path.Combine(dir, "kustomization.yaml"))).Single();
        var known = new HashSet<string> { "apiVersion", "kind", "namespace", "resources", "images" };
        foreach (var key in kustomization.Children.Keys.Select(k => k.ToString()))
            if (!known.Contains(key)) throw new NotSupportedException($"{dir}/kustomization.yaml: '{key}' needs kubectl to render");
        var ns = Text(kustomization, "namespace");
        var images = Seq(kustomization, "images").OfType<YamlMappingNode>().ToList();
        var objects = new List<YamlMappingNode>();
        foreach (var resource in Seq(kustomization, "resources").Select(r => r.ToString()))
        foreach (var doc in Documents(File.ReadAllText(Path.Combine(dir, resource))))
        {
            if (ns is not null && Text(doc, "kind") != "Namespace")
                ((YamlMappingNode)doc["metadata"]).Children[new YamlScalarNode("namespace")] = new YamlScalarNode(ns);
            foreach (var container in Containers(doc))
            {
                var image = Text(container, "image");
                var rule = images.FirstOrDefault(i => Text(i, "name") == image);
                if (rule is null) continue;
                var name = Text(rule, "newName") ?? image;
                var pinned = Text(rule, "digest") is { } digest ? $"{name}@{digest}" : Text(rule, "newTag") is { } tag ? $"{name}:{tag}" : name;
                container.Children[new YamlScalarNode("image")] = new YamlScalarNode(pinned);
            }
            objects.Add(doc);
        }
        return objects;
    }

    public static List<YamlMappingNode> Documents(string yaml)
    {
        var stream = new YamlStream();
        stream.Load(new StringReader(yaml));
        return stream.Documents.Select(d => d.RootNode).OfType<YamlMappingNode>().ToList();
    }

    /// <summary>The containers of a workload (Deployment, Job: spec.template.spec), init containers included.</summary>
    public static IEnumerable<YamlMappingNode> Containers(YamlMappingNode workload) =>
        (Node(workload, "spec", "template", "spec") is YamlMappingNode pod ? Seq(pod, "containers").Concat(Seq(pod, "initContainers")) : [])
        .OfType<YamlMappingNode>();

    /// <summary>The node at a path of keys, or null.</summary>
    public static YamlNode? Node(YamlNode? node, params string[] path)
    {
        foreach (var key in path)
        {
            if (node is not YamlMappingNode map || !map.Children.TryGetValue(new YamlScalarNode(key), out var next)) return null;
            node = next;
        }
        return node;
    }

    public static string? Text(YamlNode? node, params string[] path) => (Node(node, path) as YamlScalarNode)?.Value;

    public static IEnumerable<YamlNode> Seq(YamlNode? node, params string[] path) => Node(node, path) as YamlSequenceNode ?? [];

    /// <summary>The one object of this kind (and name, when given).</summary>
    public static YamlMappingNode One(IEnumerable<YamlMappingNode> objects, string kind, string? name = null) =>
        objects.Single(o => Text(o, "kind") == kind && (name is null || Text(o, "metadata", "name") == name));
}

/// <summary>The repository's folders, found from the test's own folder.</summary>
public static class Repository
{
    public static string Root { get; } = FindRoot();

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Splitfire.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("the repository root (Splitfire.slnx) is not above the test's folder");
    }
}

/// <summary>A test that renders with kubectl: skipped where kubectl is not installed (the YAML library's render runs everywhere).</summary>
public sealed class KubectlFactAttribute : FactAttribute
{
    public KubectlFactAttribute()
    {
        if (Manifests.Kubectl is null) Skip = "kubectl is not installed; the YAML library's render is checked instead";
    }
}
