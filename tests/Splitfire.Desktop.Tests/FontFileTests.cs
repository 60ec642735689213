/*
 * Runs FontFile.Read on the two fonts shipped with the build, then on spoiled copies of the
 * regular one and on a path with no file. A whole font must give a result and a null problem; a
 * refused one gives null and a message, which is searched for its telling words. Each spoiled copy
 * is made in memory by a function from Damages and written to a temporary folder, so the shipped
 * font is only read.
 */
using System.Buffers.Binary;
using Splitfire.Desktop.Rendering;

namespace Splitfire.Desktop.Tests;

/// <summary>
/// The carried font, checked before raylib's reader (which trusts every offset in the file) sees
/// it: a damaged file is a message, never a crash.
/// </summary>
public class FontFileTests
{
    private static string Carried(string name) => Path.Combine(FontFile.Folder()!, name);

    [Fact]
    public void The_build_carries_both_faces_and_they_are_whole()
    {
        foreach (var name in new[] { FontFile.RegularName, FontFile.BoldName })
        {
            Assert.NotNull(FontFile.Read(Carried(name), out var problem));
            Assert.Null(problem);
        }
    }

    public static TheoryData<string, Func<byte[], byte[]>, string> Damages => new()
    {
        // what was done to the file, how, what the message says
        { "cut short", f => f[..(f.Length / 2)], "past the end" },
        { "cut to its directory", f => f[..100], "past the end" },
        { "empty", _ => [], "no font" },
        { "one byte of a glyph changed", f => Flip(f, f.Length - 5000), "checksum" },
        { "not a font", f => System.Text.Encoding.ASCII.GetBytes("<html>404 Not Found</html>" + new string(' ', 100)), "not a TrueType font" },
        { "a table's offset sent far away", f => SetFirstTableOffset(f, 0x7FFF_FFF0), "past the end" },
        { "zeros in place of the tables", f => [.. f[..400], .. new byte[f.Length - 400]], "" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_font_is_refused_with_what_is_wrong(string what, Func<byte[], byte[]> damage, string says)
    {
        using var dir = new TempDir();
        var path = dir.File("DejaVuSans.ttf");
        File.WriteAllBytes(path, damage(File.ReadAllBytes(Carried(FontFile.RegularName))));

        Assert.True(FontFile.Read(path, out var problem) is null, $"a font {what} was taken for a whole one");
        Assert.Contains("damaged", problem);
        Assert.Contains(says, problem);
    }

    [Fact]
    public void A_font_that_cannot_be_read_says_so()
    {
        using var dir = new TempDir();
        Assert.Null(FontFile.Read(dir.File("missing.ttf"), out var problem));
        Assert.Contains("cannot be read", problem);
    }

    /// <summary>
    /// XOR with a non-zero value is certain to change the byte, while the file keeps its length, so
    /// no bounds check can notice the damage.
    /// </summary>
    private static byte[] Flip(byte[] font, int at)
    {
        var copy = (byte[])font.Clone();
        copy[at] ^= 0x5A;
        return copy;
    }

    /// <summary>
    /// A TrueType file opens with a 12-byte header, followed by table records of tag, checksum,
    /// offset and length, four big-endian bytes each. The first record's offset therefore sits at
    /// byte 12 + 8 = 20.
    /// </summary>
    private static byte[] SetFirstTableOffset(byte[] font, uint offset)
    {
        var copy = (byte[])font.Clone();
        BinaryPrimitives.WriteUInt32BigEndian(copy.AsSpan(12 + 8), offset);
        return copy;
    }
}
