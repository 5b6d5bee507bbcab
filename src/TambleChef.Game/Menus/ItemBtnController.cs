/*
 * Runs one booster button from its stock, its lock and the picks held by LevelDataController.
 * OnEnable draws the state, shows a tutorial that is still due and starts DisplayLoop, which
 * rereads the stock until OnDisable stops it. OnClick adds the booster to the picks or removes it,
 * and raises onClickBuy when none is in stock. Tutorials seen are noted in the save's tutorial
 * list, as itemId for equip and itemId + 1 for buy.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using TambleChef.Engine;
using TambleChef.Engine.Input;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Ports;
using TambleChef.Engine.Timing;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;
using TambleChef.Game.Shop;
using TambleChef.Game.Tutorials;

namespace TambleChef.Game.Menus;

/// <summary>
/// A booster toggle of the level detail: chooses the booster for the next level when it is in stock, asks for the
/// shop when it is not, and explains a locked booster. Its one-time buy and equip tutorials show from here.
/// </summary>
public sealed class ItemBtnController : Behaviour
{
    public const string BuyTutorialKey = "item_buy_tut";
    public const string EquipTutorialKey = "item_equip_tut";
    public const float DisplayInterval = 0.1f;

    public int itemId;
    /// <summary>
    /// Set by a tap that chooses the booster and cleared by OnEnable; the tick follows Levels
    /// instead.
    /// </summary>
    public bool isActive;
    /// <summary>
    /// The last stock read; the loop refreshes it, and OnClick decides by it without asking the
    /// save again.
    /// </summary>
    public int quatity;
    public event Action? onClickBuy;
    public ItemSelectTutorialPanel? itemBuyTutorial;
    public ItemSelectTutorialPanel? itemEquipTutorial;

    public Image? icon;
    public Sprite?[] sprites = [];
    public GameObject? tick;
    public GameObject? plusIcon;
    public GameObject? recommendTag;
    public Text? countText;
    public GameObject? helperHand;

    Routine? display;

    public int ItemId => itemId;

    static DataController Data => DataController.Instance!;

    static LevelDataController Levels => LevelDataController.Instance!;

    GameObject? CountBadge => countText?.Transform.Parent?.GameObject;

    protected override void OnEnable()
    {
        if (DataController.Instance?.gameData is null || LevelDataController.Instance is null) return;
        var data = Data;
        isActive = false;
        tick?.SetActive(Levels.CheckItemActive(itemId));
        quatity = data.GetItemQuantity(itemId);
        bool unlocked = data.IsItemUnlocked(itemId);
        if (!unlocked)
        {
            SetSprite(0);
            plusIcon?.SetActive(false);
            recommendTag?.SetActive(false);
        }
        else
        {
            SetSprite(1);
            var done = data.GetTutorialData();
            if (quatity <= 0)
            {
                plusIcon?.SetActive(true);
                // A preference of 1 also counts as seen and is copied into the list. For
                // Instant_Cook, 120000, the buy note is 120001 and the equip note 120000.
                if (Prefs.GetInt(BuyTutorialKey + itemId, 0) == 1 && !done.Contains(itemId + 1)) done.Add(itemId + 1);
                if (!done.Contains(itemId + 1))
                {
                    World.Current.Ports.Analytics.Log("tut_boost_level_select", AnalyticsParam.Of("buy", itemId));
                    MapLesson.Mark(itemBuyTutorial?.Spawn(OnClick).GameObject, itemId + 1);
                    ShiftForTutorial();
                    done.Add(itemId + 1);
                }
            }
            else
            {
                ShowCount();
                plusIcon?.SetActive(false);
                if (Prefs.GetInt(EquipTutorialKey + itemId, 0) == 1 && !done.Contains(itemId)) done.Add(itemId);
                if (!done.Contains(itemId))
                {
                    World.Current.Ports.Analytics.Log("tut_boost_level_select", AnalyticsParam.Of("equip", itemId));
                    if (itemEquipTutorial is not null)
                    {
                        MapLesson.Mark(itemEquipTutorial.Spawn(OnClick).GameObject, itemId);
                        Menu?.setIndexTab(5);
                    }
                    ShiftForTutorial();
                    done.Add(itemId);
                }
            }
            RefreshRecommendTag();
            // An earlier loop is stopped first, so that two do not run on one button.
            StopRoutine(display);
            display = StartRoutine(DisplayLoop());
        }
        CountBadge?.SetActive(unlocked && !Levels.CheckItemActive(itemId));
    }

    protected override void OnDisable()
    {
        StopRoutine(display);
        display = null;
    }

    /// <summary>
    /// Has no end of its own and runs until it is stopped. Reading the stock every 0.1 s of real
    /// time lets a purchase show without reopening the button, even when game time stands still.
    /// </summary>
    IEnumerator DisplayLoop()
    {
        while (true)
        {
            quatity = Data.GetItemQuantity(itemId);
            if (quatity <= 0)
            {
                if (countText is not null) countText.Value = "+";
                plusIcon?.SetActive(true);
            }
            else
            {
                ShowCount();
                plusIcon?.SetActive(false);
            }
            RefreshRecommendTag();
            yield return Wait.RealSeconds(DisplayInterval);
        }
    }

    public void OnClick()
    {
        var data = Data;
        var levels = Levels;
        // With 3 in stock and not chosen, a tap gives true and adds the booster; the next tap
        // finds it active, gives false and falls through to RemoveItem.
        isActive = quatity > 0 && !levels.CheckItemActive(itemId);
        if (!data.IsItemUnlocked(itemId))
        {
            FindObjectOfType<ItemMessagePanel>()?.Show(UnlockMessage(itemId));
            return;
        }
        if (isActive)
        {
            levels.AddItem(itemId);
            CountBadge?.SetActive(false);
            tick?.SetActive(true);
            return;
        }
        if (quatity <= 0)
        {
            // Raised before the search below, so a shop opened by a handler can be found there and
            // told to show the equip tutorial when it closes.
            onClickBuy?.Invoke();
            if (!data.GetTutorialData().Contains(itemId))
            {
                if (FindObjectOfType<ShopController>() is { } shop) shop.onShopClose = ShowEquipTutorial;
                Menu?.setIndexTab(5);
            }
        }
        // Reached by a second tap and also with an empty stock, where it clears a pick that
        // outlived its stock.
        levels.RemoveItem(itemId);
        CountBadge?.SetActive(true);
        tick?.SetActive(false);
    }

    public void OnSelectLevelChange()
    {
        // OnEnable clears isActive, so a pick restored from Levels as a tick is left alone here.
        if (!isActive) return;
        isActive = false;
        Levels.RemoveItem(itemId);
        CountBadge?.SetActive(true);
        tick?.SetActive(false);
    }

    /// <summary>
    /// An open upgrade tab keeps the panel from showing, yet the note is added in either case, so
    /// OnEnable does not offer the equip tutorial later.
    /// </summary>
    public void ShowEquipTutorial()
    {
        var detail = FindObjectOfType<DetailPanelController>();
        bool tabOpen = detail is not null && (detail.ActiveIngredientUpgrade is not null || detail.ActiveMachineUpgrade is not null);
        if (itemEquipTutorial is not null && !tabOpen)
        {
            MapLesson.Mark(itemEquipTutorial.Spawn(OnClick).GameObject, itemId);
            Menu?.setIndexTab(5);
            if (itemId == (int)ItemType.AutoServe) MoveParent(new Vector2(-167, -7));
        }
        var done = Data.GetTutorialData();
        if (!done.Contains(itemId)) done.Add(itemId);
    }

    /// <summary>
    /// Reads the tag as OnEnable or the loop last set it, so the hand appears only on the
    /// recommended booster; the next press anywhere hides it in Update.
    /// </summary>
    public void ShowHelperHandTutorial() => helperHand?.SetActive(recommendTag is not null && recommendTag.ActiveSelf);

    protected override void Update()
    {
        if (helperHand is not null && helperHand.ActiveSelf && PlayerInput.PointerPressedThisFrame) helperHand.SetActive(false);
    }

    /// <summary>The localised "item_panel_message" with the unlock level and the restaurant's name.</summary>
    public static string UnlockMessage(int itemId) => DataController.Instance?.GetItemUnlockMessage(itemId) ?? "";

    /// <summary>
    /// Moves the parent for these two boosters only; AutoServe goes to x = -265 here but to -167 in
    /// ShowEquipTutorial.
    /// </summary>
    void ShiftForTutorial()
    {
        if (itemId == (int)ItemType.Instant_Cook) MoveParent(new Vector2(-100, -7));
        else if (itemId == (int)ItemType.AutoServe) MoveParent(new Vector2(-265, -7));
    }

    void MoveParent(Vector2 at)
    {
        if (Transform.Parent?.GameObject.GetComponent<UiRect>() is { } rect) rect.AnchoredPosition = at;
    }

    void ShowCount()
    {
        if (countText is not null) countText.Value = quatity.ToString(CultureInfo.InvariantCulture);
    }

    void RefreshRecommendTag() => recommendTag?.SetActive(itemId == Levels.GetRecommendItemId());

    /// <summary>
    /// Index 0 is the locked look and 1 the unlocked; an index past the array leaves the icon as it
    /// is.
    /// </summary>
    void SetSprite(int index)
    {
        if (icon is not null && index < sprites.Length) icon.Sprite = sprites[index];
    }

    static MainMenuController? Menu => FindObjectOfType<MainMenuController>();
}
