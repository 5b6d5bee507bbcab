namespace TambleChef.Game.Core;

/// <summary>The latest released app version per platform ("version_data").</summary>
public sealed class VersionApp
{
    public string androidVersion = "";
    public string iosVersion = "";
}
