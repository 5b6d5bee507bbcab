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
                result = Answer(Current(path, out var damage), damage);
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
                var current = Current(path, out var damage);
                if (ifMatch is not null && (damage is not null || ifMatch != DbETag.Of(current)))
                {
                    result = DbWrite.Changed(Answer(current, damage));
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

    // A damaged record answers as the hosted database answers one it cannot hand over: there, but not read, so the
    // App writes the device's save in its place at once instead of taking the account for a new one.
    private static DbRead Answer(string? json, Exception? damage) => damage switch
    {
        FileTooLargeException => DbRead.TooLargeTagged(DbETag.NoValue),
        not null => DbRead.UnreadableTagged(DbETag.NoValue),
        null when json is null => DbRead.MissingTagged(DbETag.NoValue),
        _ => DbRead.FoundTagged(json!, DbETag.Of(json)),
    };

    // The record as it stands; one too large or not UTF-8 is set aside (never read again), and the file is then none.
    private string? Current(string path, out Exception? damage)
    {
        damage = null;
        lock (gate)
        {
            try
            {
                return DataFileReader.ReadText(files, path, MaxRecordBytes);
            }
            catch (Exception e) when (e is FileTooLargeException or FileNotUtf8Exception)
            {
                damage = e;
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
