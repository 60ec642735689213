using System.Runtime.InteropServices;

namespace Splitfire.Desktop.Platform;

public enum FileKind { Missing, Regular, Directory, Link, Fifo, Device, Socket, Unknown }

/// <summary>
/// What a path is, without opening it (opening a FIFO waits for a writer; reading a device never
/// ends), and which file it is (device and inode, so two names of one file are known as one).
/// .NET tells a FIFO, a device and a regular file apart nowhere, so Linux asks statx(2), whose
/// layout is the same on every architecture. Elsewhere the kinds .NET knows (missing, directory,
/// link, file) are all there is, and every file counts as regular with no identity.
/// </summary>
public readonly partial record struct FileFacts(FileKind Kind, ulong Device, ulong Inode, long Size)
{
    /// <summary>The path itself (a link is a <see cref="FileKind.Link"/>), or with <paramref name="followLinks"/> what it finally leads to.</summary>
    public static FileFacts Of(string path, bool followLinks = false)
    {
        if (OperatingSystem.IsLinux())
        {
            try { return Statx(path, followLinks); }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
        }
        return FromDotNet(path, followLinks);
    }

    /// <summary>True when both name the same existing file (a hard link, a link, another spelling of the path).</summary>
    public bool SameFileAs(FileFacts other) =>
        Kind is not FileKind.Missing && other.Kind is not FileKind.Missing && Inode != 0 && Device == other.Device && Inode == other.Inode;

    /// <summary>The kind in a message: "a link", "a FIFO"…</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Missing => "missing file",
        FileKind.Regular => "file",
        FileKind.Directory => "folder",
        FileKind.Link => "link",
        FileKind.Fifo => "FIFO",
        FileKind.Device => "device",
        FileKind.Socket => "socket",
        _ => "special file",
    };

    private static FileFacts FromDotNet(string path, bool followLinks)
    {
        FileSystemInfo info = new FileInfo(path);
        if (!info.Exists && Directory.Exists(path)) info = new DirectoryInfo(path);
        if (info.LinkTarget is not null)
        {
            if (!followLinks) return new(FileKind.Link, 0, 0, 0);
            var target = info.ResolveLinkTarget(returnFinalTarget: true);
            if (target is null || !target.Exists) return new(FileKind.Missing, 0, 0, 0);
            info = target;
        }
        if (!info.Exists) return new(FileKind.Missing, 0, 0, 0);
        return info is DirectoryInfo ? new(FileKind.Directory, 0, 0, 0) : new(FileKind.Regular, 0, 0, ((FileInfo)info).Length);
    }

    private const int AtFdCwd = -100, AtSymlinkNoFollow = 0x100;
    private const uint StatxBasicStats = 0x7ff;
    private const int ENOENT = 2, ENOTDIR = 20;

    private static FileFacts Statx(string path, bool followLinks)
    {
        var buffer = new byte[256];
        if (statx(AtFdCwd, path, followLinks ? 0 : AtSymlinkNoFollow, StatxBasicStats, buffer) != 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            if (errno is ENOENT or ENOTDIR) return new(FileKind.Missing, 0, 0, 0);
            throw new IOException($"cannot look at {path}: {Marshal.GetPInvokeErrorMessage(errno)}");
        }
        var mode = BitConverter.ToUInt16(buffer, 28);
        var kind = (mode & 0xF000) switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Directory,
            0xA000 => FileKind.Link,
            0x1000 => FileKind.Fifo,
            0x2000 or 0x6000 => FileKind.Device,
            0xC000 => FileKind.Socket,
            _ => FileKind.Unknown,
        };
        var inode = BitConverter.ToUInt64(buffer, 32);
        var size = (long)BitConverter.ToUInt64(buffer, 40);
        var device = ((ulong)BitConverter.ToUInt32(buffer, 136) << 32) | BitConverter.ToUInt32(buffer, 140);
        return new(kind, device, inode, size);
    }

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int statx(int dirfd, string path, int flags, uint mask, [Out] byte[] buffer);
}
