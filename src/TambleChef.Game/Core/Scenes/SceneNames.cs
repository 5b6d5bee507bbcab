namespace TambleChef.Game.Core.Scenes;

/// <summary>Names of the scenes the shell knows.</summary>
public static class SceneNames
{
    /// <summary>The first scene: the long-lived services.</summary>
    public const string Boot = "Boot";
    public const string Loading = "Loading";
    public const string Login = "Login";
    public const string MainMenu = "MainMenu";

    /// <summary>The island selector that picks the zone the main menu shows.</summary>
    public const string Zones = "Zones";

    /// <summary>The first tutorial level, a new player's first scene of play.</summary>
    public const string FirstTutorialLevel = "Restaurant1_1";
}
