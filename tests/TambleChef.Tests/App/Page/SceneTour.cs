using System.Reflection;
using TambleChef.Engine.Animation;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Scenes;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Game.Menus;
using TambleChef.Game.Play.Kit;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.App.Page;

/// <summary>
/// Every registered scene as a player reaches it in the App: Login from a new game, the main menu and the zones from
/// a returning player, each level scene entered with one of its own levels and played a few seconds. Each stop hands
/// the player over while that scene is on screen.
/// </summary>
internal static class SceneTour
{
    /// <summary>The level each play scene is entered with: its restaurant and a level it plays.</summary>
    public static readonly IReadOnlyDictionary<string, (int Chapter, int Level)> Levels = new Dictionary<string, (int, int)>
    {
        ["Restaurant1"] = (1, 3),
        ["Restaurant1_1"] = (1, 1),
        ["Restaurant1_2"] = (1, 2),
        ["Restaurant8"] = (2, 2),
        ["Restaurant8_1"] = (2, 1),
        ["Restaurant8_2"] = (2, 5),
        ["Restaurant9"] = (3, 2),
        ["Restaurant9_1"] = (3, 1),
        ["Restaurant9_2"] = (3, 8),
        ["Restaurant10"] = (4, 2),
        ["Restaurant10_1"] = (4, 1),
        ["Restaurant10_2"] = (4, 5),
        ["Restaurant51"] = (51, 1),
        ["Restaurant52"] = (52, 1),
    };

    /// <summary>
    /// The level a play scene is entered with: its own entry above, else its row of the tutorial table, else its
    /// kitchen file's restaurant at the first level that enters no tutorial scene. Null for a menu scene.
    /// </summary>
    public static (int Chapter, int Level)? LevelOf(string scene)
    {
        if (Levels.TryGetValue(scene, out var level))
            return level;
        if (TutorialScenes.Rows.FirstOrDefault(r => r.Scene == scene) is { Scene: not null } row)
            return (row.Chapter, row.Level);
        if (!KitchenFiles.BuiltIn.SceneNames.Contains(scene))
            return null;
        var chapter = KitchenFiles.BuiltIn.KitchenOf(scene).chapter;
        return (chapter, Enumerable.Range(1, 99).First(n => !TutorialScenes.Rows.Any(r => r.Chapter == chapter && r.Level == n)));
    }

    /// <summary>Scenes a player never looks at on their own: the services and the loading overlay.</summary>
    public static readonly string[] Unseen = [SceneNames.Boot, SceneNames.Loading];

    public static IReadOnlyList<string> Scenes()
    {
        using var player = Player.NewGame();
        return player.World.Scenes.RegisteredNames.Where(n => !Unseen.Contains(n)).ToArray();
    }

    /// <summary>A returning player on the main menu.</summary>
    public static Player ReturningPlayer()
    {
        var player = Player.NewGame();
        player.PlayFromLogin(SceneNames.FirstTutorialLevel);
        player.RunSeconds(1);
        player.Restart();
        player.PlayFromLogin(SceneNames.MainMenu);
        player.RunSeconds(2);
        return player;
    }

    /// <summary>Opens the scene as the App would and runs it <paramref name="seconds"/>; answers the player on it.</summary>
    public static Player Open(string scene, double seconds = 8)
    {
        if (scene == SceneNames.Login)
        {
            var fresh = Player.NewGame();
            fresh.WaitForScene(SceneNames.Login);
            fresh.RunSeconds(3);
            return fresh;
        }

        var player = ReturningPlayer();
        if (scene == SceneNames.MainMenu)
            return player;
        if (LevelOf(scene) is { } level)
        {
            var data = DataController.Instance!;
            data.currentChapter = level.Chapter;
            var levels = LevelDataController.Instance!;
            levels.currentLevel = level.Chapter > 50
                ? levels.GetEventLevelData(level.Chapter, level.Level)
                : levels.GetLevelData(level.Chapter, level.Level);
        }

        SceneController.Instance!.LoadScene(scene, false);
        player.WaitForScene(scene);
        player.RunSeconds(seconds);
        return player;
    }

    /// <summary>Every object of the loaded scenes, the kept set and the templates, active or not.</summary>
    public static IEnumerable<GameObject> AllObjects(SceneSystem scenes)
    {
        var roots = scenes.LoadedScenes.SelectMany(s => s.Roots).Concat(scenes.Persistent.Roots).Concat(scenes.Templates.Roots);
        var stack = new Stack<Transform>(roots.Select(r => r.Transform).Reverse());
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            yield return t.GameObject;
            for (var i = t.ChildCount - 1; i >= 0; i--)
                stack.Push(t.GetChild(i));
        }
    }

    /// <summary>The sprite names an object can show: its images, sprite renderers and skeletons.</summary>
    public static IEnumerable<string> SpriteNames(GameObject go)
    {
        foreach (var image in go.GetComponents<Image>())
            if (image.Sprite is { } s)
                yield return s.Name;
        foreach (var renderer in go.GetComponents<SpriteRenderer>())
            if (renderer.Sprite is { } s)
                yield return s.Name;
        foreach (var skeleton in go.GetComponents<SkeletonComponent>())
        {
            yield return skeleton.Label;
            foreach (var animation in skeleton.SkeletonData.Animations.Keys)
                yield return skeleton.Label + ": " + animation;
        }

        // Sprites a component swaps in later (states, levels, on and off).
        foreach (var component in go.GetComponents<Component>())
        {
            for (var type = component.GetType(); type is not null && type != typeof(Component); type = type.BaseType)
            {
                foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    var value = field.GetValue(component);
                    if (value is Sprite one)
                        yield return one.Name;
                    else if (value is IEnumerable<Sprite> many)
                        foreach (var s in many)
                            if (s is not null)
                                yield return s.Name;
                }
            }
        }
    }
}
