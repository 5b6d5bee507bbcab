using TambleChef.Engine.Input;
using TambleChef.Engine.Timing;
using TambleChef.Game.Play;

namespace TambleChef.Game.Appliances;

/// <summary>The plate a raw pizza is built on; a tap slides the pizza into its oven, a quick second tap throws it away.</summary>
public class PizzaPlate : ServePlateController
{
    /// <summary>A second tap within this time throws a dish the oven refused.</summary>
    public const float ThrowWindow = 0.25f;

    public PizzaMachine? pizzaMachine;
    public float clickTimeStamp = float.NegativeInfinity;

    protected override void Start()
    {
        boxCollider2D = GetComponent<BoxCollider2D>();
        if (boxCollider2D is not null)
        {
            boxCollider2D.Enabled = false;
        }

        if (dish is not null && MachineParts.ByLevel(dishSprites, MachineParts.MachineLevel(id, true)) is { } picture)
        {
            dish.Sprite = picture;
        }
    }

    protected override void OnTapDown() => SlideIntoOven();

    /// <summary>The plate's tap: offers its dish to the oven.</summary>
    public void SlideIntoOven()
    {
        var now = Time.GameTime;
        if (activeFood is { } raw && pizzaMachine is { } oven)
        {
            var before = oven.activeFoodId;
            oven.activeFoodId = raw.FoodId;
            if (oven.FillIngredent())
            {
                LevelLinks.PlaySfx(foodServeSfx);
                Clear(raw);
            }
            else
            {
                oven.activeFoodId = before;
                if (now - clickTimeStamp < ThrowWindow)
                {
                    FindObjectOfType<TrashBinController>()?.TossTrash(raw.FoodId);
                    Clear(raw);
                }
            }
        }

        clickTimeStamp = now;
    }

    private void Clear(Food raw)
    {
        raw.DisposeFood();
        activeFood = null;
    }
}
