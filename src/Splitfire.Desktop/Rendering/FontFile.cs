using System.Buffers.Binary;

namespace Splitfire.Desktop.Rendering;

/// <summary>
/// The game's own font files, carried in every download (<c>fonts/</c> beside the executable,
/// <c>Contents/Resources/fonts</c> in the macOS bundle), and the check that one is whole before
/// raylib reads it. raylib's font reader trusts every offset in the file, so a damaged file can
/// take the process down (a segfault, before the data folder is even made); this check reads
/// only within the file and turns such a file into a message.
/// </summary>
public static class FontFile
{
    public const string FolderName = "fonts";
    public const string RegularName = "DejaVuSans.ttf";
    public const string BoldName = "DejaVuSans-Bold.ttf";

    /// <summary>The folder holding the carried fonts, or null when the installation has none.</summary>
    public static string? Folder(string? baseDirectory = null)
    {
        var exe = baseDirectory ?? AppContext.BaseDirectory;
        foreach (var candidate in new[] { Path.Combine(exe, FolderName), Path.Combine(exe, "..", "Resources", FolderName) })
            if (File.Exists(Path.Combine(candidate, RegularName))) return Path.GetFullPath(candidate);
        return null;
    }

    /// <summary>The file's bytes when it is a whole TrueType font; otherwise null and what is wrong, in words a player can act on.</summary>
    public static byte[]? Read(string path, out string? problem)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = $"'{path}' cannot be read ({ex.Message})";
            return null;
        }
        problem = Problem(data);
        if (problem is null) return data;
        problem = $"'{path}' is damaged ({problem})";
        return null;
    }

    /// <summary>
    /// Null when <paramref name="font"/> is a whole TrueType font: its table directory lies within
    /// the file, the tables raylib reads are there, and the whole file adds up to the sum its
    /// <c>head</c> table was written for (TrueType's own check, which any truncation or changed
    /// byte upsets); otherwise what is wrong.
    /// </summary>
    public static string? Problem(ReadOnlySpan<byte> font)
    {
        if (font.Length < 12) return $"{font.Length} bytes is no font";
        var version = BinaryPrimitives.ReadUInt32BigEndian(font);
        if (version is not (0x00010000u or 0x74727565u)) return "not a TrueType font";
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        if (tables == 0 || 12 + tables * 16 > font.Length) return "its table directory runs past the end";
        var required = new HashSet<string>(StringComparer.Ordinal) { "cmap", "glyf", "head", "hhea", "hmtx", "loca", "maxp" };
        var headOffset = -1;
        for (var i = 0; i < tables; i++)
        {
            var record = font.Slice(12 + i * 16, 16);
            var tag = System.Text.Encoding.ASCII.GetString(record[..4]);
            var offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            var length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if ((ulong)offset + length > (ulong)font.Length) return $"its '{tag}' table runs past the end";
            required.Remove(tag);
            if (tag == "head")
            {
                if (length < 54) return "its 'head' table is too short";
                headOffset = (int)offset;
            }
        }
        if (required.Count > 0) return $"it has no '{string.Join("', '", required.Order(StringComparer.Ordinal))}' table";
        if (BinaryPrimitives.ReadUInt32BigEndian(font[(headOffset + 12)..]) != 0x5F0F3CF5u) return "its 'head' table is not one";
        // The sum of the whole file as big-endian 32-bit words, zero-padded, is this constant
        // once the head table's checksum adjustment is counted.
        uint sum = 0;
        var whole = font.Length & ~3;
        for (var i = 0; i < whole; i += 4) sum += BinaryPrimitives.ReadUInt32BigEndian(font[i..]);
        if (whole < font.Length)
        {
            Span<byte> tail = stackalloc byte[4];
            font[whole..].CopyTo(tail);
            sum += BinaryPrimitives.ReadUInt32BigEndian(tail);
        }
        return sum == 0xB1B0AFBAu ? null : "its checksum does not match";
    }
}
