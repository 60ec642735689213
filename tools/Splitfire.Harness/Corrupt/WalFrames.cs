using System.Buffers.Binary;

namespace Splitfire.Harness.Corrupt;

/// <summary>
/// The frames of an SQLite write-ahead log (the file format's WAL section): a 32-byte header,
/// then frames of a 24-byte header and one page each, every frame carrying a running checksum of
/// everything before it. Lets a case damage a page inside the log and sign the log again, so that
/// SQLite takes the damaged page as a committed one instead of ignoring the frame.
/// </summary>
public static class WalFrames
{
    private const int HeaderSize = 32;
    private const int FrameHeaderSize = 24;

    public static int PageSize(byte[] wal) => (int)BinaryPrimitives.ReadUInt32BigEndian(wal.AsSpan(8, 4));

    /// <summary>(frame index, page number, commit size) of every whole frame.</summary>
    public static List<(int Index, uint Page, uint Commit)> Frames(byte[] wal)
    {
        var list = new List<(int, uint, uint)>();
        if (wal.Length < HeaderSize) return list;
        var frame = FrameHeaderSize + PageSize(wal);
        for (int i = 0, at = HeaderSize; at + frame <= wal.Length; i++, at += frame)
            list.Add((i, BinaryPrimitives.ReadUInt32BigEndian(wal.AsSpan(at, 4)), BinaryPrimitives.ReadUInt32BigEndian(wal.AsSpan(at + 4, 4))));
        return list;
    }

    /// <summary>The page carried by frame <paramref name="index"/>, writable in place.</summary>
    public static Span<byte> Page(byte[] wal, int index)
    {
        var size = PageSize(wal);
        return wal.AsSpan(HeaderSize + index * (FrameHeaderSize + size) + FrameHeaderSize, size);
    }

    /// <summary>Writes the header's and every frame's checksum afresh over the bytes as they now are.</summary>
    public static void Sign(byte[] wal)
    {
        var bigEndian = BinaryPrimitives.ReadUInt32BigEndian(wal) == 0x377f0683;
        uint s0 = 0, s1 = 0;
        Add(wal.AsSpan(0, 24), bigEndian, ref s0, ref s1);
        BinaryPrimitives.WriteUInt32BigEndian(wal.AsSpan(24, 4), s0);
        BinaryPrimitives.WriteUInt32BigEndian(wal.AsSpan(28, 4), s1);
        var size = PageSize(wal);
        for (var at = HeaderSize; at + FrameHeaderSize + size <= wal.Length; at += FrameHeaderSize + size)
        {
            Add(wal.AsSpan(at, 8), bigEndian, ref s0, ref s1);
            Add(wal.AsSpan(at + FrameHeaderSize, size), bigEndian, ref s0, ref s1);
            BinaryPrimitives.WriteUInt32BigEndian(wal.AsSpan(at + 16, 4), s0);
            BinaryPrimitives.WriteUInt32BigEndian(wal.AsSpan(at + 20, 4), s1);
        }
    }

    // s0 += x[i] + s1; s1 += x[i+1] + s0, over 32-bit words in the log's own byte order.
    private static void Add(ReadOnlySpan<byte> data, bool bigEndian, ref uint s0, ref uint s1)
    {
        for (var i = 0; i + 8 <= data.Length; i += 8)
        {
            var x0 = bigEndian ? BinaryPrimitives.ReadUInt32BigEndian(data[i..]) : BinaryPrimitives.ReadUInt32LittleEndian(data[i..]);
            var x1 = bigEndian ? BinaryPrimitives.ReadUInt32BigEndian(data[(i + 4)..]) : BinaryPrimitives.ReadUInt32LittleEndian(data[(i + 4)..]);
            s0 += x0 + s1;
            s1 += x1 + s0;
        }
    }
}
