using System.Net;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using TambleChef.Engine.Json;
using TambleChef.Engine.Threading;

namespace TambleChef.Engine.Ports.Local;

/// <summary>
/// Accounts on a hosted identity service over its REST protocol: "&lt;base&gt;/v1/accounts:signUp" and
/// "&lt;base&gt;/v1/accounts:signInWithPassword" take an e-mail and a password and answer with an ID token, a refresh
/// token, the token's lifetime in seconds ("expiresIn") and the account's uid ("localId"); the secure-token service
/// "&lt;token base&gt;/v1/token" (a base of its own on the hosted service) trades the refresh token for a new ID token.
/// The ID token is refreshed a few minutes before it expires, or at once when another service turns it away.
/// </summary>
/// <remarks>
/// The tokens are kept in the data folder in one file only its owner may read (written atomically), so the account
/// outlasts the run; sign-out deletes it. Neither tokens nor the password go into a log line or an error text, and
/// they travel in request bodies only. Answers to sign-ins are posted to the main-thread queue; time-outs count on
/// the given clock.
/// </remarks>
public sealed partial class HttpIdentityAuth : IAuth, IIdTokenSource, IDisposable
{
    public const string TokenFileName = "account_tokens.json";
    public const string SignUpPath = "/v1/accounts:signUp";
    public const string SignInPath = "/v1/accounts:signInWithPassword";
    public const string RefreshPath = "/v1/token";
    public const UnixFileMode TokenFileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>How long before its expiry an ID token is refreshed.</summary>
    public static readonly TimeSpan RefreshAhead = TimeSpan.FromMinutes(5);

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    private readonly MainThreadQueue queue;
    private readonly TimeProvider time;
    private readonly string root;
    private readonly string tokenRoot;
    private readonly string? apiKey;
    private readonly string? tokenPath;
    private readonly LocalFiles? folder;
    private readonly Action<string>? diagnostics;
    private readonly HttpClient client;
    private readonly CancellationTokenSource disposal = new();
    private readonly object gate = new();
    private readonly RunningRequests running = new();

    private Session? session;

    // Raised by every sign-in and sign-out, so an answer that was under way when the account changed is dropped.
    private int generation;
    private Task<string?>? refreshing;

    /// <param name="tokenAddress">Base of the secure-token service; null: the same as <paramref name="baseAddress"/>.</param>
    public HttpIdentityAuth(MainThreadQueue queue, TimeProvider time, Uri baseAddress, string? dataFolder, string? apiKey = null,
        TimeSpan? timeout = null, HttpMessageHandler? handler = null, Action<string>? diagnostics = null, Uri? tokenAddress = null)
    {
        this.queue = queue ?? throw new ArgumentNullException(nameof(queue));
        this.time = time ?? throw new ArgumentNullException(nameof(time));
        root = HostedService.Root(baseAddress);
        tokenRoot = tokenAddress is null ? root : HostedService.Root(tokenAddress);
        this.apiKey = string.IsNullOrEmpty(apiKey) ? null : apiKey;
        this.diagnostics = diagnostics;
        Timeout = HostedService.Timeout(timeout);
        client = HostedService.Client(handler);
        // Its answers are a few hundred bytes; anything far larger is not one.
        client.MaxResponseContentBufferSize = 64 * 1024;
        if (dataFolder is not null)
        {
            tokenPath = Path.Combine(DataPaths.NormalizeRoot(dataFolder), TokenFileName);
            folder = new LocalFiles(dataFolder, diagnostics);
            session = Load();
        }
    }

    public TimeSpan Timeout { get; }

    public string? CurrentUserId => Volatile.Read(ref session)?.localId;

    public bool OffersEmailSignIn => true;

    /// <summary>When the ID token held now expires (UTC); null when nobody is signed in.</summary>
    public DateTimeOffset? IdTokenExpiry => Volatile.Read(ref session) is { } s ? new DateTimeOffset(s.expiresAtUtcTicks, TimeSpan.Zero) : null;

    public void SignInWithSocialToken(string accessToken, Action<AuthResult> done) => NotOffered(done);

    public void SignInWithApple(string identityToken, string rawNonce, string authorizationCode, Action<AuthResult> done) => NotOffered(done);

    public void SignInWithEmail(string email, string password, bool createAccount, Action<AuthResult> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        email = (email ?? "").Trim();
        password ??= "";
        int mine;
        lock (gate)
            mine = ++generation;
        var body = JsonRecords.ToJson(new PasswordRequest { email = email, password = password });
        Track(RunSignInAsync(createAccount ? SignUpPath : SignInPath, body, [email, password], mine, done));
    }

    public void SignOut()
    {
        lock (gate)
        {
            generation++;
            Volatile.Write(ref session, null);
            refreshing = null;
            Forget();
        }
    }

    public async Task<string?> GetIdTokenAsync(string? rejected, CancellationToken cancel)
    {
        Task<string?> refresh;
        lock (gate)
        {
            var current = session;
            if (current is null)
                return null;
            bool turnedAway = rejected is not null && rejected == current.idToken;
            if (!turnedAway && time.GetUtcNow().UtcTicks < current.expiresAtUtcTicks - RefreshAhead.Ticks)
                return current.idToken;
            if (refreshing is null)
            {
                refreshing = RefreshAsync(current, generation);
                Track(refreshing);
            }

            refresh = refreshing;
        }

        return await refresh.WaitAsync(cancel).ConfigureAwait(false);
    }

    /// <summary>Blocks until every request started so far has ended and posted its answer; false on time-out. For tests and tools.</summary>
    public bool WaitForRequests(TimeSpan timeout) => running.WaitAll(timeout);

    public void Dispose()
    {
        disposal.Cancel();
        client.Dispose();
    }

    private void NotOffered(Action<AuthResult> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        queue.Post(() => done(AuthResult.Failure(new AuthServiceException(AuthFailure.NotOffered))));
    }

    private async Task RunSignInAsync(string path, string body, string[] secrets, int mine, Action<AuthResult> done)
    {
        AuthResult result;
        Session? signedIn = null;
        try
        {
            var (status, reply) = await PostAsync(root, path, new StringContent(body, Utf8NoBom, "application/json")).ConfigureAwait(false);
            if (status != HttpStatusCode.OK)
                throw Refusal(status, reply, secrets);
            var answer = JsonRecords.TryFromJson<PasswordAnswer>(reply, out var a) ? a : null;
            signedIn = answer is null ? null : NewSession(answer.localId, answer.idToken, answer.refreshToken, answer.expiresIn);
            result = signedIn is null
                ? AuthResult.Failure(new AuthServiceException(AuthFailure.Refused, "MALFORMED_ANSWER"))
                : AuthResult.Success(signedIn.localId);
        }
        catch (AuthServiceException e)
        {
            result = AuthResult.Failure(e);
        }

        queue.Post(() =>
        {
            lock (gate)
            {
                if (mine != generation)
                {
                    // Signed out, or another sign-in began, while this one was under way.
                    result = AuthResult.Cancel();
                }
                else if (signedIn is not null)
                {
                    Volatile.Write(ref session, signedIn);
                    refreshing = null;
                    Keep(signedIn);
                }
            }

            done(result);
        });
    }

    private async Task<string?> RefreshAsync(Session current, int mine)
    {
        // Off the caller's thread and lock: a refresh is shared by every request waiting for it.
        await Task.Yield();
        try
        {
            var form = new FormUrlEncodedContent([
                new KeyValuePair<string, string>("grant_type", "refresh_token"),
                new KeyValuePair<string, string>("refresh_token", current.refreshToken),
            ]);
            var (status, reply) = await PostAsync(tokenRoot, RefreshPath, form).ConfigureAwait(false);
            if (status != HttpStatusCode.OK)
                throw Refusal(status, reply, [current.refreshToken, current.idToken]);
            var answer = JsonRecords.TryFromJson<RefreshAnswer>(reply, out var a) ? a : null;
            var renewed = answer is null || (answer.user_id.Length > 0 && answer.user_id != current.localId)
                ? null
                : NewSession(current.localId, answer.id_token, answer.refresh_token, answer.expires_in);
            if (renewed is null)
                throw new AuthServiceException(AuthFailure.Refused, "MALFORMED_ANSWER");
            lock (gate)
            {
                // Signed out or in again meanwhile: whatever is held now is the answer.
                if (mine != generation)
                    return session?.idToken;
                Volatile.Write(ref session, renewed);
                refreshing = null;
                Keep(renewed);
            }

            return renewed.idToken;
        }
        catch (AuthServiceException e) when (e.Reason == AuthFailure.AccountGone)
        {
            lock (gate)
            {
                if (mine == generation)
                {
                    generation++;
                    Volatile.Write(ref session, null);
                    refreshing = null;
                    Forget();
                    diagnostics?.Invoke("The account's sign-in is no longer accepted; signed out: " + e.Message);
                }
            }

            return null;
        }
        catch (AuthServiceException e)
        {
            lock (gate)
            {
                if (ReferenceEquals(session, current))
                    refreshing = null;
            }

            diagnostics?.Invoke("The ID token was not renewed: " + e.Message);
            // The service could not renew it: a token that has not expired yet is still good for now.
            if (time.GetUtcNow().UtcTicks < current.expiresAtUtcTicks)
                return current.idToken;
            throw new AuthServiceException(e.Reason, e.ServiceCode);
        }
    }

    private Session? NewSession(string? localId, string? idToken, string? refreshToken, string? expiresIn)
    {
        if (string.IsNullOrEmpty(localId) || string.IsNullOrEmpty(idToken) || string.IsNullOrEmpty(refreshToken)
            || !long.TryParse(expiresIn, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var seconds)
            || seconds <= 0 || seconds > TimeSpan.FromDays(30).TotalSeconds)
            return null;
        return new Session
        {
            localId = localId,
            idToken = idToken,
            refreshToken = refreshToken,
            expiresAtUtcTicks = time.GetUtcNow().UtcTicks + TimeSpan.FromSeconds(seconds).Ticks,
        };
    }

    private async Task<(HttpStatusCode Status, string Body)> PostAsync(string service, string path, HttpContent content)
    {
        var address = service + path + (apiKey is null ? "" : "?key=" + Uri.EscapeDataString(apiKey));
        using var timer = new CancellationTokenSource(Timeout, time);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(timer.Token, disposal.Token);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, address) { Content = content };
            using var response = await client.SendAsync(request, HttpCompletionOption.ResponseContentRead, linked.Token).ConfigureAwait(false);
            var body = await response.Content.ReadAsStringAsync(linked.Token).ConfigureAwait(false);
            return (response.StatusCode, body);
        }
        catch (OperationCanceledException) when (timer.IsCancellationRequested)
        {
            throw new AuthServiceException(AuthFailure.Unavailable, "TIMEOUT");
        }
        catch (OperationCanceledException)
        {
            throw new AuthServiceException(AuthFailure.Unavailable, "ABORTED");
        }
        catch (HttpRequestException)
        {
            // Its text may hold the address; the reason is enough.
            throw new AuthServiceException(AuthFailure.Unavailable, "NO_CONNECTION");
        }
        finally
        {
            content.Dispose();
        }
    }

    /// <summary>
    /// The service's refusal by its error code, kept whole: the part of its message before " : " ("WEAK_PASSWORD : Password
    /// should be..." gives WEAK_PASSWORD, a gateway's "Not Found" stays "Not Found"). Nothing else of the body is kept, and
    /// a code that is not a short plain phrase, or holds one of <paramref name="secrets"/>, is left out for the status.
    /// </summary>
    private static AuthServiceException Refusal(HttpStatusCode status, string body, IReadOnlyList<string> secrets)
    {
        string? code = null;
        try
        {
            using var document = JsonDocument.Parse(body);
            if (document.RootElement.ValueKind == JsonValueKind.Object
                && document.RootElement.TryGetProperty("error", out var error))
            {
                var message = error.ValueKind switch
                {
                    JsonValueKind.Object when error.TryGetProperty("message", out var m) && m.ValueKind == JsonValueKind.String => m.GetString(),
                    JsonValueKind.String => error.GetString(),
                    _ => null,
                };
                code = CodeOf(message, secrets);
            }
        }
        catch (JsonException)
        {
        }

        if ((int)status >= 500)
            return new AuthServiceException(AuthFailure.Unavailable, code ?? "HTTP_" + (int)status);
        var reason = code is not null && KnownCodes.TryGetValue(code, out var known) ? known : AuthFailure.Refused;
        return new AuthServiceException(reason, code ?? "HTTP_" + (int)status);
    }

    // The service's own codes: fixed words of its protocol, never an echo of what was sent.
    private static readonly Dictionary<string, AuthFailure> KnownCodes = new(StringComparer.Ordinal)
    {
        ["EMAIL_NOT_FOUND"] = AuthFailure.WrongCredentials,
        ["INVALID_PASSWORD"] = AuthFailure.WrongCredentials,
        ["INVALID_LOGIN_CREDENTIALS"] = AuthFailure.WrongCredentials,
        ["MISSING_PASSWORD"] = AuthFailure.WrongCredentials,
        ["EMAIL_EXISTS"] = AuthFailure.EmailTaken,
        ["WEAK_PASSWORD"] = AuthFailure.WeakPassword,
        ["INVALID_EMAIL"] = AuthFailure.InvalidEmail,
        ["MISSING_EMAIL"] = AuthFailure.InvalidEmail,
        ["TOO_MANY_ATTEMPTS_TRY_LATER"] = AuthFailure.TooManyAttempts,
        ["USER_DISABLED"] = AuthFailure.AccountGone,
        ["USER_NOT_FOUND"] = AuthFailure.AccountGone,
        ["TOKEN_EXPIRED"] = AuthFailure.AccountGone,
        ["INVALID_REFRESH_TOKEN"] = AuthFailure.AccountGone,
        ["INVALID_ID_TOKEN"] = AuthFailure.AccountGone,
    };

    internal static string? CodeOf(string? message, IReadOnlyList<string> secrets)
    {
        if (message is null)
            return null;
        int colon = message.IndexOf(" : ", StringComparison.Ordinal);
        var code = (colon >= 0 ? message[..colon] : message).Trim();
        // A short password ("pass") lies inside WEAK_PASSWORD; the service's own code is kept all the same.
        if (KnownCodes.ContainsKey(code))
            return code;
        if (!ServiceCode().IsMatch(code))
            return null;
        foreach (var secret in secrets)
        {
            if (secret.Length > 0 && code.Contains(secret, StringComparison.OrdinalIgnoreCase))
                return null;
        }

        return code;
    }

    // Codes are upper-case words joined by '_'; a plain phrase ("Not Found") is kept too. Anything longer or with
    // other characters is not a code and could carry what was sent.
    [GeneratedRegex("^[A-Za-z][A-Za-z0-9_ ]{0,63}$")]
    private static partial Regex ServiceCode();

    private void Track(Task task) => running.Track(task);

    // ===================================================================== the token file

    // A JWT is about a kilobyte and a refresh token a few hundred characters; a kept one far longer is damage.
    private const int MaxKeptToken = 16 * 1024;
    private const int MaxKeptUid = 128;

    private Session? Load()
    {
        try
        {
            // A pipe or a link in the file's place is set aside unread: no mode is set through a link.
            if (!folder!.Exists(TokenFileName))
                return null;
            // Owner-only before anything reads it, and so is its bad copy when it is moved aside.
            if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(tokenPath!) & ~TokenFileMode) != 0)
                File.SetUnixFileMode(tokenPath!, TokenFileMode);
            var bytes = DataFileReader.ReadAtMost(folder!, TokenFileName, KeptFile.MaxBytes, out var tooLarge) ?? [];
            Session? kept = null;
            IReadOnlyList<string> faults = [];
            var fault = tooLarge ? "too large"
                : !JsonRecords.TryFromJsonKeeping(KeptFile.RecordText(bytes), out kept, out faults) ? "not a token record"
                : !IsSound(kept) ? "a value out of place"
                : null;
            if (fault is null && faults.Count == 0)
                return kept;
            if (fault is null)
            {
                // The ids and tokens read: the sign-in holds (an expiry that does not read is past, so it is renewed).
                SetAside(KeptFile.Unread(faults), signedIn: true);
                Keep(kept!);
                return kept;
            }
            SetAside(faults.Count > 0 ? fault + ", " + KeptFile.Unread(faults) : fault);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            diagnostics?.Invoke($"{TokenFileName} not read: {e.GetType().Name}");
        }

        return null;
    }

    private static bool IsSound(Session kept) =>
        KeptFile.IsPlainId(kept.localId, MaxKeptUid)
        && KeptFile.IsPlainToken(kept.idToken, MaxKeptToken)
        && KeptFile.IsPlainToken(kept.refreshToken, MaxKeptToken)
        && kept.expiresAtUtcTicks >= 0 && kept.expiresAtUtcTicks <= DateTimeOffset.MaxValue.UtcTicks;

    private void SetAside(string fault, bool signedIn = false)
    {
        var after = signedIn ? "the sign-in holds" : "nobody is signed in";
        try
        {
            // Of tokens that still hold, a copy is kept and they are written back over the file.
            if (signedIn)
                DamagedCopies.Keep(folder!, TokenFileName);
            else
                DamagedCopies.SetAside(folder!, TokenFileName);
            diagnostics?.Invoke($"{TokenFileName} is damaged ({fault}); kept as {KeptFile.BadName(TokenFileName)}; {after}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            diagnostics?.Invoke($"{TokenFileName} is damaged ({fault}) and could not be kept aside: {e.GetType().Name}; {after}");
        }
    }

    // Under the lock: the file follows the session in the order the session changed.
    private void Keep(Session kept)
    {
        if (tokenPath is null)
            return;
        try
        {
            AtomicFile.Write(tokenPath, JsonRecords.ToJsonBytes(kept), TokenFileMode);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            diagnostics?.Invoke($"{TokenFileName} not written: {e.GetType().Name}");
        }
    }

    private void Forget()
    {
        if (tokenPath is null)
            return;
        try
        {
            File.Delete(tokenPath);
            // A damaged copy kept aside may hold tokens of the account too.
            DamagedCopies.Forget(folder!, TokenFileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            diagnostics?.Invoke($"{TokenFileName} not removed: {e.GetType().Name}");
        }
    }

    // ===================================================================== wire records

    internal sealed class Session
    {
        [WhenUnread(Unread.Nobody)]
        public string localId = "";
        [WhenUnread(Unread.Nobody)]
        public string idToken = "";
        [WhenUnread(Unread.Nobody)]
        public string refreshToken = "";
        [WhenUnread(Unread.Expired)]
        public long expiresAtUtcTicks;
    }

    internal sealed class PasswordRequest
    {
        public string email = "";
        public string password = "";
        public bool returnSecureToken = true;
    }

    internal sealed class PasswordAnswer
    {
        public string idToken = "";
        public string refreshToken = "";
        public string expiresIn = "";
        public string localId = "";
    }

    internal sealed class RefreshAnswer
    {
        public string id_token = "";
        public string refresh_token = "";
        public string expires_in = "";
        public string user_id = "";
    }
}
