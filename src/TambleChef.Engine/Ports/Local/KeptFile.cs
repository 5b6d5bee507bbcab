using System.Text;

namespace TambleChef.Engine.Ports.Local;

/// <summary>
/// The small files the ports keep in the data folder (who is signed in, the account's tokens, the store's pending
/// purchases). A damaged one is kept as "name.bad" (the last few damaged copies kept, see <see cref="DamagedCopies"/>),
/// so the next write cannot destroy it and it can still be looked at; the log line says what was wrong with it, never
/// what it held.
/// </summary>
internal static class KeptFile
{
    /// <summary>Far more than the sign-in and token files ever hold; a larger one is damaged and only its start is read.</summary>
    public const int MaxBytes = 64 * 1024;

    public static string BadName(string name) => name + ".bad";

    /// <summary>The text of the file's bytes (a byte-order mark skipped), or null when they are not UTF-8.</summary>
    public static string? Text(byte[] bytes) => DataFileReader.TextOf(bytes);

    /// <summary>
    /// The text of a kept record's bytes: bytes that are not UTF-8 read as half a character (a lone surrogate escape),
    /// so they cost only the value or the key holding them, as they do in the save (outside a text, the record does not
    /// read at all).
    /// </summary>
    public static string RecordText(byte[] bytes) => Text(bytes) ?? NotUtf8AsHalfCharacter.GetString(bytes, BomLength(bytes), bytes.Length - BomLength(bytes));

    private static readonly Encoding NotUtf8AsHalfCharacter =
        Encoding.GetEncoding("utf-8", EncoderFallback.ExceptionFallback, new DecoderReplacementFallback("\\ud800"));

    private static int BomLength(byte[] bytes) => bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;

    /// <summary>Whether a kept id or token is one the ports could have written: printable ASCII, no blanks, not empty, not over the bound.</summary>
    public static bool IsPlainToken(string? value, int maxLength)
    {
        if (string.IsNullOrEmpty(value) || value.Length > maxLength)
            return false;
        foreach (var c in value)
        {
            if (c <= ' ' || c > '~')
                return false;
        }

        return true;
    }

    /// <summary>Whether a kept account id can key a record: letters, digits, '-' and '_', not empty, not over the bound.</summary>
    public static bool IsPlainId(string? value, int maxLength)
    {
        if (string.IsNullOrEmpty(value) || value.Length > maxLength)
            return false;
        foreach (var c in value)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '-' && c != '_')
                return false;
        }

        return true;
    }

    /// <summary>The fault of a file whose values only partly read: their paths, never what they held.</summary>
    public static string Unread(IReadOnlyList<string> paths) => "does not read: " + string.Join(", ", paths);

    /// <summary>Keeps the damaged file aside and takes it away: nothing replaces it.</summary>
    public static void SetAside(IDataFiles files, string name, string fault, Action<string>? diagnostics) =>
        KeepAside(files, name, fault, diagnostics, replaced: false);

    /// <summary>Keeps a copy of the damaged file and leaves it in place for what read to be written over it.</summary>
    public static void KeepCopy(IDataFiles files, string name, string fault, Action<string>? diagnostics) =>
        KeepAside(files, name, fault, diagnostics, replaced: true);

    private static void KeepAside(IDataFiles files, string name, string fault, Action<string>? diagnostics, bool replaced)
    {
        try
        {
            if (replaced)
                DamagedCopies.Keep(files, name);
            else
                DamagedCopies.SetAside(files, name);
            diagnostics?.Invoke($"{name} is damaged ({fault}); kept as {BadName(name)}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            diagnostics?.Invoke($"{name} is damaged ({fault}) and could not be kept aside: {e.GetType().Name}");
        }
    }
}
