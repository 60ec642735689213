using System.Text;

namespace Splitfire.IconMaker;

/// <summary>What the Windows executable says about itself in its version resource.</summary>
public sealed record VersionFacts(string Version, string FileName, string Product, string Company, string Copyright);

/// <summary>
/// The Windows executable's resources as one compiled resource file (.res), which the C# compiler
/// takes whole (<c>Win32Resource</c>) and the SDK copies into <c>splitfire.exe</c>: the icon, the
/// application manifest and a version resource whose OriginalFilename is the executable's own
/// name (the compiler's own version resource names the managed <c>splitfire.dll</c>). Written
/// here rather than by a resource compiler, so that any machine that can publish can make it.
/// </summary>
public static class WindowsResources
{
    private const ushort RtIcon = 3, RtGroupIcon = 14, RtVersion = 16, RtManifest = 24;
    private const ushort EnglishUs = 0x0409;

    public static byte[] Res(IReadOnlyList<(int Size, byte[] Png)> icons, string manifest, VersionFacts facts)
    {
        using var s = new MemoryStream();
        // A .res file opens with an empty entry that marks it as 32-bit.
        Entry(s, 0, 0, 0, [], 0);
        for (var i = 0; i < icons.Count; i++) Entry(s, RtIcon, (ushort)(i + 1), EnglishUs, icons[i].Png, 0x1010);
        Entry(s, RtGroupIcon, 1, EnglishUs, GroupIcon(icons), 0x1030);
        Entry(s, RtVersion, 1, EnglishUs, Version(facts), 0x0030);
        Entry(s, RtManifest, 1, EnglishUs, Encoding.UTF8.GetBytes(manifest), 0x0030);
        return s.ToArray();
    }

    private static void Entry(Stream s, ushort type, ushort name, ushort language, byte[] data, ushort flags)
    {
        var w = new BinaryWriter(s);
        w.Write((uint)data.Length);
        w.Write(32u); // header size: every field below, with numeric type and name
        w.Write((ushort)0xFFFF);
        w.Write(type);
        w.Write((ushort)0xFFFF);
        w.Write(name);
        w.Write(0u); // data version
        w.Write(flags);
        w.Write(language);
        w.Write(0u); // version
        w.Write(0u); // characteristics
        w.Write(data);
        Align(s);
    }

    /// <summary>The icon directory that names each image entry by its resource id (1, 2, …).</summary>
    private static byte[] GroupIcon(IReadOnlyList<(int Size, byte[] Png)> icons)
    {
        using var s = new MemoryStream();
        var w = new BinaryWriter(s);
        w.Write((ushort)0);
        w.Write((ushort)1); // icons
        w.Write((ushort)icons.Count);
        for (var i = 0; i < icons.Count; i++)
        {
            var (size, png) = icons[i];
            w.Write((byte)(size >= 256 ? 0 : size)); // 0 means 256
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0);
            w.Write((byte)0);
            w.Write((ushort)1);  // planes
            w.Write((ushort)32); // bits per pixel
            w.Write((uint)png.Length);
            w.Write((ushort)(i + 1));
        }
        return s.ToArray();
    }

    /// <summary>VS_VERSIONINFO: the fixed numbers, then the strings Windows shows in the file's properties.</summary>
    private static byte[] Version(VersionFacts f)
    {
        var numbers = Numbers(f.Version);
        var fixedInfo = new MemoryStream();
        var w = new BinaryWriter(fixedInfo);
        w.Write(0xFEEF04BDu); // signature
        w.Write(0x00010000u); // structure version
        w.Write((uint)(numbers[0] << 16 | numbers[1]));
        w.Write((uint)(numbers[2] << 16 | numbers[3]));
        w.Write((uint)(numbers[0] << 16 | numbers[1]));
        w.Write((uint)(numbers[2] << 16 | numbers[3]));
        w.Write(0x3Fu); // flags mask
        w.Write(0u);    // flags
        w.Write(0x00040004u); // VOS_NT_WINDOWS32
        w.Write(1u);    // VFT_APP
        w.Write(0u);    // subtype
        w.Write(0u);    // date: none, so the same sources give the same bytes
        w.Write(0u);

        var strings = new (string Key, string Value)[]
        {
            ("CompanyName", f.Company),
            ("FileDescription", f.Product),
            ("FileVersion", f.Version),
            ("InternalName", Path.GetFileNameWithoutExtension(f.FileName)),
            ("LegalCopyright", f.Copyright),
            ("OriginalFilename", f.FileName),
            ("ProductName", f.Product),
            ("ProductVersion", f.Version),
        };
        var table = Node("040904B0", [], 1, strings.Select(p => Node(p.Key, Text(p.Value), 1, [], p.Value.Length + 1)).ToArray());
        var stringInfo = Node("StringFileInfo", [], 1, [table]);
        var translation = Node("Translation", BitConverter.GetBytes((uint)(0x04B0 << 16 | EnglishUs)), 0, []);
        var varInfo = Node("VarFileInfo", [], 1, [translation]);
        return Node("VS_VERSION_INFO", fixedInfo.ToArray(), 0, [stringInfo, varInfo]);
    }

    /// <summary>
    /// One node of the version tree: its length, its value's length (in characters for text, in
    /// bytes otherwise), its type (1 text, 0 binary), its key, then its value and children, each
    /// starting on a four-byte boundary.
    /// </summary>
    private static byte[] Node(string key, byte[] value, ushort type, byte[][] children, int? textLength = null)
    {
        using var s = new MemoryStream();
        var w = new BinaryWriter(s);
        w.Write((ushort)0);
        w.Write((ushort)(textLength ?? value.Length));
        w.Write(type);
        w.Write(Text(key));
        Align(s);
        w.Write(value);
        foreach (var child in children)
        {
            Align(s);
            w.Write(child);
        }
        var bytes = s.ToArray();
        BitConverter.GetBytes((ushort)bytes.Length).CopyTo(bytes, 0);
        return bytes;
    }

    private static byte[] Text(string text) => Encoding.Unicode.GetBytes(text + "\0");

    private static void Align(Stream s)
    {
        while (s.Position % 4 != 0) s.WriteByte(0);
    }

    /// <summary>"1.2.3" as the four numbers a manifest's assembly identity wants, "1.2.3.0".</summary>
    public static string FourPart(string version) => string.Join('.', Numbers(version));

    /// <summary>Four numbers from "1.2.3" (missing ones 0; a pre-release suffix is left out).</summary>
    private static int[] Numbers(string version)
    {
        var parts = version.Split('-', '+')[0].Split('.');
        return Enumerable.Range(0, 4).Select(i => i < parts.Length && ushort.TryParse(parts[i], out var n) ? n : 0).ToArray();
    }
}
