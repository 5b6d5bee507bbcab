namespace TambleChef.Engine.Ports;

public enum HttpOutcome
{
    Pending,
    Success,

    /// <summary>No reply: refused, unreachable, bad address or timed out.</summary>
    NetworkError,

    /// <summary>A reply with an error status.</summary>
    HttpError,
}
