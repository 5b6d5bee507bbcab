using TambleChef.Engine.Ports;

namespace TambleChef.Tests.Harness;

/// <summary>
/// The App's data folder on a disk that has no room for the files <see cref="Full"/> names: every write of one fails as a
/// full disk fails it, the old content left; reads and every other file go on as on the folder itself.
/// </summary>
public sealed class FullDisk(IDataFiles folder) : IDataFiles
{
    /// <summary>Which files (by name) the disk takes no write of; none by default.</summary>
    public Func<string, bool> Full { get; set; } = _ => false;

    public string Root => folder.Root;

    public string FullPath(string path) => folder.FullPath(path);

    public bool Exists(string path) => folder.Exists(path);

    public bool DirectoryExists(string path) => folder.DirectoryExists(path);

    public void CreateDirectory(string path) => folder.CreateDirectory(path);

    public byte[] ReadStart(string path, int maxBytes) => folder.ReadStart(path, maxBytes);

    public void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        Check(path);
        folder.WriteAllBytes(path, bytes);
    }

    public void WriteAllText(string path, string text)
    {
        Check(path);
        folder.WriteAllText(path, text);
    }

    public void AppendAllText(string path, string text)
    {
        Check(path);
        folder.AppendAllText(path, text);
    }

    public void WriteFromStart(string path, ReadOnlySpan<byte> bytes)
    {
        Check(path);
        folder.WriteFromStart(path, bytes);
    }

    public void Delete(string path) => folder.Delete(path);

    public void Move(string from, string to, bool overwrite = false)
    {
        Check(to);
        folder.Move(from, to, overwrite);
    }

    public void KeepCopy(string from, string to)
    {
        Check(to);
        folder.KeepCopy(from, to);
    }

    public bool SameFile(string a, string b) => folder.SameFile(a, b);

    public IReadOnlyList<string> ListFiles(string path) => folder.ListFiles(path);

    void Check(string path)
    {
        if (Full(Path.GetFileName(folder.FullPath(path))))
            throw new IOException("No space left on device : '" + folder.FullPath(path) + "'");
    }
}
