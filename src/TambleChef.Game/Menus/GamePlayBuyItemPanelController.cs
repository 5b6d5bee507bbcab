using System.Globalization;
using TambleChef.Engine.Audio;
using TambleChef.Engine.Logging;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;

namespace TambleChef.Game.Menus;

/// <summary>
/// The in-level booster purchase pop-up: three of a booster for its ruby price. Opened from the pause page
/// as a copy of its template; removed when it closes.
/// </summary>
public class GamePlayBuyItemPanelController : UIView
{
    public const int PackSize = 3;

    public AudioClip? popUpClip;
    public Text? rubyText;
    public Text? itemName;
    public Text? costText;
    public int itemId;
    public bool closed;

    /// <summary>Set when a buy found too few rubies; the ruby-shortage pop-up belongs to the shop.</summary>
    public bool shortOfRubies;

    public GamePlayBuyItemPanelController Spawn(int id, Transform parent)
    {
        var copy = Instantiate(GameObject, parent).GetComponent<GamePlayBuyItemPanelController>()!;
        copy.Open(id);
        return copy;
    }

    private void Open(int id)
    {
        itemId = id;
        closed = false;
        GameObject.SetActive(true);
        UIController.Instance?.PushUitoStack(this);
        AudioController.Instance?.PlaySfx(popUpClip);
        var data = DataController.Instance;
        if (data?.gameData is null)
        {
            return;
        }

        if (rubyText is not null)
        {
            rubyText.Value = data.Ruby.ToString(CultureInfo.InvariantCulture);
        }

        if (itemName is not null)
        {
            itemName.Value = data.GetItemName(id);
        }

        if (costText is not null)
        {
            costText.Value = data.GetItemCost(id).ToString(CultureInfo.InvariantCulture);
        }
    }

    public void OnClickBuy()
    {
        var data = DataController.Instance;
        if (closed || data?.gameData is null)
        {
            return;
        }

        var cost = data.GetItemCost(itemId);
        if (data.Ruby < cost)
        {
            shortOfRubies = true;
            Log.Info("Not enough rubies for booster " + itemId);
            return;
        }

        APIController.Instance?.LogEventSpentRuby(cost, "buy_item");
        data.Ruby -= cost;
        data.AddItem(itemId, PackSize);
        data.SaveData(true);
        Close();
    }

    public void OnClickClose() => Close();

    public override void OnHide() => Close();

    private void Close()
    {
        if (closed)
        {
            return;
        }

        closed = true;
        UIController.Instance?.PopUiOutStack();
        Destroy(GameObject);
    }
}
