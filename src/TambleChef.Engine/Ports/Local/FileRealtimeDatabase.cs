using System.Security.Cryptography;
using System.Text;
using TambleChef.Engine.Threading;

namespace TambleChef.Engine.Ports.Local;

/// <summary>
/// A stand-in for the hosted database on this machine: each root child is one file under a folder of the
/// data folder. Reads run on a worker thread and post their result to the main thread.
/// </summary>
public sealed class FileRealtimeDatabase : IRealtimeDatabase
{
    private readonly IDataFiles files;
    private readonly MainThreadQueue queue;
    private readonly string folder;
    private readonly Action<string>? diagnostics;
    private readonly object gate = new();

    public FileRealtimeDatabase(IDataFiles files, MainThreadQueue queue, string folder = "cloud", Action<string>? diagnostics = null)
    {
        this.files = files ?? throw new ArgumentNullException(nameof(files));
        this.queue = queue ?? throw new ArgumentNullException(nameof(queue));
        this.folder = folder;
        this.diagnostics = diagnostics;
    }

    public void Read(string childKey, Action<DbRead> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        var path = PathOf(childKey);
        Task.Run(() =>
        {
            DbRead result;
            try
            {
                var json = Current(path);
                result = json is null ? DbRead.MissingTagged(DbETag.NoValue) : DbRead.FoundTagged(json, DbETag.Of(json));
            }
            catch (Exception e)
            {
                result = DbRead.Failed(e);
            }
            queue.Post(() => done(result));
        });
    }

    public void WriteRawJson(string childKey, string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        try
        {
            lock (gate)
            {
                files.CreateDirectory(folder);
                files.WriteAllText(PathOf(childKey), json);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            diagnostics?.Invoke($"Cloud copy not written: {e.Message}");
        }
    }

    public void WriteRawJson(string childKey, string json, string? ifMatch, Action<DbWrite> done)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(done);
        var path = PathOf(childKey);
        DbWrite result;
        try
        {
            lock (gate)
            {
                var current = Current(path);
                if (ifMatch is not null && ifMatch != DbETag.Of(current))
                {
                    result = DbWrite.Changed(current is null ? DbRead.MissingTagged(DbETag.NoValue) : DbRead.FoundTagged(current, DbETag.Of(current)));
                }
                else
                {
                    files.CreateDirectory(folder);
                    files.WriteAllText(path, json);
                    result = DbWrite.Done(DbETag.Of(json));
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            diagnostics?.Invoke($"Cloud copy not written: {e.Message}");
            result = DbWrite.Failed(e);
        }
        queue.Post(() => done(result));
    }

    /// <summary>As the hosted database's answers are: a record larger than the App takes in an answer.</summary>
    public const int MaxRecordBytes = IRealtimeDatabase.MaxRecordBytes;

    // The record as it stands; one too large to be read is set aside, and the record is then none.
    private string? Current(string path)
    {
        lock (gate)
        {
            try
            {
                return DataFileReader.ReadText(files, path, MaxRecordBytes);
            }
            catch (Exception e) when (e is FileTooLargeException or FileNotUtf8Exception)
            {
                DamagedCopies.SetAside(files, path);
                diagnostics?.Invoke($"Cloud copy {e.Message}; kept as {Path.GetFileName(DamagedCopies.NameOf(path, 0))}");
                return null;
            }
        }
    }

    // Keys are user ids; anything that is not a plain name is hashed so it cannot leave the folder.
    private string PathOf(string childKey)
    {
        ArgumentNullException.ThrowIfNull(childKey);
        var plain = childKey.Length is > 0 and <= 128 && childKey.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-');
        var name = plain ? childKey : "h" + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(childKey)));
        return folder + "/" + name + ".json";
    }
}
