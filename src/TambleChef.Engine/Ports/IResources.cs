namespace TambleChef.Engine.Ports;

/// <summary>
/// Texts shipped inside the app, addressed by path without extension ("LevelsData/level_1_101").
/// </summary>
public interface IResources
{
    /// <summary>The text, or null when no such resource exists.</summary>
    string? LoadText(string path);

    /// <summary>Every resource under a folder (subfolders included), in ordinal order of the resource name.</summary>
    IReadOnlyList<ResourceText> LoadAll(string folder);

    /// <summary>The paths <see cref="LoadAll"/> would return, without reading them.</summary>
    IReadOnlyList<string> List(string folder);
}
