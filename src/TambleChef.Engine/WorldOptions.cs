using TambleChef.Engine.Ports;

namespace TambleChef.Engine;

/// <summary>What a world is built from: its seed, wall clock, outside services and log sink.</summary>
public sealed class WorldOptions
{
    /// <summary>Seed of the world's one random source.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>Wall clock; tests pass a fake one.</summary>
    public TimeProvider TimeProvider { get; init; } = TimeProvider.System;

    /// <summary>Outside services; a bag of defaults when not given.</summary>
    public PlatformPorts? Ports { get; init; }

    /// <summary>Echo of every log line (the App passes the console); null for none.</summary>
    public TextWriter? LogSink { get; init; }

    /// <summary>
    /// A fault in a hook, routine or callback is logged and the frame goes on; set this to let it escape
    /// instead (handy in tests that want the original stack).
    /// </summary>
    public bool ThrowHookExceptions { get; init; }

    /// <summary>Screen size in pixels of the interface reference resolution, used to map taps to the world.</summary>
    public int ScreenWidth { get; init; } = 1920;

    public int ScreenHeight { get; init; } = 1080;
}
