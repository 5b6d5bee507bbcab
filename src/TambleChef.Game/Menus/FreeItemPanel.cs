/*
 * Init puts the panel on the UI stack, sets Time.Scale to 0 and fills the texts and icon for one
 * booster id. A claim, by button or through OnHide, pops the panel, stores the gift and saves,
 * then hands the same id to EndGameItemPanel.Init and destroys this object after a short delay.
 * isTouch lets one claim through per Init.
 */
using TambleChef.Engine.Animation;
using TambleChef.Engine.Audio;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;

namespace TambleChef.Game.Menus;

/// <summary>The first-time gift of three of a continue booster; claiming it reopens the offer, which then uses one.</summary>
public class FreeItemPanel : UIView
{
    public const int GiftSize = 3;
    public const string FreeLineKey = "gift_free_items";

    public AudioClip? popUpClip;
    public Text? description;

    /// <summary>The line that says what the gift is: how many of which booster, and that they cost nothing.</summary>
    public Text? freeLine;

    public Image? itemIcon;
    public Sprite?[] itemSprites = new Sprite?[3];
    public FrameAnimator? anim;
    public int itemId;
    public bool isTouch;

    public void Init(int id)
    {
        UIController.Instance?.PushUitoStack(this);
        Time.Scale = 0f;
        isTouch = false;
        itemId = id;
        GameObject.SetActive(true);
        AudioController.Instance?.PlaySfx(popUpClip);
        // An id outside these three gives a null key and icon -1, so the description and sprite
        // stay as they were; the free line is still written.
        var (key, icon) = (ItemType)id switch
        {
            ItemType.Add_Customers => ("gp_item_add3cus", 0),
            ItemType.Add_Seconds => ("gp_item_add20sec", 1),
            ItemType.Second_Chance => ("gp_item_second_chance", 2),
            _ => (null, -1),
        };
        if (key is not null && description is not null)
        {
            LocalizedText.Set(description, key);
        }

        if (freeLine is not null)
        {
            LocalizedText.Bind(freeLine, () => FreeLine(id), FreeLineKey);
        }

        if (icon >= 0 && itemIcon is not null && icon < itemSprites.Length)
        {
            itemIcon.Sprite = itemSprites[icon];
        }
    }

    /// <summary>"3 × Add Seconds, free!" in the current language.</summary>
    public static string FreeLine(int id)
    {
        var format = TambleChef.Engine.Texts.Get(FreeLineKey, "{0} × {1}, free!");
        var name = LiveOps.RewardItemController.RewardName(id);
        try
        {
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, format, GiftSize, name);
        }
        catch (FormatException)
        {
            // A translated format with a placeholder such as {2} makes string.Format throw, as
            // only {0} and {1} are supplied; the plain line is used instead.
            return GiftSize + " × " + name;
        }
    }

    public void OnClickClaimFreeItem()
    {
        // The object lives on for 0.2 seconds after a claim, and a second click or back key in
        // that time would otherwise grant the gift again.
        if (isTouch)
        {
            return;
        }

        isTouch = true;
        UIController.Instance?.PopUiOutStack(this);
        var data = DataController.Instance;
        // Without game data nothing is granted, yet the panel still closes and the offer is still
        // reopened.
        if (data?.gameData is not null)
        {
            data.AddItem(itemId, GiftSize);
            data.ClaimFree(itemId);
            data.NoteOnceReward(OnceReward.FreeSample(itemId), itemIds: [itemId], itemAmounts: [GiftSize]);
            data.SaveDataNow(true);
        }

        anim?.Play("Disappear");
        var id = itemId;
        // Runs in real time because Init stopped the game clock; a scaled delay would not elapse
        // while Time.Scale is 0.
        Delay.Call(0.2f, () =>
        {
            FindObjectOfType<EndGameItemPanel>()?.Init(id);
            Destroy(GameObject);
        }, realTime: true, owner: this);
    }

    // The gift cannot be refused: the back key claims it too.
    public override void OnHide() => OnClickClaimFreeItem();
}
