using System.Text;
using TambleChef.Engine.Ports;

namespace TambleChef.Tests;

/// <summary>The tests' own whole look at a data-folder file, whatever its size (the game reads through its bounded reader).</summary>
internal static class DataFileLooks
{
    public static byte[] ReadAllBytes(this IDataFiles files, string path) => files.ReadStart(path, int.MaxValue);

    public static string ReadAllText(this IDataFiles files, string path)
    {
        var bytes = files.ReadAllBytes(path);
        var start = bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? Encoding.UTF8.Preamble.Length : 0;
        return Encoding.UTF8.GetString(bytes, start, bytes.Length - start);
    }
}
