/*
 * Turns a tap into one offer of an ingredient to a list of appliances. Start settles once whether
 * the ingredient is unlocked and which picture it shows; AddIngredient relies on that result and
 * on the resting scale Start records.
 */
using System.Numerics;
using TambleChef.Engine.Audio;
using TambleChef.Engine.Input;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Tweening;
using TambleChef.Engine.Widgets;
using TambleChef.Engine;
using TambleChef.Game.Core;
using TambleChef.Game.LiveOps;
using TambleChef.Game.Play;

namespace TambleChef.Game.Appliances;

/// <summary>A tappable box of one raw ingredient that feeds the first of its appliances that can cook now.</summary>
public class IngredientHolder : TapTarget
{
    public int id;
    public Sprite?[] sprites = new Sprite?[3];

    /// <summary>Offered the ingredient in this order.</summary>
    public Machine[] machines = [];

    public AudioClip? clickAudio;
    public bool isEvent;
    public Vector3 originScale;
    public bool isIngredientUnlocked;
    public SpriteRenderer? spriteRenderer;

    protected override void Start()
    {
        originScale = Transform.LocalScale;
        var levelId = LevelLinks.CurrentLevel?.id ?? 1;
        // Without a data controller the ingredient counts as locked, and taps then do nothing.
        isIngredientUnlocked = isEvent
            ? EventDataController.Instance?.IsIngredientUnlocked(id, levelId) ?? false
            : DataController.Instance?.IsIngredientUnlocked(id, levelId) ?? false;
        spriteRenderer = GameObject.GetComponentInChildren<SpriteRenderer>(true);
        if (isIngredientUnlocked)
        {
            var level = (isEvent ? EventDataController.Instance?.GetIngredientLevel(id) : DataController.Instance?.GetIngredientLevel(id)) ?? 1;
            // Level 2 shows sprites[1]; a level outside the array leaves the picture unchanged.
            if (spriteRenderer is not null && level >= 1 && level <= sprites.Length)
            {
                spriteRenderer.Sprite = sprites[level - 1];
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

        var rest = originScale;
        var big = new Vector3(rest.X * 1.1f, rest.Y * 1.1f, rest.Z);
        var target = Transform;
        // Both legs use the scale recorded in Start, not the current one, so quick taps cannot add
        // up: 1 grows to 1.1 and returns to 1. This and the sound come before any appliance is
        // asked, so they play even when all refuse.
        Tweens.Vector("Holder", rest, big, 0.05f, Ease.OutQuint, s => target.LocalScale = s,
            () => Tweens.Vector(null, big, rest, 0.05f, Ease.InQuint, s => target.LocalScale = s));
        LevelLinks.PlaySfx(clickAudio);

        foreach (var machine in machines)
        {
            if (machine is null || !machine.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            // Stopping at the first acceptance makes one tap fill at most one appliance, so the
            // array order sets the priority.
            if (machine.FillIngredent())
            {
                return;
            }
        }
    }
}
