/*
 * Wraps another file store and passes each call on to it, keeping a tally of whole-file writes so
 * a test can tell how often a file was saved. WriteAllBytes, WriteAllText and WriteFromStart go
 * through Count first; appends, moves and copies are passed on uncounted.
 */
using TambleChef.Engine.Ports;

namespace TambleChef.Tests.Game.Core;

/// <summary>Data-folder files that count the whole-file writes per file name.</summary>
internal sealed class CountingFiles(IDataFiles inner) : IDataFiles
{
    /// <summary>
    /// Keyed by bare file name with case significant, so files of the same name in different
    /// folders share one count.
    /// </summary>
    private readonly Dictionary<string, int> writes = new(StringComparer.Ordinal);

    public int WritesOf(string fileName) => writes.TryGetValue(fileName, out var n) ? n : 0;

    public string Root => inner.Root;

    public string FullPath(string path) => inner.FullPath(path);

    public bool Exists(string path) => inner.Exists(path);

    public bool DirectoryExists(string path) => inner.DirectoryExists(path);

    public void CreateDirectory(string path) => inner.CreateDirectory(path);

    public byte[] ReadStart(string path, int maxBytes) => inner.ReadStart(path, maxBytes);

    public void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        // Counted before the write is passed on, so an attempt that throws is included.
        Count(path);
        inner.WriteAllBytes(path, bytes);
    }

    public void WriteAllText(string path, string text)
    {
        Count(path);
        inner.WriteAllText(path, text);
    }

    public void AppendAllText(string path, string text) => inner.AppendAllText(path, text);

    public void WriteFromStart(string path, ReadOnlySpan<byte> bytes)
    {
        Count(path);
        inner.WriteFromStart(path, bytes);
    }

    public void Delete(string path) => inner.Delete(path);

    public void Move(string from, string to, bool overwrite = false) => inner.Move(from, to, overwrite);

    public void KeepCopy(string from, string to) => inner.KeepCopy(from, to);

    public bool SameFile(string a, string b) => inner.SameFile(a, b);

    public IReadOnlyList<string> ListFiles(string folder) => inner.ListFiles(folder);

    private void Count(string path)
    {
        var name = Path.GetFileName(path);
        // WritesOf returns 0 for an unknown name, so the first write stores 1 without a separate
        // case.
        writes[name] = WritesOf(name) + 1;
    }
}
