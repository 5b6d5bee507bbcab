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

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] answer);
}
