using System.Buffers.Binary;
using System.Globalization;
using System.Text;

namespace Splitfire.Runtime.Platform;

/// <summary>
/// A short fingerprint of a whole saved state: every key with its kind and exact value, in key
/// order. Two states with the same fingerprint hold the same entries (barring a 64-bit collision),
/// so a commit's debug line can stand for all of it and a crash check can compare every key
/// against the file without printing them all.
/// </summary>
public static class PrefDigest
{
    private const ulong Offset = 14695981039346656037UL, Prime = 1099511628211UL;

    /// <summary>FNV-1a over the entries sorted by key (ordinal), as 16 hexadecimal digits.</summary>
    public static string Of(IEnumerable<PrefEntry> entries)
    {
        var h = Offset;
        Span<byte> word = stackalloc byte[4];
        foreach (var e in entries.OrderBy(e => e.Key, StringComparer.Ordinal))
        {
            Mix(ref h, Encoding.UTF8.GetBytes(e.Key));
            Mix(ref h, [0, (byte)e.Kind]);
            switch (e.Kind)
            {
                case PrefKind.Int:
                    BinaryPrimitives.WriteInt32LittleEndian(word, e.Int);
                    Mix(ref h, word);
                    break;
                case PrefKind.Float:
                    BinaryPrimitives.WriteInt32LittleEndian(word, BitConverter.SingleToInt32Bits(e.Float));
                    Mix(ref h, word);
                    break;
                default:
                    Mix(ref h, Encoding.UTF8.GetBytes(e.Text));
                    break;
            }
            Mix(ref h, [0xff]);
        }
        return h.ToString("x16", CultureInfo.InvariantCulture);
    }

    private static void Mix(ref ulong h, ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes)
        {
            h ^= b;
            h *= Prime;
        }
    }
}
