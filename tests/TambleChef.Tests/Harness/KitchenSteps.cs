using TambleChef.Engine.Json;
using TambleChef.Engine.Ports.Local;
using TambleChef.Engine.View;
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Game.Menus;

namespace TambleChef.Tests.Harness;

/// <summary>
/// A player's way into a kitchen: a save that has come as far as a given level, the taps from the main menu
/// through the restaurant's level map into that level, and taps on what stands in the kitchen.
/// </summary>
public static class KitchenSteps
{
    /// <summary>Menu introductions a returning player has seen, so no overlay stands between the menu and the map.</summary>
    static readonly int[] SeenIntroductions = [201, 202, 204, 205, 207, 208, 209, 6000, 102000, 102001, 102002];

    static readonly EmbeddedResources BuiltIn = new(typeof(DataController).Assembly);

    public static RestaurantData[] Restaurants()
    {
        var list = new List<RestaurantData>();
        for (int n = 1; BuiltIn.LoadText("RestaurantsData/res_config_" + n) is { Length: >= 12 } text; n++)
            list.Add(JsonRecords.FromJson<RestaurantData>(text));
        return list.ToArray();
    }

    /// <summary>
    /// A save that has cleared every stage of the restaurants before <paramref name="chapter"/> and one stage of each
    /// of its levels before <paramref name="level"/>, with every tutorial scene up to there seen, except those named
    /// in <paramref name="unseen"/>. Appliances stand at their first upgrade level unless <paramref name="machineLevels"/>
    /// says otherwise.
    /// </summary>
    public static GameData SaveAt(int chapter, int level, int[]? unseen = null, params (int Id, int Level)[] machineLevels)
    {
        var restaurants = Restaurants();
        var items = JsonRecords.FromJson<ItemsData>(BuiltIn.LoadText("item_config")!);
        var save = new GameData(items, restaurants, [], 0);
        var states = new List<LevelState>();
        foreach (var r in restaurants.Where(r => r.id < chapter))
            states.AddRange(Enumerable.Range(1, r.levelProgressLock[^1]).Select(l => new LevelState(r.id, l) { level = 3 }));
        states.AddRange(Enumerable.Range(1, level - 1).Select(l => new LevelState(chapter, l) { level = 1 }));
        save.levelStates = [.. states];
        foreach (var (id, machineLevel) in machineLevels)
            save.machineStates.First(m => m.id == id).level = machineLevel;

        save.completedTutorials.Add(DataController.FirstTutorialId);
        save.completedTutorials.AddRange(SeenIntroductions);
        foreach (var row in TutorialScenes.Rows)
            if ((row.Chapter < chapter || row.Chapter == chapter && row.Level < level) && !(unseen ?? []).Contains(row.TutorialId))
                save.completedTutorials.Add(row.TutorialId);
        return save;
    }

    /// <summary>From the main menu: opens the restaurant, picks <paramref name="level"/> on its map and taps Play.</summary>
    public static void PlayLevel(this Player player, int chapter, int level, string expectedScene)
    {
        player.WaitForScene(SceneNames.MainMenu);
        player.RunSeconds(1);
        // Whatever the menu's chain opened first is closed with the back key.
        for (int attempt = 0; !player.Shows("BtnPlay"); attempt++)
        {
            if (attempt == 4)
                throw new Xunit.Sdk.XunitException($"The map of restaurant {chapter} does not open: {player.Describe()}");
            if (attempt > 0) player.Back();
            player.RunSeconds(0.5);
            player.Tap("Restaurant" + chapter);
            player.RunSeconds(1);
        }

        player.TapLevelButton(level);
        player.RunSeconds(0.5);
        player.Tap("BtnPlay");
        player.WaitForScene(expectedScene);
    }

    /// <summary>Taps the button of the level map that shows this level's number.</summary>
    public static void TapLevelButton(this Player player, int level)
    {
        var number = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        ViewElement? label = player.Look().Elements.LastOrDefault(e => e.Name == "LevelIndex" && e.Text is { } t && RichText.Plain(t) == number);
        if (label is null)
            throw new Xunit.Sdk.XunitException($"Level {level} is not on the map: {player.Describe()}");
        player.TapAt(label.CenterX, label.CenterY);
    }

    /// <summary>Steps until the level's goals banner has gone and play runs.</summary>
    public static void WaitForPlay(this Player player)
    {
        player.StepUntil(() => player.World.FindObjectOfType<TambleChef.Game.Play.GameController>() is { isPlaying: true }, 60 * 20, "Play");
    }
}
