namespace TambleChef.Engine.Ports;

/// <summary>The outside services one world talks to: local implementations in the App, fakes in tests.</summary>
public sealed class PlatformPorts
{
}
