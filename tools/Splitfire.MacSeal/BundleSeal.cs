/*
 * Turns a bundle folder into a sealed one, in place. Seal lists the files under Contents, has
 * MachOSigner sign the libraries, records a hash for each listed file, writes the resource list
 * and finally signs the main executable. The order matters, because each step hashes bytes that an
 * earlier step wrote. The private helpers build the property list: Data, Rule and Rules make the
 * values, Dict pairs them with keys, and Plist turns the tree into the exact bytes that are both
 * stored and hashed.
 */
using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using System.Xml.Linq;

namespace Splitfire.MacSeal;

/// <summary>
/// Seals an application bundle ad hoc: each Mach-O library in Contents/MacOS is signed, every other
/// file is hashed into Contents/_CodeSignature/CodeResources (with the libraries by their code
/// directory hashes, as nested code), and the main executable is signed last with Info.plist and
/// CodeResources bound into its signature, so that changing any file of the bundle breaks the seal.
/// The rules written are the ones Apple's codesign writes for an application.
/// </summary>
public static class BundleSeal
{
    public const string ResourcesFile = "_CodeSignature/CodeResources";

    /// <summary>
    /// Works on the files in place and can be run again on a sealed bundle: the signer replaces the
    /// signature a file has, and the old _CodeSignature folder is kept out of the list.
    /// </summary>
    public static void Seal(string app)
    {
        var contents = Path.Combine(app, "Contents");
        var plistPath = Path.Combine(contents, "Info.plist");
        var plist = XDocument.Load(plistPath);
        var executable = PlistString(plist, "CFBundleExecutable");
        var identifier = PlistString(plist, "CFBundleIdentifier");
        var mainPath = Path.Combine(contents, "MacOS", executable);

        // The main executable and Info.plist are left out because the main signature covers them
        // itself, and _CodeSignature because the resource list cannot hold its own hash. Paths use
        // forward slashes on every system, as the prefix tests below and the written keys need,
        // and the ordinal sort makes the output independent of the file system's order.
        var files = Directory.EnumerateFiles(contents, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(contents, f).Replace('\\', '/'))
            .Where(f => f != $"MacOS/{executable}" && f != "Info.plist" && !f.StartsWith("_CodeSignature/", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)
            .ToList();

        var legacy = new List<(string Path, XElement Value)>();
        var current = new List<(string Path, XElement Value)>();
        foreach (var file in files)
        {
            var full = Path.Combine(contents, file);
            var bytes = File.ReadAllBytes(full);
            // Both tests must hold: a file in MacOS that is no Mach-O is hashed like any other,
            // and so is a Mach-O outside MacOS.
            if (file.StartsWith("MacOS/", StringComparison.Ordinal) && IsMachO(bytes))
            {
                // Nested code: signed on its own and named by its code directory's hash.
                var (signed, cdHash) = MachOSigner.Sign(bytes, new SealFacts(Path.GetFileNameWithoutExtension(file), null, null, MainExecutable: false));
                File.WriteAllBytes(full, signed);
                // The same 20-byte hash goes in twice, as base64 data and as 40 lower-case hex
                // digits inside a requirement that only this exact code meets.
                current.Add((file, new XElement("dict",
                    new XElement("key", "cdhash"), Data(cdHash),
                    new XElement("key", "requirement"), new XElement("string", $"cdhash H\"{Convert.ToHexStringLower(cdHash)}\""))));
                continue;
            }
            var sha1 = SHA1.HashData(bytes);
            // The older list takes only Resources files, by SHA-1; the newer one takes them too,
            // by SHA-256. So Resources/a.png is in both lists, and a hashed file elsewhere only in
            // files2.
            if (file.StartsWith("Resources/", StringComparison.Ordinal)) legacy.Add((file, Data(sha1)));
            current.Add((file, new XElement("dict", new XElement("key", "hash2"), Data(SHA256.HashData(bytes)))));
        }

        var resources = Plist(new XElement("dict",
            new XElement("key", "files"), Dict(legacy),
            new XElement("key", "files2"), Dict(current),
            new XElement("key", "rules"), Rules(legacyRules: true),
            new XElement("key", "rules2"), Rules(legacyRules: false)));
        var resourcesPath = Path.Combine(contents, ResourcesFile);
        Directory.CreateDirectory(Path.GetDirectoryName(resourcesPath)!);
        File.WriteAllBytes(resourcesPath, resources);

        // Comes after the resource list is final, since the signature carries its SHA-256. Editing
        // Info.plist or CodeResources after this point breaks the seal. The main executable's own
        // cdhash is dropped, as no entry names it.
        var (main, _) = MachOSigner.Sign(File.ReadAllBytes(mainPath),
            new SealFacts(identifier, SHA256.HashData(File.ReadAllBytes(plistPath)), SHA256.HashData(resources), MainExecutable: true));
        File.WriteAllBytes(mainPath, main);
    }

    /// <summary>
    /// The length test keeps the read from throwing on files under four bytes. Read little-endian,
    /// the magic matches a file that starts CF FA ED FE, so a universal file is not taken for a
    /// Mach-O here.
    /// </summary>
    public static bool IsMachO(ReadOnlySpan<byte> bytes) => bytes.Length >= 4 && BinaryPrimitives.ReadUInt32LittleEndian(bytes) == 0xfeedfacf;

    /// <summary>
    /// Takes the first key of that name at any depth and the text of the element right after it,
    /// whatever its type. A missing key, or one with nothing after it, throws.
    /// </summary>
    private static string PlistString(XDocument plist, string key) =>
        plist.Descendants("key").FirstOrDefault(k => k.Value == key)?.ElementsAfterSelf().FirstOrDefault()?.Value
        ?? throw new InvalidDataException($"Info.plist has no {key}");

    private static XElement Data(byte[] bytes) => new("data", Convert.ToBase64String(bytes));

    /// <summary>
    /// A plist dictionary has no pair element: keys and values alternate as siblings, so each entry
    /// is flattened into two children, in the order given.
    /// </summary>
    private static XElement Dict(IEnumerable<(string Key, XElement Value)> entries) =>
        new("dict", entries.SelectMany(e => new object[] { new XElement("key", e.Key), e.Value }));

    /// <summary>
    /// Without facts the rule is a bare true element. Otherwise a bool becomes an empty true or
    /// false element and a number a real, so ("weight", 1000) gives the key weight followed by real
    /// 1000.
    /// </summary>
    private static XElement Rule(string pattern, params (string Key, object Value)[] facts) =>
        facts.Length == 0 ? new XElement("true") : new XElement("dict", facts.SelectMany(f => new object[]
        {
            new XElement("key", f.Key),
            f.Value is bool b ? new XElement(b ? "true" : "false") : new XElement("real", f.Value),
        }));

    /// <summary>The resource rules Apple's codesign writes for an application bundle.</summary>
    private static XElement Rules(bool legacyRules)
    {
        // Where several patterns match a path, the highest weight decides:
        // Resources/en.lproj/locversion.plist meets weights 20, 1000 and 1100 in the newer set,
        // and the last omits it. The rules are only written out; Seal chooses its files without
        // reading them, so a change here does not change what is hashed.
        var rules = legacyRules
            ? new List<(string, XElement)>
            {
                ("^Resources/", Rule("")),
                ("^Resources/.*\\.lproj/", Rule("", ("optional", true), ("weight", 1000))),
                ("^Resources/.*\\.lproj/locversion.plist$", Rule("", ("omit", true), ("weight", 1100))),
                ("^Resources/Base\\.lproj/", Rule("", ("weight", 1010))),
                ("^version.plist$", Rule("")),
            }
            : new List<(string, XElement)>
            {
                (".*\\.dSYM($|/)", Rule("", ("weight", 11))),
                ("^(.*/)?\\.DS_Store$", Rule("", ("omit", true), ("weight", 2000))),
                ("^(Frameworks|SharedFrameworks|PlugIns|Plug-ins|XPCServices|Helpers|MacOS|Library/(Automator|Spotlight|LoginItems))/", Rule("", ("nested", true), ("weight", 10))),
                ("^.*", Rule("")),
                ("^Info\\.plist$", Rule("", ("omit", true), ("weight", 20))),
                ("^PkgInfo$", Rule("", ("omit", true), ("weight", 20))),
                ("^Resources/", Rule("", ("weight", 20))),
                ("^Resources/.*\\.lproj/", Rule("", ("optional", true), ("weight", 1000))),
                ("^Resources/.*\\.lproj/locversion.plist$", Rule("", ("omit", true), ("weight", 1100))),
                ("^Resources/Base\\.lproj/", Rule("", ("weight", 1010))),
                ("^[^/]+$", Rule("", ("nested", true), ("weight", 10))),
                ("^embedded\\.provisionprofile$", Rule("", ("weight", 20))),
                ("^version\\.plist$", Rule("", ("weight", 20))),
            };
        return Dict(rules);
    }

    private static byte[] Plist(XElement root)
    {
        var doc = new XDocument(new XDeclaration("1.0", "UTF-8", null),
            new XDocumentType("plist", "-//Apple//DTD PLIST 1.0//EN", "http://www.apple.com/DTDs/PropertyList-1.0.dtd", null),
            new XElement("plist", new XAttribute("version", "1.0"), root));
        using var s = new MemoryStream();
        // No byte order mark and a fixed newline keep the bytes the same on every system. The
        // writer is closed before the stream is read, because it buffers and would leave the end
        // of the document out.
        using (var w = System.Xml.XmlWriter.Create(s, new System.Xml.XmlWriterSettings { Encoding = new UTF8Encoding(false), Indent = true, IndentChars = "\t", NewLineChars = "\n" }))
            doc.Save(w);
        return s.ToArray();
    }
}
