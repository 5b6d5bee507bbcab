/*
 * Drives HttpIdentityAuth alone and as the token source of HttpRealtimeDatabase, then checks what
 * the peers received, what came back and what the token file holds. A request runs in the
 * background and posts its answer to one MainThreadQueue, so a test waits for the client's
 * requests, drains the queue and only then reads the result; SignIn and Read wrap that order. The
 * identity peer and both clients share one fake clock, so a test ages tokens and triggers
 * time-outs by advancing it. The cloud peer asks the identity peer about tokens, so a revocation
 * there becomes a 401 here.
 */
using Microsoft.Extensions.Time.Testing;
using TambleChef.Engine.Ports;
using TambleChef.Engine.Ports.Local;
using TambleChef.Engine.Threading;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Engine.Ports;

/// <summary>The identity client against the loopback identity service and database: accounts, the token file, and the ID token's life.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class HttpIdentityAuthTests : IAsyncLifetime
{
    const string Email = "cook@example.com";
    const string Password = "s3cret-pass";

    /// <summary>
    /// Stands still until a test calls Advance. An ID token lasts an hour from sign-up, so
    /// advancing 58 minutes leaves it two.
    /// </summary>
    readonly FakeTimeProvider clock = new(new DateTimeOffset(2026, 3, 14, 10, 0, 0, TimeSpan.Zero));
    /// <summary>
    /// Answers wait here until Drain runs them on the test's own thread, which is why plain locals
    /// and lists can collect them.
    /// </summary>
    readonly MainThreadQueue queue = new();
    readonly List<string> diagnostics = new();
    readonly List<IDisposable> owned = new();
    /// <summary>
    /// Set in InitializeAsync, which xUnit awaits before the test body; the same goes for the two
    /// fields below.
    /// </summary>
    IdentityPeer identity = null!;
    CloudPeer cloud = null!;
    string folder = null!;

    public async Task InitializeAsync()
    {
        identity = await IdentityPeer.StartAsync(clock);
        cloud = await CloudPeer.StartAsync();
        // The cloud peer takes a token only if the identity peer allows it, so RevokeIdTokens
        // shows at the next database request.
        cloud.Authorize = identity.Allows;
        folder = Directory.CreateTempSubdirectory("tamblechef-identity-").FullName;
    }

    public async Task DisposeAsync()
    {
        // Clients go first, as they may still have requests open to the peers; the folder goes
        // last, when no client is left to write the token file.
        foreach (var d in owned)
            d.Dispose();
        await identity.DisposeAsync();
        await cloud.DisposeAsync();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Worked out at each use, because folder is still null while the fields are initialised.
    /// </summary>
    string TokenFile => Path.Combine(folder, HttpIdentityAuth.TokenFileName);

    /// <summary>
    /// Repeated calls share the test's folder, so a second client acts as the next run of the
    /// program: its constructor reads the token file the first one left.
    /// </summary>
    HttpIdentityAuth Client(string? dataFolder = null, string? tokenBase = null)
    {
        var client = new HttpIdentityAuth(queue, clock, new Uri(identity.BaseUrl), dataFolder ?? folder, diagnostics: diagnostics.Add,
            tokenAddress: new Uri(tokenBase ?? identity.TokenBaseUrl));
        owned.Add(client);
        return client;
    }

    HttpRealtimeDatabase Database(HttpIdentityAuth tokens)
    {
        var db = new HttpRealtimeDatabase(queue, clock, new Uri(cloud.BaseUrl), tokens, diagnostics: diagnostics.Add);
        owned.Add(db);
        return db;
    }

    /// <summary>
    /// Turns the callback into a return value. Draining before the wait is over could find the
    /// queue still empty and lose the answer.
    /// </summary>
    AuthResult SignIn(HttpIdentityAuth client, string email, string password, bool createAccount)
    {
        AuthResult? result = null;
        client.SignInWithEmail(email, password, createAccount, r => result = r);
        Assert.True(client.WaitForRequests(TimeSpan.FromSeconds(20)));
        Assert.Null(result); // answers land on the main thread only
        queue.Drain();
        return result ?? throw new Xunit.Sdk.XunitException("No answer");
    }

    /// <summary>
    /// Waiting on the database client alone is enough even when the read needs a renewal, since the
    /// read cannot finish before its token is settled.
    /// </summary>
    DbRead Read(HttpRealtimeDatabase db, string key)
    {
        DbRead? read = null;
        db.Read(key, r => read = r);
        Assert.True(db.WaitForRequests(TimeSpan.FromSeconds(20)));
        queue.Drain();
        return read ?? throw new Xunit.Sdk.XunitException("No answer");
    }

    /// <summary>
    /// Null means success, but also a fault that is not an AuthServiceException, so the sign-in
    /// theory goes on to compare user ids where no refusal is expected.
    /// </summary>
    static AuthFailure? Reason(AuthResult r) => r.Succeeded ? null : (r.Fault as AuthServiceException)?.Reason;

    public enum Before { Nothing, Account, DisabledAccount }

    /// <summary>
    /// An unknown account and a wrong password must give the same WrongCredentials. The rows with
    /// "pass" and "password" use passwords that, ignoring case, also lie inside service codes such
    /// as WEAK_PASSWORD; the reason must still be recognised there.
    /// </summary>
    [Theory]
    [InlineData(Before.Nothing, true, Email, Password, null)]
    [InlineData(Before.Account, false, Email, Password, null)]
    [InlineData(Before.Account, false, "COOK@example.com", Password, null)]
    [InlineData(Before.Account, false, Email, "wrong-password", AuthFailure.WrongCredentials)]
    [InlineData(Before.Nothing, false, Email, Password, AuthFailure.WrongCredentials)]
    [InlineData(Before.Account, true, Email, Password, AuthFailure.EmailTaken)]
    [InlineData(Before.Nothing, true, Email, "short", AuthFailure.WeakPassword)]
    [InlineData(Before.Nothing, true, Email, "pass", AuthFailure.WeakPassword)]
    [InlineData(Before.Account, false, Email, "password", AuthFailure.WrongCredentials)]
    [InlineData(Before.Nothing, true, "not-an-address", Password, AuthFailure.InvalidEmail)]
    [InlineData(Before.DisabledAccount, false, Email, Password, AuthFailure.AccountGone)]
    public void Sign_up_and_sign_in_keep_the_account_in_an_owner_only_file_and_a_refusal_keeps_nothing(
        Before before, bool createAccount, string email, string password, AuthFailure? refused)
    {
        // Stays null when there is no account yet; a successful sign-up creates one and its id is
        // looked up further down.
        string? uid = before == Before.Nothing ? null : identity.AddAccount(Email, Password);
        if (before == Before.DisabledAccount)
            identity.Disable(Email);
        var client = Client();

        var result = SignIn(client, email, password, createAccount);

        Assert.Equal(refused, Reason(result));
        if (refused is not null)
        {
            Assert.Null(client.CurrentUserId);
            Assert.False(File.Exists(TokenFile));
            // Ordinal matters for the row whose password is "pass": a message holding
            // WEAK_PASSWORD does not match it, but would if case were ignored.
            Assert.DoesNotContain(password, result.Fault!.Message, StringComparison.Ordinal);
            Assert.DoesNotContain(email, result.Fault.Message, StringComparison.OrdinalIgnoreCase);
            return;
        }

        uid ??= identity.UidOf(Email);
        Assert.Equal(uid, result.UserId);
        Assert.Equal(uid, client.CurrentUserId);
        Assert.Equal(HttpIdentityAuth.TokenFileMode, File.GetUnixFileMode(TokenFile));
        var kept = File.ReadAllText(TokenFile);
        Assert.Contains(identity.IssuedTokens.Last(), kept);
        Assert.DoesNotContain(password, kept);
        // The token file must be the only one in the folder, so a write may leave no temporary
        // copy of the tokens behind.
        Assert.Equal([HttpIdentityAuth.TokenFileName], Directory.GetFiles(folder).Select(Path.GetFileName));

        // The next run on this folder is still signed in; sign-out forgets it for good.
        var again = Client();
        // Read straight after construction, with no wait or drain, so the constructor itself must
        // restore the account.
        Assert.Equal(uid, again.CurrentUserId);
        again.SignOut();
        Assert.Null(again.CurrentUserId);
        Assert.False(File.Exists(TokenFile));
        Assert.Null(Client().CurrentUserId);
    }

    /// <summary>
    /// Traces one token through its hour: at 50 minutes, with 10 left, it is still used; at 56,
    /// with 4 left, it is replaced before the request goes out.
    /// </summary>
    [Fact]
    public void The_id_token_is_renewed_a_few_minutes_before_it_expires_and_the_database_never_sees_a_stale_one()
    {
        var client = Client();
        var uid = SignIn(client, Email, Password, createAccount: true).UserId!;
        var db = Database(client);
        cloud.Set(uid, "{\"ClientID\":\"x\"}");

        Assert.True(Read(db, uid).Exists);
        clock.Advance(TimeSpan.FromMinutes(50));
        Assert.True(Read(db, uid).Exists);
        Assert.Equal(0, identity.Count("token"));

        clock.Advance(TimeSpan.FromMinutes(6)); // 4 minutes left
        Assert.True(Read(db, uid).Exists);
        Assert.Equal(1, identity.Count("token"));
        var issued = identity.IssuedTokens.ToArray();
        // Exactly three requests for three reads: a stale token would have cost a 401 and a fourth
        // entry.
        Assert.Equal([issued[0], issued[0], issued[1]], cloud.Requests.Select(r => r.Auth));
        Assert.Contains(issued[1], File.ReadAllText(TokenFile));
        // The new lifetime counts from the renewal at minute 56, not from the sign-up.
        Assert.Equal(clock.GetUtcNow() + identity.TokenLifetime, client.IdTokenExpiry);
    }

    [Fact]
    public void A_401_from_the_database_renews_the_token_once_and_the_request_goes_through()
    {
        var client = Client();
        var uid = SignIn(client, Email, Password, createAccount: true).UserId!;
        var db = Database(client);
        cloud.Set(uid, "{\"ClientID\":\"x\"}");
        // The clock has not moved, so by its expiry the token still looks good to the client; only
        // the 401 can start the renewal.
        identity.RevokeIdTokens();

        var read = Read(db, uid);

        Assert.True(read.Exists, read.Fault?.Message);
        var issued = identity.IssuedTokens.ToArray();
        // The first try carries the revoked token, the second the renewed one.
        Assert.Equal([issued[0], issued[1]], cloud.Requests.Select(r => r.Auth));
        Assert.Equal(1, identity.Count("token"));

        // Another account's record stays closed: renewed once, still 401, and no endless loop.
        var other = Read(db, "someone-else");
        Assert.NotNull(other.Fault);
        // Two requests from the first read plus two from this one: the try and its single repeat.
        Assert.Equal(4, cloud.Requests.Count);
        Assert.Equal(2, identity.Count("token"));
        Assert.DoesNotContain(identity.IssuedTokens, t => other.Fault!.Message.Contains(t, StringComparison.Ordinal));
    }

    /// <summary>
    /// With two minutes left, both writes find the token due for renewal. They pass no tag, so
    /// neither can conflict with the other and both must succeed in whichever order they arrive.
    /// </summary>
    [Fact]
    public void Writes_from_two_requests_at_once_share_one_renewal()
    {
        var client = Client();
        var uid = SignIn(client, Email, Password, createAccount: true).UserId!;
        var db = Database(client);
        clock.Advance(TimeSpan.FromMinutes(58));
        var answers = new List<DbWrite>();

        db.WriteRawJson(uid, "{\"a\":1}", null, answers.Add);
        db.WriteRawJson(uid, "{\"a\":2}", null, answers.Add);
        Assert.True(db.WaitForRequests(TimeSpan.FromSeconds(20)));
        queue.Drain();

        Assert.Equal(2, answers.Count(a => a.Written));
        Assert.Equal(1, identity.Count("token"));
    }

    /// <summary>
    /// Disabling makes the identity peer refuse the renewal; revoking makes the database answer
    /// 401, so that renewal is tried at once, without moving the clock.
    /// </summary>
    [Fact]
    public void An_account_disabled_meanwhile_is_signed_out_at_its_next_renewal_and_its_tokens_are_deleted()
    {
        var client = Client();
        var uid = SignIn(client, Email, Password, createAccount: true).UserId!;
        var db = Database(client);
        identity.Disable(Email);
        identity.RevokeIdTokens();

        var read = Read(db, uid);

        Assert.NotNull(read.Fault);
        Assert.Null(client.CurrentUserId);
        Assert.False(File.Exists(TokenFile));
        Assert.Null(Client().CurrentUserId);

        // Nobody signed in: nothing is sent at all.
        int sent = cloud.Requests.Count;
        Assert.NotNull(Read(db, uid).Fault);
        Assert.Equal(sent, cloud.Requests.Count);
    }

    [Fact]
    public void A_service_that_does_not_answer_times_out_on_the_clock_and_signs_nobody_in()
    {
        identity.Slow = true;
        var client = Client();
        AuthResult? result = null;
        client.SignInWithEmail(Email, Password, true, r => result = r);
        // The request must have reached the peer before the clock moves. A time-out armed after
        // the jump would count from the later time and not run out.
        Assert.True(identity.WaitForRequests(1, TimeSpan.FromSeconds(20)));

        clock.Advance(client.Timeout);
        Assert.True(client.WaitForRequests(TimeSpan.FromSeconds(20)));
        queue.Drain();

        Assert.Equal(AuthFailure.Unavailable, Reason(result!));
        Assert.Null(client.CurrentUserId);
        Assert.False(File.Exists(TokenFile));
    }

    /// <summary>
    /// The database request's clock also covers the renewal it waits for, so moving on by
    /// db.Timeout ends both.
    /// </summary>
    [Fact]
    public void A_slow_renewal_is_bounded_by_the_database_request_s_own_time_out()
    {
        var client = Client();
        var uid = SignIn(client, Email, Password, createAccount: true).UserId!;
        var db = Database(client);
        // Set only after the sign-up, which would otherwise be held as well.
        identity.Slow = true;
        identity.RevokeIdTokens();
        DbRead? read = null;

        db.Read(uid, r => read = r);
        // The sign-up was the first request, so the second is the renewal now being held.
        Assert.True(identity.WaitForRequests(2, TimeSpan.FromSeconds(20)));
        clock.Advance(db.Timeout);
        Assert.True(db.WaitForRequests(TimeSpan.FromSeconds(20)));
        queue.Drain();

        // The renewal is what ran out of time, so the cloud copy can tell it from a database that is down.
        Assert.Equal(AuthFailure.Unavailable, Assert.IsType<AuthServiceException>(read!.Fault).Reason);
        // Still signed in: a service that is down says nothing about the account.
        Assert.Equal(uid, client.CurrentUserId);
        // Lets the held renewal go before teardown disposes the clients and the peer.
        identity.Slow = false;
        identity.ReleaseHeld();
    }

    /// <summary>
    /// Both halves rely on the constructor: it reads the file, puts the owner-only mode back, and
    /// treats text it cannot parse as no account, with a diagnostic that names the file but holds
    /// no issued ID token.
    /// </summary>
    [Fact]
    public void A_token_file_opened_to_others_is_closed_again_and_a_garbled_one_signs_nobody_in()
    {
        var client = Client();
        var uid = SignIn(client, Email, Password, createAccount: true).UserId!;
        File.SetUnixFileMode(TokenFile, HttpIdentityAuth.TokenFileMode | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        Assert.Equal(uid, Client().CurrentUserId);
        Assert.Equal(HttpIdentityAuth.TokenFileMode, File.GetUnixFileMode(TokenFile));

        File.WriteAllText(TokenFile, "{not json");
        Assert.Null(Client().CurrentUserId);
        Assert.Contains(diagnostics, d => d.Contains(HttpIdentityAuth.TokenFileName, StringComparison.Ordinal));
        Assert.DoesNotContain(diagnostics, d => identity.IssuedTokens.Any(t => d.Contains(t, StringComparison.Ordinal)));
    }

    [Fact]
    public void The_password_and_the_tokens_travel_in_request_bodies_only()
    {
        var client = Client();
        var uid = SignIn(client, Email, Password, createAccount: true).UserId!;
        // Brings the token within its renewal window, so the read below adds a refresh to the
        // recorded requests.
        clock.Advance(TimeSpan.FromMinutes(58));
        Read(Database(client), uid);

        var sent = identity.Requests.ToArray();
        Assert.Equal(["accounts:signUp", "token"], sent.Select(r => r.Endpoint));
        Assert.Equal(Password, sent[0].Password);
        Assert.StartsWith("rt.", sent[1].RefreshToken);
        Assert.All(sent, r => Assert.Equal("", r.Query));
    }

    /// <summary>
    /// The client is given the accounts address for refreshes too. Sign-up works there, but the
    /// refresh meets a path the peer does not serve, which must count as a service fault and not as
    /// a verdict on the account.
    /// </summary>
    [Fact]
    public void A_refresh_sent_under_the_accounts_base_is_not_found_there_and_the_service_s_code_is_kept_whole()
    {
        var client = Client(tokenBase: identity.BaseUrl);
        var uid = SignIn(client, Email, Password, createAccount: true).UserId!;
        var db = Database(client);
        // Well past the one-hour life, so the read cannot go on without a renewal.
        clock.Advance(TimeSpan.FromHours(2));

        var read = Read(db, uid);

        Assert.Equal(["/identity/v1/token"], identity.NotFound);
        Assert.Equal(0, identity.Count("token"));
        var refused = Assert.IsType<AuthServiceException>(read.Fault);
        // The code has a blank in it and must not be cut there.
        Assert.Equal((AuthFailure.Refused, "Not Found"), (refused.Reason, refused.ServiceCode));
        Assert.Contains(diagnostics, d => d.Contains("(Not Found)", StringComparison.Ordinal));
        // Not the account's fault: still signed in, with its tokens kept for the next try.
        Assert.Equal(uid, client.CurrentUserId);
        Assert.True(File.Exists(TokenFile));
        // OfType drops the nulls of requests that carried no refresh token.
        var refresh = identity.Requests.Select(r => r.RefreshToken).OfType<string>();
        Assert.DoesNotContain(diagnostics.Append(refused.Message), d => identity.IssuedTokens.Concat(refresh).Any(t => d.Contains(t, StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("Not Found", "Not Found")]
    [InlineData("WEAK_PASSWORD : Password should be at least 6 characters", "WEAK_PASSWORD")]
    [InlineData("TOO_MANY_ATTEMPTS_TRY_LATER : Access to this account has been temporarily disabled", "TOO_MANY_ATTEMPTS_TRY_LATER")]
    [InlineData("INVALID_REFRESH_TOKEN", "INVALID_REFRESH_TOKEN")]
    [InlineData("Invalid token rt.abc123", null)]
    [InlineData("<html><body>Bad gateway</body></html>", null)]
    [InlineData("EMAIL_EXISTS: cook@example.com", null)]
    [InlineData("", null)]
    public void A_service_code_is_its_message_before_the_detail_and_never_what_was_sent(string message, string? code) =>
        Assert.Equal(code, HttpIdentityAuth.CodeOf(message, ["rt.abc123", "cook@example.com"]));

    /// <summary>
    /// "password" occurs in INVALID_PASSWORD only if case is ignored, and the code is kept;
    /// "hunter22" comes back exactly as typed, so the whole message is dropped.
    /// </summary>
    [Theory]
    [InlineData("WEAK_PASSWORD : Password should be at least 6 characters", "pass", "WEAK_PASSWORD")]
    [InlineData("INVALID_PASSWORD", "password", "INVALID_PASSWORD")]
    [InlineData("Wrong password hunter22", "hunter22", null)]
    public void The_service_s_own_code_is_kept_when_the_password_lies_inside_it_and_an_echo_of_it_is_not(string message, string password, string? code) =>
        Assert.Equal(code, HttpIdentityAuth.CodeOf(message, ["cook@example.com", password]));
}
