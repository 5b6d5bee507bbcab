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
        var bytes = ReadAtMost(files, path, maxBytes, out var tooLarge);
        return tooLarge ? throw new FileTooLargeException(Path.GetFileName(path), maxBytes) : bytes;
    }

    /// <summary>
    /// The file's bytes, or null when there is none; of a file over <paramref name="maxBytes"/>, its first
    /// <paramref name="maxBytes"/> and <paramref name="tooLarge"/> set, for a reader that looks at a damaged file's start.
    /// </summary>
    public static byte[]? ReadAtMost(IDataFiles files, string path, int maxBytes, out bool tooLarge)
    {
        ArgumentNullException.ThrowIfNull(files);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        tooLarge = false;
        // One bounded read: a byte past the bound says the file is larger, and is dropped.
        if (files.ReadStartIfThere(path, maxBytes == int.MaxValue ? maxBytes : maxBytes + 1) is not { } bytes)
            return null;
        if (bytes.Length <= maxBytes)
            return bytes;
        tooLarge = true;
        return bytes[..maxBytes];
    }

    /// <summary>
    /// As <see cref="Read"/>, as UTF-8 text (a byte-order mark is skipped); throws <see cref="FileNotUtf8Exception"/>
    /// for bytes that are not UTF-8, which would otherwise read as other characters without a word.
    /// </summary>
    public static string? ReadText(IDataFiles files, string path, int maxBytes) =>
        Read(files, path, maxBytes) is { } bytes ? Text(bytes, path) : null;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The bytes as UTF-8 text (a byte-order mark skipped), or null when they are not UTF-8.</summary>
    public static string? TextOf(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        try
        {
            return Decode(bytes);
        }
        catch (DecoderFallbackException)
        {
            return null;
        }
    }

    private static string Text(byte[] bytes, string path)
    {
        try
        {
            return Decode(bytes);
        }
        catch (DecoderFallbackException e)
        {
            throw new FileNotUtf8Exception(Path.GetFileName(path), e);
        }
    }

    private static string Decode(byte[] bytes)
    {
        var start = bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? Encoding.UTF8.Preamble.Length : 0;
        return StrictUtf8.GetString(bytes, start, bytes.Length - start);
    }
}
