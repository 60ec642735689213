using System.Buffers.Binary;
using Splitfire.Game.Art;
using Splitfire.Runtime.Rendering;

namespace Splitfire.IconMaker;

/// <summary>The icon rasterised at each size, and the container formats built from those PNGs.</summary>
public static class IconFiles
{
    public static byte[] Png(int size)
    {
        var (w, h, rgba) = SpriteRasterizer.Rasterize(AppIconArt.Icon(size));
        // The containers label an image with the size that was asked for, so a raster of other
        // dimensions must stop here.
        if (w != size || h != size) throw new InvalidOperationException($"the icon came out {w}×{h}, not {size}×{size}");
        using var stream = new MemoryStream();
        PngWriter.Write(stream, w, h, rgba);
        return stream.ToArray();
    }

    /// <summary>A Windows icon holding PNG images (Vista and later read them), largest last.</summary>
    public static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        using var s = new MemoryStream();
        // A 6-byte header, then one 16-byte directory entry per image; with four images the first
        // PNG starts at 6 + 64 = 70.
        var header = new byte[6 + 16 * images.Count];
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(2), 1); // type: icon
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(4), (ushort)images.Count);
        var offset = header.Length;
        for (var i = 0; i < images.Count; i++)
        {
            var (size, png) = images[i];
            var e = header.AsSpan(6 + 16 * i);
            e[0] = (byte)(size >= 256 ? 0 : size); // 0 means 256
            e[1] = (byte)(size >= 256 ? 0 : size);
            BinaryPrimitives.WriteUInt16LittleEndian(e[4..], 1);  // planes
            BinaryPrimitives.WriteUInt16LittleEndian(e[6..], 32); // bits per pixel
            BinaryPrimitives.WriteUInt32LittleEndian(e[8..], (uint)png.Length);
            // Offsets count from the start of the file, so the PNGs must be written below in the
            // same order as their entries.
            BinaryPrimitives.WriteUInt32LittleEndian(e[12..], (uint)offset);
            offset += png.Length;
        }
        s.Write(header);
        foreach (var (_, png) in images) s.Write(png);
        return s.ToArray();
    }

    /// <summary>
    /// The element types of a full macOS icon family, as Apple's icon tool makes one from an icon
    /// set: each point size at one and two pixels a point (16, 32, 128, 256 and 512 points), as PNGs.
    /// </summary>
    public static readonly IReadOnlyList<(string Type, int Pixels)> IcnsTypes =
    [
        ("icp4", 16), ("ic11", 32), ("icp5", 32), ("ic12", 64), ("ic07", 128), ("ic13", 256),
        ("ic08", 256), ("ic14", 512), ("ic09", 512), ("ic10", 1024),
    ];

    /// <summary>A macOS icon family with PNG entries and its table of contents; every size of <see cref="IcnsTypes"/> must be given.</summary>
    public static byte[] Icns(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        var bySize = images.ToDictionary(i => i.Size, i => i.Png);
        var elements = IcnsTypes.Select(t => (t.Type, Data: bySize.TryGetValue(t.Pixels, out var png) ? png
            : throw new ArgumentException($"the icon family needs a {t.Pixels} px image"))).ToList();
        using var body = new MemoryStream();
        // The table of contents: each element's type and length, in the order they follow.
        body.Write(Head("TOC ", 8 + 8 * elements.Count));
        foreach (var (type, data) in elements) body.Write(Head(type, data.Length + 8));
        foreach (var (type, data) in elements)
        {
            body.Write(Head(type, data.Length + 8));
            body.Write(data);
        }
        var file = new byte[8 + body.Length];
        System.Text.Encoding.ASCII.GetBytes("icns", file);
        BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(4), (uint)file.Length);
        body.ToArray().CopyTo(file, 8);
        return file;
    }

    private static byte[] Head(string type, int length)
    {
        var head = new byte[8];
        System.Text.Encoding.ASCII.GetBytes(type, head);
        BinaryPrimitives.WriteUInt32BigEndian(head.AsSpan(4), (uint)length);
        return head;
    }
}
