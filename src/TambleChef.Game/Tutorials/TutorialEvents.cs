using TambleChef.Game.Core;

namespace TambleChef.Game.Tutorials;

/// <summary>
/// The game's authored tutorial events, in registry order, each with its id, message, settings, object name (which
/// names its old ".gev" file) and panel template.
/// </summary>
public static class TutorialEvents
{
    /// <summary>The Play-button pointer of level 1-2; the main menu reads this id to keep the back key off.</summary>
    public const int PlayButtonId = 201;

    public const int ConditionIds = 301;      // + condition - 1
    public const int TimeLimitId = 311;
    public const int ViolateIds = 321;        // + condition - 1
    public const int HeartGoalId = 331;
    public const int FoodTossId = 341;
    public const int FoodIds = 351;           // + index in NewDishes

    /// <summary>
    /// Dishes no scripted tutorial introduces, so their first order gets a spotlight. An event's id is its place in
    /// this list, so new dishes go at the end.
    /// </summary>
    public static readonly int[] NewDishes =
    [
        // Breakfast cafe: buttered, egg and jam-cheese toast, croissant.
        1115, 1130, 1165, 1200,
        // Burger diner: soda, the dressed burgers, hot dogs, fries.
        2000, 2113, 2114, 2121, 2231, 2263, 2300,
        // Sweet parlour: milkshake, waffles, cakes, shaved ice, whipped cream.
        3000, 3100, 3111, 3125, 3126, 3200, 3216, 3233, 3251, 3300, 3400,
        // Tokyo street: sauced kebab, takoyaki, tea, soup, curry, stewed chicken.
        4181, 4300, 4342, 4500, 4600, 4700, 4800,
        // Pizzeria: the three pizzas, lemonade, garlic bread.
        8243, 8317, 8321, 8500, 8600,
        // Sushi bar: sashimi, skewers, green tea, matcha cream and its red-bean topping.
        9100, 9200, 9300, 9400, 9481,
    ];

    /// <summary>Drinks poured by a multi-cup drink appliance: their spotlight's tap also pours one for the player.</summary>
    public static readonly int[] PouredDrinks = [9300];

    public static List<GameEvent> Create()
    {
        var condition = TutorialPanelKit.ConditionPanel();
        var violate = TutorialPanelKit.ViolatePanel();
        var food = TutorialPanelKit.CommonFoodPanel();
        var drink = TutorialPanelKit.WaterFoodPanel();

        var events = new List<GameEvent>
        {
            Named(new PlayBtnTutorial { id = PlayButtonId, chapter = 1, level = 2, tutorialPanel = MenuTutorialKit.PlayBtnPanel().GameObject },
                CookingMessageType.OnOpenLevelSelect, "PlayBtnTutorial_1_2"),
        };
        for (var c = 1; c <= 3; c++)
        {
            events.Add(Named(new ConditionTutorial { id = ConditionIds + c - 1, condition = c, tutorialPanel = condition },
                CookingMessageType.OnGameStart, "ConditionTutorial_" + c));
        }

        events.Add(Named(new TimeLimitTutorial { id = TimeLimitId, limit = 1, tutorialPanel = condition },
            CookingMessageType.OnGameStart, "TimeLimitTutorial_1"));
        for (var c = 1; c <= 3; c++)
        {
            events.Add(Named(new ConditionViolateTutorial { id = ViolateIds + c - 1, condition = c, tutorialPanel = violate },
                CookingMessageType.OnConditionViolate, "ConditionViolateTutorial_" + c));
        }

        events.Add(Named(new HeartGoalTutorial { id = HeartGoalId, tutorialPanel = TutorialPanelKit.HeartPanel() },
            CookingMessageType.HeartGoal, "HeartGoalTutorial"));
        events.Add(Named(new FoodTossTutorial { id = FoodTossId, tutorialPanel = TutorialPanelKit.TossPanel() },
            CookingMessageType.OnFoodBurned, "FoodTossTutorial"));
        for (var i = 0; i < NewDishes.Length; i++)
        {
            FoodTutorialPanel panel = PouredDrinks.Contains(NewDishes[i]) ? drink : food;
            events.Add(Named(new FoodTutorial { id = FoodIds + i, foodId = NewDishes[i], tutorialPanel = panel },
                CookingMessageType.OnFoodOrder, "FoodTutorial_" + NewDishes[i]));
        }

        return events;
    }

    private static GameEvent Named(GameEvent gameEvent, CookingMessageType type, string name)
    {
        gameEvent.MessageType = type;
        gameEvent.ObjectName = name;
        return gameEvent;
    }
}
