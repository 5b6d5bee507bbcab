using System.Text;

namespace TambleChef.Engine.Ports.Fakes;

/// <summary>What a fake request ends with: a reply with a status and body, a network failure, or a time-out.</summary>
public sealed record FakeHttpResponse(int Status, byte[] Body, string? Reason = null, string? NetworkError = null, bool TimedOut = false)
{
    public static FakeHttpResponse Ok(string body = "") => new(200, Encoding.UTF8.GetBytes(body));
    public static FakeHttpResponse Bytes(byte[] body) => new(200, body);
    public static FakeHttpResponse WithStatus(int status, string body = "", string? reason = null) => new(status, Encoding.UTF8.GetBytes(body), reason);
    public static FakeHttpResponse Failure(string message = "Cannot connect to destination host") => new(0, [], NetworkError: message);
    public static FakeHttpResponse Timeout() => new(0, [], TimedOut: true);
}
