namespace TambleChef.Engine.Ports;

/// <summary>
/// Files in the app's persistent data folder. Paths are either relative to <see cref="Root"/> or full
/// paths inside it (callers often build them as Root + "/sub/name"); a path that leaves the folder is refused.
/// Whole-file writes replace the file atomically: a failed write leaves the old content. What a path names is looked at
/// before it is opened, to read or to write: anything but a plain file (a named pipe, a device, a folder, a link) is
/// set aside unopened as the file's damaged copy (see <see cref="DamagedCopies"/>) and the path then reads as missing,
/// so nothing waits on a pipe and nothing is read or written through a link.
/// </summary>
public interface IDataFiles
{
    /// <summary>The data folder, without a trailing separator.</summary>
    string Root { get; }

    /// <summary>The full path for a relative or in-folder path; throws <see cref="UnauthorizedAccessException"/> outside the folder.</summary>
    string FullPath(string path);

    bool Exists(string path);
    bool DirectoryExists(string path);
    void CreateDirectory(string path);

    /// <summary>
    /// The file's first <paramref name="maxBytes"/> bytes, or all of it when shorter, without reading the rest (a huge
    /// file costs no more than its start). The only read there is: the game reads through <see cref="DataFileReader"/>,
    /// which holds every file to a size. Throws <see cref="FileNotFoundException"/> when missing.
    /// </summary>
    byte[] ReadStart(string path, int maxBytes);

    /// <summary>As <see cref="ReadStart"/>, or null where <see cref="Exists"/> would say there is no file.</summary>
    byte[]? ReadStartIfThere(string path, int maxBytes) => Exists(path) ? ReadStart(path, maxBytes) : null;

    void WriteAllBytes(string path, ReadOnlySpan<byte> bytes);

    /// <summary>UTF-8 without a byte-order mark.</summary>
    void WriteAllText(string path, string text);

    void AppendAllText(string path, string text);

    /// <summary>
    /// Opens or creates the file and writes from byte 0 without cutting it, so a longer old tail stays
    /// (readers of such files stop at their own end marker). Not atomic; prefer <see cref="WriteAllBytes"/>.
    /// </summary>
    void WriteFromStart(string path, ReadOnlySpan<byte> bytes);

    /// <summary>No-op when missing.</summary>
    void Delete(string path);

    void Move(string from, string to, bool overwrite = false);

    /// <summary>
    /// Makes <paramref name="to"/> hold what <paramref name="from"/> holds now, leaving <paramref name="from"/> in place to be
    /// replaced: a second name for the same file where the system has them (nothing read, no room taken), else a copy
    /// written whole. <paramref name="to"/> is replaced atomically; a failure leaves it as it was.
    /// </summary>
    void KeepCopy(string from, string to);

    /// <summary>Whether both paths name one file, or two files of the same bytes; false when either is missing.</summary>
    bool SameFile(string a, string b);

    /// <summary>File names (not paths) directly inside a folder, in ordinal order; empty when the folder is missing.</summary>
    IReadOnlyList<string> ListFiles(string folder);
}
