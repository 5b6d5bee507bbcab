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
        if (files.ReadStartIfThere(path, maxBytes == int.MaxValue ? maxBytes : maxBytes + 1) is not { } bytes)
            return null;
        if (bytes.Length > maxBytes)
            throw new FileTooLargeException(Path.GetFileName(path), maxBytes);
        return bytes;
    }

    /// <summary>
    /// As <see cref="Read"/>, as UTF-8 text (a byte-order mark is skipped); throws <see cref="FileNotUtf8Exception"/>
    /// for bytes that are not UTF-8, which would otherwise read as other characters without a word.
    /// </summary>
    public static string? ReadText(IDataFiles files, string path, int maxBytes) =>
        Read(files, path, maxBytes) is { } bytes ? Text(bytes, path) : null;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private static string Text(byte[] bytes, string path)
    {
        var start = bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? Encoding.UTF8.Preamble.Length : 0;
        try
        {
            return StrictUtf8.GetString(bytes, start, bytes.Length - start);
        }
        catch (DecoderFallbackException e)
        {
            throw new FileNotUtf8Exception(Path.GetFileName(path), e);
        }
    }
}
