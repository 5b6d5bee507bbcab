using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace TambleChef.Engine.Ports.Local;

/// <summary>
/// A folder held open, and what is done in it named relative to the handle: each folder below the data folder is opened
/// from the one above without following a link, so a folder swapped for a link after it was opened is not gone through,
/// and an entry is looked at, opened, created, renamed and removed in the folder that was opened, never by a path the
/// system walks again. Where the system cannot be asked so (not Linux), the folder is its path.
/// </summary>
internal sealed class OpenedFolder : IDisposable
{
    private readonly SafeFileHandle? handle;

    private OpenedFolder(string fullPath, SafeFileHandle? handle)
    {
        FullPath = fullPath;
        this.handle = handle;
    }

    /// <summary>The folder's path, for log lines and where it is not held open.</summary>
    public string FullPath { get; }

    private static readonly bool Arm = RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm;
    private const int WriteOnly = 0x1;
    private const int Create = 0x40;
    private const int Exclusive = 0x80;
    private const int Append = 0x400;
    private const int NoWait = 0x800;
    private const int NotInherited = 0x80000;
    private const int PathOnly = 0x200000;
    private static int FolderOnly => Arm ? 0x4000 : 0x10000;
    private static int NoFollow => Arm ? 0x8000 : 0x20000;
    private const int AtCurrentFolder = -100;
    private const int DoNotFollowLinks = 0x100;
    private const int EmptyPath = 0x1000;
    private const uint WantType = 0x1;
    private const uint WantIdentity = 0x100;

    private const int NotPermitted = 1;
    private const int NoSuchEntry = 2;
    private const int NoDeviceOrAddress = 6;
    private const int PermissionDenied = 13;
    private const int AlreadyThere = 17;
    private const int NotAFolder = 20;
    private const int IsAFolder = 21;
    private const int InvalidArgument = 22;
    private const int NotSupported = 95;
    private const int LinkLoop = 40;

    /// <summary>The data folder itself, as its path names it (the player chose it, a link or not).</summary>
    public static OpenedFolder OpenRoot(string root)
    {
        if (!OperatingSystem.IsLinux())
            return new OpenedFolder(root, null);
        int fd;
        try
        {
            fd = open(root, PathOnly | FolderOnly | NotInherited, 0);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return new OpenedFolder(root, null);
        }
        if (fd < 0)
            throw Failure(Marshal.GetLastPInvokeError(), root);
        return new OpenedFolder(root, new SafeFileHandle(fd, ownsHandle: true));
    }

    /// <summary>The folder of this name in this one, a link not followed; null with what stands there when it is no folder.</summary>
    public OpenedFolder? OpenFolder(string name, out FileKind.Entry entry)
    {
        var full = Path.Combine(FullPath, name);
        if (handle is null)
        {
            entry = FileKind.Of(full);
            return entry is FileKind.Entry.Folder or FileKind.Entry.Unknown ? new OpenedFolder(full, null) : null;
        }
        var fd = openat(handle, name, PathOnly | FolderOnly | NoFollow | NotInherited, 0);
        if (fd < 0)
        {
            var error = Marshal.GetLastPInvokeError();
            if (error is NoSuchEntry)
            {
                entry = FileKind.Entry.Missing;
                return null;
            }
            if (error is not (NotAFolder or LinkLoop))
                throw Failure(error, full);
            entry = KindOf(name);
            if (entry is FileKind.Entry.Folder)
                entry = FileKind.Entry.Unknown;
            return null;
        }
        entry = FileKind.Entry.Folder;
        return new OpenedFolder(full, new SafeFileHandle(fd, ownsHandle: true));
    }

    /// <summary>What stands at the name in this folder, a link not followed.</summary>
    public FileKind.Entry KindOf(string name)
    {
        if (handle is null)
            return FileKind.Of(Path.Combine(FullPath, name));
        var answer = new byte[256];
        if (statx(handle, name, DoNotFollowLinks, WantType, answer) != 0)
            return Marshal.GetLastPInvokeError() is NoSuchEntry or NotAFolder ? FileKind.Entry.Missing : FileKind.Entry.Unknown;
        return FileKind.KindOf(BitConverter.ToUInt16(answer, 28));
    }

    /// <summary>The plain file of this name opened to read, without following a link or waiting; null with what stood there.</summary>
    public SafeFileHandle? OpenToRead(string name, out FileKind.Entry entry) =>
        handle is null ? FileKind.OpenPlain(Path.Combine(FullPath, name), out entry) : Opened(name, NoWait | NoFollow | NotInherited, out entry);

    /// <summary>
    /// The plain file of this name opened to write, made if missing (at the end with <paramref name="append"/>), without
    /// following a link or waiting on a pipe; null with what stood there when it is no plain file.
    /// </summary>
    public SafeFileHandle? OpenToWrite(string name, bool append, out FileKind.Entry entry)
    {
        if (handle is null)
        {
            var full = Path.Combine(FullPath, name);
            entry = FileKind.Of(full);
            if (entry is not (FileKind.Entry.Plain or FileKind.Entry.Missing or FileKind.Entry.Unknown))
                return null;
            entry = FileKind.Entry.Plain;
            return File.OpenHandle(full, append ? FileMode.Append : FileMode.OpenOrCreate, FileAccess.Write, FileShare.Read);
        }
        return Opened(name, WriteOnly | Create | NoWait | NoFollow | NotInherited | (append ? Append : 0), out entry);
    }

    /// <summary>A new file of this name, to write; it must not be there yet, a link included.</summary>
    public SafeFileHandle CreateNew(string name)
    {
        if (handle is null)
        {
            return File.OpenHandle(Path.Combine(FullPath, name), FileMode.CreateNew, FileAccess.Write, FileShare.None);
        }
        var fd = openat(handle, name, WriteOnly | Create | Exclusive | NoFollow | NotInherited, 0x1B6);
        if (fd < 0)
            throw Failure(Marshal.GetLastPInvokeError(), Path.Combine(FullPath, name));
        return new SafeFileHandle(fd, ownsHandle: true);
    }

    /// <summary>Gives the entry <paramref name="from"/> of this folder the name <paramref name="to"/> in <paramref name="into"/>, whatever it is; what stood at the new name is replaced unless <paramref name="overwrite"/> is false.</summary>
    public void Rename(string from, OpenedFolder into, string to, bool overwrite = true)
    {
        ArgumentNullException.ThrowIfNull(into);
        var source = Path.Combine(FullPath, from);
        var target = Path.Combine(into.FullPath, to);
        if (handle is null || into.handle is null)
        {
            if (overwrite)
                FileKind.Rename(source, target);
            else
                File.Move(source, target, overwrite: false);
            return;
        }
        if (overwrite)
        {
            if (renameat(handle, from, into.handle, to) != 0)
                throw Failure(Marshal.GetLastPInvokeError(), source);
            return;
        }
        if (renameat2(handle, from, into.handle, to, 1) == 0)
            return;
        var error = Marshal.GetLastPInvokeError();
        if (error is not (InvalidArgument or NotSupported))
            throw Failure(error, source, target);
        // A file system that cannot refuse to replace: a second name made, then the first taken away.
        if (linkat(handle, from, into.handle, to, 0) != 0)
            throw Failure(Marshal.GetLastPInvokeError(), source, target);
        Delete(from);
    }

    /// <summary>Gives the entry a second name in <paramref name="into"/> (a hard link to the entry itself, not to what a link names); false where there is none.</summary>
    public bool TryLink(string existing, OpenedFolder into, string added)
    {
        ArgumentNullException.ThrowIfNull(into);
        if (handle is null || into.handle is null)
            return FileKind.TryLink(Path.Combine(FullPath, existing), Path.Combine(into.FullPath, added));
        return linkat(handle, existing, into.handle, added, 0) == 0;
    }

    /// <summary>Removes the entry of this name (a link as a link); nothing there is no fault.</summary>
    public void Delete(string name)
    {
        if (handle is null)
        {
            File.Delete(Path.Combine(FullPath, name));
            return;
        }
        if (unlinkat(handle, name, 0) != 0 && Marshal.GetLastPInvokeError() is var error and not NoSuchEntry)
            throw Failure(error, Path.Combine(FullPath, name));
    }

    /// <summary>Makes the folder of this name; one already there is no fault.</summary>
    public void MakeFolder(string name)
    {
        if (handle is null)
        {
            Directory.CreateDirectory(Path.Combine(FullPath, name));
            return;
        }
        if (mkdirat(handle, name, 0x1FF) != 0 && Marshal.GetLastPInvokeError() is var error and not AlreadyThere)
            throw Failure(error, Path.Combine(FullPath, name));
    }

    /// <summary>The opened file's device and inode; null where the system cannot say.</summary>
    public static (ulong Device, ulong Inode)? Identity(SafeFileHandle file)
    {
        ArgumentNullException.ThrowIfNull(file);
        if (!OperatingSystem.IsLinux())
            return null;
        var answer = new byte[256];
        try
        {
            if (statx(file, "", EmptyPath | DoNotFollowLinks, WantIdentity, answer) != 0)
                return null;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return null;
        }
        var device = ((ulong)BitConverter.ToUInt32(answer, 136) << 32) | BitConverter.ToUInt32(answer, 140);
        return (device, BitConverter.ToUInt64(answer, 32));
    }

    public void Dispose() => handle?.Dispose();

    // Opened, then told from the handle: only a plain file's handle is given; a pipe opened without waiting is closed at once.
    private SafeFileHandle? Opened(string name, int flags, out FileKind.Entry entry)
    {
        var fd = openat(handle!, name, flags, 0x1B6);
        if (fd < 0)
        {
            var error = Marshal.GetLastPInvokeError();
            switch (error)
            {
                case NoSuchEntry or NotAFolder:
                    entry = FileKind.Entry.Missing;
                    return null;
                case PermissionDenied or NotPermitted:
                    throw new UnauthorizedAccessException($"Access to the path '{Path.Combine(FullPath, name)}' is denied.");
                case LinkLoop or NoDeviceOrAddress or IsAFolder:
                    entry = KindOf(name) is var kind and not (FileKind.Entry.Missing or FileKind.Entry.Plain) ? kind : error switch
                    {
                        LinkLoop => FileKind.Entry.Link,
                        IsAFolder => FileKind.Entry.Folder,
                        _ => FileKind.Entry.Pipe,
                    };
                    return null;
                default:
                    throw Failure(error, Path.Combine(FullPath, name));
            }
        }
        var opened = new SafeFileHandle(fd, ownsHandle: true);
        var answer = new byte[256];
        entry = statx(opened, "", EmptyPath | DoNotFollowLinks, WantType, answer) != 0 ? FileKind.Entry.Unknown : FileKind.KindOf(BitConverter.ToUInt16(answer, 28));
        if (entry == FileKind.Entry.Plain)
            return opened;
        opened.Dispose();
        return null;
    }

    private static Exception Failure(int error, string path, string? other = null)
    {
        var says = Marshal.GetPInvokeErrorMessage(error);
        return error switch
        {
            NoSuchEntry when other is null => new FileNotFoundException($"Could not find '{path}'.", path),
            NoSuchEntry or NotAFolder => new DirectoryNotFoundException($"Could not find a part of the path '{other ?? path}'."),
            PermissionDenied or NotPermitted => new UnauthorizedAccessException($"Access to the path '{path}' is denied."),
            _ => new IOException(other is null ? $"'{path}': {says}" : $"'{path}' to '{other}': {says}", error),
        };
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", EntryPoint = "openat", SetLastError = true)]
    private static extern int openat(SafeFileHandle folder, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int statx(SafeFileHandle folder, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] answer);

    [DllImport("libc", EntryPoint = "renameat", SetLastError = true)]
    private static extern int renameat(SafeFileHandle fromFolder, [MarshalAs(UnmanagedType.LPUTF8Str)] string from, SafeFileHandle toFolder, [MarshalAs(UnmanagedType.LPUTF8Str)] string to);

    [DllImport("libc", EntryPoint = "renameat2", SetLastError = true)]
    private static extern int renameat2(SafeFileHandle fromFolder, [MarshalAs(UnmanagedType.LPUTF8Str)] string from, SafeFileHandle toFolder, [MarshalAs(UnmanagedType.LPUTF8Str)] string to, uint flags);

    [DllImport("libc", EntryPoint = "linkat", SetLastError = true)]
    private static extern int linkat(SafeFileHandle fromFolder, [MarshalAs(UnmanagedType.LPUTF8Str)] string existing, SafeFileHandle toFolder, [MarshalAs(UnmanagedType.LPUTF8Str)] string added, int flags);

    [DllImport("libc", EntryPoint = "unlinkat", SetLastError = true)]
    private static extern int unlinkat(SafeFileHandle folder, [MarshalAs(UnmanagedType.LPUTF8Str)] string name, int flags);

    [DllImport("libc", EntryPoint = "mkdirat", SetLastError = true)]
    private static extern int mkdirat(SafeFileHandle folder, [MarshalAs(UnmanagedType.LPUTF8Str)] string name, uint mode);
}
