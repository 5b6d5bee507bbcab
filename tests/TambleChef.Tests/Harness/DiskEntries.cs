using System.Runtime.InteropServices;

namespace TambleChef.Tests.Harness;

/// <summary>
/// What a player's disk may hold in a file's place, laid down and looked at as the system has it, never opening a pipe
/// without a bound: named pipes made, an entry's kind read without following a link, and a user who may not read a file
/// of mode 000 even where the tests run as root.
/// </summary>
public static class DiskEntries
{
    public enum Kind { Missing, Plain, Folder, Link, Pipe, Other }

    [System.Runtime.Versioning.SupportedOSPlatformGuard("linux")]
    public static bool Supported => OperatingSystem.IsLinux();

    public static void MakePipe(string path)
    {
        if (mkfifo(path, 0x1B6) != 0)
            throw new IOException($"mkfifo '{path}' failed: {Marshal.GetLastPInvokeError()}");
    }

    /// <summary>What is at the path, a link not followed.</summary>
    public static Kind Of(string path)
    {
        var answer = new byte[256];
        if (statx(-100, path, 0x100, 0x1, answer) != 0)
            return Kind.Missing;
        return (BitConverter.ToUInt16(answer, 28) & 0xF000) switch
        {
            0x8000 => Kind.Plain,
            0x4000 => Kind.Folder,
            0xA000 => Kind.Link,
            0x1000 => Kind.Pipe,
            _ => Kind.Other,
        };
    }

    /// <summary>The number of names the plain file at the path has (a second name made of it counts).</summary>
    public static uint Names(string path)
    {
        var answer = new byte[256];
        return statx(-100, path, 0x100, 0x4, answer) == 0 ? BitConverter.ToUInt32(answer, 16) : 0;
    }

    /// <summary>
    /// Whether someone holds the pipe open or waits to open it: a reader lets this side open it to write without
    /// waiting; a writer waiting is let through by a read-side open, and what it writes shows. Either way the one
    /// waiting goes on (it then reads the pipe's end, or its write fails), so no test waits for ever.
    /// </summary>
    public static bool ReleaseWaiter(string path)
    {
        var released = false;
        var write = open(path, 0x1 | 0x800, 0);
        if (write >= 0)
        {
            released = true;
            close(write);
        }

        var read = open(path, 0x0 | 0x800, 0);
        if (read >= 0)
        {
            Thread.Sleep(50);
            var buffer = new byte[4096];
            released |= readFrom(read, buffer, buffer.Length) > 0;
            close(read);
        }

        return released;
    }

    /// <summary>
    /// While held, this thread reads and writes files as a user that is not root: root's leave to pass over a file's
    /// mode is put down on this thread only, and taken up again when disposed. Elsewhere it holds nothing.
    /// </summary>
    public static IDisposable AsUser()
    {
        if (!Supported || geteuid() != 0)
            return new Held(null);
        var header = new CapHeader { Version = 0x20080522 };
        var kept = new CapData[2];
        if (capget(ref header, kept) != 0)
            return new Held(null);
        var lowered = (CapData[])kept.Clone();
        // CAP_DAC_OVERRIDE and CAP_DAC_READ_SEARCH.
        lowered[0].Effective &= ~0b110u;
        header = new CapHeader { Version = 0x20080522 };
        if (capset(ref header, lowered) != 0)
            throw new InvalidOperationException($"capset failed: {Marshal.GetLastPInvokeError()}");
        return new Held(kept);
    }

    sealed class Held(CapData[]? kept) : IDisposable
    {
        public void Dispose()
        {
            if (kept is null) return;
            var header = new CapHeader { Version = 0x20080522 };
            capset(ref header, kept);
            kept = null;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    struct CapHeader
    {
        public uint Version;
        public int Pid;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct CapData
    {
        public uint Effective;
        public uint Permitted;
        public uint Inheritable;
    }

    /// <summary>Gives the entry its new name, whatever it is (a folder, a link, a pipe), as a process beside the App would; false where it could not.</summary>
    public static bool Rename(string from, string to) => rename(from, to) == 0;

    [DllImport("libc", EntryPoint = "rename", SetLastError = true)]
    private static extern int rename([MarshalAs(UnmanagedType.LPUTF8Str)] string from, [MarshalAs(UnmanagedType.LPUTF8Str)] string to);

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] answer);

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", EntryPoint = "read", SetLastError = true)]
    private static extern nint readFrom(int fd, [Out] byte[] buffer, nint count);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int close(int fd);

    [DllImport("libc", EntryPoint = "geteuid")]
    private static extern uint geteuid();

    // The system's own calls on this thread alone (the C library's wrappers would set every thread).
    [DllImport("libc", EntryPoint = "syscall", SetLastError = true)]
    private static extern int syscall_cap(nint number, ref CapHeader header, [In, Out] CapData[] data);

    static int capget(ref CapHeader header, CapData[] data) => syscall_cap(125, ref header, data);

    static int capset(ref CapHeader header, CapData[] data) => syscall_cap(126, ref header, data);
}
