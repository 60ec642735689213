using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Splitfire.MacSeal;

/// <summary>What a code signature binds besides the code itself.</summary>
/// <param name="Identifier">The signing identifier (the bundle id for the main executable, the file name for a library).</param>
/// <param name="InfoPlist">SHA-256 of the bundle's Info.plist (the main executable only).</param>
/// <param name="CodeResources">SHA-256 of the bundle's _CodeSignature/CodeResources (the main executable only).</param>
/// <param name="MainExecutable">Whether this is the bundle's main executable (its executable segment is marked so).</param>
public sealed record SealFacts(string Identifier, byte[]? InfoPlist, byte[]? CodeResources, bool MainExecutable);

/// <summary>
/// An ad-hoc code signature for a thin 64-bit Mach-O file, written in place of the one it has
/// (Apple silicon runs no unsigned code, so every Mach-O there already carries one, if only the
/// linker's). The signature is what Apple's codesign makes ad hoc: a superblob with a SHA-256 code
/// directory (a hash of every 4 KiB page up to the signature, and the special slots for Info.plist,
/// the requirements and the sealed resources), an empty requirement set and an empty CMS blob.
/// </summary>
public static class MachOSigner
{
    private const uint MhMagic64 = 0xfeedfacf;
    private const uint LcSegment64 = 0x19, LcCodeSignature = 0x1d;
    private const uint CsMagicEmbeddedSignature = 0xfade0cc0, CsMagicCodeDirectory = 0xfade0c02,
        CsMagicRequirements = 0xfade0c01, CsMagicBlobWrapper = 0xfade0b01;
    private const uint CsAdhoc = 0x2, CsExecSegMainBinary = 0x1;
    private const int PageShift = 12, PageSize = 1 << PageShift, SegmentAlign = 0x4000;
    public const int SpecialSlots = 3; // -1 Info.plist, -2 requirements, -3 resources

    /// <summary>The empty requirement set an ad-hoc signature carries.</summary>
    public static readonly byte[] EmptyRequirements = Blob(CsMagicRequirements, new byte[4]);

    /// <summary>Signs <paramref name="file"/> (its bytes) and returns the signed bytes and the code directory's hash (cdhash: its SHA-256, first 20 bytes).</summary>
    public static (byte[] Signed, byte[] CdHash) Sign(byte[] file, SealFacts facts)
    {
        if (BinaryPrimitives.ReadUInt32LittleEndian(file) != MhMagic64)
            throw new InvalidDataException("not a thin 64-bit little-endian Mach-O file (a universal file is not handled)");
        var commands = (int)BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(16));
        int? signatureCommand = null, linkedit = null, text = null;
        var at = 32;
        for (var i = 0; i < commands; i++)
        {
            var cmd = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(at));
            var size = (int)BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(at + 4));
            if (cmd == LcCodeSignature) signatureCommand = at;
            if (cmd == LcSegment64)
            {
                var name = Encoding.ASCII.GetString(file, at + 8, 16).TrimEnd('\0');
                if (name == "__LINKEDIT") linkedit = at;
                if (name == "__TEXT") text = at;
            }
            at += size;
        }
        if (signatureCommand is not { } sc || linkedit is not { } le || text is not { } tx)
            throw new InvalidDataException("the file has no code signature to replace, or no __LINKEDIT or __TEXT segment");

        // The signature is the last thing in the file, at the end of __LINKEDIT: the code it covers ends where it starts.
        var codeLimit = (int)BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(sc + 8));
        var codeSlots = (codeLimit + PageSize - 1) / PageSize;
        var identifier = Encoding.UTF8.GetBytes(facts.Identifier + "\0");
        const int cdHeader = 88;
        var hashOffset = cdHeader + identifier.Length + SpecialSlots * 32;
        var cdLength = hashOffset + codeSlots * 32;
        var blobs = 3;
        var superLength = 12 + blobs * 8 + cdLength + EmptyRequirements.Length + 8;
        var dataSize = (superLength + 15) & ~15;

        var signed = new byte[codeLimit + dataSize];
        file.AsSpan(0, codeLimit).CopyTo(signed);
        // The load commands that describe the signature's place change first: the pages hashed include them.
        BinaryPrimitives.WriteUInt32LittleEndian(signed.AsSpan(sc + 12), (uint)dataSize);
        var linkeditOffset = BinaryPrimitives.ReadUInt64LittleEndian(signed.AsSpan(le + 40));
        var linkeditSize = (ulong)(codeLimit + dataSize) - linkeditOffset;
        BinaryPrimitives.WriteUInt64LittleEndian(signed.AsSpan(le + 48), linkeditSize); // filesize
        BinaryPrimitives.WriteUInt64LittleEndian(signed.AsSpan(le + 32), (linkeditSize + SegmentAlign - 1) & ~(ulong)(SegmentAlign - 1)); // vmsize

        var cd = new byte[cdLength];
        var c = cd.AsSpan();
        BinaryPrimitives.WriteUInt32BigEndian(c, CsMagicCodeDirectory);
        BinaryPrimitives.WriteUInt32BigEndian(c[4..], (uint)cdLength);
        BinaryPrimitives.WriteUInt32BigEndian(c[8..], 0x20400); // version: with the executable segment fields
        BinaryPrimitives.WriteUInt32BigEndian(c[12..], CsAdhoc);
        BinaryPrimitives.WriteUInt32BigEndian(c[16..], (uint)hashOffset);
        BinaryPrimitives.WriteUInt32BigEndian(c[20..], cdHeader); // identifier offset
        BinaryPrimitives.WriteUInt32BigEndian(c[24..], SpecialSlots);
        BinaryPrimitives.WriteUInt32BigEndian(c[28..], (uint)codeSlots);
        BinaryPrimitives.WriteUInt32BigEndian(c[32..], (uint)codeLimit);
        c[36] = 32; // hash size
        c[37] = 2;  // SHA-256
        c[38] = 0;  // platform
        c[39] = PageShift;
        // spare2, scatter, team, spare3, codeLimit64 stay 0
        BinaryPrimitives.WriteUInt64BigEndian(c[64..], BinaryPrimitives.ReadUInt64LittleEndian(signed.AsSpan(tx + 40))); // exec segment base: __TEXT's file offset
        BinaryPrimitives.WriteUInt64BigEndian(c[72..], BinaryPrimitives.ReadUInt64LittleEndian(signed.AsSpan(tx + 48))); // and its file size
        BinaryPrimitives.WriteUInt64BigEndian(c[80..], facts.MainExecutable ? CsExecSegMainBinary : 0);
        identifier.CopyTo(c[cdHeader..]);
        Special(c, hashOffset, 1, facts.InfoPlist);
        Special(c, hashOffset, 2, SHA256.HashData(EmptyRequirements));
        Special(c, hashOffset, 3, facts.CodeResources);
        for (var page = 0; page < codeSlots; page++)
        {
            var start = page * PageSize;
            SHA256.HashData(signed.AsSpan(start, Math.Min(PageSize, codeLimit - start)), c[(hashOffset + page * 32)..]);
        }

        var sig = codeLimit;
        BinaryPrimitives.WriteUInt32BigEndian(signed.AsSpan(sig), CsMagicEmbeddedSignature);
        BinaryPrimitives.WriteUInt32BigEndian(signed.AsSpan(sig + 4), (uint)superLength);
        BinaryPrimitives.WriteUInt32BigEndian(signed.AsSpan(sig + 8), (uint)blobs);
        var offset = 12 + blobs * 8;
        var index = 0;
        foreach (var (type, blob) in new[] { (0u, cd), (2u, EmptyRequirements), (0x10000u, Blob(CsMagicBlobWrapper, [])) })
        {
            // the code directory, the requirements, and the CMS signature (empty: ad hoc)
            BinaryPrimitives.WriteUInt32BigEndian(signed.AsSpan(sig + 12 + index * 8), type);
            BinaryPrimitives.WriteUInt32BigEndian(signed.AsSpan(sig + 16 + index * 8), (uint)offset);
            blob.CopyTo(signed, sig + offset);
            offset += blob.Length;
            index++;
        }
        return (signed, SHA256.HashData(cd)[..20]);
    }

    private static void Special(Span<byte> cd, int hashOffset, int slot, byte[]? hash)
    {
        if (hash is not null) hash.CopyTo(cd[(hashOffset - slot * 32)..]);
    }

    private static byte[] Blob(uint magic, byte[] body)
    {
        var blob = new byte[8 + body.Length];
        BinaryPrimitives.WriteUInt32BigEndian(blob, magic);
        BinaryPrimitives.WriteUInt32BigEndian(blob.AsSpan(4), (uint)blob.Length);
        body.CopyTo(blob, 8);
        return blob;
    }
}
