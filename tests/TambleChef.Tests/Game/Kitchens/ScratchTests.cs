/*
 * Builds a save by hand, plays it from login through the main menu into level 15 of the second
 * restaurant, and prints what the screen holds at each stop. It asserts nothing, so a run fails
 * only when a step throws, and its result is the console output.
 */
using TambleChef.Engine.Json;
using TambleChef.Engine.Ports.Local;
using TambleChef.Game.Core;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.Kitchens;

public class ScratchTests
{
    [Fact]
    public void Explore()
    {
        var res = new EmbeddedResources(typeof(DataController).Assembly);
        var rs = Enumerable.Range(1, 4).Select(n => JsonRecords.FromJson<RestaurantData>(res.LoadText("RestaurantsData/res_config_" + n)!)).ToArray();
        var save = new GameData(JsonRecords.FromJson<ItemsData>(res.LoadText("item_config")!), rs, [], 0);
        // Chapter 1 has all 15 levels at 3, while chapter 2 has levels 1 to 14 at 1. Level 15 of
        // chapter 2 is thus the first without progress, and it is the one tapped below.
        save.levelStates = Enumerable.Range(1, 15).Select(l => new LevelState(1, l) { level = 3 })
            .Concat(Enumerable.Range(1, 14).Select(l => new LevelState(2, l) { level = 1 })).ToArray();
        save.completedTutorials.AddRange([111111, 111112, 111121, 111125, 201, 202, 204, 205, 207, 208, 209, 6000]);
        using var p = Player.FromSave(save);
        p.PlayFromLogin("MainMenu");
        p.RunSeconds(2);
        Console.WriteLine("MENU: " + p.Describe());
        p.Back(); p.RunSeconds(1);
        Console.WriteLine("AFTERBACK: " + p.Describe());
        p.Tap("Restaurant2");
        p.RunSeconds(2);
        Console.WriteLine("POP: " + p.Describe());
        var lv = p.Find("15"); Console.WriteLine("L15 " + lv?.Name + " " + lv?.CenterX + "," + lv?.CenterY);
        p.TapText("15"); p.RunSeconds(1); Console.WriteLine("SEL: " + p.Describe());
        p.Tap("BtnPlay"); p.RunSeconds(3); Console.WriteLine("SCENE " + p.Scene);
        Console.WriteLine(string.Join("\n", p.Look().Elements.Where(e => e.Text is not null).Select(e => e.Name + " " + e.Label + " " + e.Text + " " + e.CenterX + "," + e.CenterY)));
    }
}
