using TambleChef.Engine.Ports;

namespace TambleChef.Engine;

/// <summary>The current world's data folder.</summary>
public static class Storage
{
    /// <summary>The folder path, without a trailing separator.</summary>
    public static string PersistentDataPath => World.Current.Ports.Files.Root;

    public static IDataFiles Files => World.Current.Ports.Files;
}
