using System.Runtime.InteropServices;

namespace TambleChef.Engine.Ports.Local;

/// <summary>
/// Whether a path names a plain file, not a named pipe, socket or device: opening a pipe to read it waits for a writer
/// for ever. The runtime's own file information cannot tell them apart, so on Linux the system is asked.
/// </summary>
internal static class FileKind
{
    private const int AtCurrentFolder = -100;
    private const int DoNotFollowLinks = 0x100;
    private const uint WantType = 0x1;
    private const int ModeOffset = 28;
    private const int TypeBits = 0xF000;
    private const int RegularType = 0x8000;

    /// <summary>True for a plain file (and where the system cannot be asked); false for anything else, a link included.</summary>
    public static bool IsRegular(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!OperatingSystem.IsLinux())
            return true;
        var answer = new byte[256];
        try
        {
            if (statx(AtCurrentFolder, path, DoNotFollowLinks, WantType, answer) != 0)
                return File.Exists(path) && (File.GetAttributes(path) & FileAttributes.ReparsePoint) == 0;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return true;
        }
        return (BitConverter.ToUInt16(answer, ModeOffset) & TypeBits) == RegularType;
    }

    private const uint WantIdentity = 0x100;
    private const int InodeOffset = 32;
    private const int DeviceOffset = 136;

    /// <summary>The file's device and inode, not following a link; null where the system cannot be asked.</summary>
    public static (ulong Device, ulong Inode)? Identity(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!OperatingSystem.IsLinux())
            return null;
        var answer = new byte[256];
        try
        {
            if (statx(AtCurrentFolder, path, DoNotFollowLinks, WantIdentity, answer) != 0)
                return null;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return null;
        }
        var device = ((ulong)BitConverter.ToUInt32(answer, DeviceOffset) << 32) | BitConverter.ToUInt32(answer, DeviceOffset + 4);
        return (device, BitConverter.ToUInt64(answer, InodeOffset));
    }

    /// <summary>Gives the file a second name (a hard link); false where the system or the folder's file system has none.</summary>
    public static bool TryLink(string existing, string added)
    {
        if (OperatingSystem.IsWindows())
            return false;
        try
        {
            return link(existing, added) == 0;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return false;
        }
    }

    [DllImport("libc", EntryPoint = "link", SetLastError = true)]
    private static extern int link([MarshalAs(UnmanagedType.LPUTF8Str)] string existing, [MarshalAs(UnmanagedType.LPUTF8Str)] string added);

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] answer);
}
