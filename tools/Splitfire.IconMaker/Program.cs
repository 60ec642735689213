/*
 * Renders the icon at eight sizes, saves each as a PNG, then builds both containers from those
 * same bytes. A wrong argument count returns 1 before anything is created.
 */
using Splitfire.IconMaker;

// splitfire-iconmaker OUTDIR: writes icon-N.png for each size, splitfire.ico and splitfire.icns.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: splitfire-iconmaker OUTDIR");
    return 1;
}
var outDir = args[0];
Directory.CreateDirectory(outDir);
int[] sizes = [16, 32, 48, 64, 128, 256, 512, 1024];
// Sizes render in parallel, but AsOrdered keeps the ascending order that puts the largest image
// last in the .ico.
var pngs = sizes.AsParallel().AsOrdered().Select(size => (Size: size, Png: IconFiles.Png(size))).ToList();
foreach (var (size, png) in pngs) File.WriteAllBytes(Path.Combine(outDir, $"icon-{size}.png"), png);
File.WriteAllBytes(Path.Combine(outDir, "splitfire.ico"), IconFiles.Ico(pngs.Where(p => p.Size is 16 or 32 or 48 or 256).ToList()));
File.WriteAllBytes(Path.Combine(outDir, "splitfire.icns"), IconFiles.Icns(pngs.Where(p => p.Size is 16 or 32 or 64 or 128 or 256 or 512 or 1024).ToList()));
Console.WriteLine($"icons written to {Path.GetFullPath(outDir)}");
return 0;
