/*
 * OnEnable chooses one of three looks: ticked and fixed for a booster already active for the
 * level, a count or plus sign for an unlocked one, and a bare locked icon otherwise. Only the
 * unlocked look starts DisplayLoop, which rereads the stock until OnDisable stops it. OnClick
 * works from that last read stock, flips isActive and reports the choice to the pause panel
 * through AddItem or RemoveItem. The stock itself is only read here, never lowered.
 */
using System.Collections;
using System.Globalization;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;
using TambleChef.Game.Play;

namespace TambleChef.Game.Menus;

/// <summary>
/// A booster toggle of the pause panel: a booster in stock joins the running level when the panel continues; one
/// chosen before the level is shown ticked and cannot be given up here.
/// </summary>
public sealed class GamePlayItemBtn : Behaviour
{
    public const float DisplayInterval = 1f;

    public int itemId;
    public bool isActive;
    public int quatity;
    public bool activeFromMenu;
    public event Action? onClickBuy;

    public Image? icon;
    public Sprite?[] sprites = [];
    public GameObject? tick;
    public GameObject? plusIcon;
    public GameObject? recommendTag;
    public Text? countText;
    public PausePanelController? pausePanel;

    Routine? display;

    static DataController Data => DataController.Instance!;

    GameObject? CountBadge => countText?.Transform.Parent?.GameObject;

    /// <summary>
    /// Looks for the assigned panel first, then among the parents, then in the whole scene; the
    /// result is not stored, so the search repeats on each use.
    /// </summary>
    PausePanelController? Pause => pausePanel ?? GetComponentInParent<PausePanelController>() ?? FindObjectOfType<PausePanelController>();

    protected override void OnEnable()
    {
        if (DataController.Instance?.gameData is null || LevelDataController.Instance is not { } levels) return;
        var data = Data;
        activeFromMenu = levels.CheckItemActive(itemId);
        // A tick set by an earlier click does not survive re-enabling: the toggle starts
        // unselected again.
        isActive = false;
        tick?.SetActive(false);
        quatity = data.GetItemQuantity(itemId);
        if (activeFromMenu)
        {
            SetSprite(1);
            tick?.SetActive(true);
            plusIcon?.SetActive(false);
            recommendTag?.SetActive(false);
            CountBadge?.SetActive(false);
            return;
        }
        if (data.IsItemUnlocked(itemId))
        {
            SetSprite(1);
            CountBadge?.SetActive(true);
            // At zero stock the old text stays until the first pass of DisplayLoop, one interval
            // later, writes "+".
            if (quatity > 0 && countText is not null) countText.Value = quatity.ToString(CultureInfo.InvariantCulture);
            plusIcon?.SetActive(quatity <= 0);
            recommendTag?.SetActive(itemId == levels.GetRecommendItemId());
            // Stops the earlier loop first, so a single one updates the labels.
            StopRoutine(display);
            display = StartRoutine(DisplayLoop());
            return;
        }
        SetSprite(0);
        CountBadge?.SetActive(false);
        plusIcon?.SetActive(false);
        recommendTag?.SetActive(false);
    }

    protected override void OnDisable()
    {
        StopRoutine(display);
        display = null;
    }

    IEnumerator DisplayLoop()
    {
        while (true)
        {
            // Counted in real seconds, so the refresh goes on while the game clock is stopped.
            yield return Wait.RealSeconds(DisplayInterval);
            quatity = Data.GetItemQuantity(itemId);
            if (countText is not null) countText.Value = quatity <= 0 ? "+" : quatity.ToString(CultureInfo.InvariantCulture);
            plusIcon?.SetActive(quatity <= 0);
            recommendTag?.SetActive(itemId == LevelDataController.Instance?.GetRecommendItemId());
        }
    }

    public void OnClick()
    {
        if (activeFromMenu) return;
        // With a stock of 2, the first click gives true and the next false; with 0 it is false on
        // every click. A locked booster is set back to false below, whatever its stock.
        isActive = quatity >= 1 && !isActive;
        if (!Data.IsItemUnlocked(itemId))
        {
            isActive = false;
            FindObjectOfType<ItemMessagePanel>()?.Show(ItemBtnController.UnlockMessage(itemId));
            return;
        }
        if (isActive)
        {
            Pause?.AddItem(itemId);
            CountBadge?.SetActive(false);
            tick?.SetActive(true);
            return;
        }
        // Reached when an active booster is switched off or when the stock is empty; only the
        // empty stock raises the buy event, while both remove the item from the panel and restore
        // the badge.
        if (quatity <= 0) onClickBuy?.Invoke();
        Pause?.RemoveItem(itemId);
        CountBadge?.SetActive(true);
        tick?.SetActive(false);
    }

    void SetSprite(int index)
    {
        if (icon is not null && index < sprites.Length) icon.Sprite = sprites[index];
    }
}
