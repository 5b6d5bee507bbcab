namespace TambleChef.App.View;

/// <summary>
/// How the page server keeps its watchers in bounds: how many event streams may be open at once, and how long a
/// watcher may leave its frames untaken before it is dropped (its page reconnects and starts from a whole frame).
/// </summary>
public sealed record WatchLimits
{
    /// <summary>A player has a tab or two open; a few more for a second window or a tester.</summary>
    public const int DefaultMaxWatchers = 8;

    public int MaxWatchers { get; init; } = DefaultMaxWatchers;

    /// <summary>
    /// How long a page may read nothing of its frames, or a frame wait to go out: a few seconds of frames, and longer
    /// than a busy browser leaves a page's stream unread while it loads fonts or takes a screenshot.
    /// </summary>
    public TimeSpan StallLimit { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>The clock the stall limit is kept on.</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;

    /// <summary>The stream socket's send buffer, held small so what a page leaves unread stays with the page.</summary>
    public int SendBufferBytes { get; init; } = 16 * 1024;
}
