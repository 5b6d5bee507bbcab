namespace TambleChef.Engine.Ports.Fakes;

/// <summary>A request the game made of <see cref="FakeHttp"/>, with the operation it is polling.</summary>
public sealed record FakeHttpRequest(string Method, string Url, string? Body, IReadOnlyList<KeyValuePair<string, string>> Headers, TimeSpan? Timeout, HttpOp Op)
{
    public string? Header(string name)
    {
        foreach (var (key, value) in Headers)
        {
            if (string.Equals(key, name, StringComparison.OrdinalIgnoreCase))
                return value;
        }
        return null;
    }
}
