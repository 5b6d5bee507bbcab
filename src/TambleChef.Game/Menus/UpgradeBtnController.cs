/*
 * Takes an upgrade item's button from closed box to levelled picture. Init reads the item's state
 * through Kind and shows the closed box, the opening animation or the picture with its pips; a
 * saved flag keeps a finished opening from playing again. Select passes a press on an unlocked
 * item to the owning tab and answers a locked one with a message. Derived classes supply the kind,
 * the item id and the storage behind Unlocked.
 */
using System.Collections;
using TambleChef.Engine;
using TambleChef.Engine.Animation;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;

namespace TambleChef.Game.Menus;

/// <summary>
/// What the appliance and ingredient buttons of an upgrade tab share: the picture and pips by level, the mystery box
/// that opens once when the item first unlocks, the focus frame and the recommended tag.
/// </summary>
public abstract class UpgradeBtnController : Behaviour
{
    public const string BoxOpenKey = "box_open";

    public Image? picture;
    public Sprite?[] levelSprites = [];
    public GameObject? pipsRow;
    public GameObject?[] levelPips = [];
    public SkeletonGraphic? mysteryBox;
    public GameObject? openBoxEffect;
    public GameObject? focusFrame;
    public GameObject? recommendTag;
    public FrameAnimator? animator;

    /// <summary>The tab that owns this button; set by the tab.</summary>
    public IUpgradeTabSelect? tab;

    internal abstract UpgradeKind Kind { get; }

    public abstract int ItemId { get; }

    /// <summary>
    /// Init writes this and Select relies on it, so run Init again after an unlock; Level and Price
    /// are looked up at each read instead.
    /// </summary>
    protected abstract bool Unlocked { get; set; }

    public int Level => Kind.Level(ItemId);

    public int Price => Kind.Price(ItemId);

    public bool IsUnlocked => Unlocked;

    public void Init()
    {
        var data = DataController.Instance;
        if (data?.gameData is null) return;
        Unlocked = Kind.IsUnlocked(ItemId);
        // A button without a box has nothing to open and goes straight to the picture, which also
        // guarantees OpenBox a box to animate.
        if (Unlocked && (Prefs.GetInt(BoxOpenKey + ItemId, 0) == 1 || mysteryBox is null)) ShowByLevel();
        else if (Unlocked) StartRoutine(OpenBox());
        else
        {
            mysteryBox?.GameObject.SetActive(true);
            picture?.GameObject.SetActive(false);
            pipsRow?.SetActive(false);
        }
        recommendTag?.SetActive(Unlocked && Kind.RecommendedId() == ItemId);
    }

    void ShowByLevel()
    {
        int level = Level;
        mysteryBox?.GameObject.SetActive(false);
        picture?.GameObject.SetActive(true);
        pipsRow?.SetActive(true);
        for (int i = 0; i < levelPips.Length; i++) levelPips[i]?.SetActive(i < level);
        // Levels count from 1, the array from 0: level 2 lights pips 0 and 1 and takes
        // levelSprites[1]. Level 0, or one past the last sprite, keeps the current picture.
        if (picture is not null && level >= 1 && level - 1 < levelSprites.Length) picture.Sprite = levelSprites[level - 1];
    }

    IEnumerator OpenBox()
    {
        mysteryBox!.GameObject.SetActive(true);
        picture?.GameObject.SetActive(false);
        pipsRow?.SetActive(false);
        mysteryBox.SetAnimation("click_open", false);
        UpgradePop.Effect(openBoxEffect, Transform, 2f);
        yield return Wait.Seconds(0.7f);
        ShowByLevel();
        // Saved only after the wait, so an opening cut short plays again at a later Init.
        Prefs.SetInt(BoxOpenKey + ItemId, 1);
    }

    protected void Select()
    {
        if (Unlocked)
        {
            animator?.Play("Pressed");
            tab?.Select(this);
            // Lit after the tab's Select, so a tab that clears focus there cannot leave this
            // button dark.
            focusFrame?.SetActive(true);
            return;
        }
        mysteryBox?.SetAnimation("idle", false);
        FindObjectOfType<ItemMessagePanel>()?.Show(Texts.Get(Kind.LockedKey, Kind.LockedFallback));
    }

    public void OnLostFocus() => focusFrame?.SetActive(false);
}

/// <summary>A tab's select operation, as its buttons call it.</summary>
public interface IUpgradeTabSelect
{
    void Select(UpgradeBtnController button);
}
