using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// A folder under a shared root (the system's temporary folder) that only this user may use: made with
/// mode 0700; one that already stands must be a plain folder owned by this user (then it is narrowed to 0700).
/// Another user could otherwise plant or read files in it.
/// </summary>
internal static partial class PrivateFolder
{
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const int AtFdCwd = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const uint StatxType = 0x1;
    private const uint StatxUid = 0x8;
    private const int StatxSize = 256;
    private const int StatxUidOffset = 20;
    private const int StatxModeOffset = 28;
    private const ushort FileTypeMask = 0xF000;
    private const ushort DirectoryType = 0x4000;

    /// <summary>Makes or checks the folder.</summary>
    /// <exception cref="UnauthorizedAccessException">It belongs to another user or is no plain folder.</exception>
    /// <exception cref="IOException">It cannot be made.</exception>
    public static void Ensure(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
            return;
        }

        if (!Directory.Exists(path) && !File.Exists(path))
        {
            Directory.CreateDirectory(path, OwnerOnly);
        }

        if (OperatingSystem.IsLinux() && Owner(path) is { } owner)
        {
            if (!owner.IsDirectory)
            {
                throw new UnauthorizedAccessException(path + " is no plain folder; it is not used");
            }

            if (owner.Uid != geteuid())
            {
                throw new UnauthorizedAccessException(path + " belongs to another user (uid " + owner.Uid + "); it is not used");
            }
        }

        if (File.GetUnixFileMode(path) != OwnerOnly)
        {
            File.SetUnixFileMode(path, OwnerOnly);
        }
    }

    // The entry itself (a symbolic link is not followed); null when it cannot be read.
    private static (uint Uid, bool IsDirectory)? Owner(string path)
    {
        var buffer = new byte[StatxSize];
        if (statx(AtFdCwd, path, AtSymlinkNoFollow, StatxType | StatxUid, buffer) != 0)
        {
            return null;
        }

        uint uid = MemoryMarshal.Read<uint>(buffer.AsSpan(StatxUidOffset));
        ushort mode = MemoryMarshal.Read<ushort>(buffer.AsSpan(StatxModeOffset));
        return (uid, (mode & FileTypeMask) == DirectoryType);
    }

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int statx(int dirfd, string path, int flags, uint mask, [Out] byte[] buffer);

    [LibraryImport("libc", EntryPoint = "geteuid")]
    private static partial uint geteuid();
}
