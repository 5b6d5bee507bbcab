/*
 * Picks the picture once, in Start, from the ingredient's level, taking level 1 when there is no
 * data controller.
 */
using TambleChef.Engine.Objects;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;

namespace TambleChef.Game.Appliances;

/// <summary>Shows an ingredient's picture by its upgrade level.</summary>
public class IngredientSpriteController : Behaviour
{
    public int ingredientId = 1100;
    public Sprite?[] sprites = new Sprite?[3];
    public SpriteRenderer? foodSprite;

    protected override void Start()
    {
        foodSprite = GetComponent<SpriteRenderer>();
        var level = DataController.Instance?.GetIngredientLevel(ingredientId) ?? 1;
        // Level 3 shows sprites[2]; a level outside the array keeps the renderer's present
        // picture.
        if (foodSprite is not null && level >= 1 && level <= sprites.Length)
        {
            foodSprite.Sprite = sprites[level - 1];
        }
    }
}
