using TambleChef.Engine;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Game.Core;

namespace TambleChef.Game.Menus;

/// <summary>Before a launch: whether a booster or an upgrade is worth suggesting, at most once every 1800 s.</summary>
public sealed class LevelSelectHelper : Behaviour
{
    public const string HELPER_TIMESTAMP = "helper_timestamp";
    public const double HelperInterval = 1800;

    public Transform? cameraCanvas;
    public ItemHelperController? itemHelperTemplate;
    public UpgradeHelperController? upgradeHelperTemplate;
    public MainMenuController? mainMenuController;

    static DataController Data => DataController.Instance!;

    static double Now => DataController.ConvertToUnixTime(Time.UtcNow);

    public bool CanShowHelper()
    {
        if (Now - Prefs.GetFloat(HELPER_TIMESTAMP, 0f) < HelperInterval) return false;
        return CanUpgradeMachine() || CanUpgradeIngredients() || ShouldUseBoost();
    }

    public void OpenHelperPanel()
    {
        Prefs.SetFloat(HELPER_TIMESTAMP, (float)Now);
        if (ShouldUseBoost())
        {
            if (itemHelperTemplate is not null) Instantiate(itemHelperTemplate, cameraCanvas);
        }
        // With no booster to suggest it was an upgrade that passed the test: the Play tap offers that upgrade
        // rather than swallowing the tap with nothing on screen.
        else if (upgradeHelperTemplate is not null && (CanUpgradeMachine() || CanUpgradeIngredients()))
        {
            Instantiate(upgradeHelperTemplate, cameraCanvas);
        }
        (mainMenuController ?? FindObjectOfType<MainMenuController>())?.setIndexTab(5);
    }

    /// <summary>The level's recommended booster is in stock and not yet picked for it.</summary>
    public bool ShouldUseBoost()
    {
        var level = LevelDataController.Instance;
        int id = level?.GetRecommendItemId() ?? 0;
        // A booster already picked on its toggle needs no suggesting.
        return id > 0 && Data.GetItemQuantity(id) > 0 && level?.CheckItemActive(id) != true;
    }

    public bool CanUpgradeMachine()
    {
        var data = Data;
        if (data.GetLevelState(1, 7) == 0) return false;
        long budget = data.Gold + 20L * data.Ruby;
        foreach (var machine in data.GetRestaurantById(data.currentChapter)?.machines ?? [])
            if (data.GetMachineUpgradeCost(machine.id) < budget && data.IsMachineUnlocked(machine.id, -1) && machine.level < 3) return true;
        return false;
    }

    public bool CanUpgradeIngredients()
    {
        var data = Data;
        if (data.GetLevelState(1, 7) == 0) return false;
        long budget = data.Gold + 20L * data.Ruby;
        foreach (var ingredient in data.GetRestaurantById(data.currentChapter)?.ingredients ?? [])
            if (data.GetIngredientUpgradeCost(ingredient.id) < budget && data.IsIngredientUnlocked(ingredient.id, -1) && ingredient.level < 3) return true;
        return false;
    }
}
