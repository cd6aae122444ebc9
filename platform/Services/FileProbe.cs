using System.Runtime.InteropServices;

namespace Stillhouse.Platform;

internal enum FileKind
{
    Absent,
    Regular,
    Directory,
    Fifo,
    CharacterDevice,
    BlockDevice,
    Socket,
    Other,
}

/// <summary>What sits at a path, its permission bits and, where known, its owner (-1 when not).</summary>
internal readonly record struct FileFacts(FileKind Kind, UnixFileMode Mode, int Owner, int Group)
{
    public static readonly FileFacts Absent = new(FileKind.Absent, 0, -1, -1);

    public string Describe() => Kind switch
    {
        FileKind.Regular => "a regular file",
        FileKind.Directory => "a folder",
        FileKind.Fifo => "a FIFO (named pipe)",
        FileKind.CharacterDevice => "a character device",
        FileKind.BlockDevice => "a block device",
        FileKind.Socket => "a socket",
        FileKind.Absent => "absent",
        _ => "not a regular file",
    };
}

/// <summary>
/// Looks at a path without opening it: opening a FIFO blocks until someone writes to it, and opening a device
/// can do things. .NET tells a file only from a folder, so on Linux this asks the kernel (statx) directly.
/// </summary>
internal static class FileProbe
{
    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1, StatxMode = 0x2, StatxUid = 0x8, StatxGid = 0x10;
    private const int Enoent = 2, Enosys = 38;

    // statx's buffer has the same layout on every Linux architecture, unlike stat's.
    [StructLayout(LayoutKind.Explicit, Size = 256)]
    private struct StatxBuffer
    {
        [FieldOffset(0)] public uint Mask;
        [FieldOffset(20)] public uint Uid;
        [FieldOffset(24)] public uint Gid;
        [FieldOffset(28)] public ushort Mode;
    }

#pragma warning disable SYSLIB1054 // LibraryImport would need unsafe code in this project; these calls marshal nothing but a string.
    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int dirFd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, out StatxBuffer buffer);

    [DllImport("libc", EntryPoint = "chown", SetLastError = true)]
    private static extern int Chown([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int owner, int group);
#pragma warning restore SYSLIB1054

    private static bool _noStatx = !OperatingSystem.IsLinux();

    /// <summary>The facts about what <paramref name="path"/> leads to, following symbolic links; throws
    /// <see cref="IOException"/> when the path cannot be examined (a loop of links, a file where a folder should be).</summary>
    public static FileFacts Of(string path)
    {
        if (!_noStatx)
        {
            try
            {
                if (Statx(AtFdCwd, path, 0, StatxType | StatxMode | StatxUid | StatxGid, out var buffer) == 0)
                    return new FileFacts(KindOf(buffer.Mode), (UnixFileMode)(buffer.Mode & 0xFFF), (int)buffer.Uid, (int)buffer.Gid);
                int errno = Marshal.GetLastPInvokeError();
                if (errno == Enoent) return FileFacts.Absent;
                if (errno != Enosys) throw new IOException($"{path} cannot be examined: {Marshal.GetPInvokeErrorMessage(errno)}");
                _noStatx = true;
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
            {
                _noStatx = true;
            }
        }
        return WithoutStatx(path);
    }

    /// <summary>Gives a file to an owner and group, or to the group alone when the owner cannot be given; false when neither.</summary>
    public static bool TrySetOwner(string path, int owner, int group)
    {
        if (!OperatingSystem.IsLinux() || owner < 0) return false;
        try
        {
            return Chown(path, owner, group) == 0 || Chown(path, -1, group) == 0;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    private static FileKind KindOf(ushort mode) => (mode & 0xF000) switch
    {
        0x8000 => FileKind.Regular,
        0x4000 => FileKind.Directory,
        0x1000 => FileKind.Fifo,
        0x2000 => FileKind.CharacterDevice,
        0x6000 => FileKind.BlockDevice,
        0xC000 => FileKind.Socket,
        _ => FileKind.Other,
    };

    // Elsewhere only folders and Windows devices can be told apart from files.
    private static FileFacts WithoutStatx(string path)
    {
        FileKind kind;
        if (Directory.Exists(path)) kind = FileKind.Directory;
        else if (!File.Exists(path)) return FileFacts.Absent;
        else kind = OperatingSystem.IsWindows() && File.GetAttributes(path).HasFlag(FileAttributes.Device) ? FileKind.Other : FileKind.Regular;
        var mode = OperatingSystem.IsWindows() ? 0 : File.GetUnixFileMode(path);
        return new FileFacts(kind, mode, -1, -1);
    }
}
