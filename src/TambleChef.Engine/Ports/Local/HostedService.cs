namespace TambleChef.Engine.Ports.Local;

/// <summary>What the ports that speak to a hosted service share: where they may send, their time-out and their client.</summary>
internal static class HostedService
{
    /// <summary>The address without its query and trailing slash, once it is known to be one the game may send to.</summary>
    public static string Root(Uri baseAddress)
    {
        ArgumentNullException.ThrowIfNull(baseAddress);
        if (!HttpRealtimeDatabase.IsAllowedAddress(baseAddress))
            throw new ArgumentException($"'{baseAddress}' is not an https address (plain http is only for this machine)", nameof(baseAddress));
        return baseAddress.GetLeftPart(UriPartial.Path).TrimEnd('/');
    }

    public static TimeSpan Timeout(TimeSpan? timeout)
    {
        var chosen = timeout ?? LocalHttp.DefaultTimeout;
        if (chosen <= TimeSpan.Zero)
            throw new ArgumentOutOfRangeException(nameof(timeout), "A time-out must be positive");
        return chosen;
    }

    /// <summary>The most a hosted service's answer may hold; a longer one is a failed request, never read whole.</summary>
    public const int MaxAnswerBytes = IRealtimeDatabase.MaxRecordBytes;

    /// <summary>A client whose requests end on the caller's clock, not on the client's own time-out, and whose answers are capped.</summary>
    public static HttpClient Client(HttpMessageHandler? handler)
    {
        var client = handler is null ? new HttpClient() : new HttpClient(handler, disposeHandler: true);
        client.Timeout = System.Threading.Timeout.InfiniteTimeSpan;
        client.MaxResponseContentBufferSize = MaxAnswerBytes;
        return client;
    }
}
