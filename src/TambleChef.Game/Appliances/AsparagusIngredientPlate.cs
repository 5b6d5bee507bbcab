/*
 * Puts a topping on plates when tapped. Start decides whether the jar is unlocked and either hides
 * the whole object or shows the picture of its level; a tap then bounces the jar and hands the
 * plates to ToppingPass, and if nothing could be added, the jars in priorityIngredient give their
 * warning.
 */
using System.Numerics;
using TambleChef.Engine.Audio;
using TambleChef.Engine.Input;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Play;

namespace TambleChef.Game.Appliances;

/// <summary>A topping jar with a softer bounce that hides itself when locked and never pulses a plate.</summary>
public class AsparagusIngredientPlate : TapTarget
{
    public int foodId = 10;
    public Sprite?[] sprites = new Sprite?[3];
    public ServePlateController[] plates = [];
    public AudioClip? clickAudio;

    /// <summary>Set in the scene.</summary>
    public SpriteRenderer? spriteRenderer;

    public ToppingIngredient[] priorityIngredient = [];
    public bool isEvent;
    public bool isIngredientUnlocked;
    public Vector3 originScale;
    public Vector3 originPosition;
    public bool canAddIngredient;

    protected override void Start()
    {
        originScale = Transform.LocalScale;
        isIngredientUnlocked = MachineParts.IsIngredientUnlocked(foodId, isEvent);
        if (!isIngredientUnlocked)
        {
            GameObject.SetActive(false);
            return;
        }

        var picture = MachineParts.ByLevel(sprites, MachineParts.IngredientLevel(foodId, isEvent));
        if (spriteRenderer is not null && picture is not null)
        {
            spriteRenderer.Sprite = picture;
        }
    }

    protected override void OnTapDown() => AddIngredient();

    public void AddIngredient()
    {
        // The flag is false until Start has run, so a call from code before then, or on a locked
        // jar, does nothing.
        if (!isIngredientUnlocked)
        {
            return;
        }

        // Bounces before the outcome is known, so the player sees that the tap registered even
        // when no plate takes the topping.
        ScaleIngredient();
        canAddIngredient = ToppingPass.Run(plates, foodId);
        if (canAddIngredient)
        {
            return;
        }

        foreach (var jar in priorityIngredient)
        {
            jar?.CookingWarning();
        }
    }

    /// <summary>
    /// Passes the scale recorded in Start, not the current one, which may be in mid-bounce.
    /// </summary>
    public void ScaleIngredient() => MachineParts.Bounce(Transform, originScale, 1.05f, 0.1f, MachineParts.TapKey("Topping"));
}
