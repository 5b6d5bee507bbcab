/*
 * Offers one owned item to carry on a stopped level. Init stacks the panel, freezes game time and
 * fills in texts and icon by item id. The player then either uses the item, which spends it and
 * tells the GameController how to prolong the level, or refuses, which tells it the offer was
 * cancelled. Both ways take the panel off the UI stack and end in HidePanel, and the isTouch and
 * closed flags let just one of them run.
 */
using TambleChef.Engine.Animation;
using TambleChef.Engine.Audio;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;
using TambleChef.Game.Menus;

namespace TambleChef.Game.Play;

/// <summary>
/// The continue-item panel: opened by the end-of-level offer when the player owns the offered item; uses one
/// to prolong the level, or gives the offer up. Made for one offer and removed when it closes.
/// </summary>
public class UseItemPanel : UIView
{
    public AudioClip? popUpClip;
    public Text? tittle;
    public Text? itemName;
    public Text? itemQuantity;
    public Image? itemIcon;
    public Sprite?[] itemSprites = new Sprite?[3];
    public FrameAnimator? anim;
    public int itemId;
    public bool isTouch;

    /// <summary>The panel has closed (used or refused); the back key and buttons do nothing after.</summary>
    public bool closed;

    public void Init(int id)
    {
        LevelServices.PushPanel(this);
        Time.Scale = 0f;
        isTouch = false;
        closed = false;
        LevelServices.PlaySfx(popUpClip);
        itemId = id;
        GameObject.SetActive(true);

        switch ((ItemType)id)
        {
            case ItemType.Second_Chance:
                SetText(itemName, "gp_item_second_chance");
                // With no level or no rule the key is null and the title keeps the text it already
                // has; condition type 2, for example, gives "reason_item_threw".
                var reason = StageRules.BrokenRuleKey(LevelServices.CurrentLevel?.ConditionType() ?? 0);
                if (reason is not null)
                {
                    SetText(tittle, reason);
                }

                SetIcon(2);
                break;
            case ItemType.Add_Seconds:
                SetText(itemName, "gp_item_add20sec");
                SetText(tittle, "reason_item_add20sec");
                SetIcon(1);
                break;
            case ItemType.Add_Customers:
                SetText(itemName, "gp_item_add3cus");
                SetText(tittle, "reason_item_add3cus");
                SetIcon(0);
                break;
        }

        if (itemQuantity is not null)
        {
            itemQuantity.Value = LevelServices.GetItemQuantity(id).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    public void OnClickUseItem()
    {
        if (isTouch || closed)
        {
            return;
        }

        // Set before the item is spent, so a second tap or the back key cannot spend another or
        // cancel the offer as well.
        isTouch = true;
        LevelServices.UseItem(itemId, 1);
        // The spent item is saved before the level is prolonged.
        LevelServices.SaveData(true);
        var level = FindObjectOfType<GameController>();
        switch ((ItemType)itemId)
        {
            case ItemType.Second_Chance:
                level?.OnClickSecondChance();
                break;
            case ItemType.Add_Seconds:
                // Thirty seconds, whatever the item's text says.
                level?.OnClickAddSeconds(30);
                break;
            case ItemType.Add_Customers:
                level?.OnClickAddCustomer(3);
                break;
        }

        LevelServices.LogEventUseItem(itemId);
        UIController.Instance?.PopUiOutStack(this);
        HidePanel();
    }

    public void OnClickClose()
    {
        if (isTouch || closed)
        {
            return;
        }

        UIController.Instance?.PopUiOutStack(this);
        FindObjectOfType<GameController>()?.OnPlayerCancelItemPanel();
        HidePanel();
    }

    /// <summary>
    /// Hiding the panel from outside counts as a refusal, so the GameController still hears of it.
    /// </summary>
    public override void OnHide() => OnClickClose();

    public void HidePanel()
    {
        closed = true;
        anim?.Play("Disappear");
        // Runs on real time because Init set the time scale to 0, under which a scaled delay would
        // not elapse; the 0.2 s lets the closing animation show before the object goes.
        Delay.Call(0.2f, () => Destroy(GameObject), realTime: true, owner: this);
    }

    private static void SetText(Text? label, string key)
    {
        if (label is not null)
        {
            LocalizedText.Set(label, key);
        }
    }

    private void SetIcon(int index)
    {
        // An index past the end of the array leaves the current picture in place.
        if (itemIcon is not null && index < itemSprites.Length)
        {
            itemIcon.Sprite = itemSprites[index];
        }
    }
}
