using System.Text;

namespace TambleChef.Engine.Ports;

/// <summary>
/// How every file of the data folder is read: never more than the size its reader allows. A larger file is not read
/// at all (only its first bytes past the bound are looked at), so a damaged file of gigabytes costs what a sound one
/// does; its reader sets it aside as it sets aside any other damaged file.
/// </summary>
public static class DataFileReader
{
    /// <summary>The file's bytes, or null when there is none; throws <see cref="FileTooLargeException"/> over <paramref name="maxBytes"/>.</summary>
    public static byte[]? Read(IDataFiles files, string path, int maxBytes)
    {
        ArgumentNullException.ThrowIfNull(files);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        if (!files.Exists(path))
            return null;
        var bytes = files.ReadStart(path, maxBytes == int.MaxValue ? maxBytes : maxBytes + 1);
        if (bytes.Length > maxBytes)
            throw new FileTooLargeException(Path.GetFileName(path), maxBytes);
        return bytes;
    }

    /// <summary>
    /// As <see cref="Read"/>, as UTF-8 text (a byte-order mark is skipped, bytes that are not UTF-8 read as the
    /// replacement character).
    /// </summary>
    public static string? ReadText(IDataFiles files, string path, int maxBytes) =>
        Read(files, path, maxBytes) is { } bytes ? Text(bytes) : null;

    private static string Text(byte[] bytes)
    {
        var start = bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? Encoding.UTF8.Preamble.Length : 0;
        return Encoding.UTF8.GetString(bytes, start, bytes.Length - start);
    }
}
