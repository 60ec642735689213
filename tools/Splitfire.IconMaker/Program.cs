using Splitfire.IconMaker;

// splitfire-iconmaker OUTDIR [--windows-res MANIFEST VERSION]: writes icon-N.png for each size,
// splitfire.ico and splitfire.icns; with --windows-res also splitfire.res, the Windows
// executable's resources (icon, the manifest with @VERSION4@ filled in, version).
if (args.Length is not (1 or 4) || (args.Length == 4 && args[1] != "--windows-res"))
{
    Console.Error.WriteLine("usage: splitfire-iconmaker OUTDIR [--windows-res MANIFEST VERSION]");
    return 1;
}
var outDir = args[0];
Directory.CreateDirectory(outDir);
int[] sizes = [16, 24, 32, 48, 64, 128, 256, 512, 1024];
var pngs = sizes.AsParallel().AsOrdered().Select(size => (Size: size, Png: IconFiles.Png(size))).ToList();
foreach (var (size, png) in pngs) File.WriteAllBytes(Path.Combine(outDir, $"icon-{size}.png"), png);
var windows = pngs.Where(p => p.Size is 16 or 24 or 32 or 48 or 64 or 256).ToList();
File.WriteAllBytes(Path.Combine(outDir, "splitfire.ico"), IconFiles.Ico(windows));
File.WriteAllBytes(Path.Combine(outDir, "splitfire.icns"), IconFiles.Icns(pngs));
if (args.Length == 4)
{
    var version = args[3];
    var manifest = File.ReadAllText(args[2]).Replace("@VERSION4@", WindowsResources.FourPart(version));
    var facts = new VersionFacts(version, "splitfire.exe", "Splitfire", "The Splitfire developers", "Copyright (c) the Splitfire developers");
    File.WriteAllBytes(Path.Combine(outDir, "splitfire.res"), WindowsResources.Res(windows, manifest, facts));
}
Console.WriteLine($"icons written to {Path.GetFullPath(outDir)}");
return 0;
