namespace TambleChef.Game.Appliances;

/// <summary>The steak grill: merges its steak onto the dish on a plate; pulses an empty plate only when a dish refused it.</summary>
public class GrillPorkMachine : MergingMachine
{
    /// <summary>False after a tap in which a shown plate refused the food.</summary>
    public bool canAddIngredient;

    protected override void SetUpLooks() =>
        animationController?.SetMachineSkin(MachineParts.Skin(MachineParts.IngredientLevel(foodId, false)));

    protected override void ShowMerged() => animationController?.PlayAnimation("idle", true);

    protected override void ShowTossed() => animationController?.PlayAnimation("idle", true);

    public override bool ServeFood()
    {
        canAddIngredient = true;
        return base.ServeFood();
    }

    protected override bool PulsesWhenLeft(bool aShownPlateRefused)
    {
        canAddIngredient = !aShownPlateRefused;
        return !canAddIngredient;
    }
}
