using System.Buffers.Binary;
using System.Reflection.PortableExecutable;

namespace Splitfire.Desktop.Tests.Support;

/// <summary>The Win32 resources of a Windows executable, read from its resource section (any system).</summary>
public static class PeResources
{
    public const int Icon = 3, GroupIcon = 14, Version = 16, Manifest = 24;

    /// <summary>Each resource's type and numeric name with its bytes (the first language of each).</summary>
    public static Dictionary<(int Type, int Name), byte[]> Read(string path)
    {
        var file = File.ReadAllBytes(path);
        using var pe = new PEReader(new MemoryStream(file));
        var dir = pe.PEHeaders.PEHeader!.ResourceTableDirectory;
        var found = new Dictionary<(int, int), byte[]>();
        if (dir.Size == 0) return found;
        var section = pe.PEHeaders.SectionHeaders.Single(s => dir.RelativeVirtualAddress >= s.VirtualAddress && dir.RelativeVirtualAddress < s.VirtualAddress + s.VirtualSize);
        var root = file.AsSpan(section.PointerToRawData + (dir.RelativeVirtualAddress - section.VirtualAddress));
        int FileOffset(int rva) => section.PointerToRawData + (rva - section.VirtualAddress);

        foreach (var (type, typeDir) in Entries(root, 0))
            foreach (var (name, nameDir) in Entries(root, typeDir & 0x7FFFFFFF))
            {
                var (_, leaf) = Entries(root, nameDir & 0x7FFFFFFF).First();
                var rva = BinaryPrimitives.ReadInt32LittleEndian(root[leaf..]);
                var size = BinaryPrimitives.ReadInt32LittleEndian(root[(leaf + 4)..]);
                found[(type, name)] = file.AsSpan(FileOffset(rva), size).ToArray();
            }
        return found;
    }

    /// <summary>The id and offset of each entry of the resource directory at <paramref name="at"/> (named entries have no id: -1).</summary>
    private static List<(int Id, int Offset)> Entries(ReadOnlySpan<byte> root, int at)
    {
        var named = BinaryPrimitives.ReadUInt16LittleEndian(root[(at + 12)..]);
        var ids = BinaryPrimitives.ReadUInt16LittleEndian(root[(at + 14)..]);
        var list = new List<(int, int)>();
        for (var i = 0; i < named + ids; i++)
        {
            var e = root[(at + 16 + i * 8)..];
            var id = BinaryPrimitives.ReadInt32LittleEndian(e);
            list.Add((id < 0 ? -1 : id, BinaryPrimitives.ReadInt32LittleEndian(e[4..])));
        }
        return list;
    }

    /// <summary>The text value of <paramref name="key"/> in a version resource.</summary>
    public static string? VersionString(byte[] version, string key)
    {
        var text = System.Text.Encoding.Unicode.GetString(version);
        var at = text.IndexOf(key + "\0", StringComparison.Ordinal);
        if (at < 0) return null;
        var value = text[(at + key.Length + 1)..].TrimStart('\0');
        return value[..value.IndexOf('\0', StringComparison.Ordinal)];
    }
}
