using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace TambleChef.Engine.Ports.Local;

/// <summary>
/// Whether a path names a plain file, not a named pipe, socket or device: opening a pipe to read it waits for a writer
/// for ever. The runtime's own file information cannot tell them apart, so on Linux the system is asked.
/// </summary>
internal static class FileKind
{
    /// <summary>What a path names, a link not followed.</summary>
    public enum Entry { Missing, Plain, Folder, Link, Pipe, Device, Socket, Unknown }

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

    private const int NoSuchEntry = 2;
    private const int NotAFolder = 20;

    /// <summary>
    /// What is at the path, asked of the system without opening it or following a link; <see cref="Entry.Unknown"/> where
    /// the system cannot say (the path is then left to the open to fail as it would).
    /// </summary>
    public static Entry Of(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!OperatingSystem.IsLinux())
            return Portable(path);
        var answer = new byte[256];
        try
        {
            if (statx(AtCurrentFolder, path, DoNotFollowLinks, WantType, answer) != 0)
                return Marshal.GetLastPInvokeError() is NoSuchEntry or NotAFolder ? Entry.Missing : Entry.Unknown;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return Portable(path);
        }
        return KindOf(BitConverter.ToUInt16(answer, ModeOffset));
    }

    private const int EmptyPath = 0x1000;
    private const int LinkLoop = 40;
    private const int NoDeviceOrAddress = 6;
    private const int PermissionDenied = 13;
    private const int NotPermitted = 1;

    // Read only, nothing waited on (a pipe opens at once), a link not followed, not passed on to a child process.
    private static int NoFollowFlag => RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? 0x8000 : 0x20000;

    private static int ToReadFlags => 0x800 | 0x80000 | (RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? 0x8000 : 0x20000);

    /// <summary>
    /// The path opened to read without following a link and without waiting, and what was opened told from its handle, so
    /// nothing swapped in after a look can be read through: the handle of a plain file, or null with what stood there
    /// (<see cref="Entry.Missing"/> when nothing did). Throws <see cref="UnauthorizedAccessException"/> when it may not be read.
    /// </summary>
    public static SafeFileHandle? OpenPlain(string path, out Entry entry) => OpenPlain(path, followLink: false, out entry);

    /// <summary>As <see cref="OpenPlain(string, out Entry)"/>; with <paramref name="followLink"/> a link is opened as what it names (a path the player gave, outside the data folder), still never waiting.</summary>
    public static SafeFileHandle? OpenPlain(string path, bool followLink, out Entry entry)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (OperatingSystem.IsLinux())
        {
            try
            {
                return OpenPlainOnLinux(path, followLink, out entry);
            }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
            {
            }
        }
        entry = Portable(path);
        if (followLink && entry == Entry.Link && File.Exists(path))
            entry = Entry.Plain;
        if (entry != Entry.Plain)
            return null;
        try
        {
            return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            entry = Entry.Missing;
            return null;
        }
    }

    private static SafeFileHandle? OpenPlainOnLinux(string path, bool followLink, out Entry entry)
    {
        var fd = open(path, followLink ? ToReadFlags & ~NoFollowFlag : ToReadFlags);
        if (fd < 0)
        {
            var error = Marshal.GetLastPInvokeError();
            entry = error switch
            {
                NoSuchEntry or NotAFolder => Entry.Missing,
                LinkLoop => Entry.Link,
                NoDeviceOrAddress => Entry.Socket,
                PermissionDenied or NotPermitted => throw new UnauthorizedAccessException($"Access to the path '{path}' is denied."),
                _ => throw new IOException($"'{path}' could not be opened ({Marshal.GetPInvokeErrorMessage(error)})", error),
            };
            return null;
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        var answer = new byte[256];
        entry = statx(fd, "", EmptyPath | DoNotFollowLinks, WantType, answer) != 0 ? Entry.Unknown : KindOf(BitConverter.ToUInt16(answer, ModeOffset));
        if (entry == Entry.Plain)
            return handle;
        handle.Dispose();
        return null;
    }

    internal static Entry KindOf(ushort mode) => (mode & TypeBits) switch
    {
        RegularType => Entry.Plain,
        0x4000 => Entry.Folder,
        0xA000 => Entry.Link,
        0x1000 => Entry.Pipe,
        0xC000 => Entry.Socket,
        0x2000 or 0x6000 => Entry.Device,
        _ => Entry.Unknown,
    };

    /// <summary>How a log line names the entry.</summary>
    public static string Says(Entry entry) => entry switch
    {
        Entry.Folder => "a folder",
        Entry.Link => "a link",
        Entry.Pipe => "a named pipe",
        Entry.Socket => "a socket",
        Entry.Device => "a device",
        Entry.Plain => "a file",
        _ => "of a kind the system does not name",
    };

    // Where the system is not asked: the runtime tells files, folders and links apart, not pipes.
    private static Entry Portable(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists && !Directory.Exists(path) && info.LinkTarget is null)
            return Entry.Missing;
        if (info.LinkTarget is not null || (info.Attributes & FileAttributes.ReparsePoint) != 0)
            return Entry.Link;
        return (info.Attributes & FileAttributes.Directory) != 0 ? Entry.Folder : Entry.Plain;
    }

    /// <summary>Gives the entry at <paramref name="from"/> the name <paramref name="to"/> (a link moved as a link, a folder as a folder), replacing what <paramref name="to"/> named.</summary>
    public static void Rename(string from, string to)
    {
        if (!OperatingSystem.IsLinux())
        {
            if (Directory.Exists(from) && new FileInfo(from).LinkTarget is null)
                Directory.Move(from, to);
            else
                File.Move(from, to, overwrite: true);
            return;
        }
        if (rename(from, to) != 0)
        {
            var error = Marshal.GetLastPInvokeError();
            if (error == NoSuchEntry)
                throw new FileNotFoundException($"Could not find '{from}'.", from);
            throw new IOException($"'{from}' could not be renamed ({Marshal.GetPInvokeErrorMessage(error)})", error);
        }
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

    [DllImport("libc", EntryPoint = "rename", SetLastError = true)]
    private static extern int rename([MarshalAs(UnmanagedType.LPUTF8Str)] string from, [MarshalAs(UnmanagedType.LPUTF8Str)] string to);

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] answer);
}
