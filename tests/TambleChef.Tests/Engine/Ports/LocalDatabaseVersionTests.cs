using TambleChef.Engine.Ports;
using TambleChef.Engine.Ports.Fakes;
using TambleChef.Engine.Ports.Local;
using TambleChef.Engine.Threading;

namespace TambleChef.Tests.Engine.Ports;

/// <summary>The local stand-ins of the hosted database keep version tags as the service does.</summary>
public sealed class LocalDatabaseVersionTests
{
    readonly MainThreadQueue queue = new();

    // Starts one request and waits until its answer is posted, then lands it as the main thread would.
    T Ask<T>(Action<Action<T>> start) where T : class
    {
        T? answer = null;
        start(a => answer = a);
        Assert.True(SpinWait.SpinUntil(() => queue.Count > 0, TimeSpan.FromSeconds(10)));
        queue.Drain();
        return answer ?? throw new Xunit.Sdk.XunitException("No answer landed");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Conditional_writes_replace_only_the_value_that_was_read(bool onDisk)
    {
        using var folder = new TempFolder();
        IRealtimeDatabase db = onDisk ? new FileRealtimeDatabase(new LocalFiles(folder.Path), queue) : new FakeRealtimeDatabase(queue);

        var empty = Ask<DbRead>(done => db.Read("acc", done));
        Assert.False(empty.Exists);
        Assert.Equal(DbETag.NoValue, empty.ETag);

        var first = Ask<DbWrite>(done => db.WriteRawJson("acc", "{\"v\":1}", empty.ETag, done));
        Assert.True(first.Written);

        // A second writer still holding the empty value's tag is refused and told what is there now.
        var refused = Ask<DbWrite>(done => db.WriteRawJson("acc", "{\"v\":2}", empty.ETag, done));
        Assert.True(refused.Conflict);
        Assert.Equal("{\"v\":1}", refused.Current!.RawJson);
        Assert.Equal(first.ETag, refused.ETag);

        Assert.True(Ask<DbWrite>(done => db.WriteRawJson("acc", "{\"v\":3}", refused.ETag, done)).Written);
        var now = Ask<DbRead>(done => db.Read("acc", done));
        Assert.Equal("{\"v\":3}", now.RawJson);
        Assert.Equal(DbETag.Of("{\"v\":3}"), now.ETag);
    }
}
