/*
 * Gives out a new base dish on each tap, with no cooking cycle. Start records the resting scale
 * and position that the bounce and the warning hop begin from, and shows or hides the contents by
 * unlock state. A tap greys the picture, plays the click and calls ServeFood, which offers the
 * dish to the plates in array order.
 */
using System.Numerics;
using TambleChef.Engine.Audio;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Play;

namespace TambleChef.Game.Appliances;

/// <summary>A bun dispenser: never cooks; each tap puts a new dish of its base on the first plate that stores it.</summary>
public class BunMachine : Machine
{
    public ServePlateController[] plates = [];
    public Sprite?[] sprites = new Sprite?[3];
    public AudioClip? clickAudio;
    public bool isEvent;
    public SpriteRenderer? ingredientSprite;
    public bool isIngredientUnlocked;
    public Vector3 originScale;
    public Vector3 originPosition;

    protected override void Start()
    {
        originScale = Transform.LocalScale;
        originPosition = Transform.Position;
        isIngredientUnlocked = MachineParts.IsIngredientUnlocked(foodId, isEvent);
        ingredientSprite = GameObject.GetComponentInChildren<SpriteRenderer>(true);
        if (isIngredientUnlocked)
        {
            var picture = MachineParts.ByLevel(sprites, MachineParts.IngredientLevel(foodId, isEvent));
            if (ingredientSprite is not null && picture is not null)
            {
                ingredientSprite.Sprite = picture;
            }
        }
        else if (Transform.ChildCount > 0)
        {
            // Only the contents are hidden and the dispenser itself stays active, so taps can
            // still arrive and OnTapDown has to check the unlock again.
            Transform.GetChild(0).GameObject.SetActive(false);
        }
    }

    /// <summary>Takes no ingredient.</summary>
    public override bool FillIngredent() => false;

    protected override void OnTapDown()
    {
        if (!isPlaying || !isIngredientUnlocked)
        {
            return;
        }

        MachineParts.Bounce(Transform, originScale, 1.05f, 0.1f, MachineParts.TapKey("Machine"));
        if (ingredientSprite is not null)
        {
            ingredientSprite.Color = Color.Gray;
        }

        LevelLinks.PlaySfx(clickAudio);
        ServeFood();
    }

    protected override void OnTapUp()
    {
        // Does not ask isPlaying, so a release after the level has stopped still clears the grey.
        if (ingredientSprite is not null)
        {
            ingredientSprite.Color = Color.White;
        }
    }

    /// <summary>Stores one new bun on the first shown plate that takes it; else pulses the first plate.</summary>
    public override bool ServeFood()
    {
        foreach (var plate in plates)
        {
            // StoreCookedFood changes the plate when it succeeds, so the visibility test must come
            // first, and the return keeps it to one bun a tap.
            if (MachineParts.Shown(plate) && plate.StoreCookedFood(foodId))
            {
                return true;
            }
        }

        if (plates.Length > 0)
        {
            plates[0]?.Pulse();
        }

        return false;
    }

    public override void TossFood()
    {
    }

    public override void BackToWorkingStatus()
    {
    }

    /// <summary>A hop of 0.35 up and back, without vibration.</summary>
    public void CookingWarning()
    {
        // Measured from the recorded position, so repeated warnings do not climb: a dispenser at y
        // = 1 peaks at 1.35 each time.
        var up = new Vector3(originPosition.X, originPosition.Y + 0.35f, originPosition.Z);
        MachineParts.Hop(Transform, originPosition, up, MachineParts.TapKey("ToppingPos"));
    }
}
