using System.Globalization;
using System.Numerics;
using TambleChef.Engine;
using TambleChef.Engine.Audio;
using TambleChef.Engine.Input;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Play;

namespace TambleChef.Game.Appliances;

/// <summary>
/// A topping jar: a tap merges its ingredient onto the dish waiting on a plate. When no plate can take it, its
/// priority jars hop as a hint, or, without any, the first empty plate pulses.
/// </summary>
public class ToppingIngredient : TapTarget
{
    public int foodId = 10;
    public Sprite?[] sprites = new Sprite?[3];
    public ServePlateController[] plates = [];

    /// <summary>Kept in the scene; the jar plays no sound of its own.</summary>
    public AudioClip? clickAudio;

    /// <summary>Jars that hop when this one cannot be added.</summary>
    public ToppingIngredient[] priorityIngredient = [];

    public SpriteRenderer? spriteRenderer;
    public bool isEvent;
    public bool isIngredientUnlocked;
    public Vector3 originScale;
    public Vector3 originPosition;
    public bool canAddIngredient;

    protected override void Start()
    {
        originScale = Transform.LocalScale;
        originPosition = Transform.Position;
        isIngredientUnlocked = MachineParts.IsIngredientUnlocked(foodId, isEvent);
        spriteRenderer = GameObject.GetComponentInChildren<SpriteRenderer>(true);
        if (isIngredientUnlocked)
        {
            var picture = MachineParts.ByLevel(sprites, MachineParts.IngredientLevel(foodId, isEvent));
            if (spriteRenderer is not null && picture is not null)
            {
                spriteRenderer.Sprite = picture;
            }
        }
        else if (Transform.ChildCount > 0)
        {
            Transform.GetChild(0).GameObject.SetActive(false);
        }
    }

    protected override void OnTapDown() => AddIngredient();

    public void AddIngredient()
    {
        if (!isIngredientUnlocked)
        {
            return;
        }

        ScaleIngredient();
        if (ToppingPass.Run(plates, foodId))
        {
            canAddIngredient = true;
            return;
        }

        canAddIngredient = false;
        if (priorityIngredient.Length > 0)
        {
            foreach (var jar in priorityIngredient)
            {
                jar?.CookingWarning();
            }

            return;
        }

        MachineParts.FirstWithoutDish(plates)?.Pulse();
    }

    public void ScaleIngredient() =>
        MachineParts.Bounce(Transform, originScale, 1.1f, 0.1f, "Topping" + Rng.Range(0, 100).ToString(CultureInfo.InvariantCulture));

    /// <summary>The hint hop with a vibration and the warning sound.</summary>
    public void CookingWarning()
    {
        var up = new Vector3(originPosition.X, originPosition.Y + 0.32f, -2f);
        MachineParts.Hop(Transform, originPosition, up, "ToppingPos" + Rng.Range(0, 100).ToString(CultureInfo.InvariantCulture));
        LevelLinks.Vibrate(true);
    }
}
