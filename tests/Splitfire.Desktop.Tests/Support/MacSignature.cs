/*
 * Checks an app bundle from the main executable outwards. Check reads that executable's code
 * directory through Read and compares its hash slots with Info.plist and CodeResources, then uses
 * the file list in CodeResources to test the remaining files under Contents. Read parses the
 * signature of one Mach-O and verifies its pages, serving both the main executable and nested
 * code. Mismatches come back as text, through the Problem of a CodeDirectory or the list Check
 * returns, while a truncated or malformed file can throw instead. No state is kept between calls.
 */
using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using System.Xml.Linq;

namespace Splitfire.Desktop.Tests.Support;

/// <summary>
/// Reads a macOS bundle's ad-hoc seal back and checks it against the files, the way the system
/// checks one: every page hash of each signed Mach-O, the main executable's bound Info.plist,
/// requirements and CodeResources, and each file's entry in CodeResources. Returns what is wrong.
/// </summary>
public static class MacSignature
{
    /// <summary>
    /// Problem is null when the checks in Read passed. Special maps a slot number to its 32-byte
    /// hash, and it is empty, like CdHash, when Read gave up before finding a code directory.
    /// </summary>
    public sealed record CodeDirectory(string Identifier, uint Flags, byte[] CdHash, Dictionary<int, byte[]> Special, string? Problem);

    /// <summary>
    /// An empty list means no mismatch was found. Findings accumulate so one run shows them
    /// together; only a missing CodeResources ends the check early, since the later steps need it.
    /// </summary>
    public static List<string> Check(string app)
    {
        var problems = new List<string>();
        var contents = Path.Combine(app, "Contents");
        var plist = XDocument.Load(Path.Combine(contents, "Info.plist"));
        // A plist stores a key and its value as siblings, so the value is the element right after
        // the key. An absent key throws.
        string Value(string key) => plist.Descendants("key").First(k => k.Value == key).ElementsAfterSelf().First().Value;
        var mainName = $"MacOS/{Value("CFBundleExecutable")}";
        var resourcesPath = Path.Combine(contents, "_CodeSignature", "CodeResources");
        if (!File.Exists(resourcesPath)) return ["no _CodeSignature/CodeResources"];

        var main = Read(File.ReadAllBytes(Path.Combine(contents, mainName)));
        if (main.Problem is { } p) problems.Add($"{mainName}: {p}");
        if (main.Identifier != Value("CFBundleIdentifier")) problems.Add($"{mainName} is signed as {main.Identifier}");
        if ((main.Flags & 2) == 0) problems.Add($"{mainName} is not signed ad hoc");
        // Slot numbers are fixed by the signature format: 1 holds the Info.plist hash and 3 the
        // CodeResources hash. Slot 2, the requirements, is checked in Read.
        Bound(1, File.ReadAllBytes(Path.Combine(contents, "Info.plist")), "Info.plist");
        Bound(3, File.ReadAllBytes(resourcesPath), "CodeResources");
        void Bound(int slot, byte[] file, string what)
        {
            if (!main.Special.TryGetValue(slot, out var h) || !h.AsSpan().SequenceEqual(SHA256.HashData(file))) problems.Add($"{what} is not the one the executable's signature binds");
        }

        var files2 = Entries(XDocument.Load(resourcesPath), "files2");
        // The main executable and Info.plist are left out because the signature itself covers
        // them, and CodeResources cannot hold its own hash. Separators become '/' to match the
        // keys in files2.
        var onDisk = Directory.EnumerateFiles(contents, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(contents, f).Replace('\\', '/'))
            .Where(f => f != mainName && f != "Info.plist" && !f.StartsWith("_CodeSignature/", StringComparison.Ordinal)).ToHashSet();
        foreach (var missing in files2.Keys.Except(onDisk)) problems.Add($"{missing} is sealed but missing");
        foreach (var file in onDisk)
        {
            if (!files2.TryGetValue(file, out var entry))
            {
                problems.Add($"{file} is not sealed");
                continue;
            }
            var bytes = File.ReadAllBytes(Path.Combine(contents, file));
            // Nested code is sealed by its code directory hash, which says nothing directly about
            // the file's bytes; Read has to verify the pages as well. Other files are compared by
            // a SHA-256 of their whole content.
            if (entry.TryGetValue("cdhash", out var cdHash))
            {
                var nested = Read(bytes);
                if (nested.Problem is { } np) problems.Add($"{file}: {np}");
                if (!nested.CdHash.AsSpan().SequenceEqual(Convert.FromBase64String(cdHash))) problems.Add($"{file}'s code directory is not the sealed one");
            }
            else if (!entry.TryGetValue("hash2", out var hash2) || !Convert.FromBase64String(hash2).AsSpan().SequenceEqual(SHA256.HashData(bytes)))
                problems.Add($"{file} differs from its seal");
        }
        return problems;
    }

    /// <summary>The SHA-256 code directory of a thin 64-bit Mach-O, with its page hashes checked.</summary>
    public static CodeDirectory Read(byte[] f)
    {
        if (BinaryPrimitives.ReadUInt32LittleEndian(f) != 0xfeedfacf) return new("", 0, [], [], "not a 64-bit Mach-O");
        // Load commands start right after the 32-byte 64-bit header.
        var at = 32;
        int dataOff = -1;
        for (var i = 0; i < BinaryPrimitives.ReadUInt32LittleEndian(f.AsSpan(16)); i++)
        {
            // Command 0x1d is the code signature one, with the file offset of its data at +8. The
            // size at +4 leads to the next command.
            if (BinaryPrimitives.ReadUInt32LittleEndian(f.AsSpan(at)) == 0x1d) dataOff = (int)BinaryPrimitives.ReadUInt32LittleEndian(f.AsSpan(at + 8));
            at += (int)BinaryPrimitives.ReadUInt32LittleEndian(f.AsSpan(at + 4));
        }
        if (dataOff < 0) return new("", 0, [], [], "no code signature");
        var sb = f.AsSpan(dataOff);
        // Signature blobs are big-endian, unlike the little-endian Mach-O fields read above.
        if (BinaryPrimitives.ReadUInt32BigEndian(sb) != 0xfade0cc0) return new("", 0, [], [], "no embedded signature superblob");
        var count = BinaryPrimitives.ReadUInt32BigEndian(sb[8..]);
        byte[]? requirements = null;
        int cdAt = -1;
        for (var i = 0; i < count; i++)
        {
            // Index entries are 8 bytes each from byte 12, so entry 1 has its type at 20 and its
            // offset at 24. Offsets count from the start of the superblob.
            var type = BinaryPrimitives.ReadUInt32BigEndian(sb[(12 + i * 8)..]);
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(sb[(16 + i * 8)..]);
            if (type == 0) cdAt = offset;
            if (type == 2) requirements = sb.Slice(offset, (int)BinaryPrimitives.ReadUInt32BigEndian(sb[(offset + 4)..])).ToArray();
        }
        if (cdAt < 0) return new("", 0, [], [], "no code directory");
        // Cut to the blob's own length, header included, because CdHash is taken over exactly
        // these bytes.
        var cd = sb.Slice(cdAt, (int)BinaryPrimitives.ReadUInt32BigEndian(sb[(cdAt + 4)..]));
        var flags = BinaryPrimitives.ReadUInt32BigEndian(cd[12..]);
        var hashOffset = (int)BinaryPrimitives.ReadUInt32BigEndian(cd[16..]);
        var ident = Encoding.UTF8.GetString(cd[(int)BinaryPrimitives.ReadUInt32BigEndian(cd[20..])..]).Split('\0')[0];
        var nSpecial = (int)BinaryPrimitives.ReadUInt32BigEndian(cd[24..]);
        var nCode = (int)BinaryPrimitives.ReadUInt32BigEndian(cd[28..]);
        var codeLimit = (int)BinaryPrimitives.ReadUInt32BigEndian(cd[32..]);
        // A problem here also skips the page loop, which relies on 32-byte SHA-256 slots and on
        // code ending where the signature begins.
        string? problem = cd[37] != 2 ? "its code directory is not SHA-256" : codeLimit != dataOff ? "its code limit is not where its signature starts" : null;
        // The byte is a power of two: 12 gives 4096-byte pages.
        var pageSize = 1 << cd[39];
        for (var page = 0; page < nCode && problem is null; page++)
        {
            var start = page * pageSize;
            // The last page may be short: with a limit of 10000 and 4096-byte pages, page 2 starts
            // at 8192 and hashes 1808 bytes.
            if (!SHA256.HashData(f.AsSpan(start, Math.Min(pageSize, codeLimit - start))).AsSpan().SequenceEqual(cd.Slice(hashOffset + page * 32, 32)))
                problem = $"page {page} differs from its hash";
        }
        var special = new Dictionary<int, byte[]>();
        // Special slots lie before the page hashes and run backwards: slot 1 starts 32 bytes
        // before hashOffset, slot 3 starts 96 before.
        for (var slot = 1; slot <= nSpecial; slot++) special[slot] = cd.Slice(hashOffset - slot * 32, 32).ToArray();
        if (problem is null && requirements is not null && !special[2].AsSpan().SequenceEqual(SHA256.HashData(requirements))) problem = "its requirements are not the bound ones";
        // A code directory hash is the SHA-256 cut to its first 20 bytes, the form the cdhash
        // entries are compared with.
        return new(ident, flags, SHA256.HashData(cd)[..20], special, problem);
    }

    /// <summary>A CodeResources dictionary's entries: path → its keys and their text (data as base64).</summary>
    private static Dictionary<string, Dictionary<string, string>> Entries(XDocument resources, string name)
    {
        var dict = resources.Root!.Element("dict")!.Elements("key").First(k => k.Value == name).ElementsAfterSelf().First();
        var result = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        foreach (var key in dict.Elements("key"))
        {
            // NextNode is the value element because XDocument.Load drops the whitespace between
            // elements by default.
            var value = (XElement)key.NextNode!;
            result[key.Value] = value.Elements("key").ToDictionary(k => k.Value, k => ((XElement)k.NextNode!).Value.Trim(), StringComparer.Ordinal);
        }
        return result;
    }
}
