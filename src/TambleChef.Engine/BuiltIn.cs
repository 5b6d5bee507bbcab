using TambleChef.Engine.Ports;

namespace TambleChef.Engine;

/// <summary>The current world's built-in texts.</summary>
public static class BuiltIn
{
    /// <summary>The text at a path without extension, or null when there is none.</summary>
    public static string? LoadText(string path) => World.Current.Ports.Resources.LoadText(path);

    /// <summary>Every text under a folder, in ordinal order of the resource name.</summary>
    public static IReadOnlyList<ResourceText> LoadAll(string folder) => World.Current.Ports.Resources.LoadAll(folder);
}
