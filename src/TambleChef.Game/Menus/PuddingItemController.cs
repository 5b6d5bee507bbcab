/*
 * Runs one consumable from button press to expiry. A click either spends a stocked item at once or
 * pauses time and opens the buy panel, whose callback resumes time and spends one if stock has
 * appeared. Both routes meet in Use, which saves the new stock, switches the effect on in the
 * customer factory and the level's GameController, and starts the routine that later switches both
 * off. canInteract is the guard between clicks: it stays false while that routine waits.
 */
using System.Collections;
using System.Globalization;
using TambleChef.Engine;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;
using TambleChef.Game.Play;

namespace TambleChef.Game.Menus;

/// <summary>
/// The pudding button of a level: while its effect runs every customer keeps full patience and the level's clock
/// stands still. With none in stock it opens the pack pop-up and uses one as soon as a pack is bought.
/// </summary>
public sealed class PuddingItemController : Behaviour
{
    const int Pudding = (int)ItemType.Pudding;

    public float itemDurationEffect = 10f;
    public bool canInteract = true;
    public GamePlayBuyItemPanelController? buyItemPanelController;
    public Transform? overlayCanvas;
    public GameObject? button;
    public GameObject? plusSign;
    public Text? countText;

    static DataController Data => DataController.Instance!;

    /// <summary>
    /// The text's parent, so hiding it hides the whole badge and not just the digits.
    /// </summary>
    GameObject? CountBadge => countText?.Transform.Parent?.GameObject;

    protected override void Start()
    {
        if (DataController.Instance?.gameData is null) return;
        (button ?? GameObject).SetActive(IsShown());
        Refresh();
        canInteract = true;
    }

    /// <summary>Unlocked, and before its unlock level has been cleared, on earlier levels only once the gift was claimed.</summary>
    static bool IsShown()
    {
        var data = Data;
        if (!data.IsItemUnlocked(Pudding)) return false;
        // An unlock value of "2_5" gives c = 2 and l = 5; a missing or malformed one leaves the
        // unlocked item shown. With "2_5" uncleared, chapter 2 level 3 needs the claimed gift,
        // while level 5 does not.
        var parts = (data.GetItemDataById(Pudding)?.unlock ?? "").Split('_');
        if (parts.Length < 2 || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int c)
            || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int l)) return true;
        var level = LevelDataController.Instance?.currentLevel;
        if (data.GetLevelState(c, l) > 0 || level is null) return true;
        if (level.chapter <= c && level.id < l) return data.HasClaimFree(Pudding);
        return true;
    }

    public void OnClickPudding()
    {
        if (!canInteract || !Data.IsItemUnlocked(Pudding)) return;
        if (Data.GetItemQuantity(Pudding) <= 0)
        {
            Time.Scale = 0f;
            buyItemPanelController?.Spawn(Pudding, overlayCanvas ?? Transform.Parent ?? Transform, OnReturnFromBuyPanel);
            return;
        }
        Use();
        World.Current.Ports.Analytics.Log("use_pudding");
    }

    public void OnReturnFromBuyPanel()
    {
        Time.Scale = 1f;
        // Stock is checked again because the panel may return without a purchase.
        if (Data.GetItemQuantity(Pudding) > 0) Use();
    }

    void Use()
    {
        var data = Data;
        data.UseItem(Pudding, 1);
        data.SaveData(true);
        CustomerFactory.Instance?.OnPuddingActive();
        if (FindObjectOfType<GameController>() is { } level) level.isPuddingActive = true;
        // Must precede Effect, which hides the plus sign that this shows when the last item was
        // just spent.
        Refresh();
        StartRoutine(Effect());
    }

    IEnumerator Effect()
    {
        canInteract = false;
        CountBadge?.SetActive(false);
        plusSign?.SetActive(false);
        yield return Wait.RealSeconds(itemDurationEffect);
        canInteract = true;
        CountBadge?.SetActive(true);
        // Recomputes the plus sign from current stock, since Effect hid it regardless of quantity.
        Refresh();
        CustomerFactory.Instance?.OnPuddingDeactive();
        if (FindObjectOfType<GameController>() is { } level) level.isPuddingActive = false;
    }

    void Refresh()
    {
        int stock = Data.GetItemQuantity(Pudding);
        if (countText is not null) countText.Value = stock.ToString(CultureInfo.InvariantCulture);
        plusSign?.SetActive(stock == 0);
    }
}
