using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text.Json;
using Microsoft.AspNetCore.Http;

namespace TambleChef.Tests.Harness;

/// <summary>
/// The hosted identity service on 127.0.0.1 and a free port, speaking its REST protocol with its two bases apart, as
/// the hosted service and its emulator do: under "/identity", "v1/accounts:signUp" and "v1/accounts:signInWithPassword"
/// (JSON e-mail and password; ID token, refresh token, "expiresIn" and "localId" back); under "/securetoken", the
/// secure-token endpoint "v1/token" (a form with the refresh token; a new "id_token" back). Anything else, such as a
/// refresh sent under the accounts' base, is a 404 "Not Found" as a gateway answers. Refusals are 400 with the service's error codes. ID tokens expire on the given clock, can be
/// revoked, and accounts disabled; replies can be held (a slow service). <see cref="Allows"/> is the database's rule:
/// a valid, unexpired ID token of the account whose record is asked for.
/// </summary>
public sealed class IdentityPeer : LoopbackPeer
{
    public const string Folder = "/identity";
    public const string TokenFolder = "/securetoken";

    private TimeProvider clock;
    private readonly ConcurrentDictionary<string, Account> accounts = new(StringComparer.OrdinalIgnoreCase);
    private readonly ConcurrentDictionary<string, (string Uid, DateTimeOffset Expires)> idTokens = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, string> refreshTokens = new(StringComparer.Ordinal);

    private IdentityPeer(TimeProvider clock) => this.clock = clock;

    public sealed record Request(string Endpoint, string? Email, string? Password, string? RefreshToken, string? Key, string Query);

    private sealed record Account(string Uid, string Email, string Password)
    {
        public bool Disabled { get; set; }
    }

    public ConcurrentQueue<Request> Requests { get; } = new();

    /// <summary>The address the game is given.</summary>
    public string BaseUrl => BaseAddress.AbsoluteUri.TrimEnd('/') + Folder;

    /// <summary>The secure-token service's base the game is given.</summary>
    public string TokenBaseUrl => BaseAddress.AbsoluteUri.TrimEnd('/') + TokenFolder;

    /// <summary>Requests to neither endpoint (the path as sent), answered 404.</summary>
    public ConcurrentQueue<string> NotFound { get; } = new();

    /// <summary>While set, the secure-token endpoint answers this status with a bare error (a service that is down).</summary>
    public int? TokenFailure { get; set; }

    /// <summary>While set, the secure-token endpoint answers with a body far larger than any answer of the service.</summary>
    public bool TokenOversized { get; set; }

    /// <summary>The clock tokens expire on (the App's fake clock, so its time jumps age them).</summary>
    public TimeProvider Clock
    {
        get => clock;
        set => clock = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>How long an ID token is good for, as "expiresIn" says.</summary>
    public TimeSpan TokenLifetime { get; set; } = TimeSpan.FromHours(1);

    /// <summary>Every ID token handed out, in order (for checks that they never leak).</summary>
    public ConcurrentQueue<string> IssuedTokens { get; } = new();

    public static Task<IdentityPeer> StartAsync(TimeProvider? clock = null) => StartAsync(new IdentityPeer(clock ?? TimeProvider.System));

    protected override int RequestCount => Requests.Count;

    public int Count(string endpoint) => Requests.Count(r => r.Endpoint == endpoint);

    /// <summary>The uid of the account with this e-mail, or null.</summary>
    public string? UidOf(string email) => accounts.TryGetValue(email, out var a) ? a.Uid : null;

    /// <summary>An account made beforehand, as another device would have made it.</summary>
    public string AddAccount(string email, string password)
    {
        var account = new Account("uid" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(10)), email, password);
        return accounts.TryAdd(email, account) ? account.Uid : throw new InvalidOperationException(email + " has an account already");
    }

    /// <summary>Every ID token handed out so far stops being accepted (the refresh tokens still are).</summary>
    public void RevokeIdTokens() => idTokens.Clear();

    /// <summary>The account can no longer sign in or renew its tokens.</summary>
    public void Disable(string email) => accounts[email].Disabled = true;

    /// <summary>Whether this is a live ID token; with its account's uid.</summary>
    public bool IsValid(string? idToken, out string uid)
    {
        uid = "";
        if (idToken is null || !idTokens.TryGetValue(idToken, out var held) || clock.GetUtcNow() >= held.Expires)
            return false;
        uid = held.Uid;
        return true;
    }

    /// <summary>The database's rule: only the account itself reads and writes its own record.</summary>
    public bool Allows(string? idToken, string key) => IsValid(idToken, out var uid) && uid == key;

    protected override async Task HandleAsync(HttpContext context)
    {
        var request = context.Request;
        var path = request.Path.Value ?? "";
        var endpoint = request.Method != "POST" ? null
            : path == TokenFolder + "/v1/token" ? "token"
            : path.StartsWith(Folder + "/v1/accounts:", StringComparison.Ordinal) ? path[(Folder.Length + "/v1/".Length)..]
            : null;
        if (endpoint is null)
        {
            NotFound.Enqueue(path);
            await Reply(context, 404, JsonSerializer.Serialize(new { error = new { code = 404, message = "Not Found", status = "NOT_FOUND" } }));
            return;
        }

        var key = request.Query.TryGetValue("key", out var k) ? k.ToString() : null;
        string? email = null, password = null, refresh = null, grant = null;
        if (endpoint == "token")
        {
            var form = await request.ReadFormAsync();
            grant = form["grant_type"].ToString();
            refresh = form["refresh_token"].ToString();
        }
        else
        {
            try
            {
                using var body = await JsonDocument.ParseAsync(request.Body);
                email = body.RootElement.TryGetProperty("email", out var e) ? e.GetString() : null;
                password = body.RootElement.TryGetProperty("password", out var p) ? p.GetString() : null;
            }
            catch (JsonException)
            {
                await Refuse(context, "INVALID_JSON");
                return;
            }
        }

        // Whether the reply is held, and which release it waits for, is decided before the request is seen:
        // a test that waits for the request and then releases must find the reply already waiting.
        var hold = Slow ? Release() : null;
        Requests.Enqueue(new Request(endpoint, email, password, refresh, key, request.QueryString.Value ?? ""));
        if (hold is not null)
        {
            await Task.WhenAny(hold, Task.Delay(Timeout.Infinite, context.RequestAborted));
            if (context.RequestAborted.IsCancellationRequested)
                return;
        }

        switch (endpoint)
        {
            case "accounts:signUp":
                if (string.IsNullOrEmpty(email) || !email.Contains('@', StringComparison.Ordinal))
                {
                    await Refuse(context, "INVALID_EMAIL");
                }
                else if ((password ?? "").Length < 6)
                {
                    await Refuse(context, "WEAK_PASSWORD : Password should be at least 6 characters");
                }
                else if (!accounts.TryAdd(email, new Account("uid" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(10)), email, password!)))
                {
                    await Refuse(context, "EMAIL_EXISTS");
                }
                else
                {
                    await SignedIn(context, accounts[email]);
                }

                return;
            case "accounts:signInWithPassword":
                if (email is null || !accounts.TryGetValue(email, out var account))
                    await Refuse(context, "EMAIL_NOT_FOUND");
                else if (account.Password != password)
                    await Refuse(context, "INVALID_PASSWORD");
                else if (account.Disabled)
                    await Refuse(context, "USER_DISABLED");
                else
                    await SignedIn(context, account);
                return;
            case "token":
                if (TokenOversized)
                {
                    await CloudPeer.ReplyOversized(context);
                }
                else if (TokenFailure is { } failure)
                {
                    await Reply(context, failure, JsonSerializer.Serialize(new { error = new { code = failure, message = "Service Unavailable" } }));
                }
                else if (grant != "refresh_token")
                {
                    await Refuse(context, "INVALID_GRANT_TYPE");
                }
                else if (string.IsNullOrEmpty(refresh) || !refreshTokens.TryGetValue(refresh, out var uid))
                {
                    await Refuse(context, "INVALID_REFRESH_TOKEN");
                }
                else if (accounts.Values.FirstOrDefault(a => a.Uid == uid) is not { Disabled: false })
                {
                    await Refuse(context, "USER_DISABLED");
                }
                else
                {
                    var idToken = Issue(uid);
                    await Reply(context, 200, JsonSerializer.Serialize(new Dictionary<string, string>
                    {
                        ["expires_in"] = ((long)TokenLifetime.TotalSeconds).ToString(System.Globalization.CultureInfo.InvariantCulture),
                        ["token_type"] = "Bearer",
                        ["refresh_token"] = refresh,
                        ["id_token"] = idToken,
                        ["user_id"] = uid,
                        ["project_id"] = "tamblechef-test",
                    }));
                }

                return;
            default:
                NotFound.Enqueue(path);
                await Reply(context, 404, JsonSerializer.Serialize(new { error = new { code = 404, message = "Not Found", status = "NOT_FOUND" } }));
                return;
        }
    }

    private string Issue(string uid)
    {
        var idToken = "id." + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(24));
        idTokens[idToken] = (uid, clock.GetUtcNow() + TokenLifetime);
        IssuedTokens.Enqueue(idToken);
        return idToken;
    }

    private Task SignedIn(HttpContext context, Account account)
    {
        var refresh = "rt." + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(24));
        refreshTokens[refresh] = account.Uid;
        return Reply(context, 200, JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["kind"] = "identitytoolkit#VerifyPasswordResponse",
            ["localId"] = account.Uid,
            ["email"] = account.Email,
            ["idToken"] = Issue(account.Uid),
            ["registered"] = true,
            ["refreshToken"] = refresh,
            ["expiresIn"] = ((long)TokenLifetime.TotalSeconds).ToString(System.Globalization.CultureInfo.InvariantCulture),
        }));
    }

    private static Task Refuse(HttpContext context, string message) =>
        Reply(context, 400, JsonSerializer.Serialize(new
        {
            error = new { code = 400, message, errors = new[] { new { message, domain = "global", reason = "invalid" } } },
        }));

    private static async Task Reply(HttpContext context, int status, string body)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = "application/json; charset=utf-8";
        await context.Response.WriteAsync(body);
    }
}
