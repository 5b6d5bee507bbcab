/*
 * Pins down how HttpRealtimeDatabase talks to the hosted database when it is given a fixed token.
 * Each test sets up a CloudPeer, starts a read or write, waits for the client's requests and
 * drains the queue, because results arrive only through that drain. One large theory combines
 * operation, stored value, peer behaviour, token and tag, and checks both the request sent and the
 * result. The smaller tests cover oversized answers, a service that is gone and the rule for
 * addresses.
 */
using Microsoft.Extensions.Time.Testing;
using TambleChef.Engine.Ports;
using TambleChef.Engine.Ports.Local;
using TambleChef.Engine.Threading;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Engine.Ports;

public sealed class HttpRealtimeDatabaseTests : IAsyncLifetime
{
    public enum Op { Read, Write }

    public enum Stored { Nothing, Value }

    /// <summary>
    /// How the peer behaves: Slow holds its answer until the client gives up, Garbled answers with
    /// text that is not JSON.
    /// </summary>
    public enum Peer { Normal, Slow, Garbled }

    /// <summary>
    /// The condition sent with a write: None sends no If-Match, Current the tag of the stored
    /// value, Stale the tag of some other text, and NoValue asks that nothing be stored yet.
    /// </summary>
    public enum Tag { None, Current, Stale, NoValue }

    public enum Outcome { Found, Missing, Written, Conflict, Unauthorized, NotJson, TimedOut }

    const string Key = "acc-1";
    /// <summary>
    /// Differs from New only in DateTime, so comparing the raw text tells whether a write got
    /// through.
    /// </summary>
    const string Old = "{\"ClientID\":\"acc-1\",\"DateTime\":1}";
    const string New = "{\"ClientID\":\"acc-1\",\"DateTime\":2}";

    CloudPeer peer = null!;
    readonly FakeTimeProvider clock = new(new DateTimeOffset(2026, 3, 14, 10, 0, 0, TimeSpan.Zero));
    readonly MainThreadQueue queue = new();

    public async Task InitializeAsync() => peer = await CloudPeer.StartAsync();

    public async Task DisposeAsync() => await peer.DisposeAsync();

    /// <summary>
    /// The caller disposes the client. With a plain token there is nothing to renew, so a 401 is
    /// final.
    /// </summary>
    HttpRealtimeDatabase Client(string token = CloudPeer.Token) => new(queue, clock, new Uri(peer.BaseUrl), token);

    /// <summary>
    /// A write goes through only if its tag fits what is stored: NoValue succeeds on an empty key
    /// but conflicts once Old is there, and Stale conflicts because its tag was made from another
    /// text.
    /// </summary>
    [Theory]
    [InlineData(Op.Read, Stored.Value, Peer.Normal, true, Tag.None, Outcome.Found)]
    [InlineData(Op.Read, Stored.Nothing, Peer.Normal, true, Tag.None, Outcome.Missing)]
    [InlineData(Op.Read, Stored.Value, Peer.Normal, false, Tag.None, Outcome.Unauthorized)]
    [InlineData(Op.Read, Stored.Value, Peer.Garbled, true, Tag.None, Outcome.NotJson)]
    [InlineData(Op.Read, Stored.Value, Peer.Slow, true, Tag.None, Outcome.TimedOut)]
    [InlineData(Op.Write, Stored.Value, Peer.Normal, true, Tag.None, Outcome.Written)]
    [InlineData(Op.Write, Stored.Value, Peer.Normal, true, Tag.Current, Outcome.Written)]
    [InlineData(Op.Write, Stored.Nothing, Peer.Normal, true, Tag.NoValue, Outcome.Written)]
    [InlineData(Op.Write, Stored.Value, Peer.Normal, true, Tag.Stale, Outcome.Conflict)]
    [InlineData(Op.Write, Stored.Value, Peer.Normal, true, Tag.NoValue, Outcome.Conflict)]
    [InlineData(Op.Write, Stored.Value, Peer.Normal, false, Tag.Current, Outcome.Unauthorized)]
    [InlineData(Op.Write, Stored.Value, Peer.Slow, true, Tag.Current, Outcome.TimedOut)]
    public void The_client_speaks_the_hosted_database_protocol(Op op, Stored stored, Peer mode, bool rightToken, Tag tag, Outcome expected)
    {
        // Must come before the tag is chosen, since Tag.Current asks the peer for the tag of what
        // it holds.
        if (stored == Stored.Value)
            peer.Set(Key, Old);
        string? ifMatch = tag switch
        {
            Tag.Current => peer.ETagOf(Key),
            Tag.Stale => DbETag.Of("{\"older\":true}"),
            Tag.NoValue => DbETag.NoValue,
            _ => null,
        };
        peer.Slow = mode == Peer.Slow;
        peer.Garbled = mode == Peer.Garbled;
        const string wrongToken = "not-the-token";
        using var db = Client(rightToken ? CloudPeer.Token : wrongToken);

        // Only the one that matches op is ever filled; the other stays null, hence the
        // null-conditional reads further down.
        DbRead? read = null;
        DbWrite? write = null;
        if (op == Op.Read)
            db.Read(Key, r => read = r);
        else
            db.WriteRawJson(Key, New, ifMatch, w => write = w);

        // Has to come before the wait: the fake clock does not move by itself, so a held request
        // would otherwise not time out.
        if (mode == Peer.Slow)
            clock.Advance(TimeSpan.FromSeconds(30));
        Assert.True(db.WaitForRequests(TimeSpan.FromSeconds(20)));
        // Nothing lands before the main thread drains its queue.
        Assert.Null(read);
        Assert.Null(write);
        queue.Drain();
        var fault = read?.Fault ?? write?.Fault;

        var sent = peer.Requests.ToList();
        // Left out for Slow, because the clock is moved without waiting for the peer and the
        // request may time out before it arrives.
        if (mode != Peer.Slow)
        {
            // Single also proves there is no retry, even in the rows answered with 401.
            var request = Assert.Single(sent);
            Assert.Equal(op == Op.Read ? "GET" : "PUT", request.Method);
            Assert.Equal(Key, request.Key);
            Assert.Equal(rightToken ? CloudPeer.Token : wrongToken, request.Auth);
            Assert.True(request.AskedForETag);
            // Null here means that no If-Match was sent, so the write is unconditional.
            Assert.Equal(ifMatch, request.IfMatch);
        }

        switch (expected)
        {
            case Outcome.Found:
                Assert.Null(fault);
                Assert.True(read!.Exists);
                Assert.Equal(Old, read.RawJson);
                Assert.Equal(peer.ETagOf(Key), read.ETag);
                break;
            // An absent value is a normal answer with its own tag, which a later write can send to
            // create the record only if it is still absent.
            case Outcome.Missing:
                Assert.Null(fault);
                Assert.False(read!.Exists);
                Assert.Equal(DbETag.NoValue, read.ETag);
                break;
            case Outcome.Written:
                Assert.True(write!.Written);
                Assert.Equal(New, peer.Get(Key));
                Assert.Equal(peer.ETagOf(Key), write.ETag);
                break;
            // A conflict is not a fault. It brings back the value and tag now stored, so a caller
            // can merge and try again without another read.
            case Outcome.Conflict:
                Assert.True(write!.Conflict);
                Assert.Null(write.Fault);
                Assert.Equal(Old, peer.Get(Key));
                Assert.Equal(Old, write.Current!.RawJson);
                Assert.Equal(peer.ETagOf(Key), write.ETag);
                break;
            case Outcome.Unauthorized:
                Assert.Equal("HTTP/1.1 401 Unauthorized", fault!.Message);
                Assert.Equal(Old, peer.Get(Key));
                break;
            case Outcome.NotJson:
                Assert.IsType<FormatException>(fault);
                break;
            case Outcome.TimedOut:
                Assert.IsType<TimeoutException>(fault);
                Assert.Equal(HttpOp.TimeoutText, fault!.Message);
                // Checked for the write row too: a write that timed out while the peer held it has
                // not replaced the old value.
                Assert.Equal(Old, peer.Get(Key));
                break;
        }

        // A failure is never an empty record, and its text never carries the token.
        if (fault is not null)
        {
            // For writes read is null, and the fallback makes the check pass.
            Assert.False(read?.Exists ?? false);
            Assert.DoesNotContain(CloudPeer.Token, fault.Message);
            Assert.DoesNotContain(wrongToken, fault.Message);
        }
    }

    [Theory]
    [InlineData(Op.Read)]
    [InlineData(Op.Write)]
    public void A_value_longer_than_an_answer_may_hold_is_a_value_that_does_not_read_with_its_tag(Op op)
    {
        // Six mebibytes of filler, 6,291,456 characters, put the value past what the client takes
        // in one answer.
        peer.Set(Key, "{\"ClientID\":\"acc-1\",\"Lineage\":[\"" + new string('x', 6 * 1024 * 1024) + "\"]}");
        using var db = Client();
        DbRead? read = null;
        // A write over another tag is refused with the value there now.
        if (op == Op.Read)
            db.Read(Key, r => read = r);
        else
            db.WriteRawJson(Key, New, DbETag.Of(Old), w => read = w.Current);
        Assert.True(db.WaitForRequests(TimeSpan.FromSeconds(20)));
        queue.Drain();
        Assert.Null(read!.Fault);
        Assert.True(read.Exists);
        // Exists is true while RawJson is null, so callers must look at TooLarge before they
        // parse. The tag still arrives and can guard a later write.
        Assert.True(read.TooLarge);
        Assert.Null(read.RawJson);
        Assert.Equal(peer.ETagOf(Key), read.ETag);
    }

    /// <summary>
    /// Without a readable answer the client cannot confirm the write, so it reports a fault rather
    /// than Written.
    /// </summary>
    [Fact]
    public void A_write_answered_with_more_than_an_answer_may_hold_is_not_taken_as_written()
    {
        peer.Oversized = true;
        using var db = Client();
        DbWrite? write = null;
        db.WriteRawJson(Key, New, null, w => write = w);
        Assert.True(db.WaitForRequests(TimeSpan.FromSeconds(20)));
        queue.Drain();
        Assert.False(write!.Written);
        Assert.Equal(HttpRealtimeDatabase.TooLargeText, write.Fault!.Message);
    }

    [Fact]
    public async Task A_read_of_a_service_that_is_not_there_fails_without_the_token_in_its_text()
    {
        // Copied before the peer is disposed, so the client dials an address where nothing listens
        // any more. Teardown disposes the peer a second time, which CloudPeer has to accept.
        var dead = new Uri(peer.BaseUrl);
        await peer.DisposeAsync();
        using var db = new HttpRealtimeDatabase(queue, clock, dead, CloudPeer.Token);
        DbRead? read = null;
        // A key with a slash and blanks must not make Read throw; the failure has to arrive as a
        // Fault like the others.
        db.Read("some/key with blanks", r => read = r);
        Assert.True(db.WaitForRequests(TimeSpan.FromSeconds(20)));
        queue.Drain();
        Assert.NotNull(read!.Fault);
        Assert.False(read.Exists);
        Assert.DoesNotContain(CloudPeer.Token, read.Fault!.Message);
    }

    /// <summary>
    /// Plain http passes only for the loopback names. A query or user info in the address is
    /// refused even over https, and so is another scheme.
    /// </summary>
    [Theory]
    [InlineData("https://db.example.com/saves", true)]
    [InlineData("http://127.0.0.1:5000/saves", true)]
    [InlineData("http://localhost:5000", true)]
    [InlineData("http://db.example.com/saves", false)]
    [InlineData("https://db.example.com/saves?auth=x", false)]
    [InlineData("https://user:pw@db.example.com/", false)]
    [InlineData("ftp://db.example.com/", false)]
    public void The_token_only_travels_over_https_or_to_this_machine(string address, bool allowed)
    {
        Assert.Equal(allowed, HttpRealtimeDatabase.IsAllowedAddress(new Uri(address)));
        // The constructor applies the same rule, so a client for a refused address cannot come
        // into being.
        if (!allowed)
            Assert.Throws<ArgumentException>(() => new HttpRealtimeDatabase(queue, clock, new Uri(address), "t"));
    }
}
