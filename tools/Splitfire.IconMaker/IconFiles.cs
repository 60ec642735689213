/*
 * Draws the application icon at a requested size as PNG bytes, and packs such PNGs into Windows
 * and macOS icon containers. It all happens in memory, and the caller decides what reaches the
 * disk. Both containers store the PNG bytes unchanged and describe each by the size paired with
 * it, which is not checked against the image.
 */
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

    /// <summary>A macOS icon family with PNG entries, by the element types for each size.</summary>
    public static byte[] Icns(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        var types = new Dictionary<int, string> { [16] = "icp4", [32] = "icp5", [64] = "icp6", [128] = "ic07", [256] = "ic08", [512] = "ic09", [1024] = "ic10" };
        using var body = new MemoryStream();
        foreach (var (size, png) in images)
        {
            // A size without an element type is left out silently; 48 would be, for example.
            if (!types.TryGetValue(size, out var type)) continue;
            var head = new byte[8];
            System.Text.Encoding.ASCII.GetBytes(type, head);
            // Lengths here are big-endian, unlike the Windows format, and count the element's own
            // 8-byte head.
            BinaryPrimitives.WriteUInt32BigEndian(head.AsSpan(4), (uint)(png.Length + 8));
            body.Write(head);
            body.Write(png);
        }
        var file = new byte[8 + body.Length];
        System.Text.Encoding.ASCII.GetBytes("icns", file);
        BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(4), (uint)file.Length);
        body.ToArray().CopyTo(file, 8);
        return file;
    }
}
